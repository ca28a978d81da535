/*
 * Measures how long navigation takes on a large grid: flood fields, single path searches, the
 * movement step for 1000 agents, and whole frames. The test builds a map of rooms, warms up each
 * kind of work, times it with a Stopwatch and writes the figures to the test output. It asserts
 * nothing, so a slow result does not fail.
 */
using System.Diagnostics;
using System.Numerics;
using Campus.Engine.Navigation;
using Xunit.Abstractions;

namespace Campus.Engine.Tests;

/// <summary>
/// Timing figures, not checks: they run only with CAMPUS_BENCH=1, e.g.
/// CAMPUS_BENCH=1 dotnet test -c Release --filter Category=Bench --logger "console;verbosity=detailed"
/// </summary>
public class NavigationBenchTests
{
    readonly ITestOutputHelper _out;
    public NavigationBenchTests(ITestOutputHelper output) { _out = output; }

    /// <summary>
    /// Must be exactly "1"; an unset variable or another value leaves the benchmark off.
    /// </summary>
    static bool Enabled => Environment.GetEnvironmentVariable("CAMPUS_BENCH") == "1";

    /// <summary>200 x 200 cells of 0.5: a campus of 5 x 5 rooms with doors, and desks in them.</summary>
    static GridGraph Campus()
    {
        var g = new GridGraph(GridGraph.DefaultName, 0, 0, 100, 100, 0.5f);
        g.AddFloor(0, 0, 100, 100);
        for (int i = 1; i < 5; i++)
        {
            g.AddWall(new Vector3(i * 20, 0, 0), new Vector3(i * 20, 0, 100), 0.3f);
            g.AddWall(new Vector3(0, 0, i * 20), new Vector3(100, 0, i * 20), 0.3f);
        }
        // Each of the 5 rooms along an inner wall gets a door 2 wide. For i = 1, j = 0 the first
        // spans x 19.5 to 20.5 and z 9 to 11, more than the wall's thickness of 0.3, so the gap
        // goes right through.
        for (int i = 1; i < 5; i++)
            for (int j = 0; j < 5; j++)
            {
                g.AddDoor(i * 20 - 0.5f, j * 20 + 9, i * 20 + 0.5f, j * 20 + 11);
                g.AddDoor(j * 20 + 9, i * 20 - 0.5f, j * 20 + 11, i * 20 + 0.5f);
            }
        for (int x = 0; x < 5; x++)
            for (int z = 0; z < 5; z++)
                g.AddObstacle(x * 20 + 4, z * 20 + 4, x * 20 + 7, z * 20 + 6);
        return g;
    }

    [Fact]
    [Trait("Category", "Bench")]
    public void ThousandAgentsAndOneFlood()
    {
        // When switched off the test returns at once and is reported as passed.
        if (!Enabled) return;
        var host = new EngineHost();
        // A fixed seed gives the same points in each run, so that figures can be compared.
        RandomSource.Seed(7);
        var g = Campus();
        PathFinder.AddGraph(g);
        var nav = PathFinder.System;
        // GetNearest moves a point that falls in a wall or desk to a walkable place, so an agent
        // can stand there and reach it.
        Vector3 RandomPoint() => g.GetNearest(new Vector3(RandomSource.Range(1f, 99f), 0, RandomSource.Range(1f, 99f)));

        var sw = Stopwatch.StartNew();
        var field = new NavigationSystem().StartFlood(g, new Vector3(50, 0, 50));
        // The first run is timed by itself, as it includes JIT compilation and first-time setup;
        // the average comes from the 20 after it.
        field.ComputeNow();
        var warm = sw.Elapsed.TotalMilliseconds;
        const int floods = 20;
        sw.Restart();
        for (int i = 0; i < floods; i++) field.ComputeNow();
        double floodMs = sw.Elapsed.TotalMilliseconds / floods;

        var agents = new List<PathAgent>();
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject("agent" + i);
            o.transform.position = RandomPoint();
            var a = o.AddComponent<PathAgent>();
            a.avoidanceEnabled = true;
            // An agent that arrives picks a new goal, which keeps the crowd moving for the whole
            // measurement.
            a.TargetReached += x => { x.destination = RandomPoint(); x.SearchPath(); };
            a.destination = RandomPoint();
            agents.Add(a);
        }
        sw.Restart();
        var p = new NavPath();
        // The figure covers FindPath and SetPath together, with one NavPath reused for the
        // results.
        foreach (var a in agents) { g.FindPath(a.transform.position, a.destination, p); a.SetPath(p); }
        double searchMs = sw.Elapsed.TotalMilliseconds / agents.Count;

        host.Step(30);
        const int frames = 600;
        double moveTotal = 0, moveMax = 0;
        var times = new List<double>();
        long gc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            sw.Restart();
            // Calls the movement step directly, without the rest of the frame; the time of full
            // frames is taken separately below.
            nav.MoveAgents(1f / 60f);
            double ms = sw.Elapsed.TotalMilliseconds;
            moveTotal += ms; moveMax = Math.Max(moveMax, ms);
            times.Add(ms);
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - gc0;
        sw.Restart();
        host.Step(frames);
        double frameMs = sw.Elapsed.TotalMilliseconds / frames;
        int moving = agents.Count(a => a.CurrentSpeed > 0.1f);

        _out.WriteLine($"grid {g.width}x{g.depth} cells, flood (first {warm:F2} ms) average {floodMs:F2} ms");
        // A whole campus map (350 x 260 units) at half-unit cells.
        var big = new GridGraph("big", -135, -160, 215, 100, 0.5f);
        big.AddFloor(-135, -160, 215, 100);
        var bigField = new NavigationSystem().StartFlood(big, new Vector3(0, 0, -150));
        // An untimed first run, as above. The map has 700 x 520 = 364,000 cells, about nine times
        // the 40,000 of the other grid.
        bigField.ComputeNow();
        sw.Restart();
        bigField.ComputeNow();
        _out.WriteLine($"campus grid {big.width}x{big.depth} cells: one flood {sw.Elapsed.TotalMilliseconds:F2} ms");
        _out.WriteLine($"A* search average {searchMs:F3} ms");
        // With 600 sorted times the median is element 300 and the 99th percentile element 594.
        _out.WriteLine($"1000 agents with avoidance: move step average {moveTotal / frames:F3} ms, median {times.Order().ElementAt(frames / 2):F3} ms, 99th percentile {times.Order().ElementAt(frames * 99 / 100):F3} ms, worst {moveMax:F3} ms, allocated {alloc} bytes over {frames} frames");
        _out.WriteLine($"whole frame with re-searches: {frameMs:F3} ms; {moving} agents moving");
    }
}
