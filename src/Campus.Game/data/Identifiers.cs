// Identifier enumerations. The numbers are stored in saves and config rows: never renumber a value.

namespace Constant
{
    /// <summary>A campus map; 4 is the trial map.</summary>
    public enum MapID
    {
        /// <summary>
        /// MapData.id starts at -1, not at this 0, so a map record that was never filled in matches
        /// no member here. The saved records hold ids as plain int, and reading the JSON does not
        /// check them against these lists.
        /// </summary>
        Default = 0,
        QingBei = 1,
        ChuShi = 2,
        JiXie = 3,
        TiYan = 4,
    }

    /// <summary>A building kind.</summary>
    public enum BuildingID
    {
        /// <summary>
        /// The unset value is -1 because 0 is already Gate. A zero-initialised BuildingID therefore
        /// reads as Gate; assign Default explicitly where "no building" is meant. BuildingData.id
        /// does start at -1, which equals Default.
        /// </summary>
        Default = -1,
        Gate = 0,
        Register = 1,
        Dormitory = 2,
        Canteen = 3,
        Teaching = 4,
        Shop = 5,
        Delivery = 6,
        Clinic = 7,
        Office = 8,
        PengRen = 9,
        TiYuGuan = 10,
        TuShuGuan = 11,
        /// <summary>
        /// The Office kinds are not adjacent (8, 12 and 15), so a test for them has to list the
        /// values; a range from 8 to 15 would also take in PengRen, TiYuGuan and others.
        /// </summary>
        Office2 = 12,
        JiXieLou = 13,
        JiXieWaiLou = 14,
        Office3 = 15,
        park1 = 16,
        park2 = 17,
        park3 = 18,
        BaoAnLou = 19,
        HD_ShiNeiJiaoShi = 20,
        HD_ShiWaiJiaoShi = 21,
        HD_TuShuGuan = 22,
        HD_TiYuGuan = 23,
    }

    /// <summary>A room kind; the trial-map rooms start at 101.</summary>
    public enum RoomID
    {
        /// <summary>
        /// Zero names no room, so default(RoomID) is an undefined value, and so is the -1 that
        /// RoomData.id starts with. C# lets either be cast to RoomID without an error.
        /// </summary>
        RegisterRoom = 1,
        BedRoom = 2,
        DormitoryAdministratorRoom = 3,
        LaundryRoom = 4,
        WaterRoom = 5,
        CanteenRoom = 6,
        ClassicClassRoom = 7,
        ChemistryClassRoom = 8,
        MusicClassRoom = 9,
        ComputerClassRoom = 10,
        ArtClassRoom = 11,
        ToiletRoom = 12,
        ShopRoom = 13,
        DeliveryRoom = 14,
        ClinicRoom = 15,
        OfficeRoom = 16,
        MianDianRoom = 17,
        QieCaiRoom = 18,
        ChaoCaiRoom = 19,
        DiaoKeRoom = 20,
        ShaoKaoRoom = 21,
        TiaoJiuRoom = 22,
        TiYuGuanRoom = 23,
        TuShuGuanRoom = 24,
        Office2Room = 25,
        DuanZaoRoom = 26,
        DianHanRoom = 27,
        CheChuangRoom = 28,
        MuGongRoom = 29,
        FengRengRoom = 30,
        XiuLiRoom = 31,
        TuiTuJiRoom = 32,
        WaJueRoom = 33,
        ChaCheRoom = 34,
        YaLuJiRoom = 35,
        ZhaTuCheRoom = 36,
        TaDiaoRoom = 37,
        Office3Room = 38,
        Park1Room = 39,
        Park2Room = 40,
        Park3Room = 41,
        BaoAnRoom = 42,
        /// <summary>
        /// The 101 run is in a different order from the first run, so no fixed offset converts
        /// between them: XiuLi goes from 31 to 101 (+70), but MuGong from 29 to 102 (+73) and
        /// DianHan from 27 to 103 (+76).
        /// </summary>
        HDRoom_XiuLi = 101,
        HDRoom_MuGong = 102,
        HDRoom_DianHan = 103,
        HDRoom_FengRen = 104,
        /// <summary>
        /// Pairing the two runs by name finds no partner for this one, since no room below 101
        /// carries CheGuang in its name.
        /// </summary>
        HDRoom_CheGuang = 105,
        HDRoom_DuanZao = 106,
        HDRoom_QieCai = 107,
        HDRoom_DiaoKe = 108,
        HDRoom_ChaoCai = 109,
        HDRoom_ShaoKao = 110,
        HDRoom_TiaoJiu = 111,
        HDRoom_MianDian = 112,
        HDRoom_ZhaTuChe = 113,
        HDRoom_YaLuJi = 114,
        HDRoom_TaDiao = 115,
        HDRoom_WaJueJi = 116,
        HDRoom_TuiTuJi = 117,
        HDRoom_ChaChe = 118,
        HDRoom_TuShuGuan = 119,
        HDRoom_TiYuGuan = 120,
    }

    /// <summary>The kind of use a room serves.</summary>
    public enum RoomType
    {
        Default = 0,
        BaoDaoShi = 1,
        SuShe = 2,
        SuGuanShi = 3,
        XiYiFang = 4,
        ShuiFang = 5,
        ShiTang = 6,
        JiaoShi = 7,
        CeSuo = 8,
        Shop = 9,
        KuaiDiZhan = 10,
        YiWuShi = 11,
        BanGongShi = 12,
        TiYuGuan = 13,
        /// <summary>
        /// The same name has other numbers elsewhere: 11 in BuildingID and ScheduleType, 12 in
        /// RoleID. A cast from one enumeration to another compiles but changes the meaning, so
        /// convert through an explicit mapping.
        /// </summary>
        TuShuGuan = 14,
        TingCheChang = 15,
    }

    /// <summary>An item kind; first-map kinds from 1001, second-map from 2001, third-map and trial from 3001.</summary>
    public enum ItemID
    {
        /// <summary>
        /// ItemData.id starts at -1 rather than at this 0, so comparing with None alone does not
        /// recognise an item record that was never filled in.
        /// </summary>
        None = 0,
        Chuang = 1001,
        DianNao = 1002,
        MaTong = 1003,
        /// <summary>
        /// The KongTiao_ kinds are scattered over 1004, 1021, 1030 and 1051, so code that treats
        /// them alike must name all four.
        /// </summary>
        KongTiao_SS = 1004,
        XiShouChi_SS = 1005,
        LinYu = 1006,
        ShuiFangLongTou = 1007,
        XiYiJi = 1008,
        JiangTai_CG = 1009,
        KeZhuo_CG = 1010,
        JiangTai_HX = 1011,
        KeZhuo_HX = 1012,
        JiangTai_JSJ = 1013,
        KeZhuo_JSJ = 1014,
        JiangTai_YY = 1015,
        KeZhuo_YY = 1016,
        JiangTai_MS = 1017,
        KeZhuo_MS = 1018,
        TV = 1019,
        HeiBan = 1020,
        KongTiao_JS = 1021,
        XiaoBianChi = 1022,
        MaTong_Nan = 1023,
        MaTong_Nv = 1024,
        XiShouChi_JXL = 1025,
        KaoXiang = 1026,
        RanQi = 1027,
        YouZhaGuo = 1028,
        ZhiWuJia_ST = 1029,
        KongTiao_ST = 1030,
        ZhuoZi = 1031,
        DengZi = 1032,
        DaCanTai = 1033,
        DengJiChu = 1034,
        ChangYi = 1035,
        GongWei = 1036,
        ShouYinTai = 1037,
        ShuiGuoTan = 1038,
        BingGui = 1039,
        LengQiGui = 1040,
        LengCangGui = 1041,
        HuoJia_XMB = 1042,
        BaoGuo = 1043,
        HuoJia_KDZ = 1044,
        GuiTai = 1045,
        BingChuang = 1046,
        YiZi = 1047,
        WenZhenTai = 1048,
        YaoWuGui = 1049,
        XinDianTuGui = 1050,
        KongTiao_ZS = 1051,
        ShiWuJia = 1052,
        BiDeng = 1053,
        DiaoShan = 1054,
        HuaJia = 1055,
        WIFI = 1056,
        XieGui = 1057,
        ChuangLian = 1058,
        DiaoDeng = 1059,
        GuangBo = 1060,
        ShiZhong = 1061,
        DJ = 1062,
        HuoLan = 1063,
        XiShouChi_ST = 1064,
        ChuangLian2 = 1065,
        SuguanChuang = 1066,
        TuoBaChe = 1067,
        GongJuJia = 1068,
        YanKe = 1069,
        YaKe = 1070,
        FangSheKe = 1071,
        /// <summary>
        /// The numbers 1072 to 1074 are unassigned, so a loop that counts from 1001 to 1075 meets
        /// values with no name; Enum.GetValues skips them.
        /// </summary>
        ChongDianZhuang = 1075,
        /// <summary>
        /// Integer division by 1000 gives the group: 1075 gives 1, 2001 gives 2, 3030 gives 3. This
        /// holds as long as new kinds stay within their own thousand.
        /// </summary>
        JiangTai_MianDianJiangTai = 2001,
        KeZhuo_MianDianKeZhuo = 2002,
        JiangTai_QieCaiJiangTai = 2003,
        KeZhuo_QieCaiKeZhuo = 2004,
        JiangTai_ChaoCaiJiangTai = 2005,
        KeZhuo_ChaoCaiKeZhuo = 2006,
        JiangTai_DiaoKeJiangTai = 2007,
        KeZhuo_DiaoKeKeZhuo = 2008,
        JiangTai_ShaoKaoJiangTai = 2009,
        KeZhuo_ShaoKaoKeZhuo = 2010,
        JiangTai_TiaoJiuJiangTai = 2011,
        KeZhuo_TiaoJiuKeZhuo = 2012,
        LanQiuChang = 2013,
        PaoBu = 2014,
        JuZhong = 2015,
        LiLiangXunLian = 2016,
        QianTai = 2017,
        DianNaoZhuo = 2018,
        ShuGui = 2019,
        ShuJia = 2020,
        ShuZhuo = 2021,
        ZhuangShi_MianDian = 2022,
        ZhuangShi_QieCai = 2023,
        ZhuangShi_ChaoCai = 2024,
        ZhuangShi_DiaoKe = 2025,
        ZhuangShi_ShaoKao = 2026,
        ZhuangShi_TiaoJiu = 2027,
        TV_S2 = 2028,
        ChuangLian_Chang = 2029,
        ChuangLian_Duan = 2030,
        DiaoDeng_S2 = 2031,
        JiangTai_DuanZao = 3001,
        KeZhuo_DuanZao = 3002,
        JiangTai_DianHan = 3003,
        KeZhuo_DianHan = 3004,
        JiangTai_CheChuang = 3005,
        KeZhuo_CheChuang = 3006,
        JiangTai_MuGong = 3007,
        KeZhuo_MuGong = 3008,
        JiangTai_FengReng = 3009,
        KeZhuo_FengReng = 3010,
        JiangTai_XiuLi = 3011,
        KeZhuo_XiuLi = 3012,
        /// <summary>
        /// Up to here each JiangTai_ kind is directly followed by the KeZhuo_ kind with the same
        /// ending, as in 3011 and 3012. The six KeZhuoIn_ kinds have no such partner, so "number
        /// minus one" must not be used on them: 3013 would lead to KeZhuo_XiuLi.
        /// </summary>
        KeZhuoIn_TuiTuJi = 3013,
        KeZhuoIn_WaJueJi = 3014,
        KeZhuoIn_ChaChe = 3015,
        KeZhuoIn_YaLuJi = 3016,
        KeZhuoIn_ZhaTuChe = 3017,
        KeZhuoIn_TaDiao = 3018,
        XianShiQi = 3019,
        JiangTai_Wai = 3020,
        XiaoFang = 3021,
        FangHu = 3022,
        TanZhaoDeng = 3023,
        YinXiang = 3024,
        TingCheWei1 = 3025,
        TingCheWei2 = 3026,
        TingCheWei3 = 3027,
        DuiJiangJi = 3028,
        JianKong = 3029,
        BaoAnYiGui = 3030,
    }


    /// <summary>The kind of a character.</summary>
    public enum RoleID
    {
        /// <summary>
        /// An unset RoleID reads as EveryOne, because 0 is the default of an enumeration; there is
        /// no separate value for "no role".
        /// </summary>
        EveryOne = 0,
        XueSheng = 1,
        KuaiDiYuan = 2,
        GuiTaiYuan = 3,
        ShouYinYuan = 4,
        LaoShi = 5,
        YiSheng = 6,
        ChuShi = 7,
        SuGuan = 8,
        DaFan = 9,
        XiaoZhang = 10,
        DengJiYuan = 11,
        TuShuGuan = 12,
        Customer = 13,
        OfflineMgr = 14,
    }

    /// <summary>A student need.</summary>
    public enum StudentPropertyName
    {
        /// <summary>
        /// This marks no need at all and must be ruled out before the number is used as a list
        /// index, where -1 throws.
        /// </summary>
        Default = -1,
        /// <summary>
        /// From here the number is the position in StudentData.property, so Clean is property[0]
        /// and Study is property[4]. Reordering would make saved students swap their needs. The
        /// list starts empty, so it must be filled before it is indexed.
        /// </summary>
        Clean = 0,
        Satiety = 1,
        Mood = 2,
        Health = 3,
        Study = 4,
    }

    /// <summary>A student's mood marker.</summary>
    public enum Buff
    {
        NoBuff = 0,
        GanJing = 1,
        BaoShi = 2,
        /// <summary>
        /// The markers are plain numbers, not bit flags: GanJing | BaoShi is 1 | 2 = 3, which is
        /// LaTa. A variable of this type holds one marker at a time.
        /// </summary>
        LaTa = 3,
        JiE = 4,
        YuYue = 5,
        JianKang = 6,
        JuSang = 7,
        ShengBing = 8,
        BengKui = 9,
        ZhongBing = 10,
    }

    /// <summary>Where a rewarded ad was offered; stored and reported as the number.</summary>
    public enum AdType
    {
        DoubleIncome = 1,
        Car = 2,
        LackMoney = 3,
        Schoolmaster = 4,
        DoubleOffline = 5,
        NightToDay = 6,
        SpecialEvent = 7,
        /// <summary>
        /// The numbers 8 and 9 are unassigned. The three boxes are consecutive, so box n is 9 + n,
        /// for example 9 + 3 = 12 for Box3.
        /// </summary>
        Box1 = 10,
        Box2 = 11,
        Box3 = 12,
        SevenLogin = 13,
        AnBaoEventAward = 14,
        AnBaoCDTimeClear = 15,
        TiYanAll = 16,
        TiYanDouble = 17,
        TiYanTimeOut = 18,
        BuilderUnlock = 19,
        BuilderTime = 20,
    }

    /// <summary>Award kind of a special event; also the kind of a building buff.</summary>
    public enum SpecialAwardType
    {
        Default = 0,
        Money = 1,
        Student = 2,
        Diamond = 3,
        MoneyBuff = 4,
        TimeBuff = 5,
        /// <summary>
        /// The five need buffs follow StudentPropertyName in the same order, shifted by 6: Clean 0
        /// becomes 6 and Study 4 becomes 10. A need added to one enumeration has to be matched in
        /// the other to keep that relation.
        /// </summary>
        CleanBuff = 6,
        SatietyBuff = 7,
        MoodBuff = 8,
        HealthBuff = 9,
        StudyBuff = 10,
    }

    public enum SpecialEventType
    {
        Nothing = 0,
        Good = 1,
        Bad = 2,
    }

    public enum StudentActivityLimitType
    {
        NoLimit = 0,
        TimeLineLimit = 1,
        OneDayLimit = 2,
        HourLimit = 3,
    }

    /// <summary>
    /// Register is 1 here but 3 in RoleEventItemGetType, so a number from a room column must not be
    /// read as an item column's.
    /// </summary>
    public enum RoleEventRoomGetType
    {
        Default = 0,
        Register = 1,
        InSushe = 2,
    }

    public enum RoleEventItemGetType
    {
        Default = 0,
        NoStudent = 1,
        MinQueue = 2,
        Register = 3,
    }

    public enum RoleEventItemHeadUIType
    {
        Nothing = 0,
        Progress = 1,
        Property = 2,
    }

    /// <summary>
    /// The combined kinds have their own numbers and are not sums of flags: Money | PropertyOneItem
    /// is 1 | 2 = 3, which is PropertyRoom, while the real combination is 4. A test for "gives
    /// money" has to accept 1, 4 and 5.
    /// </summary>
    public enum RoleEventItemAddValueType
    {
        Nothing = 0,
        Money = 1,
        PropertyOneItem = 2,
        PropertyRoom = 3,
        MoneyAndPropertyOneItem = 4,
        MoneyAndPropertyRoom = 5,
    }

    public enum RoleEventItemConditionType
    {
        Default = 0,
        Self = 1,
        SleepTime = 2,
        CheckTarget = 3,
        WaitWoker = 4,
        Study = 5,
        CheckAllStartItems = 6,
    }

    public enum TaskType
    {
        Default = 0,
        BuildBuilding = 1,
        BuildRoom = 2,
        LvUpItem = 3,
        HireWorker = 4,
        CompleteEvent = 5,
        Graduation = 6,
        UnLockMap = 7,
    }

    public enum CustomerAddType
    {
        ByBuildingIdAddMoney = 1,
        ByAllBuildingAddMoney = 2,
        AddDiamond = 3,
    }

    public enum CustomerUnlockType
    {
        /// <summary>
        /// The value that needs no condition is -1, and 0 has no name, so an unassigned field does
        /// not count as DefaultUnlock.
        /// </summary>
        DefaultUnlock = -1,
        LoginDays = 1,
        PlayAdCounts = 2,
        GoodEventCounts = 3,
        BadEventCounts = 4,
        ClickDogRoomCounts = 5,
        /// <summary>
        /// SaveData keeps no overall total for graduates; graduationNum sits in each MapData and
        /// starts at -1, so plain summing would take one off for each map not yet set.
        /// </summary>
        GraduateStudents = 6,
        TotalStars = 7,
        /// <summary>
        /// This names a kind of condition, not a building; as a BuildingID the number 8 would be
        /// Office.
        /// </summary>
        BuildingId = 8,
    }

    public enum StarAwardsType
    {
        UnlockBuildingPrice = 1,
        StartSchoolIncome = 2,
        FinishSchoolIncome = 3,
        CustomerFrequency = 4,
        CostIncome = 5,
        SuSheIncome = 6,
        EducationalFund = 7,
        OfflineIncome = 8,
        AdIncome = 9,
        /// <summary>
        /// A separate kind from CustomerFrequency (4), so code that looks up one does not pick up
        /// the other.
        /// </summary>
        CustomerFrequencyCurMap = 10,
        SpecialEventDiamond = 11,
        CardBoxPrice = 12,
    }

    public enum AnBaoID
    {
        PTBA = 1,
        LXL = 2,
        GD = 3,
        CR = 4,
        QTZ = 5,
        ATM = 6,
        SYR = 7,
    }

    public enum AnBaoSkillType
    {
        /// <summary>
        /// "No skill" is 1, not 0, so an unassigned value is different from NoSkill and has no
        /// name.
        /// </summary>
        NoSkill = 1,
        MoveUp = 2,
        AwardUp = 3,
        AbilityUp = 4,
        TimeLeft = 5,
        SuccessUp = 6,
        NoCD = 7,
    }

    public enum ShopType
    {
        Gift = 0,
        Time = 1,
        Building = 2,
        Diamond = 3,
        Gold = 4,
    }

    /// <summary>
    /// Zero is a real choice here, so an unassigned cost type reads as Cash.
    /// </summary>
    public enum ShopCostType
    {
        Cash = 0,
        Diamond = 1,
    }

    public enum ShopBuildingType
    {
        NULL = 0,
        Billboard = 1,
        Observatory = 2,
        GoldenStatue = 3,
        /// <summary>
        /// All is an ordinary number, not a mask: 1 | 2 | 3 gives 3, which is GoldenStatue. Code
        /// that matches a single building has to check for All separately; ShopTimerType works the
        /// same way.
        /// </summary>
        All = 4,
    }

    public enum ShopTimerType
    {
        NULL = 0,
        Primary = 1,
        Senior = 2,
        Expert = 3,
        All = 4,
    }

    /// <summary>
    /// Zero is SkipAds, so an unset award type cannot be told from a real one. Diamond and Gold are
    /// 4 and 5 here but 3 and 4 in ShopType, so the two are not interchangeable by number.
    /// </summary>
    public enum ShopAwardType
    {
        SkipAds = 0,
        OfflineTime = 1,
        OfflineIncome = 2,
        TotalIncome = 3,
        Diamond = 4,
        Gold = 5,
        Card = 6,
        countdown = 7,
    }

    public enum GuideType
    {
        Defalut = 0,
        Dialog = 1,
        Flow = 2,
        Touch = 3,
    }
}

/// <summary>Only the timetable kinds live here; the clock itself is declared elsewhere.</summary>
public partial class TimeManager
{
    /// <summary>The kind of a timetable entry, the key of a map's timetable.</summary>
    public enum ScheduleType
    {
        /// <summary>
        /// The enumeration is nested, so other code writes TimeManager.ScheduleType. The parts of a
        /// partial class must share one namespace and assembly, so this one has to stay in the
        /// global namespace, outside Constant, together with the clock.
        /// </summary>
        Default = 0,
        XiShu = 1,
        BaoDao = 2,
        ShuiJiao = 3,
        ChiFan = 4,
        ShangKe = 5,
        GouWu = 6,
        KuaiDi = 7,
        YiSheng = 8,
        ZiYouHuoDong = 9,
        TiYuHuoDong = 10,
        TuShuGuan = 11,
    }
}
