using Campus.Engine;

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

    /// <summary>Reads a sound name of a config row; a text that names no sound gives null (no sound).</summary>
    public static SoundName? ParseSoundName(string? text)
        => !string.IsNullOrEmpty(text) && Enum.TryParse<SoundName>(text, false, out var s) && Enum.IsDefined(s) ? s : null;
}
