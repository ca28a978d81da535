/*
 * Checks the engine's camera projection, render lists, materials, bounds, colour parsing, input
 * state and text estimates, and in a second class the cached world matrices of transforms. Tests
 * create an EngineHost before any scene object, because objects are never handed the host yet
 * still appear in its RenderWorld. Expected values are mostly worked out by hand from simple poses
 * and sizes. The transform tests instead compare the cached pose with one recomputed from local
 * values up the parent chain.
 */
using System.Numerics;
using Campus.Engine;

namespace Campus.Engine.Tests;

public class RenderingTests
{
    /// <summary>
    /// Creates its own host, so call it before making other objects that must share the camera's
    /// world. Angles are in degrees, and size is half the visible height in world units.
    /// </summary>
    static Camera MakeCamera(Vector3 position, float pitch, float yaw, float size, int width = 1280, int height = 720)
    {
        var host = new EngineHost();
        RenderWorld.Of(host).SetScreenSize(width, height);
        var go = new SceneObject("Main Camera");
        go.transform.position = position;
        go.transform.eulerAngles = new Vector3(pitch, yaw, 0);
        var cam = go.AddComponent<Camera>();
        cam.orthographicSize = size;
        return cam;
    }

    /// <summary>
    /// In each row the plane height equals the Y of the world point; otherwise the ground ray would
    /// meet the plane somewhere else and the round trip could not return the same point. The rows
    /// include a camera looking straight down, a turned camera, and planes above and below zero.
    /// </summary>
    public static TheoryData<Vector3, float, float, float, Vector3, float> RoundTrips => new()
    {
        // camera position, pitch, yaw, orthographic size, world point, plane height
        { new Vector3(0, 30, -30), 45f, 0f, 8f, new Vector3(3, 0, 5), 0f },
        { new Vector3(10, 50, -20), 60f, 0f, 15f, new Vector3(-7.5f, 0, 12.25f), 0f },
        { new Vector3(0, 20, -10), 30f, 0f, 4f, new Vector3(1, 2.5f, 3), 2.5f },
        { new Vector3(-5, 40, 5), 90f, 0f, 20f, new Vector3(-12, 0, -3), 0f },
        { new Vector3(0, 25, -25), 50f, 35f, 6f, new Vector3(2, -1, 1), -1f },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void WorldToViewportThenGroundRayHitsTheSamePoint(Vector3 camPos, float pitch, float yaw, float size, Vector3 world, float planeY)
    {
        var cam = MakeCamera(camPos, pitch, yaw, size);

        var vp = cam.WorldToViewportPoint(world);
        // Only X and Y are passed on, so the depth lost here has to be recovered by meeting the
        // plane.
        Assert.True(cam.ViewportPointToGround(new Vector2(vp.X, vp.Y), out var hit, planeY));
        AssertNear(world, hit);

        var sp = cam.WorldToScreenPoint(world);
        Assert.True(cam.ScreenPointToGround(new Vector2(sp.X, sp.Y), out var hit2, planeY));
        AssertNear(world, hit2);

        // These inverses use the Z that the projection returned, so they need no plane.
        AssertNear(world, cam.ViewportToWorldPoint(vp));
        AssertNear(world, cam.ScreenToWorldPoint(sp));
    }

    [Fact]
    public void PitchedCameraShowsTheCampusUprightAndToScale()
    {
        // From (0, 10, -10), a pitch of 45 degrees looks exactly at the origin, which therefore
        // projects to half of 1600 by 800.
        var cam = MakeCamera(new Vector3(0, 10, -10), 45f, 0f, 5f, 1600, 800);
        var target = new Vector3(0, 0, 0);

        // The camera aims at the origin: it lands in the middle of the screen, in front of the camera.
        var centre = cam.WorldToScreenPoint(target);
        Assert.Equal(800f, centre.X, 2);
        Assert.Equal(400f, centre.Y, 2);
        Assert.True(centre.Z > 0);

        // +X is to the right; farther along +Z is higher on the screen (smaller y).
        Assert.True(cam.WorldToScreenPoint(new Vector3(1, 0, 0)).X > centre.X);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, 1)).Y < centre.Y);
        // Taller things reach higher on the screen.
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 1, 0)).Y < centre.Y);

        // orthographicSize is half the visible height; the width follows the aspect (2:1 here).
        Assert.Equal(2f, cam.aspect, 4);
        var (p, r, u, _) = cam.Basis;
        // Five units up from the camera is the top edge. Half the width is 5 * 2 = 10, so ten
        // units left is the left edge.
        Assert.Equal(1f, cam.WorldToViewportPoint(p + u * 5f).Y, 4);
        Assert.Equal(0f, cam.WorldToViewportPoint(p - r * 10f).X, 4);
        // The visible height of 2 * 5 = 10 units is spread over 800 pixels, giving 0.0125 units
        // per pixel.
        Assert.Equal(10f / 800f, cam.UnitsPerPixel, 5);

        // The screen's top-left corner is the viewport's top-left (0, 1).
        var tl = cam.ScreenPointToRay(Vector2.Zero).origin;
        AssertNear(cam.ViewportPointToRay(new Vector2(0, 1)).origin, tl);
    }

    [Fact]
    public void GroundRayMissesWhenParallelOrBehind()
    {
        Assert.False(new Ray(new Vector3(0, 5, 0), Vector3.UnitX).IntersectPlaneY(0, out _));
        // Pointing up from Y = 5, the ray would meet the plane only at a negative distance, which
        // counts as a miss.
        Assert.False(new Ray(new Vector3(0, 5, 0), Vector3.UnitY).IntersectPlaneY(0, out _));
        Assert.True(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY).IntersectPlaneY(0, out var p));
        AssertNear(Vector3.Zero, p);
    }

    [Fact]
    public void RenderListFollowsEnableActiveDestroyAndUnload()
    {
        var host = new EngineHost();
        var world = RenderWorld.Of(host);
        // The callback runs when scene 1 is loaded near the end of the test, not here, so its
        // three renderers do not affect the counts before that.
        host.Scenes.Register(1, "A", _ =>
        {
            for (int i = 0; i < 3; i++) new SceneObject("InScene" + i).AddComponent<ShapeRenderer>();
        });

        var parent = new SceneObject("Parent");
        var a = new SceneObject("A", parent.transform).AddComponent<ShapeRenderer>();
        var b = new SceneObject("B", parent.transform).AddComponent<ShapeRenderer>();
        var label = new SceneObject("Label", parent.transform).AddComponent<WorldLabel>();
        var hidden = new SceneObject("Hidden");
        // Deactivated before the renderer is added, so c must stay out of the list until its
        // object is activated.
        hidden.SetActive(false);
        var c = hidden.AddComponent<ShapeRenderer>();
        Assert.Equal(2, world.Shapes.Length);
        Assert.Equal(1, world.Labels.Length);

        a.enabled = false;
        Assert.Equal([b], world.Shapes.ToArray());
        // Deactivating the parent takes out its children's renderers and labels, though the
        // children's own flags are untouched.
        parent.SetActive(false);
        Assert.Equal(0, world.Shapes.Length);
        Assert.Equal(0, world.Labels.Length);
        parent.SetActive(true);
        a.enabled = true;
        hidden.SetActive(true);
        // The three are a, b and c: a needed both its parent active and its own enabled flag back.
        Assert.Equal(3, world.Shapes.Length);
        Assert.Contains(c, world.Shapes.ToArray());

        SceneObject.Destroy(b.sceneObject);
        Assert.Equal(3, world.Shapes.Length); // still there until the frame ends
        host.Step();
        Assert.Equal(2, world.Shapes.Length);
        Assert.DoesNotContain(b, world.Shapes.ToArray());

        // A single load unloads everything of the old scene, renderers included.
        host.Scenes.LoadScene(1);
        // The load takes effect during this step; a and c go, and the three InScene renderers
        // replace them.
        host.Step();
        Assert.Equal(3, world.Shapes.Length);
        Assert.All(world.Shapes.ToArray(), r => Assert.StartsWith("InScene", r.name));
        Assert.Equal(0, world.Labels.Length);
    }

    [Fact]
    public void MainCameraPrefersTheTaggedOneThenLowestDepth()
    {
        var host = new EngineHost();
        var first = new SceneObject("Ui").AddComponent<Camera>();
        first.depth = 5;
        var second = new SceneObject("Other").AddComponent<Camera>();
        second.depth = 1;
        // With no tagged camera the lowest depth wins, here 1 over 5, although the other camera
        // was created first.
        Assert.Same(second, Camera.main);
        var tagged = new SceneObject("Main");
        tagged.tag = "MainCamera";
        var main = tagged.AddComponent<Camera>();
        // The highest depth of the three, so only the tag can explain why this camera is chosen.
        main.depth = 9;
        Assert.Same(main, Camera.main);
        tagged.SetActive(false);
        Assert.Same(second, Camera.main);
        // The inactive tagged camera has left the list, leaving the two untagged ones.
        Assert.Equal(2, RenderWorld.Of(host).Cameras.Count);
    }

    [Fact]
    public void SharedMaterialsChangeTogetherAndInstancesStayLocal()
    {
        var host = new EngineHost();
        var lib = RenderWorld.Of(host).Materials;
        var wood = lib.Register("Material/Wood", Color.FromHex("#806040"));
        var r1 = new SceneObject("Desk1").AddComponent<ShapeRenderer>();
        var r2 = new SceneObject("Desk2").AddComponent<ShapeRenderer>();
        r1.sharedMaterial = wood;
        r2.sharedMaterial = wood;

        // Set on the shared material alone, yet both renderers must change, because each computes
        // its draw colour from the material it points at.
        wood.highlight = 0.5f;
        Assert.Equal(r1.DrawColor, r2.DrawColor);
        Assert.Equal(wood.color.Brighten(0.5f), r1.DrawColor);

        // Reading material gives this renderer a copy of its own and puts it in place of the
        // shared one. Use sharedMaterial where a change should reach all users of the material.
        r1.material.color = Color.Red;
        Assert.Equal(Color.FromHex("#806040"), wood.color);
        Assert.NotSame(wood, r1.sharedMaterial);
        Assert.Same(wood, r2.sharedMaterial);

        // A swap replaces every slot; reading the slots gives a copy that cannot change the renderer.
        var green = lib.GetOrCreate("Material/Green", Color.Green);
        r2.sharedMaterials = [green, wood];
        var slots = r2.sharedMaterials;
        slots[0] = wood;
        // sharedMaterial is the first slot. It is still green, so writing to the returned array
        // did not reach the renderer.
        Assert.Same(green, r2.sharedMaterial);
        Assert.Equal(2, r2.materialCount);

        r2.color = new Color(0.5f, 0.5f, 0.5f, 0.5f);
        // With no highlight, the draw colour is simply material times renderer colour per channel:
        // (0, 1, 0, 1) * 0.5 = (0, 0.5, 0, 0.5).
        green.highlight = 0;
        Assert.Equal(new Color(0, 0.5f, 0, 0.5f), r2.DrawColor);
    }

    [Fact]
    public void WorldBoundsFollowSizeOffsetAndTransform()
    {
        var host = new EngineHost();
        var root = new SceneObject("Room");
        root.transform.position = new Vector3(10, 0, 0);
        root.transform.localScale = new Vector3(2, 2, 2);
        var r = new SceneObject("Bed", root.transform).AddComponent<ShapeRenderer>();
        r.size = new Vector3(1, 0.5f, 2);
        r.offset = new Vector3(0, 0.25f, 0);
        // The room's scale of 2 applies to both offset and size: the centre is 10 along X and 0.25
        // * 2 = 0.5 up, and (1, 0.5, 2) grows to (2, 1, 4).
        var b = r.GetWorldBounds();
        AssertNear(new Vector3(10, 0.5f, 0), b.center);
        AssertNear(new Vector3(2, 1, 4), b.size);

        var cam = MakeCameraOn(host, new Vector3(10, 20, -20), 45f);
        var ray = cam.ScreenPointToRay(new Vector2(cam.WorldToScreenPoint(b.center).X, cam.WorldToScreenPoint(b.center).Y));
        Assert.True(b.IntersectRay(ray, out _));
        // Same direction, but starting at X = 0. The ray has no sideways component, so it never
        // reaches the box, which spans X from 9 to 11.
        Assert.False(b.IntersectRay(new Ray(new Vector3(0, 20, -20), ray.direction), out _));
    }

    /// <summary>
    /// Unlike MakeCamera it creates no host, so the camera joins the world that already holds the
    /// renderer under test.
    /// </summary>
    static Camera MakeCameraOn(EngineHost host, Vector3 pos, float pitch)
    {
        var go = new SceneObject("Cam");
        go.transform.position = pos;
        go.transform.eulerAngles = new Vector3(pitch, 0, 0);
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// The hash is optional, letter case and surrounding spaces do not matter, and six digits give
    /// full alpha; with eight, the last pair is alpha.
    /// </summary>
    [Theory]
    [InlineData("#919191", 0x91, 0x91, 0x91, 0xFF)]
    [InlineData("FF000080", 0xFF, 0x00, 0x00, 0x80)]
    [InlineData(" #0a0B0c ", 0x0A, 0x0B, 0x0C, 0xFF)]
    public void HexColoursParse(string text, int r, int g, int b, int a)
    {
        Assert.True(Color.TryParseHex(text, out var c));
        Assert.Equal(((byte)r, (byte)g, (byte)b, (byte)a), c.ToBytes());
    }

    /// <summary>
    /// Empty text, a wrong digit count, non-hex letters and null must all return false rather than
    /// throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData(null)]
    public void BadHexColoursAreRejected(string? text) => Assert.False(Color.TryParseHex(text, out _));

    [Fact]
    public void InputEventsLastOneFrame()
    {
        var host = new EngineHost();
        var input = InputState.Of(host);
        input.BeginFrame();
        input.SetPointer(new Vector2(10, 20));
        input.SetButton(PointerButton.Left, true);
        input.SetKey(Key.Escape, true);
        input.AddWheel(1.5f);
        input.AddTypedChar('a');
        input.AddTypedChar(0x6821); // 校
        Assert.True(input.WasPressed(PointerButton.Left) && input.IsDown(PointerButton.Left));
        Assert.True(input.WasKeyPressed(Key.Escape));
        Assert.Equal("a校", input.typedText);

        // Starting a frame clears presses, wheel and typed text, but a button that is held stays
        // down. Call it before feeding the frame's events, or they are wiped.
        input.BeginFrame();
        input.SetPointer(new Vector2(15, 20));
        Assert.False(input.WasPressed(PointerButton.Left));
        Assert.True(input.IsDown(PointerButton.Left));
        Assert.False(input.WasKeyPressed(Key.Escape));
        Assert.Equal(0f, input.wheelDelta);
        // Measured from the last frame's pointer position: (15, 20) - (10, 20).
        Assert.Equal(new Vector2(5, 0), input.pointerDelta);
        Assert.Equal("", input.typedText);

        input.BeginFrame();
        input.SetButton(PointerButton.Left, false);
        Assert.True(input.WasReleased(PointerButton.Left));
        Assert.False(input.IsDown(PointerButton.Left));
    }

    [Fact]
    public void TextEstimateTreatsCjkAsWideAndCountsLines()
    {
        var size = TextMetrics.Estimate("ab\n校园", 20);
        // Width is that of the widest line: two CJK characters at the full size of 20 each make
        // 40, more than "ab" takes.
        Assert.Equal(40f, size.X, 3);
        Assert.Equal(TextMetrics.LineHeight(20) * 2, size.Y, 3);
    }

    /// <summary>
    /// Compares by distance, since projecting and unprojecting in single precision does not return
    /// exact values.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}

public class TransformCacheTests
{
    /// <summary>
    /// Each name must match a case in the switch below; add both together, as an unmatched name
    /// changes nothing.
    /// </summary>
    public static TheoryData<string> Changes => new() { "grandparent moves", "parent turns", "parent scales", "child moves", "reparent", "reparent keeping pose", "unparent", "euler", "world position", "world rotation" };

    // World matrices are cached; every kind of change anywhere up the chain must show at once.
    [Theory]
    [MemberData(nameof(Changes))]
    public void WorldPoseFollowsEveryChange(string change)
    {
        var host = new EngineHost();
        var grand = new SceneObject("Grand");
        var parent = new SceneObject("Parent", grand.transform);
        var child = new SceneObject("Child", parent.transform);
        var other = new SceneObject("Other");
        other.transform.position = new Vector3(100, 0, 0);
        parent.transform.localPosition = new Vector3(1, 0, 0);
        child.transform.localPosition = new Vector3(0, 0, 2);
        _ = child.transform.localToWorldMatrix; // fill the caches

        // The child starts at world (1, 0, 2). Moving the grandparent by 5 gives (6, 0, 2),
        // scaling the parent by 3 gives (1, 0, 6), and unparenting without keeping the pose gives
        // (0, 0, 2).
        switch (change)
        {
            case "grandparent moves": grand.transform.position = new Vector3(5, 0, 0); break;
            case "parent turns": parent.transform.localRotation = MathUtil.FromEuler(0, 90, 0); break;
            case "parent scales": parent.transform.localScale = new Vector3(3, 3, 3); break;
            case "child moves": child.transform.localPosition = new Vector3(0, 4, 0); break;
            case "reparent": child.transform.SetParent(other.transform, false); break;
            case "reparent keeping pose": child.transform.SetParent(other.transform, true); break;
            case "unparent": child.transform.SetParent(null, false); break;
            case "euler": parent.transform.localEulerAngles = new Vector3(0, 180, 0); break;
            case "world position": parent.transform.position = new Vector3(-3, 1, 0); break;
            case "world rotation": parent.transform.rotation = MathUtil.FromEuler(0, -90, 0); break;
        }

        Assert.True(Vector3.Distance(Recomputed(child.transform), child.transform.position) < 1e-4f,
            $"{change}: cached {child.transform.position}, expected {Recomputed(child.transform)}");
        // Checks the matrix as well as the position property, so a stale value in either one shows
        // up.
        Assert.Equal(Recomputed(child.transform), Vector3.Transform(Vector3.Zero, child.transform.localToWorldMatrix), new Vec3Comparer());
    }

    /// <summary>
    /// Reads only local values, so a stale world matrix cannot affect the result. System.Numerics
    /// multiplies row vectors from the left, hence scale, then rotation, then translation, with
    /// each parent's matrix appended on the right.
    /// </summary>
    static Vector3 Recomputed(Transform t)
    {
        var m = Matrix4x4.Identity;
        for (var x = t; x != null; x = x.parent)
            m *= Matrix4x4.CreateScale(x.localScale) * Matrix4x4.CreateFromQuaternion(x.localRotation) * Matrix4x4.CreateTranslation(x.localPosition);
        return Vector3.Transform(Vector3.Zero, m);
    }

    sealed class Vec3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors within the tolerance count as equal and so must share a hash code; a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
