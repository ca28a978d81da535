using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Campus.Engine;

// The money side of the clock and its persistence: the hourly settlement of dormitory income,
// educational fund and wages, the offline check, and what pause, resume and quit store.
public partial class TimeManager
{

    /// <summary>Hourly income of the current map: dormitory income plus educational fund (doubled with double income).
    /// The facility income is for display only; facilities earn through visits.</summary>
    public float GetSumEarn(out float sheshi, out float sushe, out float fund)
    {
        sheshi = 0f;
        sushe = 0f;
        var data = GameDataManager.instance;
        var map = data.GetMapData();
        foreach (var b in map.buildings)
        {
            if (b.isBuilt != 1) continue;
            var id = (BuildingID)b.id;
            if (id == BuildingID.Dormitory)
            {
                sushe += data.GetBuildEarnMulCardCoefficient(b, b.id);
            }
            else if (IsBusinessSchedule(id, 0))
            {
                float e = data.GetBuildEarnMulCardCoefficient(b, b.id);
                if (id is BuildingID.Canteen or BuildingID.Clinic) e *= 3f;
                sheshi += e;
            }
        }
        fund = GetFund(map);
        if (map.doubleIncomeTime > 0)
        {
            sheshi *= 2f;
            sushe *= 2f;
            fund *= 2f;
        }
        return fund + sushe;
    }

    /// <summary>Educational fund of one map per game hour.</summary>
    public float GetFund(MapData mapData) => Fund(mapData);

    static float Fund(MapData mapData)
    {
        var data = GameDataManager.instance;
        float t = data.GetTotalStar();
        float c = CardSystem.GetInCome((int)CardSystem.CardInComeType.Fund, 0, -1);
        int n = mapData.students.Count;
        float f = data.GetStarBuffFactor((int)StarAwardsType.EducationalFund);
        float p = ShopDataManager.instance.GetCurTotalIncome();
        float inner = (float)(Math.Pow(t * 0.2f + 1, 0.5) * ((double)c * Config.FUND) * n + 10.0);
        return f * inner * (1f + p / 100f);
    }

    /// <summary>Hourly income of every unlocked map (offline and ad income build on it).</summary>
    public float GetSumEarnAllMap(bool isCanDouble) => SumEarnAllMap(isCanDouble);

    internal static float SumEarnAllMap(bool isCanDouble)
    {
        var data = GameDataManager.instance;
        float buff = data.GetStarBuffFactor((int)StarAwardsType.SuSheIncome);
        float total = 0f;
        long doubleTime = 0;
        foreach (var m in data.GetData().maps)
        {
            if (m.isUnLocked == 0) continue;
            float d = 0f;
            foreach (var b in m.buildings)
                if (b.isBuilt == 1 && b.id == (int)BuildingID.Dormitory) d += data.GetBuildEarn(b);
            total += Fund(m) + d * buff;
            doubleTime += m.doubleIncomeTime;
        }
        return isCanDouble && doubleTime > 0 ? 2f * total : total;
    }

    /// <summary>The hourly settlement: dormitory income and fund minus wages, times the map's card factor.</summary>
    public void CheckEarn()
    {
        var data = GameDataManager.instance;
        float income = GetSumEarn(out _, out _, out _);
        float cost = data.GetSumCost();
        float k = CardSystem.GetInCome((int)CardSystem.CardInComeType.Map, (int)Global.curMapID, -1);
        double amount = ((double)income - cost) * k;
        if (amount > 0)
        {
            data.AddMoney(amount, true);
        }
        else
        {
            if (data.GetMoney() < Math.Abs(amount)) EventManager.OnJieGuCostHighest.BroadCastEvent();
            data.CostMoney(Math.Abs(amount));
        }
        if (Math.Abs(preEarn - amount) > 0.01)
        {
            preEarn = amount;
            EventManager.OnEarnChanged.BroadCastEvent();
        }
        EventManager.OnShowEarnUI.BroadCastEvent(income, "text_1");
        EventManager.OnShowEarnUI.BroadCastEvent(-cost, "text_2");
    }

    /// <summary>The last settlement amount announced.</summary>
    public double PreEarn => preEarn;

    // ---- time away ----

    /// <summary>
    /// Time since the saved moment of leaving. For offline use, under 5 minutes counts as none. Spans run
    /// between universal-time instants and never go below 0 (a clock set back gives nothing).
    /// </summary>
    public int GetOfflineTimeToInt(TimeType type, bool doubleIncomeUse)
    {
        string stamp = GameDataManager.instance.GetOfflineTime();
        if (stamp == "")
        {
            Log.Info("第一次登陆，没有保存离线时间");
            return 0;
        }
        if (!SaveData.TryParseOfflineTime(stamp, out _))
        {
            Log.Warn("The saved moment of leaving \"" + stamp + "\" is no time stamp; no time away is counted");
            return 0;
        }
        int seconds = GameDataManager.SecondsSince(stamp, Time.UtcNow);
        if (doubleIncomeUse) return seconds;
        if (seconds < 300)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "离线时间少于5分钟，离线了{0}秒", seconds));
            return 0;
        }
        return type switch
        {
            TimeType.Hour => seconds / 3600,
            TimeType.Second => seconds,
            _ => seconds / 60,
        };
    }

    /// <summary>Advances the clock by the time away (30 s away = one game hour) and offers the offline profit.</summary>
    IEnumerator CheckOffline()
    {
        while (!GuideManager.IsStart) yield return new WaitForSeconds(0.5f);
        var data = GameDataManager.instance;
        int s = GetOfflineTimeToInt(TimeType.Second, false);
        int saved = Math.Max(data.GetOfflineHour((int)Global.curMapID), 0);
        Hour = (int)((saved + 2L * s / 60) % 24);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} + 离线时间为:{1}", _hour, s));
        if (data.GetGuideStepId() == 1) Hour = 9;
        if (_curMapID == MapID.TiYan) Hour = 9;
        updateBusinessDic();
        if (s != 0 && !GuideManager.GetInstance().IsRunning) EventManager.OnPopUI.BroadCastEvent("OfflineProfit");
        _isCheckedOffline = true;
        CheckDoor();
        var music = _hour < 7 || _hour > 18 ? AudioManager.MusicName.HeiYe : AudioManager.MusicName.BaiTian1;
        AudioManager.PrepareTunes(music);
        AudioManager.GetInstance().PlayMusic(music, false);
        ResetDoubleIncomeTime();
        EventManager.OnCheckBusiness.BroadCastEvent();
    }

    /// <summary>Double income and the security timers lose the whole time away (no 5-minute floor).</summary>
    public void ResetDoubleIncomeTime()
    {
        int t = GetOfflineTimeToInt(TimeType.Second, true);
        var data = GameDataManager.instance;
        data.ReduceDoubleIncomeTime(t);
        data.ReduceAnBaoEventTimeLeft(t);
        data.ReduceAnBaoCdTime(t);
    }

    static void StampOfflineTime() => GameDataManager.instance.SetOfflineTime(SaveData.OfflineTimeText(Time.UtcNow));

    /// <summary>Stores the camera, the online time and the moment of leaving, and saves the game.</summary>
    public void SaveTimeData()
    {
        // Rewards still in flight are credited before the save, so none is lost.
        if (EffectManager.HasInstance()) EffectManager.CompletePendingLandings();
        SaveCamera();
        StoreOnlineTime();
        StampOfflineTime();
        GameDataManager.instance.SaveGame();
        UserBehavior.instance.SendData();
    }

    // The settings store keeps floats: exact to a second for the first half year of play.
    void StoreOnlineTime() => Settings.SetFloat(OnlineTimeKey, (float)OnlineTime);

    partial void SaveCameraOf();

    void SaveCamera() => SaveCameraOf();

    /// <summary>Before another map loads: the clock's routines stop, the time data is saved, the timetable goes.</summary>
    public void ResetManager()
    {
        StopAllRoutines();
        IsCheckStudentProperty = false;
        SaveTimeData();
        _isInit = false;
    }

    // ---- pause, resume, quit ----

    protected override void OnApplicationPause(bool pause)
    {
        if (pause && _isCheckedOffline)
        {
            _isAddHour = false;
            SaveTimeData();
            NetworkManager.GetInstance().PostGame(false, true);
            Log.Info("在线时长=" + Config.onlineTime.ToString(CultureInfo.InvariantCulture));
            var props = new JsonObject { ["onlinetime"] = Config.onlineTime };
            GameAnalytics.Send(Config.Event.star_game_logout, props);
            Config.onlineTime = 0;
            return;
        }
        if (!_isAddHour)
        {
            _isAddHour = true;
            StartRoutine(CheckOffline());
        }
        if (!pause) UserBehavior.instance.SendData();
    }

    protected override void OnApplicationQuit()
    {
        // Nothing to store when the run never got its save.
        if (!GameDataManager.IsInit) return;
        SaveTimeData();
        UserBehavior.instance.SendData();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (GuideManager.HasInstance()) GuideManager.GetInstance().BaoAnGuideFinshed();
    }
}
