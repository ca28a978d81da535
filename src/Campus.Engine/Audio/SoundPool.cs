using System.Numerics;

namespace Campus.Engine.Audio;

/// <summary>
/// Pooled sound sources handed out per sound key. A sound with an only-one distance is refused while another
/// copy of it, handed out and not yet collected, stands within that ground distance. Finished one-shots and
/// stopped sources go back to the pool; sources are never destroyed.
/// </summary>
public sealed class SoundPool
{
    readonly Transform _parent;
    readonly Queue<AudioSource> _idle = new();
    readonly Dictionary<string, List<AudioSource>> _out = new(StringComparer.Ordinal);
    readonly Dictionary<AudioSource, string> _keyOf = new();
    int _made;

    public SoundPool(Transform parent) { _parent = parent; }

    public int idleCount => _idle.Count;
    public int createdCount => _made;
    public int GivenOut(string key) => _out.TryGetValue(key, out var l) ? l.Count : 0;

    /// <summary>
    /// A source ready to play at a position, or null when a copy of the same sound is nearer than onlyOneDistance
    /// (x-z distance rounded to two decimals; 0 or less: no limit).
    /// </summary>
    public AudioSource? Prepare(string key, AudioClip clip, Vector3 position, bool loop, bool spatial,
                                float maxDistance = 500f, float onlyOneDistance = 0f)
    {
        if (!_out.TryGetValue(key, out var list)) _out[key] = list = new List<AudioSource>();
        else if (onlyOneDistance > 0)
            foreach (var other in list)
            {
                if (other == null) continue;
                var p = other.transform.position;
                float d = MathF.Round(MathF.Sqrt((p.X - position.X) * (p.X - position.X) + (p.Z - position.Z) * (p.Z - position.Z)) * 100f) / 100f;
                if (d < onlyOneDistance) return null;
            }
        AudioSource? s = null;
        while (_idle.Count > 0 && s == null) s = _idle.Dequeue();
        if (s == null)
        {
            var o = new SceneObject("soundSource_" + _made++, _parent);
            s = o.AddComponent<AudioSource>();
        }
        list.Add(s);
        _keyOf[s] = key;
        s.clip = clip;
        s.maxDistance = maxDistance;
        s.loop = loop;
        s.dopplerLevel = 0;
        s.spatialBlend = spatial ? 1f : 0f;
        s.group = AudioGroup.Sound;
        s.transform.position = position;
        return s;
    }

    /// <summary>Plays a prepared source; a one-shot is collected once it has ended.</summary>
    public void Play(AudioSource? s)
    {
        if (s == null) return;
        _started.Add(s);
        s.Play();
    }

    /// <summary>Stops a source and takes it back.</summary>
    public void Stop(AudioSource? s)
    {
        if (s == null) return;
        s.Stop();
        Collect(s);
    }

    /// <summary>Takes finished one-shots back (call every frame or on a timer).</summary>
    public void CollectFinished()
    {
        foreach (var list in _out.Values)
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var s = list[i];
                if (s == null) { list.RemoveAt(i); continue; }
                if (!s.isPlaying && !s.loop && _started.Contains(s)) Collect(s);
            }
    }

    // Prepared but never played sources stay handed out until stopped.
    readonly HashSet<AudioSource> _started = new();

    void Collect(AudioSource s)
    {
        if (!_keyOf.Remove(s, out var key)) return;   // already back
        _started.Remove(s);
        if (_out.TryGetValue(key, out var list)) list.Remove(s);
        _idle.Enqueue(s);
    }
}
