using System.Numerics;
using Campus.Engine;
using Objects;

/// <summary>
/// One pupil of the current map: five needs, the buffs they give, a room priority list that decides
/// where it goes next, and its money events (registration, graduation, drop-out). The room choice and
/// the speech bubbles live in the other parts of this class.
/// </summary>
public partial class Student : Role
{
    /// <summary>Keys of the student's routines.</summary>
    public enum REName
    {
        Routine = 0,
        Special = 1,
        Leave = 2,
    }

    /// <summary>The five needs, indexed by <see cref="StudentPropertyName"/>.</summary>
    public struct Property
    {
        public float Clean, Satiety, Mood, Health, Study;

        /// <summary>A new student: 140 for the four needs, no study.</summary>
        public static Property Default => new()
        {
            Clean = Config.STUDENT_PORPERTY_INIT,
            Satiety = Config.STUDENT_PORPERTY_INIT,
            Mood = Config.STUDENT_PORPERTY_INIT,
            Health = Config.STUDENT_PORPERTY_INIT,
            Study = 0f,
        };

        public readonly float GetPropertyValue(StudentPropertyName id) => id switch
        {
            StudentPropertyName.Clean => Clean,
            StudentPropertyName.Satiety => Satiety,
            StudentPropertyName.Mood => Mood,
            StudentPropertyName.Health => Health,
            StudentPropertyName.Study => Study,
            _ => 0f,
        };

        public readonly float GetPropertyValue(int id) => GetPropertyValue((StudentPropertyName)id);

        /// <summary>The needs in save order: Clean, Satiety, Mood, Health, Study.</summary>
        public readonly List<float> ToArray() => [Clean, Satiety, Mood, Health, Study];

        /// <summary>Copies the given values in index order; extra entries are ignored, missing ones keep the old value.</summary>
        public void SetProperty(IReadOnlyList<float> arr)
        {
            int n = Math.Min(arr.Count, 5);
            for (int i = 0; i < n; i++) Set(i, arr[i]);
        }

        void Set(int i, float v)
        {
            switch (i)
            {
                case 0: Clean = v; break;
                case 1: Satiety = v; break;
                case 2: Mood = v; break;
                case 3: Health = v; break;
                case 4: Study = v; break;
            }
        }

        /// <summary>The highest of the four needs (never Study); the earlier one wins a tie.</summary>
        public readonly float GetMax(out StudentPropertyName name)
        {
            name = StudentPropertyName.Clean;
            float best = Clean;
            for (int i = 1; i < 4; i++)
            {
                float v = GetPropertyValue(i);
                if (v > best) { best = v; name = (StudentPropertyName)i; }
            }
            return best;
        }

        /// <summary>The lowest of the four needs (never Study); the earlier one wins a tie.</summary>
        public readonly float GetMin(out StudentPropertyName name)
        {
            name = StudentPropertyName.Clean;
            float best = Clean;
            for (int i = 1; i < 4; i++)
            {
                float v = GetPropertyValue(i);
                if (v < best) { best = v; name = (StudentPropertyName)i; }
            }
            return best;
        }
    }

    /// <summary>Needs at or above this give the good buff.</summary>
    public const float GoodThreshold = Config.BUFF_GOOD_THRESHOLD * Config.STUDENT_PORPERTY_MAX;
    /// <summary>Needs at or below this give the bad buff.</summary>
    public const float BadThreshold = Config.BUFF_BAD_THRESHOLD * Config.STUDENT_PORPERTY_MAX;

    public Property property = Property.Default;
    /// <summary>0 male, 1 female.</summary>
    public int Sex;
    /// <summary>Has a bed and belongs to the school.</summary>
    public bool IsRegistered;
    readonly List<Buff> _buffs = new();
    /// <summary>How long Health or Mood has been at 0, in seconds.</summary>
    float _deadCutDown;

    /// <summary>The buffs held, each once.</summary>
    public IReadOnlyList<Buff> Buffs => _buffs;

    public bool HasBuff(Buff buff) => _buffs.Contains(buff);

    // ---- hourly change ----

    /// <summary>The hourly decay of a registered student's needs; a held bad buff doubles the loss.</summary>
    public virtual void PropertyReduceByHour()
    {
        float rubbish = Config.RubbishFactor;
        reduceProperty(ref property.Clean, Buff.LaTa, rubbish * 2f, rubbish * 4f);
        reduceProperty(ref property.Satiety, Buff.JiE, 2f, 4f);
        reduceProperty(ref property.Mood, Buff.JuSang, 2f, 4f);
        reduceProperty(ref property.Health, Buff.ShengBing, 2f, 4f);
        CheckBuff();
        CheckStateToShowDialog();
        CountDownHourLimits();
    }

    void reduceProperty(ref float value, Buff bad, float normalReduce, float debuffReduce)
    {
        value = Math.Max(0f, value - (HasBuff(bad) ? debuffReduce : normalReduce));
        updateSaveData();
    }

    // ---- buffs ----

    void ChangeBuff(float value, Buff good, Buff bad)
    {
        if (value >= GoodThreshold) { removeBuff(bad); addBuff(good); }
        else if (value > BadThreshold) { removeBuff(good); removeBuff(bad); }
        else { addBuff(bad); removeBuff(good); }
    }

    void addBuff(Buff buff)
    {
        if (!_buffs.Contains(buff)) _buffs.Add(buff);
    }

    void removeBuff(Buff buff) => _buffs.Remove(buff);

    /// <summary>Recomputes the buffs from the needs; a need below 100 shows on the face.</summary>
    public void CheckBuff()
    {
        ChangeBuff(property.Clean, Buff.GanJing, Buff.LaTa);
        ChangeBuff(property.Satiety, Buff.BaoShi, Buff.JiE);
        ChangeBuff(property.Mood, Buff.YuYue, Buff.JuSang);
        ChangeBuff(property.Health, Buff.JianKang, Buff.ShengBing);
        if (property.Mood == 0f) addBuff(Buff.BengKui); else removeBuff(Buff.BengKui);
        if (property.Health == 0f) addBuff(Buff.ZhongBing); else removeBuff(Buff.ZhongBing);
        if (property.GetMin(out var lowest) < 100f && sceneObject != null)
            EventManager.OnShowObjUI.BroadCastEvent(sceneObject, new ExpressionParameter(this, (int)lowest));
    }

    // ---- need gains ----

    static readonly Buff[] StudyGoods = [Buff.YuYue, Buff.JianKang];
    static readonly Buff[] StudyBads = [Buff.JuSang, Buff.ZhongBing];

    /// <summary>One gain or loss of one need. A gain is scaled by the held buffs and capped at 200; a loss of
    /// the first four is floored at 0. Study always takes the scaled path, whatever the sign.</summary>
    public void PropertyAddByItem(StudentPropertyName valueName, float value)
    {
        switch (valueName)
        {
            case StudentPropertyName.Clean: AddOrReduce(ref property.Clean, Buff.GanJing, Buff.LaTa, value); break;
            case StudentPropertyName.Satiety: AddOrReduce(ref property.Satiety, Buff.BaoShi, Buff.JiE, value); break;
            case StudentPropertyName.Mood: AddOrReduce(ref property.Mood, Buff.YuYue, Buff.JuSang, value); break;
            case StudentPropertyName.Health: AddOrReduce(ref property.Health, Buff.JianKang, Buff.ZhongBing, value); break;
            case StudentPropertyName.Study: addProperty(ref property.Study, StudyGoods, StudyBads, value); break;
        }
    }

    void AddOrReduce(ref float need, Buff good, Buff bad, float value)
    {
        if (value > 0f)
        {
            int g = HasBuff(good) ? 1 : 0, b = HasBuff(bad) ? 1 : 0;
            need = Scaled(need, g, b, value);
            updateSaveData();
        }
        else reduceProperty(ref need, Buff.NoBuff, -value, -value);
    }

    void addProperty(ref float need, Buff[] goods, Buff[] bads, float value)
    {
        int g = 0, b = 0;
        foreach (var x in goods) if (HasBuff(x)) g++;
        foreach (var x in bads) if (HasBuff(x)) b++;
        need = Scaled(need, g, b, value);
        updateSaveData();
    }

    /// <summary>Each held good buff adds a tenth of the gain, each bad one takes a tenth; capped at 200, no floor.</summary>
    public static float Scaled(float need, int goods, int bads, float value)
        => Math.Min(Config.STUDENT_PORPERTY_MAX, need + goods * value / 10f + value - bads * value / 10f);

    /// <summary>The gains of one bought item (with the card and building bonuses), without the buff check.</summary>
    public void PropertyAddByItem(Item item)
    {
        if (item.Lv == 0) return;
        var gains = GameDataManager.instance.GetItemRealValue(item.Uid);
        if (item.Parent != null) PropertyAddition(ref gains, item.Parent);
        foreach (var (id, v) in gains) PropertyAddByItem((StudentPropertyName)id, v);
    }

    public void PropertyAddByItem(uint itemUid)
    {
        var item = GameManager.GetInstance()?.GetItem(itemUid);
        if (item != null) PropertyAddByItem(item);
        CheckBuff();
    }

    public void PropertyAddByItems(IEnumerable<uint> itemUids)
    {
        var gm = GameManager.GetInstance();
        foreach (uint uid in itemUids)
        {
            var item = gm?.GetItem(uid);
            if (item != null) PropertyAddByItem(item);
        }
        CheckBuff();
    }

    public void PropertyAddByRoom(uint roomUid)
    {
        var room = GameManager.GetInstance()?.GetRoom(roomUid);
        if (room != null)
            foreach (var item in room.items)
                if (item != null) PropertyAddByItem(item);
        CheckBuff();
    }

    /// <summary>Adds the card bonus of the room's building and room type and the building's need buff to a gain map.</summary>
    public static void PropertyAddition(ref Dictionary<int, float> valueDic, Room room)
    {
        var b = room.Parent;
        int buildingId = b == null ? -1 : (int)b.id;
        int roomType = (int)GameConfigManager.instance.GetRoomType(room.id);
        var (p, v) = CardSystem.GetProperty(buildingId, roomType);
        if (valueDic.ContainsKey(p)) valueDic[p] += v;
        if (b == null || !b.IsBuffed) return;
        int key = b.BuffType switch
        {
            (int)SpecialAwardType.CleanBuff => 0,
            (int)SpecialAwardType.SatietyBuff => 1,
            (int)SpecialAwardType.MoodBuff => 2,
            (int)SpecialAwardType.HealthBuff => 3,
            (int)SpecialAwardType.StudyBuff => 4,
            _ => -1,
        };
        if (key >= 0 && valueDic.ContainsKey(key)) valueDic[key] += b.BuffValue;
    }

    // ---- head displays ----

    float CheckTimeOr(float checkTime) => checkTime == 0f ? GameConfigManager.instance.GetItemCheckTime(TargetUid) : checkTime;

    /// <summary>A round timer over the head; 0 means the use time of the target item.</summary>
    public void ShowMyCircleUI(float checkTime)
    {
        if (sceneObject != null) EventManager.OnShowObjUI.BroadCastEvent(sceneObject, new CircleProgressParameter(CheckTimeOr(checkTime)));
    }

    /// <summary>The bars of the needs the target item (or its whole room) raises; the round timer when it raises none.</summary>
    public void ShowMyPropertyUI(float checkTime, bool isRoom)
    {
        checkTime = CheckTimeOr(checkTime);
        var bars = GetPropertyUIDomain(TargetUid, isRoom);
        if (bars.Count == 0) { ShowMyCircleUI(checkTime); return; }
        if (sceneObject != null) EventManager.OnShowObjUI.BroadCastEvent(sceneObject, new PropertyProgressParameter(bars, checkTime));
    }

    public void ShowMyPropertyUIByItems(IReadOnlyList<uint> itemUids, float checkTime)
    {
        checkTime = CheckTimeOr(checkTime);
        var bars = GetPropertyUIDomain(itemUids);
        if (bars.Count == 0) { ShowMyCircleUI(checkTime); return; }
        if (sceneObject != null) EventManager.OnShowObjUI.BroadCastEvent(sceneObject, new PropertyProgressParameter(bars, checkTime));
    }

    public List<PropertyProgressParameter.PropertyProgressDomain> GetPropertyUIDomain(uint itemUid, bool isRoom)
    {
        var data = GameDataManager.instance;
        var gains = isRoom ? data.GetRoomTotalItemValue(Global.GetRoomUid(itemUid)) : data.GetItemRealValue(itemUid);
        var room = GameManager.GetInstance()?.GetRoom(itemUid);
        if (room != null) PropertyAddition(ref gains, room);
        return Bars(gains);
    }

    public List<PropertyProgressParameter.PropertyProgressDomain> GetPropertyUIDomain(IReadOnlyList<uint> itemUids)
    {
        var gains = GameDataManager.instance.GetItemsRealValue(itemUids);
        var room = TargetUid == 0 ? null : GameManager.GetInstance()?.GetRoom(TargetUid);
        if (room != null) PropertyAddition(ref gains, room);
        return Bars(gains);
    }

    List<PropertyProgressParameter.PropertyProgressDomain> Bars(Dictionary<int, float> gains)
    {
        var bars = new List<PropertyProgressParameter.PropertyProgressDomain>(gains.Count);
        foreach (var (id, v) in gains)
        {
            float cur = property.GetPropertyValue(id);
            bars.Add(new() { name = (StudentPropertyName)id, minValue = 0f, maxValue = Config.STUDENT_PORPERTY_MAX, curValue = cur, targetValue = cur + v });
        }
        return bars;
    }

    // ---- money ----

    static float IncomeFactor() => ShopDataManager.instance.GetCurTotalIncome() / 100f + 1f;

    /// <summary>What the school is paid when a student registers.</summary>
    public static float RegisterMoney()
        => CardSystem.GetInCome((int)CardSystem.CardInComeType.Admission, 0, -1) * Config.STUDENT_RUXUE_MONEY
           * GameDataManager.instance.GetStarBuffFactor((int)StarAwardsType.StartSchoolIncome) * IncomeFactor();

    /// <summary>What the school is paid when a student graduates.</summary>
    public static float GraduationMoney()
        => CardSystem.GetInCome((int)CardSystem.CardInComeType.Graduation, 0, -1) * Config.STUDENT_BIYE_MONEY
           * GameDataManager.instance.GetStarBuffFactor((int)StarAwardsType.FinishSchoolIncome) * IncomeFactor();

    /// <summary>What a drop-out costs the school; the same amount is shown.</summary>
    public const float DropOutPenalty = Config.STUDENT_BIYE_MONEY;

    /// <summary>The last registration fee paid, shown over the desk when the use ends.</summary>
    public float LastRegisterMoney { get; private set; }

    /// <summary>Takes a free bed and pays the registration fee. False (nothing changes) when no bed is free.</summary>
    public bool Register()
    {
        var gm = GameManager.GetInstance();
        uint bed = gm == null ? 0 : gm.RoleRegisterPoint(ItemID.Chuang, RoleId);
        if (bed == 0) return false;
        RegisterPointUid = bed;
        IsRegistered = true;
        float money = RegisterMoney();
        LastRegisterMoney = money;
        GameDataManager.instance.AddMoney(money, true);
        EventManager.OnShowEarnUI.BroadCastEvent(money, "text_7");
        EventManager.OnStudentRegister.BroadCastEvent();
        CheckEventPriority();
        updateSaveData();
        EventManager.OnStudentInfoChange.BroadCastEvent();
        return true;
    }

    /// <summary>Graduation of a registered student: the pay, the record removed, the walk out in the graduation line.</summary>
    public void biYe()
    {
        if (!IsRegistered) return;
        var gm = GameManager.GetInstance();
        if (gm != null) gm.GraduatingStudent += 1;
        if (gm?.MainCamera != null && transform != null)
        {
            var v = gm.MainCamera.WorldToViewportPoint(transform.position);
            if (v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f && EffectManager.HasInstance())
                EffectManager.GetInstance().PlayParticle(EffectManager.ParticleName.QieHuan, transform.position, Vector3.UnitZ, Vector3.One, null);
        }
        WearGown();
        ShowDialogBubble(DialogBubbleType.FinishSchool);
        IsRegistered = false;
        var data = GameDataManager.instance;
        float money = GraduationMoney();
        data.AddMoney(money, true);
        EventManager.OnShowEarnUI.BroadCastEvent(money, "text_9");
        data.RemoveStudent(RegisterPointUid);
        LeaveSchool(true, gm == null ? 0 : gm.GraduatingStudent - 1);
        RegisterPointUid = 0;
        data.GetMapData().graduationNum += 1;
        TaskManager.instance.UpdateNormalTask(TaskType.Graduation, 1);
        CampusHooks.Current.RefreshUnlockCustomer(CustomerUnlockType.GraduateStudents, false);
        EventManager.OnStudentBiYe.BroadCastEvent();
        EventManager.OnStudentInfoChange.BroadCastEvent();
    }

    /// <summary>Drop-out of a registered student: the penalty taken and shown, the record removed, the walk out.</summary>
    public void tuiXue()
    {
        if (!IsRegistered) return;
        ShowDialogBubble(DialogBubbleType.LeaveSchool);
        IsRegistered = false;
        var data = GameDataManager.instance;
        data.CostMoney(DropOutPenalty);
        data.RemoveStudent(RegisterPointUid);
        EventManager.OnShowEarnUI.BroadCastEvent(-DropOutPenalty, "text_8");
        EventManager.OnStudentTuiXue.BroadCastEvent();
        EventManager.OnStudentInfoChange.BroadCastEvent();
        LeaveSchool(false, 0);
        RegisterPointUid = 0;
    }

    /// <summary>Real seconds a student may spend at Health or Mood 0 before it drops out.</summary>
    static float DeadLimit() => TimeManager.GetInstance().GetRealTimeByGameHour(8);

    /// <summary>Runs the drop-out countdown for one frame; true when the student dropped out.</summary>
    bool CountDownToDropOut(float dt)
    {
        if (property.Health == 0f || property.Mood == 0f)
        {
            _deadCutDown += dt;
            if (_deadCutDown > DeadLimit()) { tuiXue(); return true; }
        }
        else _deadCutDown = 0f;
        return false;
    }

    /// <summary>The path length above which a walking student breaks into a run, by the minute of the hour.</summary>
    public static float SprintDistance(int minute) => 246f - minute * 250f / 60f;

    // ---- save record ----

    /// <summary>Writes the needs into the student's save record; never for a student without a bed, nor in the first tutorial step.</summary>
    public void updateSaveData()
    {
        if (RegisterPointUid == 0) return;
        if (InFirstGuideStep()) return;
        GameDataManager.instance.UpdateStudentData(RegisterPointUid, property.ToArray(), Sex);
    }

    /// <summary>The tutorial's first step (the first student's arrival) is running.</summary>
    public static bool InFirstGuideStep()
        => GameDataManager.instance.GetGuideStepId() == 1 && GuideManager.HasInstance() && GuideManager.GetInstance().IsRunning;

    /// <summary>A copy of the student for the save or the trial.</summary>
    public StudentData GetStudentData()
        => new() { registerUid = RegisterPointUid, property = property.ToArray(), sex = Sex };

    /// <summary>A tap on the student: with the close-up switch on, the camera closes in on it.</summary>
    public void OnTap()
    {
        if (!Global.FirstRoleSwitch) return;
        Global.IsFirstRole = true;
        Global.FocusRole = this;
        Global.FisrtRoleTimer = 0.2f;
    }
}
