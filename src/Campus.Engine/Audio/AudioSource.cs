using System.Numerics;

namespace Campus.Engine.Audio;

/// <summary>
/// Plays one clip at its object. A 3D source (spatialBlend 1) fades linearly with distance from the listener
/// between minDistance and maxDistance; a 2D source plays at full volume anywhere. Volume goes through its mixer group.
/// </summary>
public sealed class AudioSource : Component
{
    AudioClip? _clip;
    internal int voice;
    internal AudioSystem? system;
    internal bool wantPlaying;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            bool was = wantPlaying;
            if (was) Stop();
            system?.ReleaseVoice(this);
            _clip = value;
        }
    }

    public float volume = 1f;
    public bool loop;
    /// <summary>0 = 2D (no distance fade), 1 = fully 3D.</summary>
    public float spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public AudioGroup group = AudioGroup.Sound;
    public bool playOnAwake;
    public float dopplerLevel;

    /// <summary>Still sounding (a looping source until stopped).</summary>
    public bool isPlaying => wantPlaying;
    /// <summary>The volume the device got last frame, after group and distance.</summary>
    public float effectiveVolume { get; internal set; }

    protected internal override void OnEnable()
    {
        system = AudioSystem.Of(sceneObject.host);
        system.Register(this);
        if (playOnAwake) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        system?.Unregister(this);
    }

    public void Play()
    {
        if (_clip == null) return;
        (system ?? AudioSystem.Of(sceneObject.host)).Play(this);
    }

    public void Stop()
    {
        if (!wantPlaying) return;
        wantPlaying = false;
        system?.StopVoice(this);
    }

    /// <summary>Distance fade factor for a listener at a point.</summary>
    public float DistanceFactor(Vector3 listener)
    {
        if (spatialBlend <= 0) return 1f;
        float d = Vector3.Distance(transform.position, listener);
        float fade = d <= minDistance ? 1f : d >= maxDistance ? 0f : 1f - (d - minDistance) / MathF.Max(1e-3f, maxDistance - minDistance);
        return MathUtil.Lerp(1f, fade, spatialBlend);
    }
}

/// <summary>Where sounds are heard from. Without one, the ground point at the middle of the main camera's view.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => AudioSystem.Of(sceneObject.host).listener = this;
    protected internal override void OnDisable()
    {
        var s = AudioSystem.Of(sceneObject.host);
        if (s.listener == this) s.listener = null;
    }
}
