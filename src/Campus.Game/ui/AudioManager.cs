using Campus.Engine;
using Campus.Engine.Audio;

/// <summary>Music and sound effects of the run.</summary>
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

    /// <summary>The track that plays, or null before the first request.</summary>
    public MusicName? CurrentMusic { get; private set; }

    protected override void Init()
    {
        SingletonRegistry.Register("AudioManager.IsInit", static () => IsInit = false);
        IsInit = true;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        IsInit = false;
    }

    /// <summary>Switches to the track; a request for the track that plays does nothing.</summary>
    public void PlayMusic(MusicName name, bool isFade)
    {
        if (CurrentMusic == name) return;
        CurrentMusic = name;
    }

    /// <summary>Plays a sound at the node. There is no audio output yet, so nothing is heard.</summary>
    public void PlaySound(SoundName name, SceneObject? node, bool isLoop, bool isTriggerDistance) { }

    // ---- sounds at a character ----

    static readonly Dictionary<SoundName, AudioClip> Clips = new();
    int _sourceCount;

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

    /// <summary>A source of the sound placed at the node, looped as asked, fading with distance when asked; not playing yet.</summary>
    public AudioSource? PreLoadSound(SoundName name, SceneObject node, bool isLoop, bool isTriggerDistance)
    {
        var obj = new SceneObject("soundSource_" + _sourceCount++, node.transform);
        var source = obj.AddComponent<AudioSource>();
        source.clip = ClipOf(name);
        source.loop = isLoop;
        source.group = AudioGroup.Sound;
        source.spatialBlend = isTriggerDistance ? 1f : 0f;
        source.maxDistance = 120f;
        return source;
    }

    /// <summary>Plays a prepared source when sound is on; a one-shot source goes once it has played.</summary>
    public void PlaySound(AudioSource? source)
    {
        if (source == null || !Exists(source)) return;
        if (Settings.GetInt("isSoundOn", 1) == 0) return;
        source.Play();
        if (!source.loop && source.clip != null) StartRoutine(RemoveAfter(source, source.clip.length));
    }

    /// <summary>Stops a source and lets it go.</summary>
    public void StopSound(AudioSource? source)
    {
        if (source == null || !Exists(source)) return;
        source.Stop();
        SceneObject.Destroy(source.sceneObject);
    }

    static System.Collections.IEnumerator RemoveAfter(AudioSource source, float seconds)
    {
        yield return new WaitForSeconds(seconds + 0.1f);
        if (Exists(source)) SceneObject.Destroy(source.sceneObject);
    }

    /// <summary>Reads a sound name of a config row; a text that names no sound gives null (no sound).</summary>
    public static SoundName? ParseSoundName(string? text)
        => !string.IsNullOrEmpty(text) && Enum.TryParse<SoundName>(text, false, out var s) && Enum.IsDefined(s) ? s : null;
}
