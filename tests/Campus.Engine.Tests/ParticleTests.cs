/*
 * Tests pooled particle effects with xUnit, moving time forward only by calling Step or RunFor on
 * an EngineHost that each test creates for itself. Setup registers two templates, one played in
 * the world and one on screen, and the times the tests wait are chosen around the delays set
 * there. World effects are checked through their renderers and transforms. The screen effect has
 * no renderers, so its test makes the effects layer draw into RecordingDraw and inspects the
 * circle centres.
 */
using System.Numerics;

namespace Campus.Engine.Tests;

public class ParticleTests
{
    /// <summary>
    /// Changing a delay here shifts the moments the tests probe: ObjectMoney lands at 0.2 and has
    /// returned by 0.2 + 0.4 = 0.6, while UIMoney shows no particles before its start delay of 0.1.
    /// </summary>
    static ParticleEffects Setup(EngineHost host)
    {
        var fx = ParticleEffects.Of(host);
        fx.Register(new ParticleTemplate("ObjectMoney") { duration = 0.5f, startLifetime = 0.5f, landingDelay = 0.2f, returnTime = 0.4f, burstCount = 8 });
        fx.Register(new ParticleTemplate("UIMoney")
        {
            space = ParticleSpace.Screen, duration = 0.2f, startLifetime = 1f, startDelay = 0.1f,
            burstCount = 10, minSpeed = 100, maxSpeed = 200, startSize = 10, endSize = 6, gravity = Vector3.Zero,
        });
        return fx;
    }

    [Fact]
    public void PooledEffectsAreReusedAfterTheyReturn()
    {
        var host = new EngineHost();
        var fx = Setup(host);
        var first = fx.PlayAt("ObjectMoney", new Vector3(1, 6, 2))!;
        var second = fx.PlayAt("ObjectMoney", new Vector3(5, 6, 2))!;
        Assert.NotSame(first, second);     // the first still plays: a second object
        Assert.Equal(2, fx.createdCount);
        host.Step(5);
        Assert.True(first.aliveCount > 0);
        Assert.Contains(first.GetComponentsInChildren<ShapeRenderer>(), r => r.isActiveAndEnabled);
        Assert.Equal(new Vector3(1, 6, 2), first.transform.position);

        host.RunFor(1.0);                   // 0.2 landing + 0.4 return
        Assert.False(first.sceneObject.activeSelf);
        // Both objects are idle by now, so these two plays must take them from the pool and leave
        // createdCount at 2. This one also sets a direction and a scale, which dirties the pooled
        // transform for the check further down.
        var again = fx.PlayAt("ObjectMoney", Vector3.Zero, Vector3.UnitX, new Vector3(2, 2, 2))!;
        var another = fx.PlayAt("ObjectMoney", Vector3.Zero)!;
        Assert.Equal(2, fx.createdCount);
        // Either object may come back first; the pool's order is deliberately left open.
        Assert.Contains(again, new[] { first, second });
        Assert.Contains(another, new[] { first, second });
        Assert.True(again.sceneObject.activeSelf);
        Assert.Equal(new Vector3(2, 2, 2), again.transform.localScale);
        // The direction argument turns the effect's own up axis, so local +Y must end up pointing
        // along +X.
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitY, again.transform.rotation), Vector3.UnitX) < 1e-4f);

        // Played again with neither: upright and at its own size, not as the last play left it.
        host.RunFor(1.0);
        // Playing two at once takes both pooled objects, so the one that was turned and scaled is
        // among them whichever is handed out first.
        var plain = fx.PlayAt("ObjectMoney", Vector3.Zero)!;
        var plain2 = fx.PlayAt("ObjectMoney", Vector3.Zero)!;
        Assert.Equal(2, fx.createdCount);
        foreach (var p in new[] { plain, plain2 })
        {
            Assert.Equal(Vector3.One, p.transform.localScale);
            Assert.Equal(Quaternion.Identity, p.transform.rotation);
        }
    }

    [Fact]
    public void LandingActionRunsOnceAtItsTimeOrWhenFlushed()
    {
        var host = new EngineHost();
        var fx = Setup(host);
        int credited = 0;
        fx.PlayAt("ObjectMoney", Vector3.Zero, onLanded: () => credited += 100);
        // 0.15 is short of the 0.2 landing delay; the next 0.1 brings the total to 0.25, just past
        // it.
        host.RunFor(0.15);
        Assert.Equal(0, credited);
        host.RunFor(0.1);
        Assert.Equal(100, credited);
        host.RunFor(2);
        Assert.Equal(100, credited);

        // Paused before landing: the action runs then, and not again at landing time.
        fx.PlayAt("ObjectMoney", Vector3.Zero, onLanded: () => credited += 5);
        Assert.Equal(1, fx.pendingLandings);
        // Pausing flushes pending landings at once, without a step: 100 + 5 = 105.
        host.SetPaused(true);
        Assert.Equal(105, credited);
        host.SetPaused(false);
        host.RunFor(2);
        Assert.Equal(105, credited);

        // No template: nothing plays, but the reward is not lost.
        Assert.Null(fx.PlayAt("Missing", Vector3.Zero, onLanded: () => credited += 1));
        // The action ran inside the PlayAt call itself, as no time passes between the two lines:
        // 105 + 1 = 106.
        Assert.Equal(106, credited);
    }

    [Fact]
    public void ScreenBurstFliesToItsTarget()
    {
        var host = new EngineHost();
        var fx = Setup(host);
        bool landed = false;
        var e = fx.PlayScreen("UIMoney", new Vector2(640, 360), new Vector2(128, 57), () => landed = true)!;
        Assert.Equal(ParticleSpace.Screen, e.template.space);
        // Passing true includes inactive children, so this shows that no renderer exists at all,
        // not merely that none is enabled.
        Assert.Empty(e.GetComponentsInChildren<ShapeRenderer>(true));
        host.RunFor(0.05);
        Assert.Equal(0, e.aliveCount);        // start delay
        Assert.False(landed);
        // Total time is now 0.15, past the 0.1 start delay.
        host.RunFor(0.1);
        Assert.True(landed);
        Assert.True(e.aliveCount > 0);

        var draw = new RecordingDraw();
        // Brings the total to 1.0. Particles born at about 0.1 with a lifetime of 1 are then near
        // the end of their flight but still alive, so there is something to draw.
        host.RunFor(0.85);
        ((IScreenLayer)fx).Draw(draw);
        Assert.NotEmpty(draw.circles);
        var target = new Vector2(128, 57);
        // Start and target are about 595 apart, so a particle on the straight line between them
        // passes only within about 198 of the target.
        Assert.All(draw.circles, c => Assert.True(Vector2.Distance(c, target) < Vector2.Distance(c, new Vector2(640, 360)) * 0.5f, $"{c} is on its way"));
        Assert.Contains(draw.circles, c => Vector2.Distance(c, target) < 1f);
    }

    /// <summary>
    /// Keeps the centre of each circle drawn and ignores other drawing. The list is not cleared
    /// between draws, so use a new instance for each frame you want to inspect.
    /// </summary>
    sealed class RecordingDraw : IDraw2D
    {
        public readonly List<Vector2> circles = new();
        public void Circle(Vector2 center, float radius, Color color) => circles.Add(center);
        public void Rect(Rect rect, Color color) { }
        public void RectLines(Rect rect, float thickness, Color color) { }
        public void RoundedRect(Rect rect, float radius, Color color) { }
        public void Sector(Vector2 center, float radius, float startDegrees, float endDegrees, Color color) { }
        public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color) { }
        public void Line(Vector2 from, Vector2 to, float thickness, Color color) { }
        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) { }
        public void Texture(TextureHandle texture, Rect source, Rect dest, Color tint) { }
        public void Text(string text, Vector2 position, float size, Color color) { }
        public Vector2 MeasureText(string text, float size) => Vector2.Zero;
        public float LineHeight(float size) => size;
        public void PreloadGlyphs(string text) { }
        public void PushClip(Rect rect) { }
        public void PopClip() { }
        public TextureHandle CreateTexture(int width, int height, ReadOnlySpan<byte> rgba) => default;
        public void DestroyTexture(TextureHandle texture) { }
    }
}
