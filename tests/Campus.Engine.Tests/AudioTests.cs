/*
 * Tests sound playback from the pool of sources up to the mixer, the music fades and the generated
 * clips. SoundPool hands out sources with Prepare, starts them with Play, and gets them back
 * through Stop or CollectFinished. AudioSystem belongs to a host and works out volumes as the host
 * steps, so volume checks come after a Step. Fades also advance with the host's frames, which is
 * why their expected values follow from the seconds run.
 */
using System.Numerics;
using Campus.Engine.Audio;

namespace Campus.Engine.Tests;

public class AudioTests
{
    static readonly AudioClip Short = new("beep", new float[2205], 22050);   // 0.1 s

    [Theory]
    [InlineData(3f, 0f, false)]
    [InlineData(4.99f, 0f, false)]
    [InlineData(6f, 0f, true)]
    [InlineData(3f, 50f, false)]     // height does not count
    [InlineData(5f, 0f, true)]       // not below the distance
    public void OnlyOneCopyWithinTheDistance(float apart, float height, bool secondPlays)
    {
        var host = new EngineHost();
        var pool = new SoundPool(new SceneObject("AudioManager").transform);
        var first = pool.Prepare("ChiFan", Short, new Vector3(0, 0, 0), loop: true, spatial: true, onlyOneDistance: 5f);
        Assert.NotNull(first);
        pool.Play(first);
        // Since 0.6 and 0.8 are the sides of a right triangle with hypotenuse 1, the ground
        // distance is exactly apart: 3 gives the offset (1.8, height, 2.4). At 5 the distance
        // equals the limit, and the second copy is allowed.
        var second = pool.Prepare("ChiFan", Short, new Vector3(apart * 0.6f, height, apart * 0.8f), loop: false, spatial: true, onlyOneDistance: 5f);
        Assert.Equal(secondPlays, second != null);
        // Another sound, or no limit, is never refused.
        Assert.NotNull(pool.Prepare("XiShou", Short, Vector3.Zero, false, true, onlyOneDistance: 5f));
        Assert.NotNull(pool.Prepare("ChiFan", Short, Vector3.Zero, false, true, onlyOneDistance: 0f));
    }

    [Fact]
    public void OneShotsReturnToThePoolAndLoopsStayUntilStopped()
    {
        var host = new EngineHost();
        var pool = new SoundPool(new SceneObject("AudioManager").transform);
        var loop = pool.Prepare("XiZao", Short, Vector3.Zero, loop: true, spatial: false)!;
        var once = pool.Prepare("LingQuJiangLi", Short, Vector3.Zero, loop: false, spatial: false)!;
        pool.Play(loop);
        pool.Play(once);
        Assert.True(once.isPlaying);
        host.RunFor(0.3);
        // After 0.3 s the 0.1 s clip is over, and this call gives its source back to the pool; the
        // looping source must be left alone.
        pool.CollectFinished();
        Assert.False(once.isPlaying);
        Assert.Equal(0, pool.GivenOut("LingQuJiangLi"));
        Assert.True(loop.isPlaying);
        Assert.Equal(1, pool.GivenOut("XiZao"));
        pool.Stop(loop);
        pool.Stop(loop);                    // twice: still queued once
        Assert.Equal(2, pool.idleCount);
        // Both sources are idle by now, so Prepare has to reuse one of them and createdCount stays
        // at 2.
        var reused = pool.Prepare("ShuaYa", Short, Vector3.Zero, false, false);
        Assert.Contains(reused, new[] { loop, once });
        Assert.Equal(2, pool.createdCount);
        // The loop was prepared first and so has number 0; being stopped and queued does not
        // rename the source.
        Assert.Equal("soundSource_0", loop.name);
    }

    [Fact]
    public void MixerGroupsAndDistanceSetTheVolume()
    {
        var host = new EngineHost();
        var audio = AudioSystem.Of(host);
        var backend = new NullAudioBackend();
        // Set before anything plays, so that near.voice belongs to this backend and the volume
        // passed to it can be read back.
        audio.backend = backend;
        var ear = new SceneObject("ear");
        ear.AddComponent<AudioListener>();
        var near = new SceneObject("near").AddComponent<AudioSource>();
        var far = new SceneObject("far").AddComponent<AudioSource>();
        near.clip = far.clip = new AudioClip("hum", new float[22050 * 5], 22050);
        near.spatialBlend = far.spatialBlend = 1f;
        near.maxDistance = far.maxDistance = 100f;
        // The expected 0.5 fits a straight fall from 1 at distance 1 to 0 at distance 100: 1 -
        // 49.5 / 99 = 0.5.
        far.transform.position = new Vector3(0, 0, 50.5f);
        near.Play();
        far.Play();
        host.Step();
        Assert.Equal(1f, near.effectiveVolume, 3);
        Assert.Equal(0.5f, far.effectiveVolume, 2);

        audio.mixer.SetFloat(AudioMixer.SoundVolume, -100f);
        host.Step();
        // As a plain gain -100 dB is 0.00001, but exactly 0 is expected here, so such a low level
        // has to end as silence.
        Assert.Equal(0f, backend.GetVolume(near.voice));
        Assert.True(audio.mixer.GetFloat(AudioMixer.SoundVolume, out var db) && db == -100f);
        audio.mixer.SetFloat(AudioMixer.SoundVolume, -6f);
        host.Step();
        // -6 dB is a gain of 10^(-6/20), about 0.501.
        Assert.Equal(0.5f, near.effectiveVolume, 1);
        // Setting a parameter the mixer does not know returns false and does not throw.
        Assert.False(audio.mixer.SetFloat("Nothing", 0));
    }

    [Fact]
    public void MusicFadesOutThenInAndIgnoresRepeatedRequests()
    {
        var host = new EngineHost();
        var audio = AudioSystem.Of(host);
        var music = new SceneObject("camera").AddComponent<MusicPlayer>();
        var day = new AudioClip("BaiTian2", new float[22050], 22050);
        var night = new AudioClip("HeiYe", new float[22050], 22050);
        music.Play(day, fade: false);
        Assert.Same(day, music.current);
        Assert.True(music.source.isPlaying);
        Assert.Equal(AudioGroup.Music, music.source.group);
        host.RunFor(3);                         // the looping clip keeps playing past its length
        Assert.True(music.source.isPlaying);
        // Asking for the clip that is already playing must not begin a fade.
        music.Play(day, fade: true);
        Assert.False(music.isFading);

        music.Play(night, fade: true);
        // If a repeated request restarted the fade, the fader would stay near 1; instead it must
        // go on falling as after a single request.
        for (int i = 0; i < 120; i++) { host.Step(); music.Play(night, fade: true); }   // asked every frame
        Assert.Same(day, music.current);
        Assert.InRange(music.fader, 0.55f, 0.65f);   // 2 s at 0.2 a second
        // From 0.6 the fader needs 3 more seconds to reach 0, inside the limit of 4 s; the clips
        // are swapped at the bottom.
        Assert.True(host.RunUntil(() => ReferenceEquals(music.current, night), 60 * 4));
        Assert.True(music.fader < 0.05f);
        // Rising from 0 to 1 at the same rate takes 5 s, so 6 s is enough.
        Assert.True(host.RunUntil(() => !music.isFading, 60 * 6));
        Assert.Equal(1f, music.fader);
        Assert.Equal(1f, music.source.volume);

        // Back to the playing clip halfway down: it rises again, it is not restarted.
        music.Play(day, fade: true);
        host.RunFor(1);
        music.Play(night, fade: true);
        host.RunFor(0.5);
        Assert.Same(night, music.current);
        // One second down leaves 0.8 and half a second up gives about 0.9; a fade still going down
        // would be below 0.8.
        Assert.True(music.fader > 0.8f);
    }

    [Fact]
    public void SynthesisedClipsAreRepeatableAndInRange()
    {
        foreach (SynthSound k in Enum.GetValues<SynthSound>())
        {
            var a = SoundSynth.Effect(k);
            Assert.InRange(a.length, 0.02f, 3f);
            Assert.All(a.samples, v => Assert.InRange(v, -1f, 1f));
            // Rejects a silent clip, which would pass the range check.
            Assert.Contains(a.samples, v => MathF.Abs(v) > 0.01f);
        }
        // Two separate calls are compared, so noise that differed from call to call would fail
        // here.
        Assert.Equal(SoundSynth.Effect(SynthSound.Chop).samples, SoundSynth.Effect(SynthSound.Chop).samples);
        var day1 = SoundSynth.Tune(SynthTune.Day1);
        var day2 = SoundSynth.Tune(SynthTune.Day2);
        var nightTune = SoundSynth.Tune(SynthTune.Night);
        foreach (var t in new[] { day1, day2, nightTune }) Assert.InRange(t.length, 20f, 60f);
        Assert.True(nightTune.length > day1.length);   // slower
        Assert.NotEqual(day1.samples.Take(5000), day2.samples.Take(5000));
    }
}
