/*
 * Checks what EffectManager drives: money particles with a landing callback, the day-night value
 * on materials, and the blinking and green tint of shapes. The landing tests count how often the
 * callback ran, because a landing credits money and must do so exactly once, whether time, a
 * missing template or a save brings it about. Templates, pending landings and the number of
 * objects made are reached through ParticleEffects.Current.
 */
using System.Numerics;
using Campus.Engine;

namespace Campus.Game.Tests;

public sealed class EffectManagerTests : ClockTestBase
{
    [Fact]
    public void AWorldMoneyEffectCreditsOnceAfterItsLandingDelayAndASecondPlayTakesASecondObject()
    {
        var fx = EffectManager.GetInstance();
        int credited = 0;
        // The callbacks add 1 and 10, so 11 proves that both ran once; a repeat of either would
        // give 12 or 21.
        fx.PlayParticle(EffectManager.ParticleName.ObjectMoney, Vector3.Zero, Vector3.Zero, Vector3.Zero, () => credited++);
        fx.PlayParticle(EffectManager.ParticleName.ObjectMoney, Vector3.One, Vector3.Zero, Vector3.Zero, () => credited += 10);
        int made = ParticleEffects.Current.createdCount;
        Assert.Equal(2, SceneObject.FindObjectsOfType<ParticleEffect>().Count(e => e.template.name == "ObjectMoney"));
        // Nothing has landed at 0.15 s and both have by 0.25 s, which pins the delay between the
        // two.
        Host.RunFor(0.15);
        Assert.Equal(0, credited);
        Host.RunFor(0.1);
        Assert.Equal(11, credited);
        Host.RunFor(3);
        // Nothing is pending any more, so forcing the landings must not credit again.
        ParticleEffects.Current.CompletePendingLandings();
        Assert.Equal(11, credited);
        // Back in the pool: played again without making a new object.
        fx.PlayParticle(EffectManager.ParticleName.ObjectMoney, Vector3.Zero, Vector3.Zero, Vector3.Zero, null);
        Assert.Equal(made, ParticleEffects.Current.createdCount);
    }

    [Fact]
    public void ALandingRunsOnceWithoutATemplateAndBeforeTheSaveWhenTheGameQuits()
    {
        var fx = EffectManager.GetInstance();
        int noTemplate = 0;
        // With no template nothing can fly, yet the callback runs at once; dropping it would lose
        // the money it credits.
        ParticleEffects.Current.PlayAt("NoSuchEffect", Vector3.Zero, default, default, () => noTemplate++);
        Assert.Equal(1, noTemplate);
        Assert.True(LoggedContains("NoSuchEffect"));

        var tm = StartClock(Campus());
        MapStart(tm);
        double before = GameDataManager.instance.GetMoney();
        int landed = 0;
        fx.PlayParticle(EffectManager.ParticleName.UIMoney, Vector3.Zero, Vector3.Zero, Vector3.Zero, () => { landed++; GameDataManager.instance.AddMoney(250, true); });
        Host.Step();
        Assert.Equal(0, landed);
        // Only one frame has passed, so the landing is still pending and the save call itself has
        // to complete it.
        tm.SaveTimeData();   // as on pause, quit and a map change
        Assert.Equal(1, landed);
        Assert.Equal(before + 250, GameDataManager.instance.GetMoney(), 3);
        Host.RunFor(2);
        Assert.Equal(1, landed);
    }

    [Fact]
    public void AScreenMoneyEffectFliesFromTheMiddleToTheMoneyCounter()
    {
        // The middle of 1000 x 500 is (500, 250). Screen y runs downwards, so a target 92 % up
        // leaves 8 % of 500, the 40 expected below.
        RenderWorld.Current.SetScreenSize(1000, 500);
        var fx = EffectManager.GetInstance();
        var e = ParticleEffects.Current.GetTemplate("UIMoney");
        fx.PlayParticle(EffectManager.ParticleName.UIMoney, Vector3.Zero, Vector3.Zero, Vector3.Zero, null);
        Assert.Equal(ParticleSpace.Screen, e!.space);
        var playing = SceneObject.FindObjectsOfType<ParticleEffect>().Single(p => p.template.name == "UIMoney");
        Assert.Equal(new Vector2(500, 250), playing.screenFrom);
        Assert.Equal(100f, playing.screenTo.X, 3);
        Assert.Equal(40f, playing.screenTo.Y, 3);   // 92 % up from the bottom
    }

    /// <summary>
    /// The value is 0 at noon and 1.5 at night; 6:30 and 18:30 lie halfway through the change, so
    /// 1.5 x 0.5 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(6, 30, 0.75f)]
    [InlineData(12, 0, 0f)]
    [InlineData(18, 30, 0.75f)]
    [InlineData(23, 0, 1.5f)]
    [InlineData(5, 59, 1.5f)]
    public void TheDayNightValueFollowsTheClock(int hour, int minute, float value)
    {
        Assert.Equal(value, EffectManager.DayNightValue(hour, minute), 3);
        var fx = EffectManager.GetInstance();
        var hard = new Material("Wall", Color.White);
        var half = new Material("Floor", Color.White);
        fx.HardMaterials.Add(hard);
        fx.HalfHardMaterials.Add(half);
        var tm = StartClock(Campus(hour));
        tm.SetHourAndMinute(hour, minute);
        Host.Step();
        Assert.Equal(value, hard.GetFloat(EffectManager.DayToNight), 3);
        // Half-hard materials take a fifth of the value: 1.5 becomes 0.3.
        Assert.Equal(value * 0.2f, half.GetFloat(EffectManager.DayToNight), 3);
    }

    [Fact]
    public void StoppingAPreviewStopsAllBlinkingAndEmptiesTheList()
    {
        var fx = EffectManager.GetInstance();
        var a = new SceneObject("a").AddComponent<ShapeRenderer>();
        var b = new SceneObject("b").AddComponent<ShapeRenderer>();
        // Three requests for the same shape keep one entry, so together with b the list holds 2.
        for (int i = 0; i < 3; i++) fx.Blink([a]);
        fx.Blink([b]);
        Assert.Equal(2, fx.blinkRenderers.Count);
        Host.RunFor(0.3);
        Assert.True(a.highlight >= 0.2f);
        fx.StopBlink();
        Assert.Empty(fx.blinkRenderers);
        Assert.False(fx.isBlink);
        Assert.Equal(0f, b.highlight);
        var colour = a.color;
        // The second call must not take the tinted colour for the original, or StopGreen would
        // restore the tint.
        fx.Green(a);
        fx.Green(a);
        Assert.NotEqual(colour, a.color);
        fx.StopGreen(a);
        Assert.Equal(colour, a.color);
        Assert.False(fx.isGreenBlink);
    }
}
