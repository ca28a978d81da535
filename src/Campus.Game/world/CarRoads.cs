using System.Numerics;
using Campus.Engine.Navigation;

namespace Campus.Game.World;

/// <summary>The car roads of a map file as the two waypoint graphs the cars drive on.</summary>
public static class CarRoads
{
    public const string InGraph = "InPoint Graph", OutGraph = "OutPoint Graph";

    /// <summary>Points of two chains closer than this are one node (where the chains meet).</summary>
    const float SameNode = 0.05f;

    /// <summary>The way in and the way out; null for a map without car roads.</summary>
    public static (PointGraph inGraph, PointGraph outGraph)? Build(MapFile file)
    {
        if (file.cars == null || file.cars.@in.Count == 0 || file.cars.@out.Count == 0) return null;
        return (Graph(InGraph, file.cars.@in), Graph(OutGraph, file.cars.@out));
    }

    /// <summary>Registers the map's car graphs, or drops those of the map before when this one has none.</summary>
    public static void Register(MapFile file)
    {
        var graphs = Build(file);
        if (graphs is { } g)
        {
            PathFinder.AddGraph(g.inGraph);
            PathFinder.AddGraph(g.outGraph);
            return;
        }
        PathFinder.System.RemoveGraph(InGraph);
        PathFinder.System.RemoveGraph(OutGraph);
    }

    static PointGraph Graph(string name, List<List<float[]>> chains)
    {
        var g = new PointGraph(name);
        foreach (var chain in chains)
        {
            PointNode? prev = null;
            foreach (var p in chain)
            {
                var at = new Vector3(p[0], 0, p[1]);
                var node = Find(g, at) ?? g.AddNode(at);
                if (prev != null && prev != node) g.Connect(prev, node, bothWays: false);
                prev = node;
            }
        }
        return g;
    }

    static PointNode? Find(PointGraph g, Vector3 at)
    {
        var n = g.GetNearestNode(at);
        return n != null && Vector3.Distance(n.position, at) < SameNode ? n : null;
    }
}
