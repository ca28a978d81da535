using Campus.Engine;
using QJ.Data;

/// <summary>The card draw, its grant, the free box's timer and the daily reset of the boxes.</summary>
public static partial class CardSystem
{
    public const int FreeBoxId = 4;

    // ---- the draw ----

    /// <summary>The card rows of a grade, in table order.</summary>
    public static List<CardConfig> GetCardConfigs(int type)
    {
        var list = new List<CardConfig>();
        foreach (var c in Table) if (c.type == type) list.Add(c);
        return list;
    }

    public static int GetWeightSum(int type)
    {
        int sum = 0;
        foreach (var c in Table) if (c.type == type) sum += c.probWeight;
        return sum;
    }

    /// <summary>The weight of the first <paramref name="index"/> entries.</summary>
    public static int GetSum(List<CardConfig> list, int index)
    {
        int sum = 0;
        for (int i = 0; i < index && i < list.Count; i++) sum += list[i].probWeight;
        return sum;
    }

    /// <summary>The entries of a grade, each replaced by a card of that grade picked by weight.</summary>
    public static List<CardConfig> GetCard(List<CardConfig> resultList, int type, Random random)
    {
        var cards = GetCardConfigs(type);
        int w = GetWeightSum(type);
        var picked = new List<CardConfig>();
        foreach (var slot in resultList)
        {
            if (slot.type != type) continue;
            var card = new CardConfig { type = type };
            if (w > 0)
            {
                int r = random.Next(0, w);
                for (int i = 0; i < cards.Count; i++)
                    if (GetSum(cards, i) <= r && r < GetSum(cards, i + 1)) { card = cards[i]; break; }
            }
            picked.Add(card);
        }
        return picked;
    }

    public static List<CardConfig> GetCard(List<CardConfig> resultList, int type) => GetCard(resultList, type, RandomSource.Shared);

    /// <summary>The cards of one opening: a grade per slot by the box's odds, the rare and epic minimums taken from
    /// ordinary slots, a card per slot by weight, then shuffled. Nothing is granted here.</summary>
    public static List<CardConfig> DrawCards(CardBoxConfig boxStruct, Random random)
    {
        int[] odds = boxStruct.odds;
        if (odds.Length < 3) throw new InvalidOperationException("Card box " + boxStruct.id + " has fewer than three odds");
        int a = odds[0], b = odds[1], s = 0;
        foreach (int o in odds) s += o;
        var slots = new List<CardConfig>(boxStruct.totalCount);
        for (int i = 0; i < boxStruct.totalCount; i++)
        {
            int r = s > 0 ? random.Next(0, s) : 0;
            slots.Add(new CardConfig { type = r < a ? 0 : r < a + b ? 1 : 2 });
        }
        Raise(slots, 1, boxStruct.xiYouCount);
        Raise(slots, 2, boxStruct.shiShiCount);
        var joined = new List<CardConfig>(slots.Count);
        for (int g = 0; g <= 2; g++) joined.AddRange(GetCard(slots, g, random));
        RandomSort(joined, random);
        return joined;
    }

    public static List<CardConfig> DrawCards(CardBoxConfig boxStruct) => DrawCards(boxStruct, RandomSource.Shared);

    /// <summary>Turns ordinary slots, from the front, into the grade until it has the minimum count.</summary>
    static void Raise(List<CardConfig> slots, int grade, int minimum)
    {
        int have = 0;
        foreach (var c in slots) if (c.type == grade) have++;
        for (int i = 0; i < slots.Count && have < minimum; i++)
            if (slots[i].type == 0) { slots[i].type = grade; have++; }
    }

    /// <summary>Each element in turn goes to a random index of a new list short of its end; the first thus ends last.</summary>
    public static void RandomSort<T>(List<T> list, Random random)
    {
        var sorted = new List<T>(list.Count);
        foreach (var item in list) sorted.Insert(random.Next(0, Math.Max(1, sorted.Count)), item);
        for (int i = 0; i < list.Count; i++) list[i] = sorted[i];
    }

    public static void RandomSort<T>(List<T> list) => RandomSort(list, RandomSource.Shared);

    /// <summary>Grants the copies of the drawn cards as chips and levels, one entry per card id in order of first
    /// appearance. A slot without a card (a grade with no cards) is left out. The caller saves.</summary>
    public static List<CardItemStruct> GrantDrawnCards(List<CardConfig> drawn)
    {
        var order = new List<int>();
        var copies = new Dictionary<int, int>();
        foreach (var c in drawn)
        {
            if (c.id == 0) continue;
            if (copies.TryAdd(c.id, 1)) order.Add(c.id);
            else copies[c.id]++;
        }
        var result = new List<CardItemStruct>(order.Count);
        foreach (int id in order)
            if (AddChips(id, copies[id]) is { } entry) result.Add(entry);
        return result;
    }

    /// <summary>Adds chips to a card, raising its level; a card not owned gets its record. Null for a card the
    /// table lacks. The placement is kept.</summary>
    static CardItemStruct? AddChips(int id, int n)
    {
        if (!GameConfigManager.instance.CardConfigDic.TryGetValue(id, out var row)) return null;
        var saved = Saved;
        if (!saved.TryGetValue(id, out var rec)) saved[id] = rec = new CardData();
        int lastLv = rec.curLv, lastChip = rec.curChip;
        var next = GetLvUpLvAndChip(rec.curLv, rec.curChip, n, row.chipFactor);
        rec.curLv = next[0];
        rec.curChip = next[1];
        return new CardItemStruct { id = id, chipAddCount = n, lastChipCount = lastChip, curChipCount = rec.curChip, lvAdd = rec.curLv - lastLv };
    }

    /// <summary>Card chips given as a reward: the level rises by the same rule as a draw, and the game is saved at
    /// once so a reward is not lost to a quit.</summary>
    public static void GrantChips(int id, int count)
    {
        if (count <= 0 || AddChips(id, count) == null) return;
        GameDataManager.instance.SaveGame();
        GetStudentSpeedFactor(BuildingID.Default);
    }

    /// <summary>Opens a box: draws its cards, grants them and saves at once, so a draw is never lost to a closed
    /// popup, and refreshes the speed cache. Answers the drawn cards and the grant entries.</summary>
    public static (List<CardConfig> drawn, List<CardItemStruct> granted) OpenBox(int boxId)
    {
        var row = GameConfigManager.instance.CardBoxConfigDic[boxId];
        var drawn = DrawCards(row);
        var granted = GrantDrawnCards(drawn);
        GameDataManager.instance.SaveGame();
        GetStudentSpeedFactor(BuildingID.Default);
        LastGrant = granted;
        return (drawn, granted);
    }

    /// <summary>The grant of the last box opened, played by the card detail popup once the cards are turned.</summary>
    public static List<CardItemStruct> LastGrant { get; private set; } = new();

    // ---- the free box ----

    static float _realTimer;
    static bool _beginTimer;
    static string _boxFreeTime = "0";

    public static string BoxFreeTime => _boxFreeTime;
    public static bool TimerRuns => _beginTimer;

    public static void StartTimer() => _beginTimer = true;
    public static void StopTimer() => _beginTimer = false;

    static Dictionary<int, CardBoxData> Boxes
    {
        get
        {
            var dic = GameDataManager.instance.GetData().CardBoxSaveDic;
            if (dic.Count == 0) for (int i = 1; i <= 4; i++) dic[i] = new CardBoxData();
            return dic;
        }
    }

    /// <summary>The box's save record, made when missing.</summary>
    public static CardBoxData BoxData(int id)
    {
        var dic = Boxes;
        if (!dic.TryGetValue(id, out var r)) dic[id] = r = new CardBoxData();
        return r;
    }

    /// <summary>Advances the free box's wait by whole seconds of play, at most one per frame.</summary>
    public static void SaveTimeSinceStart() => SaveTimeSinceStart(Time.deltaTime);

    public static void SaveTimeSinceStart(float dt)
    {
        if (!_beginTimer) return;
        _realTimer += dt;
        if (_realTimer <= 1f) return;
        _realTimer -= 1f;
        BoxData(FreeBoxId).curTimer += 1;
        SetBoxFreeTime();
    }

    /// <summary>"00:00" when a free box is ready, the wait as clock text, or "" when none is left today. The
    /// timer stops in both last cases unless this is the popup's first look.</summary>
    public static string FreeBoxCanGet(bool isInit)
    {
        if (!GameConfigManager.instance.CardBoxConfigDic.TryGetValue(FreeBoxId, out var row)) return "";
        var rec = BoxData(FreeBoxId);
        int i = rec.curTimerIndex;
        if (i < row.time.Length)
        {
            int left = row.time[i] - rec.curTimer;
            if (left > 0) return TimeUtil.FormatTime(left);
            if (!isInit) StopTimer();
            return "00:00";
        }
        if (!isInit) StopTimer();
        return "";
    }

    /// <summary>Recomputes the free box text and broadcasts it when it changed.</summary>
    public static void SetBoxFreeTime()
    {
        string t = FreeBoxCanGet(false);
        if (t == _boxFreeTime) return;
        _boxFreeTime = t;
        EventManager.OnCardRedPointShow.BroadCastEvent(t);
    }

    /// <summary>Takes today's next free box: counts it, restarts the wait when another remains, and saves.</summary>
    public static bool TakeFreeBox()
    {
        if (FreeBoxCanGet(true) != "00:00") return false;
        var row = GameConfigManager.instance.CardBoxConfigDic[FreeBoxId];
        var rec = BoxData(FreeBoxId);
        rec.curTimerIndex += 1;
        if (rec.curTimerIndex < row.time.Length) StartTimer();
        rec.curTimer = 0;
        GameDataManager.instance.SaveGame();
        SetBoxFreeTime();
        return true;
    }

    // ---- the daily reset ----

    /// <summary>On a later server day the free boxes and ad openings of every box count from 0 again; the ads
    /// watched towards the next opening are kept. A server clock before 2020 (none yet) resets nothing.</summary>
    public static void RefreshBoxGetCounts()
    {
        var data = GameDataManager.instance.GetData();
        var today = TimeUtil.ServerTime;
        if (string.IsNullOrEmpty(data.lastOpenCardDate))
        {
            data.lastOpenCardDate = DateText.Write(today);
            Log.Info("第一次打开卡牌  lastOpenCardDate 为空");
            return;
        }
        Log.Info("------------卡牌存档日期------------- " + data.lastOpenCardDate);
        // A stored date that reads as no date counts as another day. A clock set back to an earlier day resets
        // nothing (and keeps the stored day), so turning the clock back and forth gives no extra boxes.
        if (today.Year < 2020 || DateText.TryRead(data.lastOpenCardDate, out var last) && (IsOneDay(today, last) || today.Date < last.Date)) return;
        Log.Info("第二天刷新");
        var boxes = Boxes;
        for (int i = 1; i <= boxes.Count; i++)
        {
            if (!boxes.TryGetValue(i, out var r)) continue;
            r.curTimer = 0;
            r.curTimerIndex = 0;
        }
        data.lastOpenCardDate = DateText.Write(today);
        GameDataManager.instance.SaveGame();
        SetBoxFreeTime();
    }
}
