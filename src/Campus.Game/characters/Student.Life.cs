using Campus.Engine;
using Campus.Engine.Navigation;

// A student's start (new or restored from the save) and its looks.
public partial class Student
{
    public const string FemaleSkin = "Material/Student/NPC_XS_NV_";
    public const string MaleSkin = "Material/Student/NPC_XS_NAN_";
    /// <summary>Skins per sex: female 1 to 10, male 1 to 11; the next number is the graduation gown.</summary>
    public const int FemaleSkins = 10, MaleSkins = 11;
    const string ChuShiOutfit = "Npc_Chushi";
    static readonly string[] CarriedProps = ["Dj_006_SPINE_MADAI", "Dj_005_RHAND_LGXIANG"];

    /// <summary>The skin material the student wears.</summary>
    public string SkinName { get; private set; } = "";

    /// <summary>A new, unregistered student; its sex is set by whoever created it.</summary>
    public override void Init()
    {
        base.Init();
        IsRegistered = false;
        property = Property.Default;
        _buffs.Clear();
        _LimitDic.Clear();
        IsInRoom = false;
        IsInSchool = false;
        _deadCutDown = 0f;
        ShowChuShiOutfit(Global.curMapID == MapID.ChuShi);
        SetObjectShow(CarriedProps[RandomSource.Range(0, CarriedProps.Length)]);
    }

    /// <summary>A registered student from its save record, standing in its bedroom. A record whose bed's
    /// room no longer exists leaves a fresh unregistered student.</summary>
    public void InitBySaveData(StudentData data)
    {
        Init();
        if (data.registerUid == 0) return;
        var room = GameManager.GetInstance()?.GetRoom(data.registerUid);
        if (room == null) return;
        IsRegistered = true;
        RegisterPointUid = data.registerUid;
        property.SetProperty(data.property);
        IsInRoom = true;
        IsInSchool = true;
        Sex = data.sex;
        var focus = room.FocusTransform ?? room.transform;
        transform.position = PathFinder.GetNearest(focus.position);
        SetObjectShow("Dj_000");
        CheckBuff();
        CheckEventPriority();
    }

    /// <summary>The skin for a sex and number.</summary>
    public static string SkinFor(int sex, int number) => (sex == 1 ? FemaleSkin : MaleSkin) + number;

    /// <summary>A random everyday skin of the student's sex.</summary>
    public static string RandomSkin(int sex) => SkinFor(sex, RandomSource.Range(1, (sex == 1 ? FemaleSkins : MaleSkins) + 1));

    /// <summary>The graduation gown of a sex.</summary>
    public static string GownFor(int sex) => SkinFor(sex, (sex == 1 ? FemaleSkins : MaleSkins) + 1);

    void ChooseSkin()
    {
        SkinName = RandomSkin(Sex);
        ApplySkin();
    }

    void WearGown()
    {
        SkinName = GownFor(Sex);
        ApplySkin();
        ShowChuShiOutfit(false);
    }

    Material? _skin;

    /// <summary>Puts the skin on every part of the model whose name starts with "Npc"; each student wears
    /// its own copy, so a blush or a change of clothes shows on this student only.</summary>
    void ApplySkin()
    {
        if (sceneObject == null) return;
        var shared = RenderWorld.Of(EngineHost.Current).Materials.GetOrCreate(SkinName, SkinColour(SkinName));
        var skin = new Material(shared);
        if (_skin != null)
            foreach (var (k, v) in new[] { ("_ExpressionSwitch", _skin.GetFloat("_ExpressionSwitch")), ("_clothT", _skin.GetFloat("_clothT")) })
                skin.SetFloat(k, v);
        _skin = skin;
        foreach (var r in GetComponentsInChildren<ShapeRenderer>(true))
            if (r.sceneObject.name.StartsWith("Npc", StringComparison.Ordinal) && r.sceneObject.name != ChuShiOutfit)
                r.sharedMaterial = skin;
    }

    /// <summary>The student's skin property (for the blush and the shower); 0 without a skin.</summary>
    public float GetSkinFloat(string property) => _skin?.GetFloat(property) ?? 0f;

    void SetSkinFloat(string property, float value) => _skin?.SetFloat(property, value);

    // Uniform colours: everyday skins in school blues, greens and reds; the gowns dark.
    static readonly Color[] Uniforms =
    [
        new(0.20f, 0.40f, 0.80f), new(0.85f, 0.30f, 0.35f), new(0.25f, 0.65f, 0.45f), new(0.95f, 0.65f, 0.20f),
        new(0.55f, 0.35f, 0.75f), new(0.20f, 0.65f, 0.75f), new(0.90f, 0.50f, 0.65f), new(0.45f, 0.55f, 0.25f),
        new(0.70f, 0.25f, 0.25f), new(0.30f, 0.30f, 0.60f), new(0.80f, 0.75f, 0.30f),
    ];
    static readonly Color Gown = new(0.12f, 0.12f, 0.18f);

    /// <summary>The colour of a skin name: its number picks a uniform colour; the gown number is dark.</summary>
    public static Color SkinColour(string skinName)
    {
        int cut = skinName.LastIndexOf('_');
        if (cut < 0 || !int.TryParse(skinName.AsSpan(cut + 1), out int n)) return Uniforms[0];
        int gown = (skinName.StartsWith(FemaleSkin, StringComparison.Ordinal) ? FemaleSkins : MaleSkins) + 1;
        return n >= gown ? Gown : Uniforms[(n - 1 + Uniforms.Length) % Uniforms.Length];
    }

    void ShowChuShiOutfit(bool show)
    {
        if (transform == null || transform.childCount == 0) return;
        var outfit = transform.GetChild(0).Find(ChuShiOutfit);
        if (outfit != null) outfit.sceneObject.SetActive(show);
    }
}
