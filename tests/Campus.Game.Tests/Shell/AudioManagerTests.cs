/*
 * Checks the music fade, the limit on copies of a sound, the pool of sources, the volume switches
 * and playing without a device, all through AudioManager. The constructor installs in-memory
 * storage and a camera before a test asks for the manager, and At gives a sound its place in the
 * world. The tests then play something, in most cases move time with Host, and read the result
 * from the music player, the mixer or the pool counts.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.Audio;

namespace Campus.Game.Tests;

public sealed class AudioManagerTests : GameTestBase
{
    public AudioManagerTests()
    {
        Storage.Install(Host, SettingsStore.InMemory(), new SaveStore(new MemoryStoreMedium("save")));
        new SceneObject("Main Camera").AddComponent<Camera>();
    }

    static SceneObject At(float x, float y, float z)
    {
        var o = new SceneObject("student");
        o.transform.position = new Vector3(x, y, z);
        return o;
    }

    [Fact]
    public void AskingEveryFrameForTheNightTrackMakesOneFadeThatStartsTheTrackOnce()
    {
        var audio = AudioManager.GetInstance();
        audio.PlayMusic(AudioManager.MusicName.BaiTian2, false);
        var player = audio.MusicPlayerNow!;
        var day = player.current;
        Host.Step();
        // The 840 frames below are 14 s at 60 a second: 5 s of repeated requests, then 9 s in
        // which the fade has to finish on its own.
        int switches = 0;
        var last = player.current;
        // Stays at -1 until the first frame after the switch on which the player no longer fades,
        // then keeps that moment in seconds: frame 600 gives 10.
        double fadeEnded = -1;
        // The clock asks on every frame of its last ten minutes before the hour (5 real seconds), then stops.
        for (int frame = 0; frame < 60 * 14; frame++)
        {
            if (frame < 60 * 5) audio.PlayMusic(AudioManager.MusicName.HeiYe, true);
            Host.Step();
            if (!ReferenceEquals(player.current, last)) { switches++; last = player.current; }
            if (fadeEnded < 0 && switches == 1 && !player.isFading) fadeEnded = frame / 60.0;
        }
        Assert.Equal(1, switches);
        Assert.NotSame(day, player.current);
        Assert.Equal("HeiYe", player.current!.name);
        // 0.02 every 0.1 s: about 5 s down and 5 s up, not sped up by the repeated requests.
        Assert.InRange(fadeEnded, 9.5, 10.5);
        Assert.Equal(1f, player.fader);
    }

    /// <summary>
    /// The limit is 5: 3 apart is refused and 6 is allowed. With 40 of height the straight distance
    /// would be about 40.1, so that refusal shows that only the ground distance is measured.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, false)]
    [InlineData(3f, 40f, false)]   // height does not count
    [InlineData(6f, 0f, true)]
    public void ASecondCopyOfASoundNearbyIsRefused(float apart, float height, bool bothPlay)
    {
        var audio = AudioManager.GetInstance();
        Assert.Equal(5f, audio.GetSoundDomain(AudioManager.SoundName.ChiFan).OnlyOneDistance);
        // Looped, so it is still playing when the second copy is asked for.
        var first = audio.PlaySound(AudioManager.SoundName.ChiFan, At(0, 0, 0), true, true);
        var second = audio.PlaySound(AudioManager.SoundName.ChiFan, At(apart, height, 0), true, true);
        Assert.NotNull(first);
        Assert.Equal(bothPlay, second != null);
        // Another sound at the same spot is not limited by it.
        Assert.NotNull(audio.PlaySound(AudioManager.SoundName.FanShu, At(0, 0, 0), false, true));
    }

    [Fact]
    public void OneShotsReturnToThePoolAndLoopsStayUntilStopped()
    {
        var audio = AudioManager.GetInstance();
        var loop = audio.PlaySound(AudioManager.SoundName.XiYiJi, At(0, 0, 0), true, true);
        var once = audio.PlaySound(AudioManager.SoundName.LingQuJiangLi, At(0, 0, 0), false, false);
        Assert.NotNull(once);
        Assert.Equal(0f, once!.spatialBlend);
        Assert.Equal(1f, loop!.spatialBlend);
        float length = once.clip!.length;
        // The clip's length plus 0.6 s lets the one-shot end and its source go back, while the
        // loop must still be given out.
        Host.RunFor(length + 0.6);
        Assert.Equal(0, audio.GivenOut(AudioManager.SoundName.LingQuJiangLi));
        Assert.Equal(1, audio.GivenOut(AudioManager.SoundName.XiYiJi));
        audio.StopSound(loop);
        audio.StopSound(loop);   // a second stop does not queue it twice
        Assert.Equal(0, audio.GivenOut(AudioManager.SoundName.XiYiJi));
        // The one-shot's source and the loop's make 2. A source queued twice would make 3 and
        // could later be handed to two sounds at once.
        Assert.Equal(2, audio.IdleSources);
        // Pooled sources are reused, not made anew.
        var again = audio.PlaySound(AudioManager.SoundName.ChiFan, At(0, 0, 0), false, true);
        Assert.True(ReferenceEquals(again, loop) || ReferenceEquals(again, once));
    }

    [Fact]
    public void SwitchedOffSoundsLeaveTheSoundGroupSilentAndMusicFollowsItsSwitch()
    {
        // Stored before GetInstance, so the manager has to take over switches that were saved as
        // off.
        Settings.SetInt("isSoundOn", 0);
        Settings.SetInt("isMusicOn", 0);
        var audio = AudioManager.GetInstance();
        AudioManager.Mixer.GetFloat(AudioMixer.MusicVolume, out var music);
        Assert.Equal(-100f, music);
        // Even after this call and a played sound the group must read -100, with a linear gain of
        // exactly 0.
        AudioManager.SetSoundSetting(true);
        audio.PlaySound(AudioManager.SoundName.ShouYiHao, null, false, false);
        AudioManager.Mixer.GetFloat(AudioMixer.SoundVolume, out var sound);
        Assert.Equal(-100f, sound);
        Assert.Equal(0f, AudioManager.Mixer.GroupLinear(AudioGroup.Sound));
    }

    [Fact]
    public void WithoutAnAudioDeviceTheSilentBackendPlaysWithoutError()
    {
        var audio = AudioManager.GetInstance();
        Assert.IsType<NullAudioBackend>(AudioSystem.Current.backend);
        audio.PlayMusic(AudioManager.MusicName.BaiTian1, false);
        audio.PlaySound(AudioManager.SoundName.PaiQiu, At(1, 0, 1), false, true);
        Host.RunFor(2);
        Assert.DoesNotContain(Logged, e => e.level >= LogLevel.Warning);
    }
}
