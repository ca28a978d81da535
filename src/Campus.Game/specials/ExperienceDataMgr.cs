using Campus.Engine;
using Objects;

public enum ExperienceState
{
    None = 0,
    Start = 1,
    Wait = 2,
    Running = 3,
    End = 4,
    Success = 5,
}

/// <summary>
/// The trial mode: once a game day the school's registered students may try up to three rooms it has not
/// built, on the trial map; back on the campus the settlement grants them the rooms' need gains and the
/// school the money. Nothing of it is saved: a trial in progress ends with the run.
/// </summary>
public sealed class ExperienceDataMgr : SingletonBase<ExperienceDataMgr>
{
    public const int MaxStudents = 6, MaxRooms = 3, OfferSeconds = 60;

    /// <summary>The gains of one room for one student, in the order Clean, Satiety, Mood, Health, Study.</summary>
    public readonly record struct RoomPro(int id, int price, int extra, int[] pro);

    /// <summary>Campus room to its trial room, in the order shuffled once per run.</summary>
    public static readonly (RoomID campus, RoomID trial)[] Pairs =
    [
        (RoomID.XiuLiRoom, RoomID.HDRoom_XiuLi), (RoomID.MuGongRoom, RoomID.HDRoom_MuGong),
        (RoomID.DianHanRoom, RoomID.HDRoom_DianHan), (RoomID.FengRengRoom, RoomID.HDRoom_FengRen),
        (RoomID.CheChuangRoom, RoomID.HDRoom_CheGuang), (RoomID.DuanZaoRoom, RoomID.HDRoom_DuanZao),
        (RoomID.QieCaiRoom, RoomID.HDRoom_QieCai), (RoomID.DiaoKeRoom, RoomID.HDRoom_DiaoKe),
        (RoomID.ChaoCaiRoom, RoomID.HDRoom_ChaoCai), (RoomID.ShaoKaoRoom, RoomID.HDRoom_ShaoKao),
        (RoomID.TiaoJiuRoom, RoomID.HDRoom_TiaoJiu), (RoomID.MianDianRoom, RoomID.HDRoom_MianDian),
        (RoomID.ZhaTuCheRoom, RoomID.HDRoom_ZhaTuChe), (RoomID.YaLuJiRoom, RoomID.HDRoom_YaLuJi),
        (RoomID.TaDiaoRoom, RoomID.HDRoom_TaDiao), (RoomID.WaJueRoom, RoomID.HDRoom_WaJueJi),
        (RoomID.TuiTuJiRoom, RoomID.HDRoom_TuiTuJi), (RoomID.ChaCheRoom, RoomID.HDRoom_ChaChe),
        (RoomID.TuShuGuanRoom, RoomID.HDRoom_TuShuGuan), (RoomID.TiYuGuanRoom, RoomID.HDRoom_TiYuGuan),
    ];

    public ExperienceState State { get; set; } = ExperienceState.None;

    readonly List<StudentData> m_startStudentData = new();
    readonly List<RoomID> m_ExperienceRoom = new();
    readonly List<RoomID> m_selectID = new();
    readonly List<RoomPro> m_RomPros = new();
    readonly Dictionary<RoomID, RoomID> m_AllRoom = new();
    List<RoomID>? m_buildRooms;
    MapID m_preMapID = MapID.QingBei;
    RoomID m_CurRoom;

    /// <summary>Money of the tapped price bubbles in the current trial.</summary>
    public int ClickPrice { get; set; }

    protected override void Init()
    {
        foreach (var (campus, trial) in Pairs) m_AllRoom[campus] = trial;
        State = ExperienceState.None;
    }

    public IReadOnlyList<RoomID> ExperienceRoom => m_ExperienceRoom;
    public IReadOnlyList<RoomPro> RoomProperty => m_RomPros;
    public IReadOnlyList<RoomID> GetTiYanRoom() => m_selectID;
    public IReadOnlyList<StudentData> GetTiYanStudent() => m_startStudentData;
    public MapID PreMapID => m_preMapID;
    public RoomID CurRoom => m_CurRoom;
    public void SetCurRoom(RoomID id) => m_CurRoom = id;

    /// <summary>A new list holding the elements in a uniformly random order; the input stays as it is.</summary>
    public static List<T> RandomSortList<T>(IReadOnlyList<T> list)
    {
        var result = new List<T>(list.Count);
        foreach (var item in list) result.Insert(RandomSource.Range(0, result.Count + 1), item);
        return result;
    }

    // ---- the offer ----

    /// <summary>The offer routine asks every 15 s; true once the offer is shown.</summary>
    public bool StartExperience()
    {
        if (State != ExperienceState.Start || Global.curMapID == MapID.TiYan) return false;
        if (GameDataManager.instance.GetGuideStepId() <= 9) return false;
        int hour = TimeManager.GetInstance()?.GetCurrentHour() ?? -1;
        if (hour < 7 || hour > 22) return false;
        var gm = GameManager.GetInstance();
        if (gm == null || !gm.RoleDic.TryGetValue(RoleID.XueSheng, out var students) || students.Count == 0) return false;
        State = ExperienceState.Wait;
        CheckRoom();
        EventManager.OnLeftUIShow.BroadCastEvent(UIMainUICtrl.LeftUIName.TiYanScene, OfferSeconds);
        return true;
    }

    /// <summary>Offers unbuilt pairable rooms first, then the run's shuffled list, three distinct rooms.</summary>
    public void CheckRoom()
    {
        m_ExperienceRoom.Clear();
        m_RomPros.Clear();
        foreach (var room in RandomSortList(GameDataManager.instance.GetNotBuiltRoomID()))
        {
            if (m_ExperienceRoom.Count >= MaxRooms) break;
            if (m_AllRoom.TryGetValue(room, out var trial) && !m_ExperienceRoom.Contains(trial)) m_ExperienceRoom.Add(trial);
        }
        // Shuffled once per run, when the first offer needs it (the shared random draws stay as they were until then).
        m_buildRooms ??= RandomSortList(Pairs.Select(p => p.campus).ToList());
        foreach (var room in m_buildRooms)
        {
            if (m_ExperienceRoom.Count >= MaxRooms) break;
            var trial = m_AllRoom[room];
            if (!m_ExperienceRoom.Contains(trial)) m_ExperienceRoom.Add(trial);
        }
        FillRoomValues();
    }

    /// <summary>The offered rooms' values from one ad amount.</summary>
    void FillRoomValues()
    {
        m_RomPros.Clear();
        int amount = GameDataManager.instance.GetAdIncome(false);
        var table = GameConfigManager.instance.TiYanRoomPropertyDic;
        foreach (var id in m_ExperienceRoom)
        {
            if (!table.TryGetValue(id, out var row))
            {
                Log.Error("No trial values for room " + (int)id);
                m_RomPros.Add(new RoomPro((int)id, 0, 0, new int[5]));
                continue;
            }
            var pro = new int[5];
            for (int i = 0; i < 5 && i < row.properties.Length; i++) pro[i] = row.properties[i];
            m_RomPros.Add(new RoomPro((int)id, (int)(row.cost * amount), (int)(row.extra * amount), pro));
        }
    }

    /// <summary>The offer is declined for today (only while it is open).</summary>
    public void Decline()
    {
        if (State == ExperienceState.Wait) State = ExperienceState.Success;
    }

    /// <summary>The offer's countdown ran out: the time-out popup asks once more.</summary>
    public void TiYanTimeOut()
    {
        if (State != ExperienceState.Wait) return;
        var pm = PopUpManager.GetInstance();
        pm?.GetUIPopup(UIConst.Popup_TiYan)?.Hide(false);
        EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_TiYanChaoshi);
    }

    /// <summary>The hourly look: a finished day's trial is forgotten at night, a new offer starts by day.</summary>
    public void CheckState() => CheckState(TimeManager.GetInstance()?.GetCurrentHour() ?? -1);

    internal void CheckState(int hour)
    {
        switch (State)
        {
            case ExperienceState.Running:
                return;
            case ExperienceState.Success:
                if (hour >= 23 || hour < 8) State = ExperienceState.None;
                return;
            case ExperienceState.None:
                if (hour >= 7 && hour <= 22) GameManager.GetInstance()?.StartCheckTiYan();
                return;
        }
    }

    // ---- the trial ----

    /// <summary>0 to 2 tries that offered room; any other index tries them all.</summary>
    public void StartTiYan(int index)
    {
        if (State != ExperienceState.Wait) return;
        m_selectID.Clear();
        if (index < 0 || index >= m_ExperienceRoom.Count) m_selectID.AddRange(m_ExperienceRoom);
        else m_selectID.Add(m_ExperienceRoom[index]);
        ClickPrice = 0;
        CheckStudent();
        if (m_startStudentData.Count > 0 && m_selectID.Count > 0)
        {
            // A time-out that came up while the all-rooms ad played is answered by now.
            PopUpManager.GetInstance()?.GetUIPopup(UIConst.Popup_TiYanChaoshi)?.Hide(false);
            m_preMapID = Global.curMapID;
            m_CurRoom = m_selectID[0];
            State = ExperienceState.Running;
            EventManager.OnShowChangeScene.BroadCastEvent(MapID.TiYan);
            EventManager.OnLeftUIHide.BroadCastEvent(UIMainUICtrl.LeftUIName.TiYanScene);
        }
        else State = ExperienceState.None;
    }

    /// <summary>A trial under way with these rooms and students (tests and tools start it without an offer).</summary>
    internal void StartForTests(MapID from, IReadOnlyList<RoomID> rooms, IReadOnlyList<StudentData> students)
    {
        m_selectID.Clear(); m_selectID.AddRange(rooms);
        m_startStudentData.Clear(); m_startStudentData.AddRange(students);
        m_ExperienceRoom.Clear(); m_ExperienceRoom.AddRange(rooms);
        FillRoomValues();
        m_preMapID = from;
        m_CurRoom = rooms[0];
        ClickPrice = 0;
        State = ExperienceState.Running;
    }

    /// <summary>The most recently registered students first, at most six.</summary>
    void CheckStudent()
    {
        m_startStudentData.Clear();
        var gm = GameManager.GetInstance();
        if (gm == null || !gm.RoleDic.TryGetValue(RoleID.XueSheng, out var list)) return;
        for (int i = list.Count - 1; i >= 0 && m_startStudentData.Count < MaxStudents; i--)
            if (list[i] is Student { IsRegistered: true } s) m_startStudentData.Add(s.GetStudentData());
    }

    /// <summary>Ends the trial and goes back to the campus; the game's speed returns to normal however it ended.</summary>
    public void TiYanOver()
    {
        if (State != ExperienceState.Running) return;
        Time.timeScale = 1f;
        State = ExperienceState.End;
        EventManager.OnShowChangeScene.BroadCastEvent(m_preMapID);
    }

    /// <summary>Back on the campus with its students restored: the settlement popup.</summary>
    public void ShowJieSuan()
    {
        if (State == ExperienceState.End) EventManager.OnPopUI.BroadCastEvent(UIConst.Popup_TiYanJieSuan);
    }

    public string GetCurRoomName()
    {
        var row = GameConfigManager.instance.GetRoomConfig(m_CurRoom);
        return row == null ? "" : row.name;
    }

    // ---- the settlement ----

    /// <summary>One student's gains over the chosen rooms (Clean, Satiety, Mood, Health, Study).</summary>
    public int[] GetDifProperty()
    {
        var sum = new int[5];
        var table = GameConfigManager.instance.TiYanRoomPropertyDic;
        foreach (var id in m_selectID)
            if (table.TryGetValue(id, out var row))
                for (int i = 0; i < 5 && i < row.properties.Length; i++) sum[i] += row.properties[i];
        return sum;
    }

    /// <summary>Entries 0 to 4: the gains of all trial students; entry 5: the chosen rooms' money.</summary>
    public int[] GetDifAllProperty()
    {
        var all = new int[6];
        var one = GetDifProperty();
        for (int i = 0; i < 5; i++) all[i] = one[i] * m_startStudentData.Count;
        foreach (var id in m_selectID)
            foreach (var p in m_RomPros)
                if (p.id == (int)id) { all[5] += p.price; break; }
        return all;
    }

    /// <summary>Grants the settlement num times (1, or 2 for the ad); a second claim of the same trial is refused.</summary>
    public void AddProperty(int price, int num)
    {
        if (State != ExperienceState.End) return;
        State = ExperienceState.Success;
        var gain = GetDifProperty();
        var gm = GameManager.GetInstance();
        if (gm != null)
            foreach (var data in m_startStudentData)
            {
                var s = gm.GetStudentByReg(data.registerUid);
                if (s == null) continue;
                for (int i = 0; i < 5; i++)
                    if (gain[i] != 0) s.PropertyAddByItem((StudentPropertyName)i, num * gain[i]);
            }
        if (price <= 0) return;
        float money = (float)price * num;
        var fx = EffectManager.GetInstance();
        if (fx == null) GameDataManager.instance.AddMoney(money, true);
        else fx.PlayParticle(EffectManager.ParticleName.UIMoney, System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitZ,
            System.Numerics.Vector3.One, () => GameDataManager.instance.AddMoney(money, true));
    }
}
