/*
 * Keeps three decibel levels and turns them into the linear factor for a sound group, which is the
 * group's level times the master's.
 */
namespace Campus.Engine.Audio;

public enum AudioGroup { Sound, Music }

/// <summary>
/// Group volumes in decibels: exposed parameters "MusicVolume" and "SoundVolume" (0 dB = full,
/// -80 dB or less = silent), and a master level.
/// </summary>
public sealed class AudioMixer
{
    public const string MusicVolume = "MusicVolume";
    public const string SoundVolume = "SoundVolume";
    public const string MasterVolume = "MasterVolume";
    readonly Dictionary<string, float> _db = new(StringComparer.Ordinal) { [MusicVolume] = 0, [SoundVolume] = 0, [MasterVolume] = 0 };

    public bool SetFloat(string name, float decibels)
    {
        // Unknown names are refused, so the set of parameters stays fixed.
        if (!_db.ContainsKey(name)) return false;
        _db[name] = Math.Clamp(decibels, -100f, 20f);
        return true;
    }

    public bool GetFloat(string name, out float decibels) => _db.TryGetValue(name, out decibels);

    /// <summary>
    /// With master at -20 dB and music at -20 dB the result is 0.1 * 0.1 = 0.01.
    /// </summary>
    public float GroupLinear(AudioGroup g)
        => ToLinear(_db[MasterVolume]) * ToLinear(_db[g == AudioGroup.Music ? MusicVolume : SoundVolume]);

    public static float ToLinear(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);
    /// <summary>
    /// The cutoff 0.0001 equals -80 dB, matching ToLinear, and keeps zero away from the logarithm.
    /// </summary>
    public static float ToDecibels(float linear) => linear <= 0.0001f ? -80f : 20f * MathF.Log10(linear);
}
