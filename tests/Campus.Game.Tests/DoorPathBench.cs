/*
 * Measures what people navigation on map 1 costs and prints the figures without asserting any of
 * them. The single test goes through four phases: building the grid on its own, stepping the host
 * until PathManager reports its fields calculated, stepping it further for a baseline, then timing
 * paths from the gate to the room doors. One stopwatch is restarted for each measurement, and the
 * order matters because the path timings need the finished fields.
 */
using System.Diagnostics;
using Campus.Engine.Navigation;
using Campus.Game.World;
using Xunit.Abstractions;

namespace Campus.Game.Tests;

/// <summary>
/// Timing figures of map 1's people grid and door fields, not checks: they run only with CAMPUS_BENCH=1, e.g.
/// CAMPUS_BENCH=1 dotnet test -c Release --filter Category=Bench --logger "console;verbosity=detailed"
/// </summary>
public sealed class DoorPathBench(ITestOutputHelper output) : CampusTestBase
{
    [Fact]
    [Trait("Category", "Bench")]
    public void GridAndDoorFieldsOfMap1()
    {
        if (Environment.GetEnvironmentVariable("CAMPUS_BENCH") != "1") return;
        var file = Map1();
        // An untimed build first, so that one-time start-up cost stays out of the average of the
        // ten below.
        PeopleGraph.Build(file);
        var sw = Stopwatch.StartNew();
        const int builds = 10;
        for (int i = 0; i < builds; i++) PeopleGraph.Build(file);
        double gridMs = sw.Elapsed.TotalMilliseconds / builds;

        LoadMap1();
        var pm = PathManager.GetInstance()!;
        var nav = PathFinder.System;
        var frameMs = new List<double>();
        int worstAt = 0, worstCells = 0;
        while (!pm.IsCalculated)
        {
            sw.Restart();
            Host.Step();
            frameMs.Add(sw.Elapsed.TotalMilliseconds);
            // Frame 0 is left out of the comparison because it is reported separately. On a tie
            // the later frame wins.
            if (frameMs.Count > 1 && frameMs[^1] >= frameMs.Skip(1).Max()) (worstAt, worstCells) = (frameMs.Count - 1, nav.floodCellsLastFrame);
        }
        double first = frameMs[0];
        // Taken out before sorting, so that the middle entry is the median and the last the worst
        // of the remaining frames.
        frameMs.RemoveAt(0);
        frameMs.Sort();
        var idleMs = new List<double>();
        for (int i = 0; i < 120; i++)
        {
            sw.Restart();
            Host.Step();
            idleMs.Add(sw.Elapsed.TotalMilliseconds);
        }
        idleMs.Sort();
        var grid = PathFinder.GetGrid()!;
        var gate = pm.Gate!.position;
        var rooms = GameManager.GetInstance()!.GetRooms();
        foreach (var r in rooms) pm.GetFloodPath(gate, r.inPoints[0].position);
        sw.Restart();
        int traces = 0;
        for (int round = 0; round < 10; round++)
            foreach (var r in rooms)
                foreach (var d in r.inPoints) { pm.GetFloodPath(gate, d.position); traces++; }
        double traceMs = sw.Elapsed.TotalMilliseconds / traces;
        sw.Restart();
        for (int round = 0; round < 10; round++)
            foreach (var r in rooms)
                foreach (var d in r.inPoints) pm.GetABPath(gate, d.position);
        // Dividing by traces is right here too, as both loops visit the same doors ten times.
        double searchMs = sw.Elapsed.TotalMilliseconds / traces;
        output.WriteLine($"grid {grid.width} x {grid.depth} cells of {grid.cellSize}: built in {gridMs:F1} ms");
        output.WriteLine($"{pm.m_FloodPaths.Count} door fields at {nav.floodCellsPerFrame} cells a frame: {frameMs.Count} frames, "
            + $"median {frameMs[frameMs.Count / 2]:F2} ms, worst {frameMs[^1]:F2} ms per frame after the first ({first:F0} ms; the worst is frame {worstAt} with {worstCells} flood cells), "
            + $"{idleMs[idleMs.Count / 2]:F2} ms once they are done (whole map scene); "
            + $"fields hold {pm.m_FloodPaths.Count * grid.cellCount * 2 / (1024 * 1024)} MB");
        output.WriteLine($"from the gate to a door: {traceMs:F3} ms traced on its field, {searchMs:F3} ms searched");
    }
}
