using System.Numerics;

namespace Campus.Engine.Navigation;

/// <summary>A route as world points; on a waypoint graph also the nodes it runs through.</summary>
public sealed class NavPath
{
    public readonly List<Vector3> vectorPath = new();
    /// <summary>The graph nodes of a waypoint-graph path, in order; empty for grid and straight paths.</summary>
    public readonly List<PointNode> nodes = new();
    public NavGraph? graph;
    /// <summary>No route at all (vectorPath is empty).</summary>
    public bool error;
    /// <summary>The goal was unreachable; the path ends at the reachable point closest to it.</summary>
    public bool partial;

    public int Count => vectorPath.Count;
    public Vector3 startPoint => vectorPath.Count > 0 ? vectorPath[0] : default;
    public Vector3 endPoint => vectorPath.Count > 0 ? vectorPath[^1] : default;

    public void Clear()
    {
        vectorPath.Clear();
        nodes.Clear();
        graph = null;
        error = false;
        partial = false;
    }

    public void CopyFrom(NavPath other)
    {
        if (ReferenceEquals(this, other)) return;
        Clear();
        vectorPath.AddRange(other.vectorPath);
        nodes.AddRange(other.nodes);
        graph = other.graph;
        error = other.error;
        partial = other.partial;
    }

    public float GetTotalLength()
    {
        float len = 0;
        for (int i = 1; i < vectorPath.Count; i++) len += Vector3.Distance(vectorPath[i - 1], vectorPath[i]);
        return len;
    }

    /// <summary>A path of the given points with no search; it may leave every graph (a door crossing).</summary>
    public static NavPath FromPoints(params Vector3[] points)
    {
        var p = new NavPath();
        p.vectorPath.AddRange(points);
        p.error = points.Length == 0;
        return p;
    }
}

/// <summary>A graph that paths can be searched on, registered by name.</summary>
public abstract class NavGraph
{
    protected NavGraph(string name) { this.name = name; }

    public string name { get; }
    /// <summary>Goes up whenever walkability changes, so fields and caches can tell they are stale.</summary>
    public int version { get; protected set; }

    /// <summary>The closest point that can be walked on (same height as the graph).</summary>
    public abstract Vector3 GetNearest(Vector3 position);

    /// <summary>Searches from one point to another; false when no route exists at all.</summary>
    public abstract bool FindPath(Vector3 from, Vector3 to, NavPath result, bool smooth = true);

    /// <summary>Whether an agent standing here is on the graph (waypoint graphs say yes everywhere).</summary>
    public virtual bool IsWalkable(Vector3 position) => true;
}
