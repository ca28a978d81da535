/*
 * Builds the look of a car, and the painted bay it parks in, out of coloured boxes, cylinders and
 * spheres. Register hands Build to the resource store; Build hangs four hidden models under one
 * root and puts the Car component on that root. At the start of a trip Car shows one of those
 * children at random, then switches the child named "WeiQi" inside it on and off as it drives and
 * stops. Model coordinates have the ground at y = 0 and the front towards +z.
 */
using System.Numerics;
using Campus.Engine;
using Objects;

/// <summary>
/// The car template "Prefabs/Car": a path agent with four models drawn from shapes (a red saloon, a yellow
/// taxi, a white van, a green pick-up), each with dark glass, black wheels, lights and its exhaust puffs
/// "WeiQi". Bright, low and long, they read apart from the buildings and the people at a glance.
/// </summary>
public static class CarLooks
{
    public const string TemplatePath = "Prefabs/Car";

    /// <summary>
    /// Chassis, wheels, lights, exhaust and bay follow both sizes, but cab lengths and z offsets
    /// are plain numbers, so a new Length needs those adjusted by hand.
    /// </summary>
    public const float Length = 4.4f, Width = 2.1f;

    static Color C(string hex) => Color.FromHex(hex);

    public static void Register(ResourceStore store)
    {
        // A template already under this path is kept, so calling this again changes nothing.
        if (!store.TemplateExists(TemplatePath)) store.RegisterTemplate(TemplatePath, Build);
    }

    public static SceneObject Build()
    {
        var o = new SceneObject("Car");
        Saloon(Model(o, "Car_0"), C("#E53935"));
        Taxi(Model(o, "Car_1"));
        Van(Model(o, "Car_2"));
        Pickup(Model(o, "Car_3"), C("#2E9D57"));
        // Car counts every direct child of the root as a model, so anything else hung here could
        // be picked as one.
        o.AddComponent<Car>();
        return o;
    }

    /// <summary>A painted bay on the ground: side lines and a stop line ahead (the place faces along +z).</summary>
    public static void BuildParkPlace(SceneObject o)
    {
        var paint = C("#F4F4F4");
        // Gives 1.05 + 0.55 = 1.6; the stop line, 3.38 wide, then ends flush with the outer edges
        // of the side lines at 1.69.
        float half = Width / 2 + 0.55f;
        Box(o, new(0.18f, 0.03f, Length + 1f), new(-half, 0.05f, 0), paint);
        Box(o, new(0.18f, 0.03f, Length + 1f), new(half, 0.05f, 0), paint);
        Box(o, new(half * 2 + 0.18f, 0.03f, 0.22f), new(0, 0.05f, Length / 2 + 0.5f), paint);
    }

    static SceneObject Model(SceneObject car, string name)
    {
        var m = new SceneObject(name, car.transform);
        m.SetActive(false);
        return m;
    }

    static readonly Color Glass = C("#22303C"), Tyre = C("#1B1B1B"), Lamp = C("#FFF4C2"), Tail = C("#C62828"), Trim = C("#ECEFF1");

    static void Saloon(SceneObject m, Color paint)
    {
        Chassis(m, paint, 0.75f);
        Box(m, new(Width - 0.2f, 0.65f, 2.2f), new(0, 1.45f, -0.2f), paint);
        // Wider by 0.1 and longer by 0.05 than the painted cab but less tall, so the glass stands
        // out as a band with paint above and below.
        Box(m, new(Width - 0.1f, 0.5f, 2.25f), new(0, 1.4f, -0.2f), Glass);
        Box(m, new(Width - 0.3f, 0.1f, 2.0f), new(0, 1.8f, -0.2f), paint);
        Wheels(m);
        Lights(m);
        Exhaust(m);
    }

    static void Taxi(SceneObject m)
    {
        Saloon(m, C("#FFC107"));
        // The sign's underside is at 2.0 - 0.15 = 1.85, exactly the top of the saloon's roof.
        Box(m, new(0.8f, 0.3f, 0.35f), new(0, 2.0f, -0.2f), Trim);
        Box(m, new(Width + 0.02f, 0.12f, 1.6f), new(0, 0.9f, 0.3f), C("#212121"));
    }

    static void Van(SceneObject m)
    {
        var paint = C("#F5F5F5");
        Chassis(m, paint, 0.75f);
        Box(m, new(Width - 0.1f, 1.4f, 3.3f), new(0, 1.8f, -0.5f), paint);
        // Reaches z = 1.7 while the body ends at 1.15, which makes it the windscreen.
        Box(m, new(Width - 0.05f, 0.55f, 0.9f), new(0, 1.85f, 1.25f), Glass);
        Box(m, new(Width + 0.02f, 0.25f, 3.3f), new(0, 1.5f, -0.5f), C("#1E88E5"));
        Wheels(m);
        Lights(m);
        Exhaust(m);
    }

    static void Pickup(SceneObject m, Color paint)
    {
        Chassis(m, paint, 0.75f);
        Box(m, new(Width - 0.2f, 0.8f, 1.4f), new(0, 1.5f, 0.35f), paint);
        Box(m, new(Width - 0.1f, 0.5f, 1.45f), new(0, 1.55f, 0.35f), Glass);
        // The open load bed behind the cab.
        Box(m, new(Width - 0.2f, 0.4f, 0.12f), new(0, 1.15f, -2.05f), paint);
        Box(m, new(0.12f, 0.4f, 2.2f), new(-Width / 2 + 0.16f, 1.15f, -1.0f), paint);
        Box(m, new(0.12f, 0.4f, 2.2f), new(Width / 2 - 0.16f, 1.15f, -1.0f), paint);
        Box(m, new(Width - 0.5f, 0.05f, 2.0f), new(0, 0.98f, -1.0f), C("#5D4037"));
        Wheels(m);
        Lights(m);
        Exhaust(m);
    }

    static void Chassis(SceneObject m, Color paint, float h)
    {
        // Adding h / 2 keeps the underside at 0.35 for any height; 0.75 puts the top at 1.1, where
        // the van's body starts.
        Box(m, new(Width, h, Length), new(0, 0.35f + h / 2, 0), paint);
        Box(m, new(Width + 0.06f, 0.14f, Length + 0.06f), new(0, 0.38f, 0), C("#37474F"));
    }

    static void Wheels(SceneObject m)
    {
        foreach (float x in new[] { -Width / 2 + 0.05f, Width / 2 - 0.05f })
            foreach (float z in new[] { -Length / 2 + 0.8f, Length / 2 - 0.8f })
            {
                var w = new SceneObject("Wheel", m.transform);
                w.transform.localPosition = new Vector3(x, 0.42f, z);
                // The quarter turn lays the cylinder's axis across the car; a centre height of
                // 0.42, half the 0.84 diameter, rests the wheel on the ground.
                w.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
                Shape(w, ShapeKind.Cylinder, new(0.84f, 0.3f, 0.84f), Vector3.Zero, Tyre);
            }
    }

    static void Lights(SceneObject m)
    {
        foreach (float x in new[] { -Width / 2 + 0.35f, Width / 2 - 0.35f })
        {
            Box(m, new(0.4f, 0.2f, 0.06f), new(x, 0.95f, Length / 2 + 0.01f), Lamp).unlit = true;
            Box(m, new(0.4f, 0.18f, 0.06f), new(x, 0.95f, -Length / 2 - 0.01f), Tail).unlit = true;
        }
    }

    /// <summary>Grey puffs behind the exhaust, shown while the car drives.</summary>
    static void Exhaust(SceneObject m)
    {
        // Car finds this child by name; under another name the puffs would stay hidden, with no
        // error.
        var fx = new SceneObject("WeiQi", m.transform);
        fx.transform.localPosition = new Vector3(Width / 2 - 0.45f, 0.55f, -Length / 2 - 0.3f);
        for (int i = 0; i < 3; i++)
        {
            var puff = new SceneObject("Puff" + i, fx.transform);
            Shape(puff, ShapeKind.Sphere, new(0.35f), Vector3.Zero, C("#B0BEC5"));
            // Phases 0, 1/3 and 2/3 space the puffs evenly along the trail.
            puff.AddComponent<Puff>().phase = i / 3f;
        }
        fx.SetActive(false);
    }

    static ShapeRenderer Box(SceneObject o, Vector3 size, Vector3 offset, Color c) => Shape(o, ShapeKind.Box, size, offset, c);

    static ShapeRenderer Shape(SceneObject o, ShapeKind kind, Vector3 size, Vector3 offset, Color c)
    {
        // Each call adds another renderer, so one object carries many shapes, told apart by their
        // offsets.
        var r = o.AddComponent<ShapeRenderer>();
        r.shape = kind; r.size = size; r.offset = offset; r.color = c;
        return r;
    }

    /// <summary>One puff drifting back and growing, over and over.</summary>
    sealed class Puff : Component
    {
        public float phase;
        float _t;

        protected override void Update()
        {
            // A cycle lasts 1 / 1.6 = 0.625 seconds, and the remainder keeps the counter below 1.
            _t = (_t + Time.deltaTime * 1.6f) % 1f;
            // Wraps again after the shift: 0.8 + 0.667 gives 0.467.
            float k = (_t + phase) % 1f;
            transform.localPosition = new Vector3(0.1f * k, 0.25f * k, -1.1f * k);
            transform.localScale = new Vector3(0.6f + 1.2f * k);
        }
    }
}
