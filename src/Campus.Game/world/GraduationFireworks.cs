/*
 * Plays one burst of a shared particle template every 0.45 seconds while enabled, around its own
 * transform. Awake registers the template, and Update then plays it by name.
 */
using System.Numerics;
using Campus.Engine;

/// <summary>The graduation fireworks: while switched on, coloured bursts go off in turn over the formation.</summary>
public sealed class GraduationFireworks : Component
{
    public const string Template = "LiHua";
    const float Interval = 0.45f, Spread = 7f;
    float _timer;

    static readonly Color[] Colours =
        [Color.FromHex("#FF5A5A"), Color.FromHex("#FFD24A"), Color.FromHex("#5AC8FF"), Color.FromHex("#9B6BFF"), Color.FromHex("#6BE38A")];

    protected override void Awake()
    {
        var fx = ParticleEffects.Current;
        // The template is shared by name, so a second instance finds it and leaves it alone.
        if (fx.HasTemplate(Template)) return;
        fx.Register(new ParticleTemplate(Template)
        {
            duration = 0.15f, startLifetime = 1.2f, burstCount = 30, maxParticles = 32, minSpeed = 6f, maxSpeed = 9f,
            spread = 180f, gravity = new Vector3(0, -3f, 0), startSize = 1.1f, endSize = 0.3f, colors = Colours,
        });
    }

    /// <summary>
    /// A zero timer makes the first Update after enabling fire at once.
    /// </summary>
    protected override void OnEnable() => _timer = 0f;

    protected override void Update()
    {
        _timer -= Time.deltaTime;
        if (_timer > 0f) return;
        // Set, not added to, so a long frame gives one burst, not several.
        _timer = Interval;
        var at = transform.position + new Vector3(RandomSource.Range(-Spread, Spread), RandomSource.Range(0f, 3f), RandomSource.Range(-Spread * 0.5f, Spread * 0.5f));
        ParticleEffects.Current.PlayAt(Template, at);
    }
}
