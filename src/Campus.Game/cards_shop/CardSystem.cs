using Core.Data;
using QJ.Data;

/// <summary>
/// The rules of the card collection. Every owned card changes one number of the economy; the rest of the game
/// asks here for a factor, a sum or a property bonus under a key naming what it computes. A card placed on a
/// building kind counts double for the queries that name that kind. With no card owned every answer is neutral.
/// </summary>
public static partial class CardSystem
{
    public enum CardMainType { Property = 0, Income = 1, Cost = 2, Time = 3, Speed = 4 }

    public enum CardInComeType
    {
        Fund = 0,
        Admission = 1,
        Graduation = 2,
        OffLine = 3,
        AD = 4,
        Building = 5,
        Map = 6,
    }

    public enum CardCostType
    {
        CreateBuilding = 0,
        CreateRoom = 1,
        LvUpItem = 2,
    }

    public enum CardPropertyAddType { Single = 0, Total = 1 }

    /// <summary>The property bonus of the cards of one room type.</summary>
    public readonly record struct CardProperty(StudentPropertyName name, float value, CardPropertyAddType addType)
    {
        public void Deconstruct(out int index, out float bonus) { index = (int)name; bonus = value; }
    }

    public const string CARD_BG_PATH = "Image/Card/CardBg", CARD_ICON_PATH = "Image/Card/CardIcon",
        GRAY_MAT_PATH = "Material/UI/ImageGrey", CARD_ATTRIBUTE_ICON_PATH = "Image/Card/AttributeIcon", GrayColor = "#919191";

    public static readonly string[] ColorLvBgStrings = ["#383B9A", "#6D2078", "#6F3712", "#6F3712"];
    public static readonly string[] ColorNameStrings = ["#69D5F1", "#E89BF9", "#FFE4A3", "#FFE4A3"];
    public static readonly string[] ColorBgStrings = ["#5155B3", "#32153E", "#662A21", "#662A21"];
    public static readonly string[] ColorDesStrings = ["#FFFFFF", "#F3C5B1", "#D98A68", "#D98A68"];
    public static readonly string[] ColorLiZiStrings = ["#234BFF", "#D100FF", "#FF2800", "#FF2800"];
    public static readonly string[] ColorOutlineStrings = ["#8da0fa", "#c749fc", "#c3663d", "#939393"];

    /// <summary>True while the card bag is open.</summary>
    public static bool CardIsOpen;

    static float _speedFactor;

    static CardSystem()
    {
        SingletonRegistry.Register("CardSystem", static () =>
        {
            CardIsOpen = false;
            _speedFactor = 0f;
            _realTimer = 0f;
            _beginTimer = false;
            _boxFreeTime = "0";
            _keys = null;
        });
    }

    // ---- the card table, with each row's keys read once ----

    /// <summary>A row's kind and key as numbers: the first part of attributeType, the property it raises, the
    /// key's kind and detail (hasDetail false for a key of the kind alone). ok false for text that reads as no key.</summary>
    readonly record struct RowKey(int mainType, int property, int kind, int detail, bool hasDetail, bool ok);

    static IReadOnlyList<CardConfig>? _keysOf;
    static RowKey[]? _keys;

    static IReadOnlyList<CardConfig> Table => GameConfigManager.instance.CardConfigList;

    static RowKey[] Keys()
    {
        var table = GameConfigManager.instance.CardConfigList;
        if (_keys != null && ReferenceEquals(_keysOf, table) && _keys.Length == table.Count) return _keys;
        var keys = new RowKey[table.Count];
        for (int i = 0; i < table.Count; i++) keys[i] = ReadKey(table[i]);
        _keysOf = table;
        _keys = keys;
        return keys;
    }

    static RowKey ReadKey(CardConfig row)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var ns = System.Globalization.NumberStyles.AllowLeadingSign;
        string[] a = (row.attributeType ?? "").Split(',');
        if (!int.TryParse(a[0], ns, inv, out int main)) return default;
        int property = -1;
        if (a.Length > 1 && !int.TryParse(a[1], ns, inv, out property)) return default;
        string[] k = (row.targetData ?? "").Split(',');
        if (k.Length > 2 || !int.TryParse(k[0], ns, inv, out int kind)) return new RowKey(main, property, 0, 0, false, false);
        int detail = 0;
        bool has = k.Length == 2;
        if (has && !int.TryParse(k[1], ns, inv, out detail)) return new RowKey(main, property, 0, 0, false, false);
        return new RowKey(main, property, kind, detail, has, true);
    }

    /// <summary>The first part of a row's attributeType: its main type.</summary>
    public static int MainTypeOf(CardConfig row)
    {
        var table = Table;
        var keys = Keys();
        for (int i = 0; i < table.Count; i++) if (ReferenceEquals(table[i], row)) return keys[i].mainType;
        return ReadKey(row).mainType;
    }

    static Dictionary<int, CardData> Saved => GameDataManager.instance.GetData().CardSaveDic;

    // ---- values ----

    /// <summary>The value of a card at a level; doubled while it is placed on the building kind asked about.</summary>
    public static float GetAttributeCurLv(int lv, CardConfig config, BuildingID buildingId)
    {
        if (lv == 0) return config.attributeBase;
        int l = config.maxLv != 0 && config.maxLv < lv ? config.maxLv : lv;
        float v = (config.attributeBase + config.attributeAdd * (l - 1)) * (IsPlacedOn(config.id, buildingId) ? 2f : 1f);
        return v < 0f ? 0f : v;
    }

    /// <summary>Whether the card is in the placed list of the first building of that kind on the current map.</summary>
    static bool IsPlacedOn(int cardId, BuildingID buildingId)
    {
        if (buildingId == BuildingID.Default) return false;
        var list = GameDataManager.instance.FirstBuildingOfKind((int)buildingId)?.cardConfig;
        if (list == null) return false;
        foreach (var c in list) if (c.id == cardId) return true;
        return false;
    }

    /// <summary>One card's contribution at the player's level; the neutral value of its kind when not owned.</summary>
    public static float GetCardAddValue(CardMainType mainType, int cardId, BuildingID buildingId)
    {
        if (!Saved.TryGetValue(cardId, out var rec) || !GameConfigManager.instance.CardConfigDic.TryGetValue(cardId, out var row))
            return mainType is CardMainType.Time or CardMainType.Property ? 0f : 1f;
        float v = GetAttributeCurLv(rec.curLv, row, buildingId);
        return mainType switch
        {
            CardMainType.Income or CardMainType.Speed => 1f + v,
            CardMainType.Cost => 1f - v,
            _ => v,
        };
    }

    /// <summary>Income factor for the key of the kind alone (type2 0) or with the detail; 1 when no card has that key.</summary>
    public static float GetInCome(int type, int type2, int buildingId)
    {
        var table = Table;
        var keys = Keys();
        float f = 1f;
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (k.mainType != (int)CardMainType.Income || !Matches(k, type, type2)) continue;
            f *= GetCardAddValue(CardMainType.Income, table[i].id, (BuildingID)buildingId);
        }
        return f;
    }

    /// <summary>Price factor for the key made the same way, and the cards of the kind with detail -1; 1 when none.
    /// Never below 0, so a price never turns into a payment.</summary>
    public static float GetCost(int type, int type2, int buildingId)
    {
        var table = Table;
        var keys = Keys();
        float f = 1f;
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (k.mainType != (int)CardMainType.Cost) continue;
            bool every = k.ok && k.kind == type && k.hasDetail && k.detail == -1;
            if (!every && !Matches(k, type, type2)) continue;
            f *= GetCardAddValue(CardMainType.Cost, table[i].id, (BuildingID)buildingId);
        }
        return f < 0f ? 0f : f;
    }

    static bool Matches(in RowKey k, int type, int type2)
        => k.ok && k.kind == type && (type2 == 0 ? !k.hasDetail : k.hasDetail && k.detail == type2);

    /// <summary>Extra seconds of offline time, whole seconds; 0 without cards.</summary>
    public static int GetAddOffLineTime()
    {
        var table = Table;
        var keys = Keys();
        float sum = 0f;
        for (int i = 0; i < keys.Length; i++)
            if (keys[i].mainType == (int)CardMainType.Time && Matches(keys[i], 0, 0))
                sum += GetCardAddValue(CardMainType.Time, table[i].id, BuildingID.Default);
        return (int)sum;
    }

    /// <summary>The walking-speed factor, stored for <see cref="SpeedFactor"/>; 1 and the store untouched without speed cards.</summary>
    public static float GetStudentSpeedFactor(BuildingID buildingId)
    {
        var table = Table;
        var keys = Keys();
        bool any = false;
        float f = 1f;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i].mainType != (int)CardMainType.Speed || !Matches(keys[i], 0, 0)) continue;
            any = true;
            f *= GetCardAddValue(CardMainType.Speed, table[i].id, buildingId);
        }
        if (!any) return 1f;
        _speedFactor = f;
        return f;
    }

    /// <summary>Walking-speed factor; people walk at ten times it. Computed once, refreshed after each draw.</summary>
    public static float SpeedFactor => _speedFactor != 0f ? _speedFactor : GetStudentSpeedFactor(BuildingID.Default);

    /// <summary>The property bonus of the cards keyed with the room type, all under the first such card's property.</summary>
    public static CardProperty GetProperty(int buildingId, int type)
    {
        var table = Table;
        var keys = Keys();
        int name = -1;
        float sum = 0f;
        bool any = false;
        for (int i = 0; i < keys.Length; i++)
        {
            var k = keys[i];
            if (k.mainType != (int)CardMainType.Property || !Matches(k, type, 0)) continue;
            if (!any) name = k.property;
            any = true;
            sum += GetCardAddValue(CardMainType.Property, table[i].id, (BuildingID)buildingId);
        }
        return new CardProperty((StudentPropertyName)name, any ? sum : 0f, CardPropertyAddType.Total);
    }

    public static CardProperty GetProperty(BuildingID buildingId, RoomType type) => GetProperty((int)buildingId, (int)type);

    // ---- levels and chips ----

    /// <summary>Chips needed to leave a level: 1 at level 0, else level × chipFactor.</summary>
    public static int GetCurLvTotalChip(int curLv, int chipFactor) => curLv == 0 ? 1 : curLv * chipFactor;

    /// <summary>The level and chips left after adding chips.</summary>
    public static int[] GetLvUpLvAndChip(int curLv, int curChip, int chipAdd, int chipFactor)
    {
        int chips = curChip + chipAdd, lv = curLv;
        int step = Math.Max(1, chipFactor);
        while (chips >= (lv == 0 ? 1 : lv * step))
        {
            chips -= lv == 0 ? 1 : lv * step;
            lv++;
        }
        return [lv, chips];
    }

    /// <summary>The player's level of a card, 0 when not owned.</summary>
    public static int CurLv(int cardId) => Saved.TryGetValue(cardId, out var r) ? r.curLv : 0;

    /// <summary>True once the date texts name the same calendar day.</summary>
    public static bool IsOneDay(DateTime t1, DateTime t2) => t1.Year == t2.Year && t1.Month == t2.Month && t1.Day == t2.Day;
}

/// <summary>The two card slots of each building kind.</summary>
public static partial class CardSystem
{
    public const int SlotsPerBuilding = 2;

    public enum SlotResult { Removed, Placed, SlotsFull, PlacedElsewhere, NotAllowed }

    /// <summary>The placed cards of a building kind: the list of its first building on the current map, or null.</summary>
    public static List<CardConfig>? PlacedList(BuildingID buildingId) => GameDataManager.instance.FirstBuildingOfKind((int)buildingId)?.cardConfig;

    /// <summary>Whether the kind accepts the card (its UseBuild names the kind).</summary>
    public static bool CanPlace(CardConfig row, BuildingID buildingId) => row.UseBuild.Contains((int)buildingId);

    /// <summary>A tap on an owned card in a building's slots: removes it when it sits here, else places it in a free
    /// slot unless it sits on another kind. Saves after a change.</summary>
    public static SlotResult ToggleSlot(BuildingID buildingId, int cardId)
    {
        var list = PlacedList(buildingId);
        if (list == null || !Saved.TryGetValue(cardId, out var rec) || !GameConfigManager.instance.CardConfigDic.TryGetValue(cardId, out var row))
            return SlotResult.NotAllowed;
        int at = list.FindIndex(c => c.id == cardId);
        if (at >= 0)
        {
            rec.isConfig = false;
            list.RemoveAt(at);
            GameDataManager.instance.SaveGame();
            return SlotResult.Removed;
        }
        if (list.Count >= SlotsPerBuilding) return SlotResult.SlotsFull;
        if (rec.isConfig) return SlotResult.PlacedElsewhere;
        if (!CanPlace(row, buildingId)) return SlotResult.NotAllowed;
        list.Add(row);
        rec.isConfig = true;
        GameDataManager.instance.SaveGame();
        return SlotResult.Placed;
    }

    /// <summary>A card's value at the player's level as the player reads it ("+10%", "-5%", "+3", "+30min"), its
    /// single value even where it is placed.</summary>
    public static string GetAttributeText(CardConfig row) => ValueText(MainTypeOf(row), GetAttributeCurLv(CurLv(row.id), row, BuildingID.Default));

    /// <summary>A card value written for its main type.</summary>
    public static string ValueText(int mainType, float v) => mainType switch
    {
        (int)CardMainType.Property => "+" + NumberText.Float(v),
        (int)CardMainType.Income or (int)CardMainType.Speed => "+" + NumberText.Percent(v),
        (int)CardMainType.Cost => "-" + NumberText.Percent(v),
        (int)CardMainType.Time => "+" + NumberText.Float(v / 60f) + TextManager.instance.GetString("text_2417"),
        _ => "",
    };
}
