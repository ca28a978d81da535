using Campus.Engine;
using Campus.Engine.Audio;

/// <summary>
/// Music and sound effects of the run. The music plays on a source under the map's main camera and changes
/// with at most one fade at a time; sounds come from a pool, and a sound is not started again while a copy of
/// it plays nearer than its only-one distance.
/// </summary>
public sealed class AudioManager : MonoSingleton<AudioManager>
{
    public static bool IsInit;

    public enum MusicName
    {
        BaiTian1 = 0,
        BaiTian2 = 1,
        HeiYe = 2,
    }

    public enum SoundName
    {
        QieCai = 0, ShuaYa = 1, HuaXue = 2, ChiFan = 3, ChangGe = 4, TanGangQin = 5, QiaoJianPan = 6,
        YouZha = 7, XiShou = 8, XiZao = 9, XiYiJi = 10, ChaoCai = 11, HuaHua = 12, ShuiJiao = 13,
        FanShu = 14, DunCeSuo = 15, ChuanQi = 16, DianHua = 17, PaiQiu = 18, JinQiu = 19, YongLi = 20,
        ZhiShengJi = 21, ChaoPaoQiBu = 22, PiaoYiShaChe = 23, LingQuJiangLi = 24, ShouYiHao = 25, ShouYiCha = 26,
    }

    /// <summary>One sound effect: how far it carries and within which ground distance a second copy is not started.</summary>
    public readonly record struct SoundDomain(SoundName Name, float MaxDistance, float OnlyOneDistance);

    public const string MusicObjectName = "Music";
    public const string MusicVolumeKey = "isMusicOn", SoundVolumeKey = "isSoundOn";
    const float OnDb = 0f, OffDb = -100f, CollectEvery = 0.5f;

    readonly Dictionary<SoundName, SoundDomain> _soundDic = new();
    SoundPool? _pool;
    MusicPlayer? _music;
    float _collectTimer;

    /// <summary>The track asked for last (playing or the target of the running fade), or null before the first request.</summary>
    public MusicName? CurrentMusic { get; private set; }

    public static AudioMixer Mixer => AudioSystem.Current.mixer;

    protected override void Init()
    {
        SingletonRegistry.Register("AudioManager.IsInit", static () => IsInit = false);
        foreach (SoundName s in Enum.GetValues<SoundName>()) _soundDic[s] = DomainOf(s);
        _pool = new SoundPool(transform);
        SetMusicSetting(Settings.GetInt(MusicVolumeKey, 1) == 1);
        SetSoundSetting(Settings.GetInt(SoundVolumeKey, 1) == 1);
        IsInit = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        IsInit = false;
    }

    /// <summary>Character sounds carry over a room and are not stacked by a crowd; the screen's sounds are 2D and always play.</summary>
    static SoundDomain DomainOf(SoundName s) => s switch
    {
        SoundName.LingQuJiangLi or SoundName.ShouYiHao or SoundName.ShouYiCha => new(s, 500f, 0f),
        SoundName.ZhiShengJi or SoundName.ChaoPaoQiBu or SoundName.PiaoYiShaChe => new(s, 90f, 8f),
        _ => new(s, 60f, 5f),
    };

    public SoundDomain GetSoundDomain(SoundName name) => _soundDic[name];

    public static void SetMusicSetting(bool isOn) => Mixer.SetFloat(AudioMixer.MusicVolume, isOn ? OnDb : OffDb);

    public static void SetSoundSetting(bool isOn) => Mixer.SetFloat(AudioMixer.SoundVolume, isOn ? OnDb : OffDb);

    /// <summary>The volume of everything, 0 to 1 (an ad silences the game while it plays).</summary>
    public static void SetMasterVolume(float linear) => Mixer.SetFloat(AudioMixer.MasterVolume, AudioMixer.ToDecibels(linear));

    // ---- music ----

    /// <summary>The music player under the main camera; made when the map's camera has none.</summary>
    MusicPlayer? MusicSource()
    {
        if (Exists(_music)) return _music;
        var cam = Camera.main;
        if (cam == null) return null;
        var t = cam.transform.Find(MusicObjectName);
        var player = t?.sceneObject.GetComponent<MusicPlayer>();
        if (player == null)
        {
            var o = new SceneObject(MusicObjectName, cam.transform);
            player = o.AddComponent<MusicPlayer>();
            player.volume = 0.5f;
        }
        return _music = player;
    }

    public MusicPlayer? MusicPlayerNow => MusicSource();

    /// <summary>
    /// Switches the track. Only one fade runs: asking for the track that plays, or for the one a fade already
    /// heads to, changes nothing; asking for another track retargets the running fade.
    /// </summary>
    public void PlayMusic(MusicName name, bool isFade)
    {
        var player = MusicSource();
        if (player == null) return;
        CurrentMusic = name;
        player.Play(ClipOf(name), isFade);
    }

    static readonly Dictionary<MusicName, AudioClip> Tunes = new();

    /// <summary>A tune takes some 150 ms to synthesise: the ones not playing yet are made on a worker, so the
    /// change of music at 6, 12 and 18 o'clock does not stall a frame.</summary>
    public static void PrepareTunes(MusicName playingFirst)
    {
        ClipOf(playingFirst);
        Task.Run(() =>
        {
            foreach (var name in Enum.GetValues<MusicName>()) ClipOf(name);
        });
    }

    static AudioClip ClipOf(MusicName name)
    {
        lock (Tunes)
        {
            if (!Tunes.TryGetValue(name, out var clip))
                Tunes[name] = clip = SoundSynth.Tune(name switch
                {
                    MusicName.BaiTian1 => SynthTune.Day1,
                    MusicName.BaiTian2 => SynthTune.Day2,
                    _ => SynthTune.Night,
                }, name.ToString());
            return clip;
        }
    }

    // ---- sounds ----

    static readonly Dictionary<SoundName, AudioClip> Clips = new();

    /// <summary>The synthesised clip of a sound.</summary>
    static AudioClip ClipOf(SoundName name)
    {
        lock (Clips)
        {
            if (!Clips.TryGetValue(name, out var clip)) Clips[name] = clip = SoundSynth.Effect(SynthOf(name), name.ToString());
            return clip;
        }
    }

    static SynthSound SynthOf(SoundName name) => name switch
    {
        SoundName.QieCai => SynthSound.Chop,
        SoundName.ShuaYa => SynthSound.Brush,
        SoundName.HuaXue or SoundName.ChuanQi or SoundName.YongLi => SynthSound.Whoosh,
        SoundName.ChiFan or SoundName.HuaHua => SynthSound.Scribble,
        SoundName.ChangGe => SynthSound.Song,
        SoundName.TanGangQin => SynthSound.Piano,
        SoundName.QiaoJianPan => SynthSound.Typing,
        SoundName.YouZha or SoundName.ChaoCai => SynthSound.Sizzle,
        SoundName.XiShou => SynthSound.Water,
        SoundName.XiZao => SynthSound.Splash,
        SoundName.XiYiJi => SynthSound.Washer,
        SoundName.ShuiJiao => SynthSound.Snore,
        SoundName.FanShu => SynthSound.Page,
        SoundName.DunCeSuo => SynthSound.Flush,
        SoundName.DianHua => SynthSound.Phone,
        SoundName.PaiQiu => SynthSound.Ball,
        SoundName.JinQiu => SynthSound.Cheer,
        SoundName.ZhiShengJi or SoundName.ChaoPaoQiBu => SynthSound.Engine,
        SoundName.PiaoYiShaChe => SynthSound.Brake,
        SoundName.LingQuJiangLi => SynthSound.Reward,
        SoundName.ShouYiHao => SynthSound.Coin,
        SoundName.ShouYiCha => SynthSound.Error,
        _ => SynthSound.Pop,
    };

    /// <summary>Plays a sound at the node; none when a copy of it plays nearer than its only-one distance.</summary>
    public AudioSource? PlaySound(SoundName name, SceneObject? node, bool isLoop, bool isTriggerDistance)
    {
        var source = PreLoadSound(name, node, isLoop, isTriggerDistance);
        PlaySound(source);
        return source;
    }

    /// <summary>A source of the sound placed at the node, looped as asked, fading with distance when asked; not playing yet.</summary>
    public AudioSource? PreLoadSound(SoundName name, SceneObject? node, bool isLoop, bool isTriggerDistance)
    {
        if (_pool == null) return null;
        var d = _soundDic[name];
        var at = node != null && !node.isDestroyed ? node.transform.position : System.Numerics.Vector3.Zero;
        return _pool.Prepare(name.ToString(), ClipOf(name), at, isLoop, isTriggerDistance, d.MaxDistance, d.OnlyOneDistance);
    }

    /// <summary>Plays a prepared source; the sound group follows the stored switch. A one-shot goes back to the pool once it has played.</summary>
    public void PlaySound(AudioSource? source)
    {
        SetSoundSetting(Settings.GetInt(SoundVolumeKey, 1) == 1);
        if (source == null || !Exists(source)) return;
        _pool?.Play(source);
    }

    /// <summary>Stops a source and takes it back.</summary>
    public void StopSound(AudioSource? source)
    {
        if (source == null || !Exists(source)) return;
        _pool?.Stop(source);
    }

    /// <summary>Sources handed out for a sound and not yet back in the pool.</summary>
    public int GivenOut(SoundName name) => _pool?.GivenOut(name.ToString()) ?? 0;
    public int IdleSources => _pool?.idleCount ?? 0;

    protected override void Update()
    {
        _collectTimer += Time.unscaledDeltaTime;
        if (_collectTimer < CollectEvery) return;
        _collectTimer = 0f;
        _pool?.CollectFinished();
    }

    /// <summary>Reads a sound name of a config row; a text that names no sound gives null (no sound).</summary>
    public static SoundName? ParseSoundName(string? text)
        => !string.IsNullOrEmpty(text) && Enum.TryParse<SoundName>(text, false, out var s) && Enum.IsDefined(s) ? s : null;
}
