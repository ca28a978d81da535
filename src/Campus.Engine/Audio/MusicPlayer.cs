namespace Campus.Engine.Audio;

/// <summary>
/// Background music on a 2D source of the music group. A faded change lowers the volume by 0.02 every
/// 0.1 s, starts the new clip and raises it again. Only one fade runs: asking for the clip that plays or is
/// already the fade's target changes nothing; asking for another clip retargets the running fade.
/// </summary>
public sealed class MusicPlayer : Component
{
    const float Step = 0.02f, Period = 0.1f;
    AudioSource? _source;
    AudioClip? _target;
    float _fader = 1f, _timer;
    bool _fadingOut, _fadingIn;

    public AudioSource source => _source ??= sceneObject.GetOrAddComponent<AudioSource>();
    public AudioClip? current => source.clip;
    public AudioClip? target => _target;
    public bool isFading => _fadingOut || _fadingIn;
    /// <summary>The fade level 0..1 (times the source's base volume).</summary>
    public float fader => _fader;
    public float volume { get; set; } = 1f;

    protected internal override void Awake()
    {
        var s = source;
        s.group = AudioGroup.Music;
        s.loop = true;
        s.spatialBlend = 0;
    }

    public void Play(AudioClip clip, bool fade)
    {
        var s = source;
        bool playing = s.isPlaying && ReferenceEquals(s.clip, clip);
        if (isFading)
        {
            if (ReferenceEquals(clip, _target)) return;
            if (playing)
            {
                // Back to the clip that still plays: rise again instead of restarting it.
                _target = clip;
                _fadingOut = false;
                _fadingIn = true;
                return;
            }
        }
        else if (playing) return;

        if (!fade || !s.isPlaying)
        {
            _fadingOut = _fadingIn = false;
            _target = null;
            if (!fade) _fader = 1f;
            Switch(clip);
            if (fade) { _fader = 0f; _fadingIn = true; _target = clip; }
            return;
        }
        _target = clip;
        _fadingOut = true;
        _fadingIn = false;
    }

    public void Stop()
    {
        _fadingOut = _fadingIn = false;
        _target = null;
        source.Stop();
    }

    void Switch(AudioClip clip)
    {
        var s = source;
        s.Stop();
        s.clip = clip;
        s.loop = true;
        Apply();
        s.Play();
    }

    void Apply() => source.volume = volume * _fader;

    protected internal override void Update()
    {
        if (!isFading) { Apply(); return; }
        _timer += Time.unscaledDeltaTime;
        while (_timer >= Period && isFading)
        {
            _timer -= Period;
            if (_fadingOut)
            {
                _fader = MathF.Max(0f, _fader - Step);
                if (_fader <= 0f)
                {
                    _fadingOut = false;
                    _fadingIn = true;
                    Switch(_target!);
                }
            }
            else
            {
                _fader = MathF.Min(1f, _fader + Step);
                if (_fader >= 0.99f) { _fader = 1f; _fadingIn = false; _target = null; }
            }
        }
        Apply();
    }
}
