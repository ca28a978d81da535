/*
 * Tests path searches, flood fields and walking agents on small maps, mostly 20 x 20 grids where
 * the expected way can be worked out by hand. A test makes an EngineHost before it uses the static
 * PathFinder, then builds a graph and registers it with AddGraph. ABPath answers within the call,
 * while an agent's SearchPath queues a request that a later frame serves, and floods are computed
 * over several frames. Tests of those therefore step the host or use RunUntil with a frame limit,
 * at 60 frames to the second.
 */
using System.Numerics;
using Campus.Engine.Navigation;

namespace Campus.Engine.Tests;

public class NavigationTests
{
    /// <summary>Two 10 x 20 rooms side by side: a wall at x = 10 with a door gap for z in [9, 11].</summary>
    static GridGraph TwoRooms(EngineHost host, float cell = 0.25f)
    {
        // The default cell of 0.25 gives 80 x 80 = 6,400 cells, and the flood test chooses its
        // budget per frame to suit that number.
        var g = new GridGraph(GridGraph.DefaultName, 0, 0, 20, 20, cell);
        g.AddFloor(0, 0, 20, 20);
        g.AddWall(new Vector3(10, 0, 0), new Vector3(10, 0, 20), 0.2f);
        // The door is 0.4 deep and the wall 0.2 thick, so the gap opens the wall's full thickness.
        g.AddDoor(9.8f, 9, 10.2f, 11);
        PathFinder.AddGraph(g);
        return g;
    }

    /// <summary>
    /// Checks that neighbouring points of a path see each other, which catches corners cut through
    /// a wall. A path of fewer than two points has no segments and is checked for its error flag
    /// alone, so callers also check its end or length.
    /// </summary>
    static void AssertWalkableRoute(GridGraph g, NavPath p)
    {
        Assert.False(p.error);
        for (int i = 1; i < p.Count; i++)
            Assert.True(g.LineOfSight(p.vectorPath[i - 1], p.vectorPath[i]), $"segment {i} crosses a blocked cell");
    }

    [Fact]
    public void SearchGoesThroughTheDoorGap()
    {
        var host = new EngineHost();
        var g = TwoRooms(host);
        var p = PathFinder.ABPath(new Vector3(2, 0, 2), new Vector3(18, 0, 2));
        AssertWalkableRoute(g, p);
        Assert.False(p.partial);
        // The path ends exactly at the requested point, not at the middle of its cell.
        Assert.Equal(new Vector3(18, 0, 2), p.endPoint);
        // The only way is through z in [9, 11] at the wall.
        Assert.Contains(p.vectorPath, v => MathF.Abs(v.X - 10) < 1.5f && v.Z > 8.5f && v.Z < 11.5f);
        // The straight distance is 16, but by way of the door's middle it is about 22.6, so a way
        // that ignored the wall would fall short of 18.
        Assert.True(p.GetTotalLength() > 16f + 2f);
        Assert.False(g.LineOfSight(new Vector3(2, 0, 2), new Vector3(18, 0, 2)));
    }

    [Fact]
    public void SearchGoesAroundAnObstacleAndSeesItSwitch()
    {
        var host = new EngineHost();
        var g = new GridGraph(GridGraph.DefaultName, 0, 0, 20, 20);
        g.AddFloor(0, 0, 20, 20);
        PathFinder.AddGraph(g);
        var item = new SceneObject("desk");
        item.transform.position = new Vector3(10, 0, 10);
        var obstacle = item.AddComponent<NavObstacle>();
        // Centred on the desk, this covers x 8 to 12 and z 4 to 16, right across the straight line
        // from x = 4 to x = 16 at z = 10.
        obstacle.size = new Vector2(4, 12);

        var from = new Vector3(4, 0, 10);
        var to = new Vector3(16, 0, 10);
        var around = PathFinder.ABPath(from, to);
        AssertWalkableRoute(g, around);
        // A straight way has two points, so three or more mean at least one bend; the direct
        // length would be 12.
        Assert.True(around.Count >= 3);
        Assert.True(around.GetTotalLength() > 13f);
        Assert.False(g.IsWalkable(new Vector3(10, 0, 10)));

        item.SetActive(false);   // the model is hidden: the way is straight again
        var straight = PathFinder.ABPath(from, to);
        Assert.Equal(2, straight.Count);
        Assert.Equal(12f, straight.GetTotalLength(), 3);

        item.SetActive(true);
        Assert.False(g.IsWalkable(new Vector3(10, 0, 10)));

        // The map's grid is rebuilt (or arrives after its items): the obstacle blocks the new one.
        var rebuilt = new GridGraph(GridGraph.DefaultName, 0, 0, 20, 20);
        rebuilt.AddFloor(0, 0, 20, 20);
        PathFinder.AddGraph(rebuilt);
        Assert.False(rebuilt.IsWalkable(new Vector3(10, 0, 10)));
        SceneObject.Destroy(item);
        // Destroy takes effect at the end of a frame, so the cells are free after this step and
        // not before it.
        host.Step();
        Assert.True(rebuilt.IsWalkable(new Vector3(10, 0, 10)));
    }

    [Fact]
    public void AnAgentPushedBehindAWallWalksRoundItToTheSameEnd()
    {
        var host = new EngineHost();
        var g = new GridGraph(GridGraph.DefaultName, 0, 0, 20, 20);
        g.AddFloor(0, 0, 20, 20);
        // The wall stops at z = 15, which leaves the strip up to z = 20 as the one way round.
        g.AddWall(new Vector3(10, 0, 0), new Vector3(10, 0, 15), 0.4f);
        PathFinder.AddGraph(g);
        var o = new SceneObject("walker");
        o.transform.position = new Vector3(5, 0, 10);
        var a = o.AddComponent<PathAgent>();
        var end = new Vector3(12, 0, 3);
        // A prepared path round the end of the wall through z = 17, followed without a search.
        a.SetPath(NavPath.FromPoints(new Vector3(5, 0, 10), new Vector3(9, 0, 17), new Vector3(12, 0, 17), end));
        host.Step(10);
        // Pushed to the wrong side of the wall: its way on goes through the wall, so it must search again.
        a.Teleport(new Vector3(8, 0, 3));
        // The condition is evaluated as the frames pass, so the walkable check inside it covers
        // the whole walk and not just its end. The limit is 30 s.
        bool arrived = host.RunUntil(() =>
        {
            Assert.True(g.IsWalkable(o.transform.position), $"in the wall at {o.transform.position}");
            return a.reachedEndOfPath;
        }, 60 * 30);
        Assert.True(arrived, $"stuck at {o.transform.position}");
        // Searching again must keep the goal of the path that was given, and the new way has to
        // pass z = 15 once more.
        Assert.Equal(end, a.path.endPoint);
        Assert.True(a.path.vectorPath.Any(p => p.Z > 15f), "the new way goes round the end of the wall");
    }

    [Fact]
    public void UnreachableGoalGivesAPartialPathAndNearestPointIsOnTheGrid()
    {
        var host = new EngineHost();
        var g = new GridGraph(GridGraph.DefaultName, 0, 0, 20, 20);
        g.AddFloor(0, 0, 20, 20);
        // This wall runs the full depth of the grid and has no door, so the rooms are cut off from
        // each other.
        g.AddWall(new Vector3(10, 0, 0), new Vector3(10, 0, 20), 0.4f);
        PathFinder.AddGraph(g);

        var p = PathFinder.ABPath(new Vector3(2, 0, 2), new Vector3(18, 0, 2));
        // A goal that can't be reached gives a usable path marked partial, not an error.
        Assert.True(p.partial);
        // It ends at the reachable spot nearest the goal: against the wall, level with the goal.
        Assert.InRange(p.endPoint.X, 9f, 10f);
        Assert.InRange(p.endPoint.Z, 1.5f, 2.5f);
        AssertWalkableRoute(g, p);
        // Once a door opens the same goal is reached.
        g.AddDoor(9.6f, 9, 10.4f, 11);
        var through = PathFinder.ABPath(new Vector3(2, 0, 2), new Vector3(18, 0, 2));
        Assert.False(through.partial);
        Assert.Equal(new Vector3(18, 0, 2), through.endPoint);

        // The query is in the middle of the wall and 3 units up; the answer must lie beside the
        // wall and at floor height.
        var near = PathFinder.GetNearest(new Vector3(10, 3, 5));
        Assert.True(g.IsWalkable(near));
        Assert.InRange(MathF.Abs(near.X - 10), 0.1f, 0.6f);
        Assert.Equal(0f, near.Y);
        // A point 5 units outside the grid is brought to its edge.
        var outside = PathFinder.GetNearest(new Vector3(-5, 0, 5));
        Assert.True(g.IsWalkable(outside));
        Assert.InRange(outside.X, 0f, 0.3f);
    }

    [Fact]
    public void FloodTracesFromThreePointsEndAtItsStart()
    {
        var host = new EngineHost();
        var g = TwoRooms(host);
        var door = new Vector3(9.5f, 0, 10);
        int completed = 0;
        // One flood of 6,400 cells needs four frames at 2,000 a frame, so it can't be done after
        // the first two. The three together are 19,200 cells, or about ten frames, which is why
        // the frame count must be past 6.
        PathFinder.System.floodCellsPerFrame = 2000;   // 6,400 cells each: spread over frames
        var field = PathFinder.StartFlood(door, _ => completed++);
        var others = new[] { PathFinder.StartFlood(new Vector3(1, 0, 1), _ => completed++), PathFinder.StartFlood(new Vector3(15, 0, 15), _ => completed++) };
        Assert.False(field.isDone);
        host.Step(2);
        Assert.False(field.isDone);
        Assert.True(host.RunUntil(() => others[1].isDone, 60));
        Assert.True(host.Time.FrameCount > 6);
        // Extra frames let remaining callbacks arrive and would also show one that fired twice.
        host.Step(3);
        Assert.Equal(3, completed);

        // The starting points lie in both rooms, and the one at x = 18 has to come through the
        // door.
        foreach (var from in new[] { new Vector3(1, 0, 1), new Vector3(18, 0, 19), new Vector3(5, 0, 17) })
        {
            var p = new NavPath();
            // Trace fills p with the way from the given point to the flood's start, so one
            // finished flood serves many starting points without a new search.
            Assert.True(field.Trace(from, p));
            AssertWalkableRoute(g, p);
            Assert.False(p.partial);
            Assert.Equal(new Vector3(from.X, 0, from.Z), p.startPoint);
            Assert.Equal(door, p.endPoint);
        }
    }

    [Fact]
    public void FloodIsRecomputedAfterAnObstacleAppears()
    {
        var host = new EngineHost();
        var g = new GridGraph(GridGraph.DefaultName, 0, 0, 20, 20);
        g.AddFloor(0, 0, 20, 20);
        PathFinder.AddGraph(g);
        var start = new Vector3(16, 0, 10);
        var field = PathFinder.StartFlood(start);
        host.RunUntil(() => field.isDone, 60);
        var from = new Vector3(4, 0, 10);
        var p = new NavPath();
        field.Trace(from, p);
        // Nothing is in the way yet, so the traced path is the straight line with its two ends.
        Assert.Equal(2, p.Count);

        // Covers x 9 to 11 and z 4 to 16, across the line at z = 10. The field is stale at once
        // but is computed again in later frames.
        var wall = g.AddObstacle(9, 4, 11, 16);
        Assert.True(field.isStale);
        // Both flags are needed: a field can have stopped being stale while its new values are
        // still being computed.
        Assert.True(host.RunUntil(() => !field.isStale && !field.isComputing, 60));
        field.Trace(from, p);
        AssertWalkableRoute(g, p);
        Assert.True(p.Count >= 3);
        Assert.Equal(start, p.endPoint);
        // The direct way is 12 long, so more than 13 shows that the detour was taken.
        Assert.True(p.GetTotalLength() > 13f);

        // Switching the obstacle off frees its cells and makes the field stale again, so the
        // straight way must return.
        wall.enabled = false;
        Assert.True(host.RunUntil(() => !field.isStale && !field.isComputing, 60));
        field.Trace(from, p);
        Assert.Equal(2, p.Count);
    }

    /// <summary>
    /// Sets the position before adding the component, so the agent already stands in its place when
    /// it is created. It gets no destination, so it stays there until the test gives it one.
    /// </summary>
    static PathAgent Agent(string name, Vector3 at, float speed = 3f)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        var a = o.AddComponent<PathAgent>();
        a.maxSpeed = speed;
        return a;
    }

    [Fact]
    public void AgentReachesItsTargetAndFiresTheCallbackOnce()
    {
        var host = new EngineHost();
        TwoRooms(host);
        var a = Agent("walker", new Vector3(2, 0, 2));
        int reached = 0;
        a.TargetReached += _ => reached++;
        a.destination = new Vector3(18, 0, 2);
        a.SearchPath();
        Assert.True(host.RunUntil(() => reached > 0, 60 * 30));
        // Arrival counts within endReachedDistance of the goal, measured on the ground; the extra
        // 0.001 allows for rounding.
        Assert.True(PathAgent.Planar(a.transform.position, a.destination) <= a.endReachedDistance + 1e-3f);
        Assert.True(a.reachedEndOfPath);
        // Two more seconds at the goal must not raise the event again, and the agent must have
        // slowed down.
        host.Step(120);
        Assert.Equal(1, reached);
        Assert.True(a.CurrentSpeed < 0.5f);

        // A prepared path that leaves the grid (a door crossing) is followed as given.
        a.constrainInsideGraph = false;
        a.SetPath(NavPath.FromPoints(a.transform.position, new Vector3(18, 0, -3)));
        // SetPath takes the destination from the last point of the path, here 3 units outside the
        // grid.
        Assert.Equal(new Vector3(18, 0, -3), a.destination);
        // A new path makes the agent report again, so the count goes from 1 to 2.
        Assert.True(host.RunUntil(() => reached == 2, 60 * 10));
        Assert.InRange(a.transform.position.Z, -3.3f, -2.7f);
    }

    [Fact]
    public void QueuedSearchesRunOnceEachInTurnAndAGoalAtAFieldStartIsTraced()
    {
        var host = new EngineHost();
        var g = TwoRooms(host);
        var door = new Vector3(9.5f, 0, 10);
        var field = PathFinder.StartFlood(door);
        // The field has to be finished before the agents ask, because the first search below is
        // expected to be answered from it.
        Assert.True(host.RunUntil(() => field.isDone, 60));
        var nav = PathFinder.System;
        // No time at all for searches: still one per frame, in the order asked.
        nav.searchMillisPerFrame = 0;
        var first = Agent("first", new Vector3(2, 0, 2));
        var second = Agent("second", new Vector3(18, 0, 18));
        var gone = Agent("gone", new Vector3(3, 0, 3));
        // The goal is 0.2 from the field's start, near enough to use the field although it is not
        // the same point.
        first.destination = door + new Vector3(0.2f, 0, 0);
        second.destination = new Vector3(12, 0, 2);
        gone.destination = new Vector3(4, 0, 4);
        // Asked first, so if it stayed in the queue it would take the single search of the next
        // frame.
        gone.SearchPath();
        first.SearchPath();
        first.SearchPath();     // asked twice, queued once
        second.SearchPath();
        Assert.Equal(3, nav.pendingSearches);
        gone.enabled = false;   // leaves the queue without being searched
        Assert.Equal(2, nav.pendingSearches);

        host.Step();
        // searchesLastFrame counts the requests served, and fieldSearchesLastFrame those among
        // them that were answered from a flood field.
        Assert.Equal(1, nav.searchesLastFrame);
        Assert.Equal(1, nav.fieldSearchesLastFrame);
        Assert.False(first.pathPending);
        Assert.True(second.pathPending);
        Assert.False(gone.hasPath);
        // The traced way still ends exactly where it was asked to.
        AssertWalkableRoute(g, first.path);
        Assert.Equal(first.destination, first.path.endPoint);

        host.Step();
        Assert.Equal(1, nav.searchesLastFrame);
        Assert.Equal(0, nav.fieldSearchesLastFrame);   // no field starts near its goal: searched
        Assert.False(second.pathPending);
        Assert.Equal(new Vector3(12, 0, 2), second.path.endPoint);
        host.Step();
        Assert.Equal(0, nav.searchesLastFrame);

        // Given time, a queue of many is done in one frame.
        nav.searchMillisPerFrame = 1000;
        // The agents stand from x = 1 to x = 8.6 in the first room and share the door as their
        // goal, so the one field can answer all 20.
        var many = Enumerable.Range(0, 20).Select(i => Agent("a" + i, new Vector3(1 + i * 0.4f, 0, 5))).ToList();
        foreach (var a in many) { a.destination = door; a.SearchPath(); }
        host.Step();
        Assert.Equal(20, nav.searchesLastFrame);
        Assert.Equal(20, nav.fieldSearchesLastFrame);
        Assert.All(many, a => Assert.Equal(door, a.path.endPoint));
    }

    [Fact]
    public void AReachedHandlerThatThrowsHoldsBackNeitherTheOthersNorTheFrame()
    {
        // Opened before the host steps, so that the handler's exception is caught as a log entry.
        using var log = new LogCapture();
        var host = new EngineHost();
        TwoRooms(host);
        var first = Agent("first", new Vector3(2, 0, 2));
        var second = Agent("second", new Vector3(2, 0, 6));
        var heard = new List<string>();
        first.TargetReached += _ => { heard.Add("first"); throw new InvalidOperationException("handler fails"); };
        second.TargetReached += _ => heard.Add("second");
        // The path set below begins and ends where the agent now stands, so both agents have
        // arrived in the very next frame and their events fall together.
        first.Teleport(new Vector3(3, 0, 2));
        second.Teleport(new Vector3(3, 0, 6));
        first.SetPath(NavPath.FromPoints(first.transform.position, new Vector3(3, 0, 2)));
        second.SetPath(NavPath.FromPoints(second.transform.position, new Vector3(3, 0, 6)));
        host.Step();
        Assert.Equal(["first", "second"], heard);
        // The handler that threw is not called again in later frames: an arrival counts as
        // reported even when its handler failed.
        host.Step(30);
        Assert.Equal(["first", "second"], heard);
        Assert.Single(log.Errors);
        Assert.Contains("first", log.Errors.Single());
    }

    [Fact]
    public void StoppedAgentHoldsItsPlaceAndTeleportMovesIt()
    {
        var host = new EngineHost();
        TwoRooms(host);
        var a = Agent("walker", new Vector3(2, 0, 2));
        a.destination = new Vector3(8, 0, 2);
        a.SearchPath();
        // Stops the movement but not the search, so after a second the agent has a path and has
        // not moved. The remaining distance is the full 8 - 2 = 6.
        a.canMove = false;
        host.Step(60);
        Assert.Equal(new Vector3(2, 0, 2), a.transform.position);
        Assert.True(a.hasPath);
        Assert.Equal(6f, a.remainingDistance, 2);
        a.canMove = true;
        // Half a second at a top speed of 3 is 1.5 units at most, so passing x = 3 leaves room for
        // speeding up.
        host.Step(30);
        Assert.True(a.transform.position.X > 3f);
        Assert.True(a.CurrentSpeed > 1f);
        // Put at the destination (a stuck character's repair): it still reports arrival, once.
        int reached = 0;
        a.TargetReached += _ => reached++;
        a.Teleport(a.destination);
        host.Step(3);
        Assert.Equal(1, reached);
        Assert.Equal(new Vector3(8, 0, 2), a.transform.position);

        // With clearPath the old way is dropped, so the agent stays at the new place, does not
        // walk back and reports no arrival.
        a.Teleport(new Vector3(5, 0, 5), clearPath: true);
        Assert.False(a.hasPath);
        host.Step(5);
        Assert.Equal(new Vector3(5, 0, 5), a.transform.position);
        Assert.Equal(1, reached);
    }

    [Fact]
    public void AgentsOnOneLineWithAvoidanceDoNotOverlap()
    {
        var host = new EngineHost();
        var g = new GridGraph(GridGraph.DefaultName, 0, 0, 20, 20);
        g.AddFloor(0, 0, 20, 20);
        PathFinder.AddGraph(g);
        var a = Agent("a", new Vector3(3, 0, 10));
        var b = Agent("b", new Vector3(17, 0, 10));
        // An agent keeps clear of those whose avoidanceLayer is among its avoidedLayers; with 8
        // for both values, these two avoid each other.
        foreach (var x in new[] { a, b }) { x.avoidanceEnabled = true; x.avoidanceLayer = 8; x.avoidedLayers = 8; }
        a.destination = new Vector3(17, 0, 10);
        b.destination = new Vector3(3, 0, 10);
        a.SearchPath();
        b.SearchPath();
        float minD = float.MaxValue;
        bool done = host.RunUntil(() =>
        {
            // Measured while the frames pass, because the closest approach comes midway and would
            // be lost by the time both arrive.
            minD = MathF.Min(minD, PathAgent.Planar(a.transform.position, b.transform.position));
            return a.reachedEndOfPath && b.reachedEndOfPath;
        }, 60 * 20);
        Assert.True(done, "both agents arrive");
        // Allows the two circles to overlap by a tenth when they squeeze past each other.
        Assert.True(minD >= (a.radius + b.radius) * 0.9f, $"closest approach {minD}");

        // Agents of layers that do not avoid each other walk through one another.
        var c = Agent("c", new Vector3(3, 0, 5));
        var d = Agent("d", new Vector3(17, 0, 5));
        c.avoidanceEnabled = d.avoidanceEnabled = true;
        // 4 and 8 have no bit in common, so neither agent takes notice of the other.
        c.avoidanceLayer = 4; c.avoidedLayers = 4;
        d.avoidanceLayer = 8; d.avoidedLayers = 8;
        // Both positions are read before anyone moves, so the two swap places along z = 5.
        c.destination = d.transform.position; d.destination = c.transform.position;
        c.SearchPath(); d.SearchPath();
        float minCd = float.MaxValue;
        host.RunUntil(() => { minCd = MathF.Min(minCd, PathAgent.Planar(c.transform.position, d.transform.position)); return c.reachedEndOfPath && d.reachedEndOfPath; }, 60 * 20);
        // At 3 units a second each they close by 0.1 a frame, so walking straight through gives a
        // sample within about 0.05 of the meeting point.
        Assert.True(minCd < 0.1f);
    }

    [Fact]
    public void HigherPriorityAgentIsPushedLess()
    {
        var host = new EngineHost();
        var g = new GridGraph(GridGraph.DefaultName, 0, 0, 20, 20);
        g.AddFloor(0, 0, 20, 20);
        PathFinder.AddGraph(g);
        // Both stand still without a destination and start 0.2 apart, so whatever movement there
        // is comes from avoidance.
        var strong = Agent("strong", new Vector3(10, 0, 10));
        var weak = Agent("weak", new Vector3(10.2f, 0, 10));
        strong.avoidanceEnabled = weak.avoidanceEnabled = true;
        strong.priority = 0.9f; weak.priority = 0.1f;
        host.Step(30);
        Assert.True(PathAgent.Planar(strong.transform.position, weak.transform.position) >= 0.59f);
        // Compares how far each was pushed from its own starting point, and the agent with
        // priority 0.9 must have given way less.
        Assert.True(PathAgent.Planar(strong.transform.position, new Vector3(10, 0, 10))
                    < PathAgent.Planar(weak.transform.position, new Vector3(10.2f, 0, 10)));
    }

    [Fact]
    public void WaypointGraphPathListsItsNodes()
    {
        var host = new EngineHost();
        var g = new PointGraph("InPoint Graph");
        var n0 = g.AddNode(new Vector3(0, 0, 0));
        var n1 = g.AddNode(new Vector3(10, 0, 0));
        var n2 = g.AddNode(new Vector3(10, 0, 10));
        var n3 = g.AddNode(new Vector3(0, 0, 10));
        var shortcut = g.AddNode(new Vector3(5, 0, 5));
        // Links neighbours in the list in both directions. The last node is not joined to the
        // first, so from n2 to n0 the way leads through n1.
        g.ConnectChain(new[] { n0, n1, n2, n3 });
        // Leads from n0 to the shortcut but not back, so the shortcut node has no way out.
        g.Connect(n0, shortcut, bothWays: false);
        PathFinder.AddGraph(g);

        var p = PathFinder.ABPath(new Vector3(9, 0, 11), new Vector3(0.5f, 0, -0.5f), "InPoint Graph");
        // The requested points are matched to their nearest nodes, (9, 11) to n2 and (0.5, -0.5)
        // to n0, and the path holds the node positions, not the requested points.
        Assert.Equal(new[] { n2, n1, n0 }, p.nodes);
        Assert.Equal(new[] { n2.position, n1.position, n0.position }, p.vectorPath);
        Assert.Same(n1, PointGraph.GetPreviousNode(p, n0));
        // At the ends the neighbour is the node itself: the last one has no next and the first no
        // previous, and null is not returned.
        Assert.Same(n0, PointGraph.GetNextNode(p, n0));
        Assert.Same(n2, PointGraph.GetPreviousNode(p, n2));
        // One-way link: no way back from the shortcut node.
        Assert.True(PathFinder.ABPath(new Vector3(5, 0, 5), new Vector3(0, 0, 0), "InPoint Graph").error);

        var car = Agent("car", n2.position, 10f);
        // Tells the agent which graph to search by name, as this one is not registered under the
        // default name.
        car.graphName = "InPoint Graph";
        car.destination = n0.position;
        car.SearchPath();
        Assert.True(host.RunUntil(() => car.reachedEndOfPath, 60 * 10));
    }
}

public class NavigationCrowdTests
{
    /// <summary>Twenty agents from one room to the other through a 2-unit door; with both ways, half go back.</summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(11, false)]
    [InlineData(27, false)]
    [InlineData(3, true)]
    [InlineData(11, true)]
    public void ACrowdPassesThroughOneDoorWithoutJamming(int seed, bool bothWays)
    {
        var host = new EngineHost();
        // Each row's seed fixes the places, speeds and priorities, so a jam can be reproduced.
        RandomSource.Seed(seed);
        var g = new GridGraph(GridGraph.DefaultName, 0, 0, 20, 20);
        g.AddFloor(0, 0, 20, 20);
        g.AddWall(new Vector3(10, 0, 0), new Vector3(10, 0, 20), 0.2f);
        g.AddDoor(9.8f, 9, 10.2f, 11);
        PathFinder.AddGraph(g);
        var agents = new List<PathAgent>();
        int arrived = 0;
        for (int i = 0; i < 20; i++)
        {
            // With both ways, the agents with odd numbers start in the far room, which makes ten
            // in each direction.
            bool back = bothWays && i % 2 == 1;
            var o = new SceneObject("a" + i);
            // Five columns 1.2 apart and four rows 3 apart, with a small random shift: i = 7 is
            // column 2, row 1, so about x = 4.4, z = 7. Adding 11 gives the matching place in the
            // other room.
            float x0 = 2 + (i % 5) * 1.2f + RandomSource.Range(-0.2f, 0.2f), x1 = x0 + 11f;
            float z = 4 + (i / 5) * 3f + RandomSource.Range(-0.5f, 0.5f);
            o.transform.position = new Vector3(back ? x1 : x0, 0, z);
            var a = o.AddComponent<PathAgent>();
            a.avoidanceEnabled = true;
            a.priority = RandomSource.Range(0f, 1f);
            a.maxSpeed = RandomSource.Range(1.5f, 3f);
            // Opposite flows keep clear of their own kind only, as characters entering and leaving rooms do.
            a.avoidanceLayer = a.avoidedLayers = back ? 4 : 8;
            a.TargetReached += _ => arrived++;
            // The goal has the same z as the start, so agents from the outer rows must turn in
            // towards the door and spread out again behind it.
            a.destination = new Vector3(back ? x0 : x1, 0, z);
            a.SearchPath();
            agents.Add(a);
        }
        // The crowd has 60 s to get through. The count works because an agent reports its arrival
        // once; the message names those still on their way.
        Assert.True(host.RunUntil(() => arrived == agents.Count, 60 * 60),
            $"{arrived} of {agents.Count} arrived; stuck: " + string.Join("; ", agents.Where(a => !a.reachedEndOfPath).Select(a => $"{a.name} at {a.transform.position} to {a.destination}")));
        // Pushing in the crowd must not have left anyone inside the wall.
        Assert.All(agents, a => Assert.True(g.IsWalkable(a.transform.position)));
    }
}
