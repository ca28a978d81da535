/*
 * Turns ids and sizes into coloured primitive shapes: callers pass a scene object, and the
 * builders hang ShapeRenderer components on it, or on child objects for icons. Items go from an id
 * to a look name (LookOf), then to a footprint and a list of parts (PartsOf), which BuildItemModel
 * tints by level and ShapesOf returns as plain data. Rooms, lots, fences, markers and signs go
 * through the Shape helper with sizes worked out from the given footprint. The builders only add
 * and clear nothing, so a second call on the same object stacks a second set of shapes. The shared
 * state is read-only fields and lookup tables.
 */
using System.Numerics;
using Campus.Engine;

namespace Campus.Game.World;

/// <summary>
/// The campus drawn from shapes: item models by kind and level, room floors and low walls,
/// building slabs, build markers, countdown bars and tips. Sizes are world units (a person is about 1.7 tall).
/// </summary>
public static class CampusLooks
{
    /// <summary>
    /// The size is the full extent on each axis and the offset is the centre of the shape, not its
    /// base, so a part that stands on the floor needs an offset Y of half its height.
    /// </summary>
    readonly record struct Part(ShapeKind shape, Vector3 size, Vector3 offset, Color color);

    static Color C(string hex) => Color.FromHex(hex);
    /// <summary>
    /// Arguments run size first, then centre: Box(w, 1.0f, d, 0, 0.5f, 0, c) is a block one unit
    /// high that rests on the floor.
    /// </summary>
    static Part Box(float w, float h, float d, float x, float y, float z, string c) => new(ShapeKind.Box, new(w, h, d), new(x, y, z), C(c));
    /// <summary>
    /// The axis is vertical, so w and d are diameters and h is the height.
    /// </summary>
    static Part Cyl(float w, float h, float d, float x, float y, float z, string c) => new(ShapeKind.Cylinder, new(w, h, d), new(x, y, z), C(c));
    /// <summary>
    /// The value passed as r is used as the full size on each axis, so it acts as a diameter. The
    /// plant's ball of 0.8 at height 0.9 reaches from 0.5 to 1.3 and so rests on its pot, which is
    /// 0.5 high.
    /// </summary>
    static Part Ball(float r, float x, float y, float z, string c) => new(ShapeKind.Sphere, new(r, r, r), new(x, y, z), C(c));

    /// <summary>Footprint (w, d) of each look, the same numbers the map layout was made with.</summary>
    public static readonly Dictionary<string, (float w, float d)> Footprint = new()
    {
        ["counter"] = (3.0f, 1.2f), ["bench"] = (2.6f, 0.8f), ["fan"] = (1.2f, 1.2f), ["lamp"] = (0.6f, 0.5f), ["bed"] = (2.0f, 3.8f),
        ["aircon"] = (1.6f, 0.6f), ["curtain"] = (2.0f, 0.4f), ["cabinet"] = (1.4f, 0.8f), ["basin"] = (1.2f, 0.8f), ["toilet"] = (1.0f, 1.4f),
        ["mopcart"] = (1.0f, 1.2f), ["toolrack"] = (1.6f, 0.6f), ["washer"] = (1.4f, 1.4f), ["shower"] = (1.4f, 1.4f), ["tap"] = (1.0f, 0.6f),
        ["servery"] = (5.0f, 1.4f), ["stove"] = (1.6f, 1.2f), ["fryer"] = (1.6f, 1.2f), ["oven"] = (1.6f, 1.2f), ["table"] = (3.0f, 1.6f),
        ["stool"] = (2.0f, 0.8f), ["plant"] = (0.8f, 0.8f), ["speaker"] = (0.8f, 0.6f), ["lectern"] = (2.0f, 1.0f), ["desk"] = (2.4f, 1.2f),
        ["board"] = (4.0f, 0.3f), ["tv"] = (1.6f, 0.4f), ["urinal"] = (0.8f, 0.6f), ["shelf"] = (2.6f, 0.8f), ["fridge"] = (1.6f, 1.0f),
        ["fruitstand"] = (2.2f, 1.4f), ["basket"] = (1.0f, 1.0f), ["parcels"] = (1.2f, 1.2f), ["clinicdesk"] = (2.2f, 1.2f), ["xray"] = (2.0f, 2.0f),
        ["sickbed"] = (1.8f, 3.4f), ["chair"] = (1.0f, 1.0f), ["monitor"] = (1.0f, 0.8f), ["workdesk"] = (2.2f, 1.2f), ["computer"] = (0.8f, 0.6f),
        ["clock"] = (0.8f, 0.3f), ["router"] = (0.6f, 0.4f), ["parkbay"] = (5.0f, 9.0f), ["charger"] = (0.8f, 0.8f), ["radio"] = (0.6f, 0.6f),
        ["locker"] = (1.6f, 0.8f), ["cookdesk"] = (2.4f, 1.2f), ["workbench"] = (2.4f, 1.2f), ["court"] = (9.0f, 5.0f), ["treadmill"] = (1.2f, 2.2f),
        ["weights"] = (1.6f, 1.2f), ["machine"] = (3.0f, 2.2f), ["books"] = (2.6f, 0.8f), ["readtable"] = (3.0f, 1.6f),
    };

    /// <summary>The look of each item kind (what its shape says it is).</summary>
    public static readonly Dictionary<int, string> ItemLook = new()
    {
        [1034] = "counter", [1035] = "bench", [1054] = "fan", [1053] = "lamp", [1001] = "bed", [1004] = "aircon", [1058] = "curtain",
        [1057] = "cabinet", [1059] = "lamp", [1066] = "bed", [1005] = "basin", [1003] = "toilet", [1067] = "mopcart", [1068] = "toolrack",
        [1008] = "washer", [1006] = "shower", [1007] = "tap", [1033] = "servery", [1027] = "stove", [1028] = "fryer", [1026] = "oven",
        [1031] = "table", [1064] = "basin", [1032] = "stool", [1030] = "aircon", [1029] = "plant", [1062] = "speaker", [1009] = "lectern",
        [1010] = "desk", [1020] = "board", [1021] = "aircon", [1019] = "tv", [1011] = "lectern", [1012] = "desk", [1015] = "lectern",
        [1016] = "desk", [1013] = "lectern", [1014] = "desk", [1017] = "lectern", [1018] = "desk", [1022] = "urinal", [1023] = "toilet",
        [1024] = "toilet", [1025] = "basin", [1037] = "counter", [1042] = "shelf", [1039] = "fridge", [1040] = "fridge", [1041] = "fridge",
        [1038] = "fruitstand", [1063] = "basket", [1052] = "shelf", [1045] = "counter", [1044] = "shelf", [1043] = "parcels",
        [1048] = "clinicdesk", [1069] = "clinicdesk", [1070] = "clinicdesk", [1071] = "xray", [1046] = "sickbed", [1047] = "chair",
        [1049] = "cabinet", [1050] = "monitor", [1051] = "aircon", [1065] = "curtain", [1036] = "workdesk", [1002] = "computer",
        [1061] = "clock", [1056] = "router", [1055] = "plant", [1060] = "speaker", [3025] = "parkbay", [1075] = "charger",
        [3028] = "radio", [3029] = "monitor", [3030] = "locker",
        // Cookery school: cooking desks, the rooms' own decoration, gym and library.
        [2001] = "lectern", [2003] = "lectern", [2005] = "lectern", [2007] = "lectern", [2009] = "lectern", [2011] = "lectern",
        [2002] = "cookdesk", [2004] = "cookdesk", [2006] = "cookdesk", [2008] = "cookdesk", [2010] = "cookdesk", [2012] = "cookdesk",
        [2022] = "stove", [2023] = "cabinet", [2024] = "fryer", [2025] = "plant", [2026] = "oven", [2027] = "fridge", [2031] = "lamp",
        [2013] = "court", [2014] = "treadmill", [2015] = "weights", [2016] = "weights", [2017] = "counter", [2018] = "workdesk",
        [2019] = "books", [2020] = "books", [2021] = "readtable", [2028] = "tv", [2029] = "curtain", [2030] = "curtain",
        // Machinery school: workbenches, yard machines, parks.
        [3001] = "lectern", [3003] = "lectern", [3005] = "lectern", [3007] = "lectern", [3009] = "lectern", [3011] = "lectern",
        [3002] = "workbench", [3004] = "workbench", [3006] = "workbench", [3008] = "workbench", [3010] = "workbench", [3012] = "workbench",
        [3013] = "machine", [3014] = "machine", [3015] = "machine", [3016] = "machine", [3017] = "machine", [3018] = "machine",
        [3019] = "monitor", [3020] = "lectern", [3021] = "cabinet", [3022] = "locker", [3023] = "lamp", [3024] = "speaker",
        [3026] = "parkbay", [3027] = "parkbay",
    };

    /// <summary>
    /// The override wins whenever it is not null, even for an id the table knows. An unknown id
    /// gives "box", which has neither a footprint nor a case in PartsOf, so it ends as the plain
    /// one by one grey block.
    /// </summary>
    public static string LookOf(int itemId, string? overrideLook = null)
        => overrideLook ?? (ItemLook.TryGetValue(itemId, out var l) ? l : "box");

    /// <summary>Shapes of a look, centred on the item's spot, front toward -z.</summary>
    static List<Part> PartsOf(string look, float w, float d)
    {
        // Shared palette, so that a wood or steel part has the same shade in the looks that use
        // it.
        const string wood = "#B07A48", darkWood = "#7A5230", white = "#F2F2EE", steel = "#A9B4BC", dark = "#3A3F44";
        // Related looks share a case and differ by tests on the name inside it. A new look needs a
        // case here and an entry in Footprint; without the case it draws the default block, and
        // without the entry it is built one unit by one unit.
        switch (look)
        {
            // The head end is at +z, where the pillow and the headboard are. The mattress is 0.9
            // of the depth and shifted by 0.05 of it toward the front, so it starts at the front
            // edge and leaves the last tenth free at the head.
            case "bed": case "sickbed":
                return [Box(w, 0.45f, d, 0, 0.3f, 0, look == "bed" ? darkWood : steel), Box(w * 0.92f, 0.25f, d * 0.9f, 0, 0.62f, -0.05f * d, look == "bed" ? "#5B8FD8" : "#E8F0F8"),
                        Box(w * 0.7f, 0.22f, 0.7f, 0, 0.8f, d * 0.36f, white), Box(w, 1.0f, 0.15f, 0, 0.5f, d * 0.5f - 0.07f, look == "bed" ? darkWood : steel)];
            // The two seats stand outside the footprint, in front of the desk. With a depth of 1.2
            // their centres are at z -1.2 and they reach to -1.6, while the footprint ends at
            // -0.6, so the layout needs about one free unit there.
            case "desk": case "workdesk":
                return [Box(w, 0.1f, d, 0, 0.75f, 0, wood), Box(0.12f, 0.75f, d * 0.9f, -w * 0.45f, 0.37f, 0, darkWood), Box(0.12f, 0.75f, d * 0.9f, w * 0.45f, 0.37f, 0, darkWood),
                        Box(w * 0.35f, 0.06f, 0.5f, -w * 0.22f, 0.82f, 0, white), Box(w * 0.35f, 0.06f, 0.5f, w * 0.22f, 0.82f, 0, white),
                        Box(0.8f, 0.45f, 0.8f, -w * 0.25f, 0.25f, -d * 0.5f - 0.6f, "#5C6B7A"), Box(0.8f, 0.45f, 0.8f, w * 0.25f, 0.25f, -d * 0.5f - 0.6f, "#5C6B7A")];
            case "table":
                return [Box(w, 0.1f, d, 0, 0.75f, 0, wood), Cyl(0.3f, 0.75f, 0.3f, 0, 0.37f, 0, darkWood),
                        Ball(0.35f, -w * 0.25f, 0.9f, 0, white), Ball(0.35f, w * 0.25f, 0.9f, 0, white)];
            case "lectern":
                return [Box(w, 1.1f, d, 0, 0.55f, 0, darkWood), Box(w * 1.05f, 0.1f, d * 1.1f, 0, 1.15f, 0, wood), Box(0.5f, 0.05f, 0.35f, 0, 1.22f, 0, white)];
            // The third part depends on the look: a servery gets a wide food tray in the middle,
            // the other two a small dark box on the right that rests on the counter top at about
            // 1.1.
            case "counter": case "servery": case "clinicdesk":
                return [Box(w, 1.0f, d, 0, 0.5f, 0, look == "servery" ? steel : look == "clinicdesk" ? white : "#4F86C6"),
                        Box(w * 1.02f, 0.1f, d * 1.05f, 0, 1.05f, 0, look == "servery" ? "#D9DEE2" : wood),
                        look == "servery" ? Box(w * 0.8f, 0.2f, d * 0.5f, 0, 1.2f, 0, "#E0A040") : Box(0.6f, 0.35f, 0.4f, w * 0.3f, 1.28f, 0, dark)];
            case "bench": case "stool":
                return [Box(w, 0.12f, d, 0, 0.45f, 0, wood), Box(0.12f, 0.45f, d * 0.8f, -w * 0.42f, 0.22f, 0, darkWood), Box(0.12f, 0.45f, d * 0.8f, w * 0.42f, 0.22f, 0, darkWood)];
            // The backrest is on the +z side, so whoever sits here faces the front like the rest
            // of the furniture.
            case "chair":
                return [Box(w * 0.8f, 0.1f, d * 0.8f, 0, 0.45f, 0, "#6C8EBF"), Box(w * 0.8f, 0.6f, 0.1f, 0, 0.8f, d * 0.38f, "#6C8EBF"), Cyl(0.15f, 0.45f, 0.15f, 0, 0.22f, 0, steel)];
            case "toilet":
                return [Box(w * 0.7f, 0.45f, d * 0.6f, 0, 0.22f, -0.1f * d, white), Box(w * 0.8f, 0.7f, 0.3f, 0, 0.6f, d * 0.4f, white), Ball(0.5f, 0, 0.45f, -0.15f * d, "#DDE6EE")];
            case "urinal":
                return [Box(w, 1.0f, d, 0, 0.8f, 0, white), Box(w * 0.6f, 0.2f, d * 0.8f, 0, 0.45f, -0.1f, "#DDE6EE")];
            case "basin": case "tap":
                return [Box(w, 0.85f, d, 0, 0.42f, 0, look == "basin" ? white : steel), Box(w * 0.7f, 0.12f, d * 0.6f, 0, 0.9f, 0, "#8CC8E8"), Cyl(0.1f, 0.35f, 0.1f, 0, 1.05f, d * 0.3f, steel)];
            case "shower":
                return [Box(w, 0.08f, d, 0, 0.04f, 0, "#8CC8E8"), Cyl(0.1f, 2.2f, 0.1f, w * 0.4f, 1.1f, d * 0.4f, steel), Cyl(0.5f, 0.08f, 0.5f, w * 0.2f, 2.15f, d * 0.2f, steel),
                        Box(0.05f, 2.0f, d, -w * 0.5f, 1.0f, 0, "#CFE8F5")];
            case "washer":
                return [Box(w, 1.3f, d, 0, 0.65f, 0, white), Cyl(0.8f, 0.05f, 0.8f, 0, 0.7f, -d * 0.5f, "#5E7A90")];
            // The left hob is common to the three looks; the right slot holds a second hob, or the
            // raised yellow block when the look is a fryer.
            case "stove": case "fryer": case "oven":
                return [Box(w, 0.9f, d, 0, 0.45f, 0, look == "oven" ? dark : steel), Cyl(0.45f, 0.08f, 0.45f, -w * 0.22f, 0.94f, 0, dark),
                        look == "fryer" ? Box(w * 0.4f, 0.3f, d * 0.5f, w * 0.2f, 1.05f, 0, "#E0B040") : Cyl(0.45f, 0.08f, 0.45f, w * 0.22f, 0.94f, 0, dark)];
            case "shelf":
                return [Box(w, 1.8f, d, 0, 0.9f, 0, wood), Box(w * 0.9f, 0.25f, d * 0.6f, 0, 0.55f, -0.05f, "#E05A47"), Box(w * 0.9f, 0.25f, d * 0.6f, 0, 1.05f, -0.05f, "#F2C14E"),
                        Box(w * 0.9f, 0.25f, d * 0.6f, 0, 1.55f, -0.05f, "#5DA86B")];
            // The door panel is centred on the front face, so half of its 0.05 thickness stands
            // out. Flush with the body it would share a plane with it and flicker.
            case "fridge":
                return [Box(w, 1.8f, d, 0, 0.9f, 0, white), Box(w * 0.85f, 1.3f, 0.05f, 0, 1.0f, -d * 0.5f, "#A8D8F0")];
            case "fruitstand":
                return [Box(w, 0.8f, d, 0, 0.4f, 0, wood), Ball(0.4f, -w * 0.3f, 0.95f, 0, "#E0523A"), Ball(0.4f, 0, 0.95f, 0, "#F2C14E"), Ball(0.4f, w * 0.3f, 0.95f, 0, "#6BB04A")];
            case "basket":
                return [Cyl(w, 0.5f, d, 0, 0.25f, 0, "#D24B4B")];
            // The upper parcel starts at 0.5 (centre 0.7, height 0.4), which is the top of the
            // lower one, so changing one height means moving the other.
            case "parcels":
                return [Box(w * 0.6f, 0.5f, d * 0.6f, -0.2f, 0.25f, 0, "#C89B62"), Box(w * 0.5f, 0.4f, d * 0.5f, 0.25f, 0.7f, 0.1f, "#D8AE76")];
            case "xray":
                return [Box(w * 0.5f, 2.0f, d * 0.5f, 0, 1.0f, d * 0.2f, white), Box(w, 0.15f, d * 0.3f, 0, 1.5f, -d * 0.1f, steel), Box(w * 0.9f, 0.5f, d * 0.4f, 0, 0.25f, -d * 0.2f, "#6C8EBF")];
            // Height and centre are picked by the same test and must change together: 1.4 goes
            // with 0.7 and 1.9 with 0.95, which keeps the base on the floor.
            case "cabinet": case "locker": case "toolrack":
                return [Box(w, look == "cabinet" ? 1.4f : 1.9f, d, 0, look == "cabinet" ? 0.7f : 0.95f, 0, look == "locker" ? "#5F7A8A" : look == "toolrack" ? steel : wood),
                        Box(0.05f, 1.0f, 0.05f, 0, 0.8f, -d * 0.5f, dark)];
            case "mopcart":
                return [Box(w, 0.6f, d, 0, 0.4f, 0, "#F2C14E"), Cyl(0.06f, 1.4f, 0.06f, 0, 1.1f, 0, darkWood)];
            // Hangs in the air from 1.7 to 2.3 with nothing below it. The level pips follow the
            // highest part, so they float above the unit.
            case "aircon":
                return [Box(w, 0.6f, d, 0, 2.0f, 0, white), Box(w * 0.8f, 0.05f, 0.05f, 0, 1.8f, -d * 0.5f, steel)];
            case "curtain":
                return [Box(w, 2.0f, d * 0.3f, 0, 1.2f, 0, "#C86B8A"), Box(w, 0.08f, d, 0, 2.25f, 0, steel)];
            // Uses fixed sizes and ignores w and d; the footprint then matters just for the
            // position of the level pips.
            case "lamp":
                return [Cyl(0.1f, 1.8f, 0.1f, 0, 0.9f, 0, dark), Ball(0.5f, 0, 1.9f, 0, "#FFE9A0")];
            // Two crossed blades at height 2.0 under a rod that ends at 2.6; nothing touches the
            // floor.
            case "fan":
                return [Cyl(0.08f, 0.6f, 0.08f, 0, 2.3f, 0, dark), Box(w, 0.05f, 0.2f, 0, 2.0f, 0, wood), Box(0.2f, 0.05f, d, 0, 2.0f, 0, wood)];
            case "plant":
                return [Cyl(w * 0.7f, 0.5f, d * 0.7f, 0, 0.25f, 0, "#B8673E"), Ball(w, 0, 0.9f, 0, "#4E9A4A")];
            // As with the cabinets, the height and its half are chosen by the same test, so the
            // box stays on the floor for both looks.
            case "speaker": case "radio":
                return [Box(w, look == "radio" ? 0.8f : 1.4f, d, 0, look == "radio" ? 0.4f : 0.7f, 0, dark), Cyl(w * 0.5f, 0.05f, w * 0.5f, 0, look == "radio" ? 0.5f : 0.9f, -d * 0.5f, steel)];
            case "board":
                return [Box(w, 1.4f, d, 0, 1.5f, 0, "#2E5A3E"), Box(w * 1.05f, 0.1f, d * 1.4f, 0, 0.8f, 0, wood)];
            // The screen sits at z -0.09, so its face comes out 0.04 in front of the dark casing
            // and is not swallowed by it.
            case "tv": case "monitor":
                return [Box(w, 1.0f, 0.15f, 0, 1.4f, 0, dark), Box(w * 0.9f, 0.85f, 0.05f, 0, 1.4f, -0.09f, "#3C7FC0"), Box(0.2f, 0.9f, 0.2f, 0, 0.45f, 0, steel)];
            case "computer":
                return [Box(w, 0.6f, 0.1f, 0, 1.1f, 0, dark), Box(w * 0.9f, 0.5f, 0.04f, 0, 1.1f, -0.06f, "#3C7FC0"), Box(w * 0.6f, 0.8f, d * 0.6f, 0, 0.4f, 0, white)];
            case "clock":
                return [Cyl(w, 0.1f, w, 0, 2.0f, 0, white), Box(0.05f, 0.3f, 0.05f, 0, 2.1f, -0.06f, dark)];
            case "router":
                return [Box(w, 0.15f, d, 0, 1.2f, 0, white), Cyl(0.04f, 0.4f, 0.04f, w * 0.3f, 1.45f, 0, dark), Cyl(0.04f, 0.4f, 0.04f, -w * 0.3f, 1.45f, 0, dark)];
            // Lines are painted along both sides and the back; the front (-z) edge has none and
            // reads as the way in. They top out at 0.065 against 0.04 for the slab, so they show
            // above it.
            case "parkbay":
                return [Box(w, 0.04f, d, 0, 0.02f, 0, "#4A4F55"), Box(0.15f, 0.05f, d, -w * 0.5f, 0.04f, 0, white), Box(0.15f, 0.05f, d, w * 0.5f, 0.04f, 0, white),
                        Box(w, 0.05f, 0.15f, 0, 0.04f, d * 0.5f, white)];
            // Like the desk, this puts two seats in front of the footprint, reaching one unit past
            // its front edge.
            case "cookdesk":
                return [Box(w, 0.9f, d, 0, 0.45f, 0, steel), Box(w * 1.02f, 0.08f, d * 1.04f, 0, 0.92f, 0, "#D9DEE2"),
                        Cyl(0.55f, 0.35f, 0.55f, -w * 0.25f, 1.12f, 0, dark), Box(0.7f, 0.06f, 0.45f, w * 0.22f, 0.98f, 0, "#E8C08A"),
                        Box(0.8f, 0.45f, 0.8f, -w * 0.25f, 0.25f, -d * 0.5f - 0.6f, "#C0584A"), Box(0.8f, 0.45f, 0.8f, w * 0.25f, 0.25f, -d * 0.5f - 0.6f, "#C0584A")];
            case "workbench":
                return [Box(w, 0.85f, d, 0, 0.42f, 0, "#5A6470"), Box(w * 1.02f, 0.1f, d * 1.04f, 0, 0.9f, 0, "#C08A4A"),
                        Box(0.5f, 0.35f, 0.4f, -w * 0.3f, 1.12f, 0, "#E0A030"), Cyl(0.3f, 0.3f, 0.3f, w * 0.25f, 1.1f, 0, steel),
                        Box(0.8f, 0.45f, 0.8f, -w * 0.25f, 0.25f, -d * 0.5f - 0.6f, "#3F5A78"), Box(0.8f, 0.45f, 0.8f, w * 0.25f, 0.25f, -d * 0.5f - 0.6f, "#3F5A78")];
            // Each end gets a post near the short edge and a backboard set slightly inward from
            // it, by 0.43 of the width against 0.45, so the boards face the middle.
            case "court":
                return [Box(w, 0.05f, d, 0, 0.03f, 0, "#D0703A"), Box(w, 0.06f, 0.12f, 0, 0.05f, 0, white), Box(0.12f, 0.06f, d, -w * 0.5f, 0.05f, 0, white),
                        Box(0.12f, 0.06f, d, w * 0.5f, 0.05f, 0, white), Cyl(0.15f, 3.0f, 0.15f, -w * 0.45f, 1.5f, 0, steel), Box(0.2f, 0.9f, 1.4f, -w * 0.43f, 3.0f, 0, white),
                        Cyl(0.15f, 3.0f, 0.15f, w * 0.45f, 1.5f, 0, steel), Box(0.2f, 0.9f, 1.4f, w * 0.43f, 3.0f, 0, white)];
            case "treadmill":
                return [Box(w, 0.25f, d, 0, 0.15f, 0, dark), Box(w * 0.8f, 0.05f, d * 0.8f, 0, 0.3f, 0, "#55606A"),
                        Cyl(0.08f, 1.2f, 0.08f, -w * 0.4f, 0.85f, d * 0.4f, steel), Cyl(0.08f, 1.2f, 0.08f, w * 0.4f, 0.85f, d * 0.4f, steel), Box(w, 0.3f, 0.3f, 0, 1.5f, d * 0.42f, "#E05A47")];
            // The bar is 1.2 times the width and the discs are centred at 0.55 of it, so they
            // overhang the footprint: at width 1.6 they reach 1.13 from the centre, while the
            // footprint ends at 0.8.
            case "weights":
                return [Box(w, 0.4f, d * 0.6f, 0, 0.3f, 0, "#3F6FB0"), Cyl(0.1f, 1.6f, 0.1f, -w * 0.4f, 0.8f, d * 0.3f, steel), Cyl(0.1f, 1.6f, 0.1f, w * 0.4f, 0.8f, d * 0.3f, steel),
                        Box(w * 1.2f, 0.08f, 0.08f, 0, 1.5f, d * 0.3f, steel), Cyl(0.5f, 0.5f, 0.5f, -w * 0.55f, 1.5f, d * 0.3f, dark), Cyl(0.5f, 0.5f, 0.5f, w * 0.55f, 1.5f, d * 0.3f, dark)];
            // The side block on the right also leaves the footprint: at width 3.0 it is centred at
            // 1.65 and reaches 2.1, which is 0.6 past the edge.
            case "machine":
                return [Box(w, 0.9f, d, 0, 0.75f, 0, "#F0B429"), Box(w * 0.45f, 0.9f, d * 0.6f, -w * 0.15f, 1.6f, d * 0.1f, "#4A5560"),
                        Box(w * 0.4f, 0.6f, d * 0.5f, -w * 0.15f, 1.65f, d * 0.1f - 0.05f, "#A8D8F0"), Cyl(0.7f, 0.3f, 0.7f, -w * 0.35f, 0.35f, -d * 0.5f, dark),
                        Cyl(0.7f, 0.3f, 0.7f, w * 0.35f, 0.35f, -d * 0.5f, dark), Box(0.9f, 0.5f, d * 0.9f, w * 0.55f, 0.7f, 0, "#C98A10")];
            case "books":
                return [Box(w, 1.9f, d, 0, 0.95f, 0, "#8A5A34"), Box(w * 0.9f, 0.3f, d * 0.6f, 0, 0.5f, -0.05f, "#3C6FB0"), Box(w * 0.9f, 0.3f, d * 0.6f, 0, 1.0f, -0.05f, "#B04A4A"),
                        Box(w * 0.9f, 0.3f, d * 0.6f, 0, 1.5f, -0.05f, "#4E9A5A")];
            case "readtable":
                return [Box(w, 0.1f, d, 0, 0.75f, 0, "#9A6A3E"), Box(0.15f, 0.75f, d * 0.8f, -w * 0.45f, 0.37f, 0, darkWood), Box(0.15f, 0.75f, d * 0.8f, w * 0.45f, 0.37f, 0, darkWood),
                        Box(0.6f, 0.1f, 0.45f, -w * 0.2f, 0.84f, 0, "#E8E2D0"), Box(0.6f, 0.1f, 0.45f, w * 0.2f, 0.84f, 0, "#3C6FB0"), Cyl(0.12f, 0.5f, 0.12f, 0, 1.05f, d * 0.3f, "#F2D36B")];
            case "charger":
                return [Box(w, 1.6f, d, 0, 0.8f, 0, "#3FA36B"), Box(w * 0.6f, 0.3f, 0.05f, 0, 1.2f, -d * 0.5f, "#A8F0C0")];
            // A look without a case still gives one visible block, so the list is never empty and
            // a missing look shows as plain grey instead of nothing.
            default:
                return [Box(w, 1.0f, d, 0, 0.5f, 0, "#999999")];
        }
    }

    /// <summary>The shapes of a look at level 1 (size and centre in the item's space), for its picture.</summary>
    public static List<(ShapeKind shape, Vector3 size, Vector3 offset, Color color)> ShapesOf(string look)
    {
        // The fallback to one by one must match the one in BuildItemModel, or the picture and the
        // placed item would differ for a look without a footprint.
        var (w, d) = Footprint.TryGetValue(look, out var f) ? f : (1f, 1f);
        // Part is private to this class, so its fields are copied into a public tuple. The colours
        // are left untinted and no pips are added, which is what BuildItemModel draws at level 1.
        var result = new List<(ShapeKind, Vector3, Vector3, Color)>();
        foreach (var p in PartsOf(look, w, d)) result.Add((p.shape, p.size, p.offset, p.color));
        return result;
    }

    /// <summary>
    /// Indexed by level. Entries 0 and 1 are fillers that keep the index equal to the level, since
    /// the table is read from level 2 on; higher levels are clamped to the last entry, 4.
    /// </summary>
    static readonly string[] LevelTrim = ["#FFFFFF", "#FFFFFF", "#7FC8FF", "#B58CFF", "#FFD24A"];

    /// <summary>Fills a model object with the shapes of a look at a level: richer colour and one pip per level.</summary>
    public static void BuildItemModel(SceneObject model, string look, int lv)
    {
        var (w, d) = Footprint.TryGetValue(look, out var f) ? f : (1f, 1f);
        // Share of the trim colour mixed into each part: 0 at level 1, 0.12 at level 2, 0.24 at
        // level 3, and 0.36 from level 4 on, so the item keeps most of its own colour.
        float tint = Math.Clamp((lv - 1) * 0.12f, 0f, 0.36f);
        float top = 0f;
        foreach (var p in PartsOf(look, w, d))
        {
            // One renderer is added for each part, all on the same object, so the parts are placed
            // by their offsets and move with the model as one.
            var r = model.AddComponent<ShapeRenderer>();
            r.shape = p.shape;
            r.size = p.size;
            r.offset = p.offset;
            // Higher levels look richer: colours move toward the level's trim colour.
            r.color = lv >= 2 ? Color.Lerp(p.color, Color.FromHex(LevelTrim[Math.Min(lv, 4)]), tint) : p.color;
            // Tracks the highest upper edge over the parts (centre plus half the height), so the
            // pips clear the tallest one whatever the look.
            top = MathF.Max(top, p.offset.Y + p.size.Y * 0.5f);
        }
        // The computed top of the bay is just 0.065, the upper edge of its painted lines; this
        // fixed value puts the pips' centres at 0.4.
        if (look == "parkbay") top = 0.1f;
        // The second condition keeps level 1 without pips, so the counts go 0, 2, 3, 4. Above
        // level 4 the count still grows while the colour stays at the last trim.
        for (int i = 0; i < lv && lv >= 2; i++)
        {
            var pip = model.AddComponent<ShapeRenderer>();
            pip.shape = ShapeKind.Sphere;
            // One pip per level, large enough to count at the default zoom, lit by day and night alike.
            pip.size = new Vector3(0.42f);
            // The row starts 0.25 inside the left edge, near the front, and runs to the right. A
            // step of 0.48 against a diameter of 0.42 leaves a gap of 0.06, so the pips can be
            // told apart. On a narrow look the row runs past the item: at width 0.6 the fourth pip
            // is centred at 1.39.
            pip.offset = new Vector3(-w * 0.5f + 0.25f + i * 0.48f, top + 0.3f, -d * 0.5f + 0.1f);
            pip.color = Color.FromHex(LevelTrim[Math.Min(lv, 4)]);
            pip.unlit = true;
        }
    }

    // ---- rooms and buildings ----

    static readonly Dictionary<int, string> RoomFloor = new()
    {
        [1] = "#E9D8A6", [2] = "#C9D9F0", [3] = "#D6CDEA", [4] = "#BFE3E8", [5] = "#BFE3E8", [6] = "#F3D2A2", [7] = "#E6E0C8",
        [8] = "#D8ECD0", [9] = "#F3CDD8", [10] = "#D0DCEB", [11] = "#F2E0C0", [12] = "#D4E4EC", [13] = "#F6E3A0", [14] = "#E4CFA8",
        [15] = "#E6F2F2", [16] = "#D9D3C7", [39] = "#8A9097", [42] = "#C8CFD6",
        [17] = "#F6DCC0", [18] = "#F0D0B0", [19] = "#F6C9A8", [20] = "#EAD6E8", [21] = "#F2C8A0", [22] = "#E4D0F0",
        [23] = "#C9DCA8", [24] = "#E8DCC0", [25] = "#D9D3C7", [40] = "#8A9097", [41] = "#8A9097", [38] = "#D3D6DA",
        [26] = "#C7CDD4", [27] = "#CBD3DB", [28] = "#C2CAD2", [29] = "#D6C8B4", [30] = "#D2CCDD", [31] = "#C7D2CB",
        [32] = "#B8B2A6", [33] = "#B4AEA0", [34] = "#BCB6AA", [35] = "#B0AA9C", [36] = "#B8B0A2", [37] = "#B2AC9E",
        [101] = "#F4E3C1", [102] = "#F4E3C1", [103] = "#F4E3C1", [104] = "#F4E3C1", [105] = "#F4E3C1", [106] = "#F4E3C1",
        [107] = "#FBE0D0", [108] = "#FBE0D0", [109] = "#FBE0D0", [110] = "#FBE0D0", [111] = "#FBE0D0", [112] = "#FBE0D0",
        [113] = "#B9A27E", [114] = "#B9A27E", [115] = "#B9A27E", [116] = "#B9A27E", [117] = "#B9A27E", [118] = "#B9A27E",
        [119] = "#E2D4B8", [120] = "#CFE1F2",
    };

    static readonly Dictionary<int, string> BuildingColor = new()
    {
        [1] = "#D9A441", [2] = "#5B8FD8", [3] = "#E07B39", [4] = "#8C6BB1", [5] = "#E2B93B", [6] = "#A0785A", [7] = "#4FB3A9",
        [8] = "#7D8C99", [16] = "#5E646B", [19] = "#3E6E8E",
        [9] = "#D9534F", [10] = "#3FA34D", [11] = "#8E5B3A", [12] = "#7D8C99", [13] = "#4A6FA5", [14] = "#E0A020", [15] = "#7D8C99",
        [17] = "#5E646B", [18] = "#5E646B",
        // The trial halls share one bright teal, so the trial map reads apart from any campus at a glance.
        [20] = "#17A398", [21] = "#17A398", [22] = "#17A398", [23] = "#17A398",
    };

    /// <summary>Ground and path colours per map, so each campus reads as its own place.</summary>
    static readonly Dictionary<int, (string grass, string road)> MapGround = new()
    {
        [1] = ("#8DC26F", "#C9C3B5"), [2] = ("#B5C96A", "#D8B894"), [3] = ("#9FAE8A", "#8F959C"),
    };

    /// <summary>
    /// A map without an entry gets the same grass colour as map 1, and RoadColor falls back to that
    /// map's path colour in the same way, so the two still match.
    /// </summary>
    public static Color GroundColor(int map) => Color.FromHex(MapGround.TryGetValue(map, out var g) ? g.grass : "#8DC26F");
    public static Color RoadColor(int map) => Color.FromHex(MapGround.TryGetValue(map, out var g) ? g.road : "#C9C3B5");

    /// <summary>
    /// An id missing from the table gives a neutral light grey, so a new room still gets a floor;
    /// BuildingTint does the same with a darker grey.
    /// </summary>
    public static Color RoomFloorColor(int roomId) => Color.FromHex(RoomFloor.TryGetValue(roomId, out var c) ? c : "#DDDDDD");
    public static Color BuildingTint(int buildingId) => Color.FromHex(BuildingColor.TryGetValue(buildingId, out var c) ? c : "#888888");

    /// <summary>
    /// The common way to add a shape outside the item models. Size is the full extent and offset
    /// the centre in the object's own space. The renderer is returned so that a caller can go on to
    /// set unlit on signs and icons.
    /// </summary>
    internal static ShapeRenderer Shape(SceneObject o, ShapeKind kind, Vector3 size, Vector3 offset, Color color)
    {
        var r = o.AddComponent<ShapeRenderer>();
        r.shape = kind; r.size = size; r.offset = offset; r.color = color;
        return r;
    }

    /// <summary>Width of the gap in the middle of a room's south wall; the people's grid leaves the same gap.</summary>
    public const float DoorWidth = 2.4f;

    /// <summary>Wall height of a room; the camera side is cut down to <see cref="StubHeight"/> so the inside is seen.</summary>
    public const float WallHeight = 3.0f, StubHeight = 0.55f;
    /// <summary>
    /// BuildRoomWalls moves its wall centre lines inward by half of this, so the outer faces fall
    /// on the edge of the room's size.
    /// </summary>
    public const float WallThickness = 0.35f;

    /// <summary>The pitch that turns a flat sign or icon (its face up) toward the campus camera.</summary>
    public static readonly Vector3 FaceCamera = new(-45f, 0f, 0f);

    /// <summary>A wall segment from (x0, z0) to (x1, z1) along one axis, with a cap in the building's colour.</summary>
    static void Wall(SceneObject o, float x0, float z0, float x1, float z1, float h, Color wall, Color trim)
    {
        const float t = WallThickness;
        // Along a wall's own axis this gives its length, and across it the difference is 0 and
        // becomes the thickness. A back wall ten units long thus gets w 10 and d 0.35. The ends
        // may come in either order, but they must share x or z: a diagonal pair would give one
        // solid block.
        float w = MathF.Max(t, MathF.Abs(x1 - x0)), d = MathF.Max(t, MathF.Abs(z1 - z0));
        var c = new Vector3((x0 + x1) / 2, 0, (z0 + z1) / 2);
        Shape(o, ShapeKind.Box, new(w, h, d), c + new Vector3(0, h / 2, 0), wall);
        // The cap lies on the wall from h to h + 0.16 and sticks out 0.04 on each side, so its
        // faces do not coincide with those of the wall.
        Shape(o, ShapeKind.Box, new(w + 0.08f, 0.16f, d + 0.08f), c + new Vector3(0, h + 0.08f, 0), trim);
    }

    /// <summary>
    /// Floor and walls of a built room: a full-height back wall, side walls that step down toward the camera,
    /// a low front wall with the door gap, every wall capped in the building's colour (no roof: the inside is seen).
    /// </summary>
    public static void BuildRoomWalls(SceneObject env, Vector2 size, int roomId, int buildingId, float doorWidth = DoorWidth)
    {
        float w = size.X, d = size.Y, h = WallHeight, lo = StubHeight, t = WallThickness;
        var floor = RoomFloorColor(roomId);
        Shape(env, ShapeKind.Box, new(w, 0.14f, d), new(0, 0.07f, 0), floor);
        var tint = BuildingTint(buildingId);
        // The walls take 45 percent of a cream tone and the caps are the same tint darkened by a
        // quarter, so both still follow the building's colour.
        var wall = Color.Lerp(tint, Color.FromHex("#FBF7EE"), 0.45f);
        var trim = Color.Lerp(tint, Color.Black, 0.25f);
        // These are centre lines, half a thickness inside the footprint. In a room 10 wide and 8
        // deep, back is 3.825 and left is -4.825.
        float back = d / 2 - t / 2, front = -d / 2 + t / 2, left = -w / 2 + t / 2, right = w / 2 - t / 2;
        // The back half of the side walls stands full height; the front half is as low as the front wall.
        float step = d * 0.1f;
        // The back wall takes the full width and so owns both rear corners; the side walls start
        // at its inner face (back - t / 2), which keeps the solids from overlapping there.
        Wall(env, -w / 2, back, w / 2, back, h, wall, trim);
        Wall(env, left, back - t / 2, left, step, h, wall, trim);
        Wall(env, right, back - t / 2, right, step, h, wall, trim);
        // The low part goes on from the step to the very front edge and owns the front corners,
        // which is why the front wall pieces below start one thickness in from the sides.
        Wall(env, left, step, left, -d / 2, lo, wall, trim);
        Wall(env, right, step, right, -d / 2, lo, wall, trim);
        // Length of the front on each side of the door, corner included. For a width of 10 and a
        // door of 2.4 it is 3.8, so the left piece runs from x -4.65 to -1.2 and the gap is 2.4
        // wide around the centre. The room has to be wider than the door plus two wall
        // thicknesses, 3.1 by default, for both pieces to have a length.
        float side = (w - doorWidth) / 2;
        Wall(env, -w / 2 + t, front, -w / 2 + side, front, lo, wall, trim);
        Wall(env, w / 2 - side, front, w / 2 - t, front, lo, wall, trim);
        // The walls' shade on the floor along the back and the sides sets the floor off from the walls.
        var shade = Color.Lerp(floor, Color.FromHex("#3A3440"), 0.22f);
        // The strip is 0.04 thick and centred at 0.16, so it lies right on the floor's surface at
        // 0.14. It starts at the inner face of the back wall and is 1.1 deep.
        Shape(env, ShapeKind.Box, new(w - 2 * t, 0.04f, 1.1f), new(0, 0.16f, back - t / 2 - 0.55f), shade);
        // Runs along the right wall from the front to where the back strip begins: 1.1 is taken
        // off the length and the centre moves forward by half of that, so the two strips meet
        // without overlapping.
        Shape(env, ShapeKind.Box, new(0.6f, 0.04f, d - 2 * t - 1.1f), new(right - t / 2 - 0.3f, 0.16f, -0.55f), shade);
    }

    /// <summary>
    /// The leaf is drawn standing open: it is thin in x, long in z, and sits just inside the right
    /// end of the gap. With a door of 2.4 it spans x 1.025 to 1.175 and leaves the way through
    /// free. It is 0.25 taller than the low front wall, so it shows above it.
    /// </summary>
    public static void BuildDoor(SceneObject door, float doorWidth = DoorWidth)
        => Shape(door, ShapeKind.Box, new(0.15f, StubHeight + 0.25f, doorWidth * 0.45f), new(doorWidth / 2 - 0.1f, (StubHeight + 0.25f) / 2, doorWidth * 0.22f), Color.FromHex("#8A5A34"));

    /// <summary>
    /// The plinth and front walk of a built building, in the building's colour. The rooms cover the plinth from
    /// <paramref name="roomsFront"/> (local z) to the back, so only its rim is drawn there.
    /// </summary>
    public static void BuildBody(SceneObject body, Vector2 size, int buildingId, float roomsFront)
    {
        var plinth = Color.Lerp(BuildingTint(buildingId), Color.FromHex("#54504A"), 0.45f);
        // The plinth reaches 0.6 past the footprint on each of the four sides.
        float w = size.X + 1.2f, back = size.Y / 2 + 0.6f, front = -size.Y / 2 - 0.6f;
        // Keeps the depths below from going negative when the rooms' front lies outside the
        // plinth. At the back limit the front slab covers the whole depth and the side strips
        // shrink to nothing.
        roomsFront = Math.Clamp(roomsFront, front, back);
        // Solid slab from the front edge to 0.3 behind the start of the rooms; the extra 0.3 tucks
        // under them so that no slit shows at the seam.
        Shape(body, ShapeKind.Box, new(w, 0.3f, roomsFront - front + 0.3f), new(0, 0, (front + roomsFront + 0.3f) / 2), plinth);
        Shape(body, ShapeKind.Box, new(w, 0.3f, 0.9f), new(0, 0, back - 0.45f), plinth);
        // The side rims run just from the rooms' front to the back; ahead of that the front slab
        // already fills the full width.
        Shape(body, ShapeKind.Box, new(0.9f, 0.3f, back - roomsFront), new(-w / 2 + 0.45f, 0, (back + roomsFront) / 2), plinth);
        Shape(body, ShapeKind.Box, new(0.9f, 0.3f, back - roomsFront), new(w / 2 - 0.45f, 0, (back + roomsFront) / 2), plinth);
        // The walk starts 0.15 inside the plinth's front edge and goes on 0.95 beyond it. Its top
        // is at 0.18 against 0.15 for the plinth, so it stays visible where they overlap.
        Shape(body, ShapeKind.Box, new(w, 0.12f, 1.1f), new(0, 0.12f, -size.Y / 2 - 1.0f), Color.Lerp(BuildingTint(buildingId), Color.FromHex("#E8E2D6"), 0.55f));
    }

    /// <summary>An empty lot (unbuilt building: grass, a low fence, a sign) or an unbuilt room (a bare concrete slab).</summary>
    public static void BuildGround(SceneObject ground, Vector2 size, bool building)
    {
        // A building site takes another path altogether; what follows is the bare slab of a room.
        if (building) { BuildLot(ground, size); return; }
        float w = size.X, d = size.Y;
        Shape(ground, ShapeKind.Box, new(w, 0.16f, d), new(0, 0.08f, 0), Color.FromHex("#B9B4AA"));
        var edge = Color.FromHex("#8E887C");
        float t = 0.3f;
        // The four kerbs are centred 0.3 inside the slab, so their outer faces lie 0.15 from its
        // edge, and the lengths of w - 0.3 and d - 0.3 make the corners close. They rise 0.1 above
        // the slab.
        Shape(ground, ShapeKind.Box, new(w - 0.3f, 0.26f, t), new(0, 0.13f, d / 2 - 0.3f), edge);
        Shape(ground, ShapeKind.Box, new(w - 0.3f, 0.26f, t), new(0, 0.13f, -d / 2 + 0.3f), edge);
        Shape(ground, ShapeKind.Box, new(t, 0.26f, d - 0.3f), new(w / 2 - 0.3f, 0.13f, 0), edge);
        Shape(ground, ShapeKind.Box, new(t, 0.26f, d - 0.3f), new(-w / 2 + 0.3f, 0.13f, 0), edge);
    }

    static void BuildLot(SceneObject ground, Vector2 size)
    {
        float w = size.X, d = size.Y;
        Shape(ground, ShapeKind.Box, new(w, 0.08f, d), new(0, 0.04f, 0), Color.FromHex("#A9D174"));
        // Mowing stripes.
        int stripes = Math.Max(2, (int)(d / 6f));
        // Steps by two because just every other band is drawn; the lawn itself shows as the bands
        // between. For 3 bands the strips are the first and the last.
        for (int i = 0; i < stripes; i += 2)
            Shape(ground, ShapeKind.Box, new(w - 0.6f, 0.02f, d / stripes), new(0, 0.09f, -d / 2 + d / stripes * (i + 0.5f)), Color.FromHex("#9BC766"));
        // A low white fence with an opening at the front.
        var white = Color.FromHex("#F6F3EA");
        // The opening is 30 percent of the width but at most 5: a lot 10 wide gets 3, a lot 20
        // wide gets 5.
        float h = 0.9f, gap = MathF.Min(5f, w * 0.3f);
        float side = (w - gap) / 2;
        Shape(ground, ShapeKind.Box, new(w, 0.16f, 0.14f), new(0, h * 0.7f, d / 2), white);
        Shape(ground, ShapeKind.Box, new(0.14f, 0.16f, d), new(-w / 2, h * 0.7f, 0), white);
        Shape(ground, ShapeKind.Box, new(0.14f, 0.16f, d), new(w / 2, h * 0.7f, 0), white);
        Shape(ground, ShapeKind.Box, new(side, 0.16f, 0.14f), new(-w / 2 + side / 2, h * 0.7f, -d / 2), white);
        Shape(ground, ShapeKind.Box, new(side, 0.16f, 0.14f), new(w / 2 - side / 2, h * 0.7f, -d / 2), white);
        // Number of fence bays, each roughly 3.2 long, with at least 2. Rounding down makes the
        // bays a little longer: a width of 20 gives 6 bays of 3.33.
        int nx = Math.Max(2, (int)(w / 3.2f)), nz = Math.Max(2, (int)(d / 3.2f));
        // Runs to nx inclusive, so both corners get a post at the back and at the front.
        for (int i = 0; i <= nx; i++)
        {
            float x = -w / 2 + w * i / nx;
            Shape(ground, ShapeKind.Box, new(0.26f, h, 0.26f), new(x, h / 2, d / 2), white);
            // Posts that would stand in the opening are left out. With a width of 20 the middle
            // post at x 0 is dropped and those at 3.33 on either side stay, as the opening ends at
            // 2.5.
            if (MathF.Abs(x) > gap / 2) Shape(ground, ShapeKind.Box, new(0.26f, h, 0.26f), new(x, h / 2, -d / 2), white);
        }
        // Starts at 1 and stops before nz because the loop above has already set the corner posts.
        for (int i = 1; i < nz; i++)
        {
            float z = -d / 2 + d * i / nz;
            Shape(ground, ShapeKind.Box, new(0.26f, h, 0.26f), new(-w / 2, h / 2, z), white);
            Shape(ground, ShapeKind.Box, new(0.26f, h, 0.26f), new(w / 2, h / 2, z), white);
        }
        // The sign: a board on two posts, its name and price written over it.
        var wood = Color.FromHex("#8A5A34");
        // The board takes 80 percent of the width, up to 12, and the posts follow it at 0.4 of its
        // width from the centre, so they stay behind the board on a narrow lot.
        float bw = MathF.Min(w * 0.8f, 12f);
        Shape(ground, ShapeKind.Box, new(0.35f, 6.4f, 0.35f), new(-bw * 0.4f, 3.2f, 0.6f), wood);
        Shape(ground, ShapeKind.Box, new(0.35f, 6.4f, 0.35f), new(bw * 0.4f, 3.2f, 0.6f), wood);
        // The dark backing is 0.25 larger on each side than the pale face and sits 0.15 behind it,
        // which leaves a frame around the writing area.
        Shape(ground, ShapeKind.Box, new(bw + 0.5f, 5.0f, 0.3f), new(0, 6.2f, 0.5f), Color.FromHex("#6B4426"));
        Shape(ground, ShapeKind.Box, new(bw, 4.5f, 0.3f), new(0, 6.2f, 0.35f), Color.FromHex("#F4E6C4"));
    }

    static readonly Color DarkOutline = Color.FromHex("#1B2430"), LightOutline = Color.FromHex("#FFF8E6");

    /// <summary>A world label that reads by day and by night: an outline in the contrasting shade and a smallest size on screen.</summary>
    public static void StyleLabel(WorldLabel l, Color color, float minPixels)
    {
        l.color = color;
        // The sum of the three channels is compared with half of its maximum of 3. White (3.0)
        // gets the dark outline; the brown of the lot price, about 0.7, gets the light one.
        l.outline = color.r + color.g + color.b > 1.5f ? DarkOutline : LightOutline;
        l.minPixelSize = minPixels;
    }

    /// <summary>The price line of a lot's sign: a coin and the amount (written by <see cref="LotSign"/>).</summary>
    public static void BuildLotPrice(SceneObject sign)
    {
        // The coin and the text hang under one child object, so they can be moved together and
        // keep their distance.
        var price = new SceneObject("Price", sign.transform);
        price.transform.localPosition = new Vector3(0, -2.2f, -0.3f);
        var coin = Badge(price, 1.5f, Color.FromHex("#A8741A"), Color.FromHex("#F5C542"));
        // The coin's rim ends at about x -1.05 and the text is anchored on its left at -0.9, so
        // the amount grows to the right, away from the coin, however many digits it has.
        coin.transform.localPosition = new Vector3(-1.9f, 0, 0);
        Shape(coin, ShapeKind.Cylinder, new(0.8f, 0.1f, 0.8f), new(0, 0.12f, 0), Color.FromHex("#E0A92E")).unlit = true;
        var l = price.AddComponent<WorldLabel>();
        l.size = 2.0f;
        l.anchor = TextAnchor.Left;
        l.offset = new Vector3(-0.9f, 0, 0);
        StyleLabel(l, Color.FromHex("#5A3A1E"), 14f);
    }

    /// <summary>A round icon standing up toward the camera: a dark rim, a coloured face; its picture goes on top.</summary>
    static SceneObject Badge(SceneObject owner, float diameter, Color rim, Color face)
    {
        var icon = new SceneObject("Icon", owner.transform);
        // Once tilted, the icon's local +y points toward the camera and +z is up in the picture.
        // Pictures are therefore laid out flat in x and z and stacked in y; callers set the
        // position afterwards and must leave the rotation alone.
        icon.transform.localEulerAngles = FaceCamera;
        Shape(icon, ShapeKind.Cylinder, new(diameter * 1.14f, 0.1f, diameter * 1.14f), Vector3.Zero, rim).unlit = true;
        // The face is 0.06 nearer the camera than the rim, which shows as a ring because it is 14
        // percent wider. Pictures go at 0.12, the next layer up; at the same height they would
        // flicker against the face.
        Shape(icon, ShapeKind.Cylinder, new(diameter, 0.1f, diameter), new(0, 0.06f, 0), face).unlit = true;
        return icon;
    }

    /// <summary>The build marker: a green plus on a white disc with a dark green rim, standing over the site.</summary>
    public static void BuildMarker(SceneObject marker, float scale)
    {
        var g = Color.FromHex("#2FB350");
        var icon = Badge(marker, 3.0f * scale, Color.FromHex("#1D5E2C"), Color.White);
        // The height grows with the scale so that the tilted disc clears the ground: it reaches
        // about 1.21 times the scale below its centre, which sits at 1.6 times the scale plus 0.6.
        icon.transform.localPosition = new Vector3(0, 1.6f * scale + 0.6f, 0);
        Shape(icon, ShapeKind.Box, new(1.9f * scale, 0.1f, 0.55f * scale), new(0, 0.12f, 0), g).unlit = true;
        Shape(icon, ShapeKind.Box, new(0.55f * scale, 0.1f, 1.9f * scale), new(0, 0.12f, 0), g).unlit = true;
    }

    /// <summary>The lack-of-worker tip: a white exclamation mark on a red disc with a dark rim.</summary>
    public static void BuildTip(SceneObject tip)
    {
        var icon = Badge(tip, 1.9f, Color.FromHex("#6E1410"), Color.FromHex("#E0352B"));
        icon.transform.localPosition = new Vector3(0, 0.6f, 0);
        // The long stroke covers z -0.28 to 0.72 and the dot below it -0.8 to -0.44. The gap of
        // 0.16 makes it read as an exclamation mark, and both fit on the face, whose radius is
        // 0.95.
        Shape(icon, ShapeKind.Box, new(0.4f, 0.1f, 1.0f), new(0, 0.12f, 0.22f), Color.White).unlit = true;
        Shape(icon, ShapeKind.Box, new(0.4f, 0.1f, 0.36f), new(0, 0.12f, -0.62f), Color.White).unlit = true;
    }

    /// <summary>A striped site fence with corner posts around a footprint under construction.</summary>
    public static void BuildFence(SceneObject fence, Vector2 size)
    {
        var orange = Color.FromHex("#F08A24");
        var white = Color.FromHex("#F4F1E8");
        // The fence stands 0.3 inside the footprint on each side, so the fences of two adjoining
        // sites do not coincide.
        float w = size.X - 0.6f, d = size.Y - 0.6f, h = 1.1f;
        Shape(fence, ShapeKind.Box, new(w, h, 0.15f), new(0, h / 2, d / 2), orange);
        Shape(fence, ShapeKind.Box, new(w, h, 0.15f), new(0, h / 2, -d / 2), orange);
        Shape(fence, ShapeKind.Box, new(0.15f, h, d), new(-w / 2, h / 2, 0), orange);
        Shape(fence, ShapeKind.Box, new(0.15f, h, d), new(w / 2, h / 2, 0), orange);
        // Just the front, camera-facing side gets the white band. It is 0.05 thicker than the
        // fence, so it stands out on both faces.
        Shape(fence, ShapeKind.Box, new(w, 0.25f, 0.2f), new(0, h * 0.6f, -d / 2), white);
        foreach (var (x, z) in new[] { (-w / 2, -d / 2), (w / 2, -d / 2), (-w / 2, d / 2), (w / 2, d / 2) })
            Shape(fence, ShapeKind.Box, new(0.4f, h + 0.6f, 0.4f), new(x, (h + 0.6f) / 2, z), Color.FromHex("#5A5A5A"));
        // The crate is limited to a third of the fenced width and depth so that it fits on a small
        // site; the drum beside it has a fixed size.
        Shape(fence, ShapeKind.Box, new(Math.Min(3f, w / 3), 0.8f, Math.Min(3f, d / 3)), new(-w / 4, 0.4f, 0), Color.FromHex("#C9A36A"));
        Shape(fence, ShapeKind.Cylinder, new(1.6f, 1.2f, 1.6f), new(w / 4, 0.6f, 0), Color.FromHex("#B8B2A6"));
    }

    /// <summary>The countdown bar's frame: a dark plate standing up toward the camera, the fill goes in front of it.</summary>
    public static void BuildBar(SceneObject bar)
    {
        Shape(bar, ShapeKind.Box, new(11.0f, 1.9f, 0.2f), new(0, 0, 0.12f), Color.FromHex("#1C2430")).unlit = true;
        // The inner plate is 0.3 smaller on each side, which leaves a dark border, and its front
        // face is at z -0.08. A fill has to lie at a lower z than that to be seen.
        Shape(bar, ShapeKind.Box, new(10.4f, 1.3f, 0.2f), new(0, 0, 0.02f), Color.FromHex("#3B4656")).unlit = true;
    }

    /// <summary>
    /// The alpha is set to 0.6 here, so the transparency of the colour passed in has no effect.
    /// </summary>
    public static void BuildFx(SceneObject fx, Color c) => Shape(fx, ShapeKind.Sphere, new(2f), Vector3.Zero, c.WithAlpha(0.6f));

    /// <summary>A dog house: a wooden box with a red roof and a dark doorway facing the camera.</summary>
    public static void BuildDogHouse(SceneObject o)
    {
        Shape(o, ShapeKind.Box, new(3.6f, 2.4f, 3.2f), new(0, 1.2f, 0), Color.FromHex("#C58A4E"));
        // The roof is two stacked slabs, the upper one smaller, which suggests a slope. The lower
        // slab sinks 0.05 into the walls so that no gap shows.
        Shape(o, ShapeKind.Box, new(4.2f, 0.5f, 3.8f), new(0, 2.6f, 0), Color.FromHex("#C0392B"));
        Shape(o, ShapeKind.Box, new(2.4f, 0.5f, 2.6f), new(0, 3.1f, 0), Color.FromHex("#A93226"));
        // The doorway is a thin dark plate, not a hole; it stands 0.05 proud of the front wall at
        // z -1.6 so that it is not hidden in it.
        Shape(o, ShapeKind.Box, new(1.4f, 1.6f, 0.06f), new(0, 0.8f, -1.62f), Color.FromHex("#3B2A1E"));
        Shape(o, ShapeKind.Box, new(1.0f, 0.16f, 0.6f), new(2.3f, 0.08f, -1.2f), Color.FromHex("#7F8C8D"));
    }

    /// <summary>The coins a tap-coin object offers: a stack by the door and a big coin floating over the roof, lit by day and night.</summary>
    public static void BuildCoinPile(SceneObject o)
    {
        // Each coin is 0.22 higher than the last for a thickness of 0.2, and 0.1 further to the
        // right, so the edges stay separate and the stack looks loose.
        for (int i = 0; i < 3; i++)
            Shape(o, ShapeKind.Cylinder, new(1.1f, 0.2f, 1.1f), new(2.2f + i * 0.1f, 0.12f + i * 0.22f, -2.0f), Color.FromHex("#F6C333")).unlit = true;
        var sign = Shape(o, ShapeKind.Cylinder, new(1.8f, 0.25f, 1.8f), new(0, 4.6f, 0), Color.FromHex("#FFD23F"));
        sign.unlit = true;
        // Shares its centre with the big coin but is 0.05 thicker, so it comes through on both
        // faces as a darker middle.
        Shape(o, ShapeKind.Cylinder, new(1.2f, 0.3f, 1.2f), new(0, 4.6f, 0), Color.FromHex("#E0A100")).unlit = true;
    }

    public static void BuildGate(SceneObject gate)
    {
        var stone = Color.FromHex("#B9A889");
        // The pillars are centred 7 from the middle and 2 wide, which leaves an opening of 12.
        Shape(gate, ShapeKind.Box, new(2f, 6f, 2f), new(-7f, 3f, 0), stone);
        Shape(gate, ShapeKind.Box, new(2f, 6f, 2f), new(7f, 3f, 0), stone);
        // The beam is 16 long, flush with the outer faces of the pillars. Its underside is at 5.6,
        // so it overlaps their tops by 0.4, and that is the free height below it.
        Shape(gate, ShapeKind.Box, new(16f, 1.4f, 1.6f), new(0, 6.3f, 0), Color.FromHex("#B03A2E"));
    }
}
