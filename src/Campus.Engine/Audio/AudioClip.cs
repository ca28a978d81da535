namespace Campus.Engine.Audio;

/// <summary>Mono samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        this.name = name;
        this.samples = samples;
        this.sampleRate = sampleRate > 0 ? sampleRate : 22050;
    }

    public string name { get; }
    public float[] samples { get; }
    public int sampleRate { get; }
    public float length => samples.Length / (float)sampleRate;
    public override string ToString() => $"AudioClip({name}, {length:F2} s)";
}

/// <summary>Plays clips on voices. The window backend uses the sound device; the null one only keeps time.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False for the silent backend (tests, no device).</summary>
    bool isAudible { get; }
    int CreateVoice(AudioClip clip);
    void ReleaseVoice(int voice);
    void Play(int voice);
    void Stop(int voice);
    bool IsPlaying(int voice);
    /// <summary>Linear volume 0..1.</summary>
    void SetVolume(int voice, float volume);
    /// <summary>Called once a frame with the real frame time.</summary>
    void Update(float realDeltaTime);
}

/// <summary>Silent: a voice "plays" for its clip's length of real time, so end-of-sound logic still runs.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    sealed class Voice { public float length, left; public bool playing; public float volume = 1f; }
    readonly Dictionary<int, Voice> _voices = new();
    int _next = 1;

    public bool isAudible => false;

    public int CreateVoice(AudioClip clip)
    {
        int id = _next++;
        _voices[id] = new Voice { length = clip.length };
        return id;
    }

    public void ReleaseVoice(int voice) => _voices.Remove(voice);

    public void Play(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) { v.playing = true; v.left = v.length; }
    }

    public void Stop(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) v.playing = false;
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && v.playing;

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) v.volume = volume;
    }

    /// <summary>The last volume given to a voice (tests read it).</summary>
    public float GetVolume(int voice) => _voices.TryGetValue(voice, out var v) ? v.volume : 0f;

    public void Update(float dt)
    {
        foreach (var v in _voices.Values)
        {
            if (!v.playing) continue;
            v.left -= dt;
            if (v.left <= 0) v.playing = false;
        }
    }

    public void Dispose() => _voices.Clear();
}
