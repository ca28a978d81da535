using Campus.Engine.Animation;

/// <summary>
/// The clips of the characters: every clip name the routines, the state machine and the action table
/// play, each a pose of the shape-drawn figure. Action-table clips loop as the table says.
/// </summary>
public static class RoleAnimations
{
    static AnimatorController? _controller;

    public static AnimatorController Controller => _controller ??= Build();

    static AnimatorController Build()
    {
        var c = new AnimatorController("Role", ActionName.DaiJi_Zhan[0]);
        void Add(string name, bool? loop = null)
        {
            if (c.GetClip(name) != null) return;
            var motion = MotionOf(name);
            c.Add(HumanMotions.Clip(motion, name, loop ?? HumanMotions.DefaultLoop(motion)));
        }
        foreach (var a in GameConfigManager.instance.ActionConfig.Values) Add(a.aniName, a.aniLoop);
        foreach (var f in typeof(ActionName).GetFields())
        {
            if (f.GetValue(null) is string one) Add(one);
            else if (f.GetValue(null) is IReadOnlyList<string> many) foreach (var n in many) Add(n);
        }
        return c;
    }

    static readonly (string part, HumanMotion motion)[] Keys =
    [
        ("xiangzidaiji", HumanMotion.Carry), ("kangbaodaiji", HumanMotion.Carry),
        ("baozhezou", HumanMotion.CarryWalk), ("tuoxiang", HumanMotion.CarryWalk), ("kangbao", HumanMotion.CarryWalk),
        ("_pao", HumanMotion.Run), ("_zou", HumanMotion.Walk),
        ("zuozhe", HumanMotion.Sit), ("zhuozhe", HumanMotion.Sit), ("XueSheng_zuo", HumanMotion.Sit),
        ("shui", HumanMotion.Sleep), ("_tang", HumanMotion.Sleep),
        ("jiangke", HumanMotion.Teach), ("hanhua", HumanMotion.Teach), ("daren", HumanMotion.Teach),
        ("linyu", HumanMotion.Clean), ("xishou", HumanMotion.Clean), ("matong", HumanMotion.Clean), ("xiaobian", HumanMotion.Clean),
        ("xiyi", HumanMotion.Clean), ("dasao", HumanMotion.Clean), ("dunkeng", HumanMotion.Clean),
        ("biye", HumanMotion.Cheer), ("jupai", HumanMotion.Cheer), ("paizhao", HumanMotion.Cheer), ("Yu_", HumanMotion.Cheer),
        ("daiji", HumanMotion.Idle), ("Idle", HumanMotion.Idle),
    ];

    /// <summary>The figure's motion for a clip name; anything done at a desk or counter is work.</summary>
    public static HumanMotion MotionOf(string clip)
    {
        foreach (var (part, motion) in Keys)
            if (clip.Contains(part, StringComparison.Ordinal)) return motion;
        return HumanMotion.Work;
    }
}
