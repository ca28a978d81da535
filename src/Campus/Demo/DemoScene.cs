/*
 * Builds a small campus out of primitive shapes, then adds a HUD and hands over to DemoWalkers and
 * DemoUi for the rest. Box and Shape share the work: a plain object holds the position, and a
 * child holds the renderer with its size and offset, so a thing made of several shapes moves as
 * one. Once Build has returned, the motion comes from components: Spin sets its angle from the
 * clock, and DemoHud draws as a screen layer while it is enabled.
 */
using System.Numerics;
using Campus.Engine;

namespace Campus.Demo;

/// <summary>A small stand-in scene shown until the game's own scenes exist.</summary>
public static class DemoScene
{
    public const string Greeting = "Campus 校园 학생 日本語";

    public static void Build(Scene scene)
    {
        var camGo = new SceneObject("Main Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 24, -24);
        // From 24 up and 24 back, a pitch of 45 degrees aims at the origin. Change height and
        // distance by the same amount to keep the scene centred.
        camGo.transform.eulerAngles = new Vector3(45, 0, 0);
        var cam = camGo.AddComponent<Camera>();
        cam.orthographicSize = 9f;

        var ground = new SceneObject("Ground").AddComponent<ShapeRenderer>();
        ground.shape = ShapeKind.Plane;
        ground.size = new Vector3(40, 0, 40);
        ground.color = Color.FromHex("#7FA36A");

        var path = new SceneObject("Path").AddComponent<ShapeRenderer>();
        path.size = new Vector3(3, 0.05f, 30);
        // Half the thickness, so the slab rests on the ground and its top at 0.05 does not
        // coincide with the plane.
        path.offset = new Vector3(0, 0.025f, 0);
        path.color = Color.FromHex("#D9CBA3");

        Box("Library", new Vector3(-6, 0, 4), new Vector3(5, 3, 4), "#C8553D");
        Box("Dormitory", new Vector3(6, 0, 5), new Vector3(4, 5, 3), "#3D7DC8");
        Box("Canteen", new Vector3(-5, 0, -4), new Vector3(4, 2, 3), "#E0B040");
        Box("Gym", new Vector3(6, 0, -4), new Vector3(4, 2.5f, 4), "#8E5BB5");

        var tree = new SceneObject("Tree");
        tree.transform.position = new Vector3(1.5f, 0, 9);
        Shape(tree, ShapeKind.Cylinder, new Vector3(0.4f, 1.2f, 0.4f), new Vector3(0, 0.6f, 0), "#7A5230");
        // The crown reaches from 1.0 to 2.8 and the trunk up to 1.2, so they overlap and no gap
        // shows.
        Shape(tree, ShapeKind.Sphere, new Vector3(1.8f, 1.8f, 1.8f), new Vector3(0, 1.9f, 0), "#3F8F3F");

        var student = new SceneObject("Student");
        student.transform.position = new Vector3(0.5f, 0, -1);
        Shape(student, ShapeKind.Capsule, new Vector3(0.5f, 1.2f, 0.5f), new Vector3(0, 0.6f, 0), "#2E6FD8");
        Shape(student, ShapeKind.Sphere, new Vector3(0.45f, 0.45f, 0.45f), new Vector3(0, 1.45f, 0), "#F2C9A0");

        var spinner = Box("Fountain", new Vector3(0, 0, 3), new Vector3(1.2f, 1.2f, 1.2f), "#E8E8E8");
        // Box returns the renderer on the child object, so the child turns and the Fountain object
        // itself stays still.
        spinner.sceneObject.AddComponent<Spin>();

        var sign = new SceneObject("Sign");
        sign.transform.position = new Vector3(0, 4.5f, 2);
        var label = sign.AddComponent<WorldLabel>();
        label.text = Greeting;
        label.size = 1.1f;
        label.color = Color.White;

        new SceneObject("Demo HUD").AddComponent<DemoHud>();
        DemoWalkers.Build(scene);
        DemoUi.Build();
    }

    static ShapeRenderer Box(string name, Vector3 pos, Vector3 size, string hex)
    {
        var go = new SceneObject(name);
        go.transform.position = pos;
        // Lifts the box by half its height, so pos is the middle of its footprint: the Dormitory,
        // 5 high, has its centre at 2.5 and stands on the ground.
        return Shape(go, ShapeKind.Box, size, new Vector3(0, size.Y * 0.5f, 0), hex);
    }

    static ShapeRenderer Shape(SceneObject parent, ShapeKind kind, Vector3 size, Vector3 offset, string hex)
    {
        var r = new SceneObject(kind.ToString(), parent.transform).AddComponent<ShapeRenderer>();
        r.shape = kind;
        r.size = size;
        r.offset = offset;
        r.color = Color.FromHex(hex);
        return r;
    }

    sealed class Spin : Component
    {
        /// <summary>
        /// Taken from the clock and not added up per frame, so the speed is 45 degrees a second at
        /// any frame rate, one turn in 8 seconds.
        /// </summary>
        protected override void Update()
            => transform.localRotation = MathUtil.FromEuler(0, Time.time * 45f, 0);
    }

    /// <summary>A small screen panel drawn through the 2D drawing service.</summary>
    sealed class DemoHud : Component, IScreenLayer
    {
        public int Order => 0;

        /// <summary>
        /// Adding and removing the layer must stay paired, or a disabled HUD would go on being
        /// drawn.
        /// </summary>
        protected override void OnEnable() => RenderWorld.Current.AddLayer(this);
        protected override void OnDisable() => RenderWorld.Current.RemoveLayer(this);

        public void Draw(IDraw2D draw)
        {
            const float size = 28f;
            string line = Greeting + "  1,234";
            var text = draw.MeasureText(line, size);
            // The extra 32 and 20 are twice the text's inset of 16 and 10 used below; change them
            // together to keep the text centred.
            var panel = new Rect(16, 16, text.X + 32, text.Y + 20);
            draw.RoundedRect(panel, 12, new Color(0, 0, 0, 0.55f));
            draw.Text(line, new Vector2(panel.x + 16, panel.y + 10), size, Color.White);
            // Runs from 0 to 1 every four seconds. At 5 s the remainder is 1, frac is 0.25 and the
            // ring spans -90 to 0 degrees, a quarter turn.
            float frac = (float)(Time.time % 4.0 / 4.0);
            draw.Ring(new Vector2(panel.xMax + 36, panel.center.Y), 14, 22, -90, -90 + 360 * frac, Color.FromHex("#FFD24A"));
        }
    }
}
