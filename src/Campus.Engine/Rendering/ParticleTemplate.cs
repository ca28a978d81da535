using System.Numerics;

namespace Campus.Engine;

public enum ParticleSpace { World, Screen }

/// <summary>
/// How an effect looks and times itself. World effects emit small shapes around the effect's local up axis;
/// screen effects burst at a screen point and then fly to a target point (rewards flying to a counter).
/// </summary>
public sealed class ParticleTemplate
{
    public ParticleTemplate(string name) { this.name = name; }

    public string name { get; }
    public ParticleSpace space = ParticleSpace.World;
    /// <summary>Seconds of emission (one cycle when looping).</summary>
    public float duration = 1f;
    public float startDelay;
    /// <summary>Seconds each particle lives.</summary>
    public float startLifetime = 1f;
    public bool loop;
    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int burstCount = 12;
    /// <summary>Particles per second over the duration (added to the burst).</summary>
    public float rate;
    public int maxParticles = 32;
    public float minSpeed = 2f, maxSpeed = 4f;
    /// <summary>Half-angle in degrees of the emission cone around the axis (90 = a hemisphere).</summary>
    public float spread = 35f;
    public Vector3 gravity = new(0, -6f, 0);
    public float startSize = 0.35f, endSize = 0.15f;
    public ShapeKind shape = ShapeKind.Sphere;
    public Color[] colors = { Color.White };
    public bool fadeOut = true;
    /// <summary>Screen effects: fraction of a particle's life spent bursting before it flies to the target.</summary>
    public float flightStart = 0.3f;
    /// <summary>When the landing action runs, seconds after play; default: the start delay.</summary>
    public float? landingDelay;
    /// <summary>How long after landing the effect goes back to the pool; default: duration plus lifetime.</summary>
    public float? returnTime;
    public bool useUnscaledTime;

    public float LandingDelay => landingDelay ?? startDelay;
    public float ReturnTime => returnTime ?? duration + startLifetime;
}
