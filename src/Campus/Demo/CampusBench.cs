using System.Globalization;
using Campus.Engine;
using Campus.Engine.Navigation;
using Constant;
using QJ.Data;

namespace Campus.Demo;

/// <summary>
/// The full-campus benchmark: map 1 from <see cref="FullCampusSave"/> (kept in memory, the player's save is
/// not touched), a registered student in every bed before the spawner brings the saved students in, the
/// staff posts filled by the game itself; once everyone is on the map it measures a game day of frames.
/// </summary>
public sealed class CampusBench : Component
{
    /// <summary>A game day of frames at the fixed step (twelve real minutes).</summary>
    public const double DaySeconds = 12 * 60;
    const int SettleFrames = 120;

    readonly List<double> _logic = new(), _frame = new();
    bool _bedsFilled;
    int _settle = -1;
    double _start = double.NaN;
    int _people;
    public bool Measuring => !double.IsNaN(_start);
    public bool Done { get; private set; }
    public bool Windowed { get; set; }

    public static CampusBench Create(bool windowed)
    {
        var obj = new SceneObject("CampusBench");
        SceneObject.DontDestroyOnLoad(obj);
        var bench = obj.AddComponent<CampusBench>();
        bench.Windowed = windowed;
        return bench;
    }

    /// <summary>The in-memory stores with the full campus as the save.</summary>
    public static void InstallStores(EngineHost host)
    {
        var saves = SaveStore.InMemory();
        saves.Write(GameDataManager.SAVE_KEY, FullCampusSave.Build(ConfigText.ReadBesideExecutable));
        var settings = SettingsStore.InMemory();
        settings.SetInt(Global.CurMapIDKey, (int)MapID.QingBei);
        Storage.Install(host, settings, saves);
    }

    protected override void Update()
    {
        if (!_bedsFilled) { FillBeds(); return; }
        if (!Measuring)
        {
            if (!Spawner.IsInit || !Global.IsLoadDone) return;
            if (_settle < 0) _settle = SettleFrames;
            if (--_settle > 0) return;
            _start = Time.time;
            // The frame figures are the drawing's own cost, not the wait for the next frame at 60 a second.
            if (Windowed) Time.targetFrameRate = 0;
            return;
        }
        if (Time.frameCount % 60 == 0) _people = Math.Max(_people, People());
        if (Time.time - _start >= DaySeconds) Done = true;
    }

    /// <summary>Every bed gets a registered student in the save before the spawner reads it.</summary>
    void FillBeds()
    {
        var gm = GameManager.GetInstance();
        if (gm == null || Spawner.IsInit || !GameDataManager.IsInit) return;
        var beds = gm.GetItemsByItemId(ItemID.Chuang);
        if (beds.Count == 0) return;
        var students = GameDataManager.instance.GetMapData().students;
        var held = new HashSet<uint>(students.Select(s => s.registerUid));
        int sex = 0;
        foreach (var bed in beds)
            foreach (var p in bed.points)
                if (p.roleId == RoleID.XueSheng && held.Add(p.uid))
                    students.Add(new StudentData { registerUid = p.uid, property = { 100, 100, 100, 100, 100 }, sex = sex++ % 2 });
        _bedsFilled = true;
        Log.Info($"campus bench: {students.Count} students in {beds.Count} beds");
    }

    static int People()
    {
        int n = 0;
        foreach (var a in PathFinder.System.agents) if (a.sceneObject.GetComponent<Role>() != null) n++;
        return n;
    }

    /// <summary>One measured frame: the whole step, and the part of it spent drawing.</summary>
    public void Record(double stepMs, double drawMs)
    {
        if (!Measuring || Done) return;
        _logic.Add(stepMs - drawMs);
        _frame.Add(stepMs);
    }

    public string Report()
    {
        static (double median, double p99, double worst) Stats(List<double> v)
        {
            if (v.Count == 0) return (0, 0, 0);
            var s = v.Order().ToList();
            return (s[s.Count / 2], s[Math.Min(s.Count - 1, (int)(s.Count * 0.99))], s[^1]);
        }
        var (lm, lp, lw) = Stats(_logic);
        string line = string.Create(CultureInfo.InvariantCulture,
            $"campus bench: people {Math.Max(_people, People())}, logic median {lm:F2} ms, p99 {lp:F2} ms, worst {lw:F2} ms");
        if (!Windowed) return line;
        var (fm, fp, _) = Stats(_frame);
        return line + string.Create(CultureInfo.InvariantCulture, $"; frame median {fm:F2} ms, p99 {fp:F2} ms");
    }
}
