using System.Numerics;
using Campus.Engine;

/// <summary>
/// Particle effects of the run from per-name pools, each with a landing action run exactly once; reward
/// effects that fly to the money, diamond or card counter; the blinking and green next-level previews of
/// items; and the day/night value of the campus from the game clock.
/// </summary>
public sealed class EffectManager : MonoSingleton<EffectManager>
{
    public static bool IsInit;

    public enum ParticleName
    {
        QieHuan = 0,
        UIMoney = 1,
        ObjectMoney = 2,
        ObjectDiamond = 3,
        PaiQiu = 4,
        TouLan = 5,
        YanWu = 6,
        UIDiamond = 7,
        UICard = 8,
    }

    /// <summary>The counters the screen effects fly to, in viewport units (y up).</summary>
    public static readonly Vector2 MoneyCounter = new(0.1f, 0.92f), DiamondCounter = new(0.4f, 0.92f), CardCounter = new(0.85f, 0.25f);

    /// <summary>The renderers whose next level is previewed by blinking; emptied when the preview stops.</summary>
    public readonly List<ShapeRenderer> blinkRenderers = new();
    readonly Dictionary<ShapeRenderer, Color> _beforeGreen = new();
    public bool isBlink, isGreenBlink;
    public float curDayNightValue;
    float preDayNightValue = -1f;

    /// <summary>Materials that take the full day/night value and those that take a fifth of it.</summary>
    public readonly List<Material> HardMaterials = new(), HalfHardMaterials = new();
    public const string DayToNight = "_DayToNight";
    static readonly Color GreenLook = new(0.3f, 1f, 0.4f, 0.55f);

    protected override void Init()
    {
        SingletonRegistry.Register("EffectManager.IsInit", static () => IsInit = false);
        RegisterTemplates(ParticleEffects.Current);
        IsInit = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Shared materials are left in day state.
        setDayToNight(0f);
        IsInit = false;
    }

    static void RegisterTemplates(ParticleEffects effects)
    {
        void Add(ParticleTemplate t) { if (!effects.HasTemplate(t.name)) effects.Register(t); }
        var gold = new[] { Color.FromHex("#FFD24A"), Color.FromHex("#F5B82E"), Color.FromHex("#FFE68A") };
        var gem = new[] { Color.FromHex("#5BD3FF"), Color.FromHex("#9B7BFF"), Color.FromHex("#D8F6FF") };
        Add(new ParticleTemplate(nameof(ParticleName.QieHuan))
        {
            duration = 0.2f, startLifetime = 0.5f, burstCount = 14, maxParticles = 16, minSpeed = 1.5f, maxSpeed = 3f,
            spread = 80f, gravity = new Vector3(0, 1.5f, 0), startSize = 0.45f, endSize = 0.1f,
            colors = [new Color(1f, 1f, 1f), new Color(0.75f, 0.88f, 1f)],
        });
        // Money at a character: coins pop up and fall back; it lands 0.2 s after the start.
        Add(new ParticleTemplate(nameof(ParticleName.ObjectMoney))
        {
            duration = 0.3f, startLifetime = 0.9f, burstCount = 10, maxParticles = 12, minSpeed = 3f, maxSpeed = 5f,
            spread = 30f, gravity = new Vector3(0, -9f, 0), startSize = 0.5f, endSize = 0.35f, shape = ShapeKind.Cylinder,
            colors = gold, landingDelay = 0.2f, returnTime = 0.2f,
        });
        Add(new ParticleTemplate(nameof(ParticleName.ObjectDiamond))
        {
            duration = 0.3f, startLifetime = 0.9f, burstCount = 8, maxParticles = 10, minSpeed = 3f, maxSpeed = 5f,
            spread = 30f, gravity = new Vector3(0, -9f, 0), startSize = 0.45f, endSize = 0.3f, shape = ShapeKind.Box,
            colors = gem, landingDelay = 0.2f, returnTime = 0.2f,
        });
        Add(new ParticleTemplate(nameof(ParticleName.YanWu))
        {
            duration = 0.3f, startLifetime = 1.1f, burstCount = 22, maxParticles = 24, minSpeed = 1f, maxSpeed = 2.5f,
            spread = 85f, gravity = new Vector3(0, 0.8f, 0), startSize = 0.9f, endSize = 1.6f,
            colors = [new Color(0.92f, 0.92f, 0.95f), new Color(0.8f, 0.82f, 0.86f)],
        });
        foreach (var n in (ParticleName[])[ParticleName.PaiQiu, ParticleName.TouLan])
            Add(new ParticleTemplate(n.ToString())
            {
                duration = 0.2f, startLifetime = 0.6f, burstCount = 10, maxParticles = 12, minSpeed = 2f, maxSpeed = 4f,
                spread = 60f, gravity = new Vector3(0, -4f, 0), startSize = 0.25f, endSize = 0.1f,
                colors = [Color.FromHex("#FFFFFF"), Color.FromHex("#FFB347")],
            });
        foreach (var (n, colors) in (ValueTuple<string, Color[]>[])[(CoinToCounter, gold), (GemToCounter, gem)])
            Add(new ParticleTemplate(n)
            {
                space = ParticleSpace.Screen, duration = 0.1f, startLifetime = 0.9f, burstCount = 3, maxParticles = 3,
                minSpeed = 60f, maxSpeed = 140f, spread = 60f, gravity = Vector3.Zero, startSize = 30f, endSize = 24f,
                shape = ShapeKind.Cylinder, colors = colors, flightStart = 0.2f, fadeOut = false, returnTime = 1f,
            });
        // Rewards burst in the middle of the screen and fly to their counter; they land as they arrive.
        foreach (var (n, colors) in (ValueTuple<ParticleName, Color[]>[])[(ParticleName.UIMoney, gold), (ParticleName.UIDiamond, gem), (ParticleName.UICard, [Color.FromHex("#B45FD0"), Color.FromHex("#F3D1FF")])])
            Add(new ParticleTemplate(n.ToString())
            {
                space = ParticleSpace.Screen, duration = 0.15f, startLifetime = 1.0f, burstCount = 14, maxParticles = 16,
                minSpeed = 220f, maxSpeed = 420f, spread = 180f, gravity = Vector3.Zero, startSize = 34f, endSize = 26f,
                shape = ShapeKind.Cylinder, colors = colors, flightStart = 0.3f, fadeOut = false,
                landingDelay = 1.0f, returnTime = 0.15f, useUnscaledTime = true,
            });
    }

    /// <summary>The coins and gems of a world income that fly on to their counter (a look only: the income lands with the world effect).</summary>
    public const string CoinToCounter = "CoinToCounter", GemToCounter = "GemToCounter";

    /// <summary>
    /// Plays an effect. Its landing action runs exactly once: when it lands, at once when the effect has no
    /// template, and at the latest before the game saves on pause, quit or a map change.
    /// </summary>
    public void PlayParticle(ParticleName name, Vector3 position, Vector3 direction, Vector3 scale, Action? delayAction)
    {
        var effects = ParticleEffects.Current;
        string key = name.ToString();
        if (name is ParticleName.UIMoney or ParticleName.UIDiamond or ParticleName.UICard)
        {
            var rw = RenderWorld.Current;
            var to = name switch { ParticleName.UIMoney => MoneyCounter, ParticleName.UIDiamond => DiamondCounter, _ => CardCounter };
            effects.PlayScreen(key, new Vector2(rw.ScreenWidth * 0.5f, rw.ScreenHeight * 0.5f),
                new Vector2(rw.ScreenWidth * to.X, rw.ScreenHeight * (1f - to.Y)), delayAction);
            return;
        }
        effects.PlayAt(key, position, direction, scale, delayAction);
        if (name is ParticleName.ObjectMoney or ParticleName.ObjectDiamond)
        {
            var rw = RenderWorld.Current;
            var to = name == ParticleName.ObjectMoney ? MoneyCounter : DiamondCounter;
            effects.PlayWorldToScreen(name == ParticleName.ObjectMoney ? CoinToCounter : GemToCounter, position,
                new Vector2(rw.ScreenWidth * to.X, rw.ScreenHeight * (1f - to.Y)));
        }
    }

    /// <summary>Runs every landing action still waiting (before a save on a map change).</summary>
    public static void CompletePendingLandings() => ParticleEffects.Current.CompletePendingLandings();

    // ---- next-level previews ----

    public void Blink(IEnumerable<ShapeRenderer> renderers)
    {
        foreach (var r in renderers) if (!blinkRenderers.Contains(r)) blinkRenderers.Add(r);
        isBlink = blinkRenderers.Count > 0;
    }

    /// <summary>Stops all blinking (one preview at a time) and forgets the blinking renderers.</summary>
    public void StopBlink()
    {
        foreach (var r in blinkRenderers) if (Exists(r)) r.highlight = 0f;
        blinkRenderers.Clear();
        isBlink = false;
    }

    public void Green(ShapeRenderer r)
    {
        if (!_beforeGreen.ContainsKey(r)) _beforeGreen[r] = r.color;
        r.color = GreenLook;
        isGreenBlink = true;
    }

    public void StopGreen(ShapeRenderer r)
    {
        if (_beforeGreen.Remove(r, out var c) && Exists(r)) r.color = c;
        isGreenBlink = _beforeGreen.Count > 0;
    }

    // ---- day and night ----

    /// <summary>1.5 at night, 0 by day, a linear change through the hours 6 and 18.</summary>
    public static float DayNightValue(int hour, int minute) => hour switch
    {
        < 6 or > 18 => 1.5f,
        6 => (1f - minute / 60f) * 1.5f,
        18 => minute * 1.5f / 60f,
        _ => 0f,
    };

    public void setDayToNight(float v)
    {
        foreach (var m in HardMaterials) m.SetFloat(DayToNight, v);
        foreach (var m in HalfHardMaterials) m.SetFloat(DayToNight, v * 0.2f);
    }

    protected override void Update()
    {
        float t = (float)Time.time;
        if (isBlink)
        {
            float h = MathF.Abs(MathF.Sin(2f * t)) * 0.5f + 0.2f;
            foreach (var r in blinkRenderers) if (Exists(r)) r.highlight = h;
        }
        if (isGreenBlink)
        {
            float a = MathF.Abs(MathF.Sin(2f * t)) * 0.3f + 0.2f;
            foreach (var r in _beforeGreen.Keys) if (Exists(r)) r.color = GreenLook with { a = a + 0.25f };
        }
        if (!TimeManager.HasInstance()) return;
        var tm = TimeManager.GetInstance();
        curDayNightValue = DayNightValue(tm.GetCurrentHour(), tm.minute);
        if (MathF.Abs(curDayNightValue - preDayNightValue) > 0.01f)
        {
            preDayNightValue = curDayNightValue;
            setDayToNight(curDayNightValue);
        }
    }
}
