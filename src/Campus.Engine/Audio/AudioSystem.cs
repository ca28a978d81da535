/*
 * Turns the state of the registered sources into calls on an audio backend. Play gives a source a
 * backend voice and marks it as wanted; from then on the late phase of each frame follows its
 * volume, restarts it if it loops and clears the mark when a one-shot ends. A voice number of 0
 * means the source holds no voice, and ReleaseVoice restores that state. Volume is the clamped
 * source volume times the mixer group level times the distance factor.
 */
using System.Numerics;

namespace Campus.Engine.Audio;

/// <summary>The audio of one host: backend, mixer, listener and the sources, updated once a frame.</summary>
public sealed class AudioSystem : IFrameSystem
{
    readonly List<AudioSource> _sources = new();
    IAudioBackend _backend = new NullAudioBackend();

    /// <summary>
    /// The first call for a host stores the new system twice: as a service, so later calls find it,
    /// and as a frame system, so LateUpdate runs.
    /// </summary>
    public static AudioSystem Of(EngineHost host)
    {
        var s = host.GetService<AudioSystem>();
        if (s != null) return s;
        s = new AudioSystem();
        host.SetService(s);
        host.AddSystem(s);
        return s;
    }

    public static AudioSystem Current => Of(EngineHost.Current);

    int IFrameSystem.Order => 200;

    public AudioMixer mixer { get; } = new();
    public AudioListener? listener { get; set; }

    /// <summary>The device backend; set by the window at start-up, the silent one otherwise.</summary>
    public IAudioBackend backend
    {
        get => _backend;
        set
        {
            // Voice numbers belong to the backend that made them, so they are released there
            // before the field changes.
            foreach (var s in _sources) ReleaseVoice(s);
            _backend = value ?? new NullAudioBackend();
        }
    }

    public IReadOnlyList<AudioSource> sources => _sources;

    public Vector3 ListenerPosition
    {
        get
        {
            if (listener != null && listener.isActiveAndEnabled) return listener.transform.position;
            var cam = Camera.main;
            if (cam != null && cam.ViewportPointToGround(new Vector2(0.5f, 0.5f), out var ground)) return ground;
            return Vector3.Zero;
        }
    }

    internal void Register(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Unregister(AudioSource s)
    {
        _sources.Remove(s);
        ReleaseVoice(s);
    }

    internal void ReleaseVoice(AudioSource s)
    {
        if (s.voice == 0) return;
        _backend.ReleaseVoice(s.voice);
        s.voice = 0;
    }

    internal void Play(AudioSource s)
    {
        if (s.clip == null) return;
        if (s.voice == 0) s.voice = _backend.CreateVoice(s.clip);
        s.effectiveVolume = Volume(s, ListenerPosition);
        _backend.SetVolume(s.voice, s.effectiveVolume);
        _backend.Play(s.voice);
        s.wantPlaying = true;
    }

    internal void StopVoice(AudioSource s)
    {
        if (s.voice != 0) _backend.Stop(s.voice);
    }

    float Volume(AudioSource s, Vector3 listenerAt)
        => Math.Clamp(s.volume, 0f, 1f) * mixer.GroupLinear(s.group) * s.DistanceFactor(listenerAt);

    void IFrameSystem.LateUpdate()
    {
        var host = EngineHost.Current;
        _backend.Update(host.Time.UnscaledDeltaTime);
        var at = ListenerPosition;
        for (int i = 0; i < _sources.Count; i++)
        {
            var s = _sources[i];
            if (!s.wantPlaying || s.voice == 0) continue;
            float v = Volume(s, at);
            // Compares with the last value sent, not last frame's, so slow drifts add up until
            // they pass 0.001 and are sent.
            if (MathF.Abs(v - s.effectiveVolume) > 1e-3f) { s.effectiveVolume = v; _backend.SetVolume(s.voice, v); }
            if (_backend.IsPlaying(s.voice)) continue;
            if (s.loop) _backend.Play(s.voice);
            else s.wantPlaying = false;
        }
    }
}
