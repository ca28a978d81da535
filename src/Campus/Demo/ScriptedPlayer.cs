using System.Globalization;
using Campus.Engine;
using Constant;
using Objects;
using QJ.Data;

namespace Campus.Demo;

/// <summary>
/// A new player on a campus (map 1 unless chosen) who spends greedily: whenever the money covers the cheapest thing on offer (an
/// item level, a new room, a room upgrade that lets an item go further, a new building, the first worker a
/// staffed building lacks) it buys it, through the same prices and buttons a player meets. It writes a line
/// per purchase and per whole star, with the loop time since the map was up and the game clock.
/// </summary>
public sealed class ScriptedPlayer : Component
{
    /// <summary>Loop seconds between two looks at the offers, about a player's tap rate.</summary>
    public const float LookEvery = 0.5f;
    /// <summary>The random seed of a headless scripted run.</summary>
    public const int Seed = 20261226;
    /// <summary>Path searches a frame in a headless scripted run, about what the time budget allows on an idle machine.</summary>
    public const int SearchesPerFrame = 16;

    public sealed record Purchase(double At, string Clock, string What, int Price, double WalletAfter);

    public readonly List<Purchase> purchases = new();
    /// <summary>Loop seconds of each whole star reached, first star first.</summary>
    public readonly List<double> starTimes = new();
    /// <summary>Stop once this many whole stars are reached (0: never).</summary>
    public int stopAtStars;
    public Action<string>? writeLine;
    public bool Done { get; private set; }

    double _start = double.NaN;
    double _nextLook;
    int _stars;

    public double Elapsed => double.IsNaN(_start) ? 0 : Time.time - _start;

    public static ScriptedPlayer Create(int stopAtStars, Action<string>? writeLine)
    {
        var obj = new SceneObject("ScriptedPlayer");
        SceneObject.DontDestroyOnLoad(obj);
        var p = obj.AddComponent<ScriptedPlayer>();
        p.stopAtStars = stopAtStars;
        p.writeLine = writeLine;
        return p;
    }

    /// <summary>The in-memory stores of a new game on that campus map (the player's save is not touched).</summary>
    public static void InstallStores(EngineHost host, int map = (int)MapID.QingBei)
    {
        var settings = SettingsStore.InMemory();
        settings.SetInt(Global.CurMapIDKey, map);
        Storage.Install(host, settings, SaveStore.InMemory());
    }

    protected override void Update()
    {
        if (Done) return;
        if (!GameManager.IsInit || !PopUpManager.IsInit || !Spawner.IsInit || !Global.IsLoadDone || TimeManager.GetInstance() == null) return;
        if (double.IsNaN(_start))
        {
            _start = Time.time;
            ArriveOnLaterMap();
            _stars = (int)GameDataManager.instance.GetStarByMap(Map);
            writeLine?.Invoke(string.Create(CultureInfo.InvariantCulture,
                $"autoplay: new game on map {Map}, {Money():F0} coins, {_stars} stars"));
        }
        CheckStars();
        if (Time.time < _nextLook) return;
        _nextLook = Time.time + LookEvery;
        var offer = Cheapest();
        if (offer == null || Money() < offer.Price) return;
        if (!offer.Buy()) return;
        var p = new Purchase(Elapsed, ClockText(), offer.What, offer.Price, Money());
        purchases.Add(p);
        writeLine?.Invoke(string.Create(CultureInfo.InvariantCulture,
            $"autoplay {Stamp(p.At)} ({p.Clock}) {p.What} for {p.Price}, wallet {p.WalletAfter:F0}"));
    }

    static int Map => (int)Global.curMapID;

    /// <summary>A player reaches a later campus through its unlock, so holding at least the coins it asks for.</summary>
    static void ArriveOnLaterMap()
    {
        if (Map == (int)MapID.QingBei) return;
        var data = GameDataManager.instance;
        data.UnLockMap(Map);
        float hold = GameConfigManager.instance.MapConfig[(MapID)Map].unlockCost;
        if (data.GetMoney() < hold) data.AddMoney(hold - data.GetMoney(), false);
    }

    void CheckStars()
    {
        int now = (int)GameDataManager.instance.GetStarByMap(Map);
        while (_stars < now)
        {
            _stars++;
            starTimes.Add(Elapsed);
            writeLine?.Invoke(string.Create(CultureInfo.InvariantCulture, $"autoplay {Stamp(Elapsed)} ({ClockText()}) star {_stars}"));
            if (stopAtStars > 0 && _stars >= stopAtStars) Done = true;
        }
    }

    static double Money() => GameDataManager.instance.GetMoney();

    static string ClockText()
    {
        var tm = TimeManager.GetInstance();
        return NumberText.Pad2(tm.GetCurrentHour()) + ":" + NumberText.Pad2(tm.minute);
    }

    public static string Stamp(double seconds)
    {
        long s = (long)seconds;
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    /// <summary>The longest wait between purchases (and from the start to the first) up to a loop time.</summary>
    public double LongestGap(double upTo)
    {
        double last = 0, worst = 0;
        foreach (var p in purchases)
        {
            if (p.At > upTo) break;
            worst = Math.Max(worst, p.At - last);
            last = p.At;
        }
        return Math.Max(worst, Math.Min(upTo, Elapsed) - last);
    }

    /// <summary>The summary line: purchases, the longest waits in the first ten minutes and the star times.</summary>
    public string Report()
    {
        string stars = starTimes.Count == 0 ? "none" : string.Join(", ", starTimes.Select((t, i) => (i + 1) + " at " + Stamp(t)));
        return string.Create(CultureInfo.InvariantCulture,
            $"autoplay: {purchases.Count} purchases in {Stamp(Elapsed)}, {purchases.Count(p => p.At <= 600)} in the first 10:00, longest wait "
            + $"{LongestGap(180):F0} s in the first 3:00 and {LongestGap(600):F0} s in the first 10:00; stars: {stars}");
    }

    // ---- what is on offer ----

    sealed record Offer(string What, int Price, Func<bool> Buy);

    Offer? Cheapest()
    {
        Offer? best = null;
        void Consider(Offer o) { if (best == null || o.Price < best.Price) best = o; }
        var data = GameDataManager.instance;
        var cfgs = GameConfigManager.instance;
        var map = data.GetMapData();
        bool builderFree = IdleBuilder() != 0;
        var kindIndex = new Dictionary<int, int>();
        foreach (var b in map.buildings)
        {
            int bIdx = kindIndex.GetValueOrDefault(b.id);
            kindIndex[b.id] = bIdx + 1;
            var bId = (BuildingID)b.id;
            if (b.isBuilt != 1)
            {
                // Buildings of a kind are offered in index order; the first unbuilt one only.
                bool first = bIdx == 0 || data.GetBuildingData(b.id, bIdx - 1).isBuilt == 1;
                if (builderFree && first && b.buildTime == 0)
                    Consider(new Offer("build " + bId + " " + bIdx, (int)MathF.Ceiling(Config.GetBuidlingCost(b.id, bIdx)),
                        () => StartJob(() => EventManager.OnShowBuilding.BroadCastEvent(bId, bIdx, BulidState.NewBuild))));
                continue;
            }
            if (b.buildTime != 0) continue;
            for (int rIdx = 0; rIdx < b.rooms.Count; rIdx++)
            {
                var r = b.rooms[rIdx];
                var room = NewBuildManager.GetRoomData(b.id, bIdx, rIdx);
                var rc = cfgs.GetRoomConfig((RoomID)r.id);
                if (room == null || rc == null) continue;
                if (r.isBuilt != 1)
                {
                    bool open = rIdx == 0 || b.rooms[rIdx - 1].isBuilt == 1;
                    if (builderFree && open && r.buildTime == 0 && rc.Ncost.Length > 0)
                    {
                        int ri = rIdx;
                        Consider(new Offer("build room " + (RoomID)r.id + " of " + bId + " " + bIdx,
                            (int)MathF.Ceiling(Config.GetSuShePrice(room, r.id, rc.Ncost[0], rIdx, bIdx)),
                            () => StartJob(() => EventManager.OnShowBuildEvent.BroadCastEvent(bId, bIdx, ri, BulidState.NewBuild))));
                    }
                    break;
                }
                bool capped = false;
                for (int iIdx = 0; iIdx < r.items.Count; iIdx++)
                {
                    var it = r.items[iIdx];
                    var ic = cfgs.GetItemConfig((ItemID)it.id);
                    if (ic == null || ItemLevels.IsMax(ic, it.Lv)) continue;
                    if (it.Lv >= r.Lv) { capped = true; continue; }
                    float price = ItemLevels.Price(ic, it.Lv, ItemLevels.PriceFactor(bId, r.id, Map));
                    int ii = iIdx, ri = rIdx, lv = it.Lv;
                    Consider(new Offer((lv == 0 ? "buy " : "level ") + (ItemID)it.id + " " + (lv + 1) + " in " + (RoomID)r.id,
                        (int)MathF.Floor(price), () => BuyLevel(bId, bIdx, ri, ii, price)));
                }
                // An upgrade is worth its price once an item waits for the room's level.
                if (capped && builderFree && r.buildTime == 0 && r.Lv < rc.Ncost.Length && r.Lv < UILvUpPanelCtrl.MaxRoomLevel)
                {
                    int ri = rIdx;
                    Consider(new Offer("upgrade room " + (RoomID)r.id + " of " + bId + " " + bIdx + " to " + (r.Lv + 1),
                        (int)MathF.Ceiling(Config.GetSuShePrice(room, r.id, rc.Ncost[r.Lv], rIdx, bIdx)),
                        () => StartJob(() => EventManager.OnShowBuildEvent.BroadCastEvent(bId, bIdx, ri, BulidState.Builded))));
                }
            }
            foreach (var role in cfgs.GetRoleConfigByBuildingID(b.id))
            {
                if (!role.isNeedZhaoMu || b.workers.Contains(role.id) || !HasPost(b, role)) continue;
                var roleId = (RoleID)role.id;
                Consider(new Offer("hire " + roleId + " for " + bId + " " + bIdx, (int)MathF.Ceiling(role.guYongCost), () =>
                {
                    int before = b.workers.Count;
                    EventManager.OnGuYong.BroadCastEvent(roleId, -1);
                    return b.workers.Count > before;
                }));
            }
        }
        return best;
    }

    static bool HasPost(BuildingData b, RoleConfig role)
    {
        var items = GameConfigManager.instance.ItemConfig;
        foreach (var r in b.rooms)
        {
            if (r.isBuilt != 1) continue;
            foreach (var it in r.items)
                if (it.Lv > 0 && Array.IndexOf(role.targetItemIds, it.id) >= 0 && items.TryGetValue(it.id, out var ic)
                    && ic.points.Any(p => p.RoleId == role.id))
                    return true;
        }
        return false;
    }

    static int IdleBuilder()
    {
        foreach (var id in BuilderManager.GetBuilderData().Keys.Order())
            if (BuilderManager.CanWork(id)) return id;
        return 0;
    }

    /// <summary>An item's next level, as the drawer's price button buys it.</summary>
    static bool BuyLevel(BuildingID bId, int bIdx, int rIdx, int iIdx, float price)
    {
        var data = GameDataManager.instance;
        if (data.GetMoney() < price) return false;
        data.CostMoney(price);
        EventManager.OnItemLevelUp.BroadCastEvent(bId, bIdx, rIdx, iIdx);
        return true;
    }

    /// <summary>A job through the construction page: open it, make sure a builder is picked, press build.</summary>
    static bool StartJob(Action open)
    {
        var crew = BuilderManager.GetInstance();
        if (crew == null) return false;
        crew.SelectBuilderList.Clear();
        double before = Money();
        open();
        var page = SceneObject.FindObjectOfType<NewBuilding>()?.ShownPage;
        if (page == null) return false;
        if (crew.ValidPicks().Count == 0 && IdleBuilder() is int id and not 0) crew.TogglePick(id);
        page.OnBuildClick();
        return Money() < before;
    }
}
