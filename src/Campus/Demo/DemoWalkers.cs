/*
 * Fills the demo scene with figures that keep walking between three rooms. Build puts obstacles,
 * walls and doors into one navigation grid, registers it, starts a flood field towards each room's
 * door, and only then creates the figures and hands them to a single WalkerDirector. From there
 * the director's Update counts down rests and starts trips, while each agent's TargetReached
 * callback moves its walker from the outside leg to the inside leg and then to rest. A room index
 * means the same room in Rooms, in the flood fields and in each walker's state.
 */
using System.Numerics;
using Campus.Engine;
using Campus.Engine.Animation;
using Campus.Engine.Audio;
using Campus.Engine.Navigation;

namespace Campus.Demo;

/// <summary>
/// Walking people for the demo scene: three low-walled rooms with doors around the plaza, a walkable grid
/// with the demo's buildings as obstacles, and a few dozen figures that walk between rooms (door flood
/// fields outside, searched paths inside) and stand, work, teach, clean or cheer when they arrive.
/// </summary>
public static class DemoWalkers
{
    public const int Count = 36;

    /// <summary>
    /// The door point lies on the wall line, and outside lies 1.2 units from it on the plaza side,
    /// where the flood field ends. doorOnX is true when the door's wall has a constant X.
    /// </summary>
    readonly record struct Room(string name, float x0, float z0, float x1, float z1, Vector3 door, Vector3 outside, bool doorOnX);

    static readonly Room[] Rooms =
    {
        new("West room", -15.5f, -4f, -10f, 4f, new Vector3(-10f, 0, 0), new Vector3(-8.8f, 0, 0), true),
        new("East room", 10f, -4f, 15.5f, 4f, new Vector3(10f, 0, 0), new Vector3(8.8f, 0, 0), true),
        new("South room", -3.5f, -11.5f, 3.5f, -7f, new Vector3(0, 0, -7f), new Vector3(0, 0, -5.8f), false),
    };

    static readonly Color[] Shirts =
    {
        Color.FromHex("#2E6FD8"), Color.FromHex("#D84B2E"), Color.FromHex("#2EA860"), Color.FromHex("#E0B040"),
        Color.FromHex("#8E5BB5"), Color.FromHex("#F0F0F0"), Color.FromHex("#E07BB0"),
    };

    public static void Build(Scene scene)
    {
        var grid = new GridGraph(GridGraph.DefaultName, -20, -20, 20, 20, 0.25f);
        grid.AddFloor(-20, -20, 20, 20);
        // The demo's buildings, tree and fountain stand in the way.
        grid.AddObstacle(-8.7f, 1.8f, -3.3f, 6.2f);
        grid.AddObstacle(3.8f, 3.3f, 8.2f, 6.7f);
        grid.AddObstacle(-7.2f, -5.7f, -2.8f, -2.3f);
        grid.AddObstacle(3.8f, -6.2f, 8.2f, -1.8f);
        grid.AddObstacle(-0.8f, 2.2f, 0.8f, 3.8f);
        grid.AddObstacle(1.1f, 8.6f, 1.9f, 9.4f);
        foreach (var r in Rooms) AddRoom(grid, r);
        // Registered after the obstacles and rooms are in, and before StartFlood, which searches
        // the registered graph.
        PathFinder.AddGraph(grid);

        var fields = new FloodField[Rooms.Length];
        for (int i = 0; i < Rooms.Length; i++) fields[i] = PathFinder.StartFlood(Rooms[i].outside);

        var director = new SceneObject("Walkers").AddComponent<WalkerDirector>();
        director.fields = fields;
        // The fixed seed repeats the same heights, places, speeds and first waits on each run.
        var rnd = new Random(5);
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("Walker" + i, director.transform);
            var shirt = Shirts[i % Shirts.Length];
            var look = new HumanLook(shirt, i % 3 == 0 ? Color.FromHex("#39404F") : Color.FromHex("#2B3A67"),
                                     Color.FromHex(i % 4 == 0 ? "#C99A6E" : "#F2C9A0"), Color.FromHex(i % 5 == 0 ? "#8A5A2B" : "#201A16"), 1.5f + (float)rnd.NextDouble() * 0.2f);
            var animator = HumanFigure.Build(o, look);
            var room = Rooms[i % Rooms.Length];
            // The 0.8 margin keeps the random point off the walls: in the west room X falls
            // between -14.7 and -10.8. GetNearest then moves it onto the grid.
            o.transform.position = grid.GetNearest(new Vector3(Lerp(room.x0 + 0.8f, room.x1 - 0.8f, (float)rnd.NextDouble()), 0, Lerp(room.z0 + 0.8f, room.z1 - 0.8f, (float)rnd.NextDouble())));
            var agent = o.AddComponent<PathAgent>();
            agent.maxSpeed = 1.6f + (float)rnd.NextDouble() * 0.8f;
            agent.radius = 0.28f;
            agent.avoidanceEnabled = true;
            agent.priority = (float)rnd.NextDouble();
            // The room passed here is the one the figure stands in, so its first trip leads
            // elsewhere. Waits of 0.5 to 3.5 seconds stagger the departures.
            director.Add(agent, animator, i % Rooms.Length, 0.5f + (float)rnd.NextDouble() * 3f);
        }

        // The name must match the one Arrived passes to PlayAt.
        ParticleEffects.Current.Register(new ParticleTemplate("ObjectMoney")
        {
            duration = 0.3f, startLifetime = 0.9f, burstCount = 10, maxParticles = 12, minSpeed = 3f, maxSpeed = 5f,
            spread = 30f, gravity = new Vector3(0, -9f, 0), startSize = 0.28f, endSize = 0.2f, shape = ShapeKind.Cylinder,
            colors = new[] { Color.FromHex("#FFD24A"), Color.FromHex("#F5B82E") }, landingDelay = 0.2f, returnTime = 1f,
        });

        var music = new SceneObject("Music").AddComponent<MusicPlayer>();
        music.volume = 0.5f;
        music.Play(SoundSynth.Tune(SynthTune.Day1), fade: true);
    }

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    static void AddRoom(GridGraph grid, Room r)
    {
        // Corners run round the rectangle, so each neighbouring pair is one side and the modulo
        // below closes the loop.
        var corners = new[] { new Vector3(r.x0, 0, r.z0), new Vector3(r.x1, 0, r.z0), new Vector3(r.x1, 0, r.z1), new Vector3(r.x0, 0, r.z1) };
        var walls = new SceneObject(r.name);
        var floor = new SceneObject("Floor", walls.transform).AddComponent<ShapeRenderer>();
        floor.size = new Vector3(r.x1 - r.x0, 0.1f, r.z1 - r.z0);
        floor.offset = new Vector3((r.x0 + r.x1) * 0.5f, 0.05f, (r.z0 + r.z1) * 0.5f);
        floor.color = Color.FromHex("#C9B79C");
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            // The grid gets the whole side even where a door is; the door is added after the loop,
            // once the walls are in.
            grid.AddWall(a, b, 0.2f);
            // Drawn in two pieces where the door is.
            bool hasDoor = r.doorOnX ? MathF.Abs(a.X - r.door.X) < 0.01f && MathF.Abs(b.X - r.door.X) < 0.01f
                                     : MathF.Abs(a.Z - r.door.Z) < 0.01f && MathF.Abs(b.Z - r.door.Z) < 0.01f;
            // Only the side with both ends on the door's line gets a gap. For the west room, with
            // its door at X -10, that is the side between corners 1 and 2.
            if (!hasDoor) { WallPiece(walls, a, b); continue; }
            var dir = Vector3.Normalize(b - a);
            // In the west room a is at Z -4 and the door at Z 0, so along is 4 and the pieces run
            // from -4 to -0.8 and from 0.8 to 4.
            float along = Vector3.Dot(r.door - a, dir), len = Vector3.Distance(a, b);
            WallPiece(walls, a, a + dir * (along - 0.8f));
            WallPiece(walls, a + dir * (along + 0.8f), b);
            _ = len;
        }
        if (r.doorOnX) grid.AddDoor(r.door.X - 0.3f, r.door.Z - 0.8f, r.door.X + 0.3f, r.door.Z + 0.8f);
        else grid.AddDoor(r.door.X - 0.8f, r.door.Z - 0.3f, r.door.X + 0.8f, r.door.Z + 0.3f);
    }

    static void WallPiece(SceneObject parent, Vector3 a, Vector3 b)
    {
        var w = new SceneObject("Wall", parent.transform).AddComponent<ShapeRenderer>();
        var d = b - a;
        bool alongX = MathF.Abs(d.X) > MathF.Abs(d.Z);
        // The extra 0.2 carries each piece 0.1 past both ends, so that neighbouring walls meet at
        // the corners. Abs is needed because two sides run in the negative direction.
        w.size = alongX ? new Vector3(MathF.Abs(d.X) + 0.2f, 0.7f, 0.2f) : new Vector3(0.2f, 0.7f, MathF.Abs(d.Z) + 0.2f);
        w.offset = (a + b) * 0.5f + new Vector3(0, 0.35f, 0);
        w.color = Color.FromHex("#EDE3D1");
    }

    /// <summary>Gives every walker its next trip and plays its walk or rest motion.</summary>
    sealed class WalkerDirector : Component
    {
        sealed class Walker
        {
            public PathAgent agent = null!;
            public Animator animator = null!;
            public int room, leg;      // leg 0: to the door from outside, 1: in to a spot, 2: resting
            public float wait;
            public bool walking;
        }

        /// <summary>
        /// Repeating idle weights the draw: it comes up three times in eight.
        /// </summary>
        static readonly string[] Rests = { "idle", "idle", "idle", "work", "teach", "clean", "cheer", "sit" };
        readonly List<Walker> _walkers = new();
        readonly NavPath _path = new();
        readonly Random _rnd = new(9);
        /// <summary>
        /// Must be filled before walkers are updated: an empty array passes the isDone check, and
        /// StartTrip would then index out of range.
        /// </summary>
        public FloodField[] fields = Array.Empty<FloodField>();

        public void Add(PathAgent agent, Animator animator, int room, float wait)
        {
            var w = new Walker { agent = agent, animator = animator, room = room, leg = 2, wait = wait };
            // The lambda captures this walker, so the shared handler knows whose leg has ended.
            agent.TargetReached += _ => Arrived(w);
            _walkers.Add(w);
            animator.Play("idle", 0, (float)_rnd.NextDouble());
        }

        protected override void Update()
        {
            float dt = Time.deltaTime;
            foreach (var w in _walkers)
            {
                if (w.walking)
                {
                    // Stride follows speed, as the characters' walk clips do.
                    w.animator.SetFloat("currentSpeed", w.agent.CurrentSpeed);
                    // A speed of 1.4 plays the clip at its normal rate and 0.7 at half; the 0.3
                    // floor keeps the legs moving when a figure is nearly stopped.
                    w.animator.speed = MathF.Max(0.3f, w.agent.CurrentSpeed / 1.4f);
                    continue;
                }
                w.wait -= dt;
                // The target room is drawn only in StartTrip, so all the fields must be ready, not
                // just one.
                if (w.wait > 0 || fields.Any(f => !f.isDone)) continue;
                StartTrip(w);
            }
        }

        void StartTrip(Walker w)
        {
            int next = _rnd.Next(Rooms.Length);
            // Never picks the current room, but favours the one after it: from room 0, draws of 0
            // and 1 both give room 1.
            if (next == w.room) next = (next + 1) % Rooms.Length;
            w.room = next;
            w.leg = 0;
            // Out of the room and across the plaza: the door's flood field gives the way at once.
            fields[next].Trace(w.agent.transform.position, _path);
            // Many walk to one door point: near it is close enough, or the crowd jams there.
            w.agent.endReachedDistance = 1.2f;
            w.agent.SetPath(_path);
            Walk(w);
        }

        void Walk(Walker w)
        {
            w.walking = true;
            w.animator.Play("walk", 0, (float)_rnd.NextDouble());
        }

        /// <summary>
        /// Runs twice per trip. After leg 0 the walker stays in its walking state and heads inside;
        /// after leg 1 it rests for 2 to 6 seconds.
        /// </summary>
        void Arrived(Walker w)
        {
            if (w.leg == 0)
            {
                // Through the door to a free spot inside.
                var r = Rooms[w.room];
                w.leg = 1;
                // Tightened from the 1.2 used at the door, so the figure really reaches its own
                // spot.
                w.agent.endReachedDistance = 0.25f;
                w.agent.destination = new Vector3(Lerp(r.x0 + 0.8f, r.x1 - 0.8f, (float)_rnd.NextDouble()), 0, Lerp(r.z0 + 0.8f, r.z1 - 0.8f, (float)_rnd.NextDouble()));
                w.agent.SearchPath();
                return;
            }
            w.leg = 2;
            w.walking = false;
            w.wait = 2f + (float)_rnd.NextDouble() * 4f;
            // Undoes the walking rate set in Update, which would otherwise carry over into the
            // rest clip.
            w.animator.speed = 1f;
            w.animator.Play(Rests[_rnd.Next(Rests.Length)]);
            if (_rnd.Next(3) == 0) ParticleEffects.Current.PlayAt("ObjectMoney", w.agent.transform.position + new Vector3(0, 1.8f, 0));
        }
    }
}
