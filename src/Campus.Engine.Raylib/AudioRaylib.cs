using Campus.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Campus.Engine.Raylib;

/// <summary>
/// Sound through the audio device. Each clip is uploaded once as 16-bit PCM; each voice is an alias of it,
/// so many sources can play one clip at once. Without a device (CI, a virtual display) TryOpen gives null
/// and the engine keeps its silent backend.
/// </summary>
public sealed unsafe class AudioRaylib : IAudioBackend
{
    readonly Dictionary<AudioClip, Sound> _clips = new();
    readonly Dictionary<int, Sound> _voices = new();
    int _next = 1;
    bool _open = true;

    AudioRaylib() { }

    /// <summary>Opens the device; null (logged) when there is none. Never throws.</summary>
    public static AudioRaylib? TryOpen()
    {
        try
        {
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
            {
                RL.CloseAudioDevice();
                Log.Info("No audio device: sound is off");
                return null;
            }
            return new AudioRaylib();
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Warn("Audio could not start: " + ex.Message);
            return null;
        }
    }

    /// <summary>Opens the device and installs it on the host's audio system when there is one.</summary>
    public static bool Install(EngineHost host)
    {
        var backend = TryOpen();
        if (backend == null) return false;
        AudioSystem.Of(host).backend = backend;
        return true;
    }

    public bool isAudible => _open;

    public int CreateVoice(AudioClip clip)
    {
        if (!_open) return 0;
        if (!_clips.TryGetValue(clip, out var baseSound))
        {
            baseSound = Upload(clip);
            _clips[clip] = baseSound;
        }
        var alias = RL.LoadSoundAlias(baseSound);
        int id = _next++;
        _voices[id] = alias;
        return id;
    }

    static Sound Upload(AudioClip clip)
    {
        var pcm = new short[Math.Max(1, clip.samples.Length)];
        for (int i = 0; i < clip.samples.Length; i++)
            pcm[i] = (short)Math.Clamp((int)(clip.samples[i] * 32767f), short.MinValue, short.MaxValue);
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            // The sound keeps its own copy of the samples.
            return RL.LoadSoundFromWave(wave);
        }
    }

    public void ReleaseVoice(int voice)
    {
        if (!_voices.Remove(voice, out var s) || !_open) return;
        RL.StopSound(s);
        RL.UnloadSoundAlias(s);
    }

    public void Play(int voice) { if (_open && _voices.TryGetValue(voice, out var s)) RL.PlaySound(s); }
    public void Stop(int voice) { if (_open && _voices.TryGetValue(voice, out var s)) RL.StopSound(s); }
    public bool IsPlaying(int voice) => _open && _voices.TryGetValue(voice, out var s) && RL.IsSoundPlaying(s);
    public void SetVolume(int voice, float volume) { if (_open && _voices.TryGetValue(voice, out var s)) RL.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f)); }

    public void Update(float realDeltaTime) { }

    public void Dispose()
    {
        if (!_open) return;
        foreach (var s in _voices.Values) { RL.StopSound(s); RL.UnloadSoundAlias(s); }
        _voices.Clear();
        foreach (var s in _clips.Values) RL.UnloadSound(s);
        _clips.Clear();
        RL.CloseAudioDevice();
        _open = false;
    }
}
