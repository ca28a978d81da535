using System.Numerics;

namespace Campus.Engine.Navigation;

public sealed class PointNode
{
    internal readonly List<PointNode> links = new();
    internal PointNode(int index, Vector3 position, string name) { this.index = index; this.position = position; this.name = name; }

    public int index { get; }
    public string name { get; }
    public Vector3 position { get; set; }
    public IReadOnlyList<PointNode> Links => links;
    public override string ToString() => $"{name}#{index}";
}

/// <summary>A waypoint graph of nodes and links (the car roads). Paths run node to node and list their nodes.</summary>
public sealed class PointGraph : NavGraph
{
    readonly List<PointNode> _nodes = new();

    public PointGraph(string name) : base(name) { }

    public IReadOnlyList<PointNode> nodes => _nodes;

    public PointNode AddNode(Vector3 position, string? name = null)
    {
        var n = new PointNode(_nodes.Count, position, name ?? "Point_" + _nodes.Count);
        _nodes.Add(n);
        version++;
        return n;
    }

    /// <summary>Links two nodes; one-way links let the way in and the way out differ.</summary>
    public void Connect(PointNode a, PointNode b, bool bothWays = true)
    {
        if (!a.links.Contains(b)) a.links.Add(b);
        if (bothWays && !b.links.Contains(a)) b.links.Add(a);
        version++;
    }

    /// <summary>Links the nodes in order, as a chain.</summary>
    public void ConnectChain(IReadOnlyList<PointNode> chain, bool bothWays = true)
    {
        for (int i = 1; i < chain.Count; i++) Connect(chain[i - 1], chain[i], bothWays);
    }

    public PointNode? GetNearestNode(Vector3 p)
    {
        PointNode? best = null;
        float bestD = float.MaxValue;
        foreach (var n in _nodes)
        {
            float d = Vector3.DistanceSquared(n.position, p);
            if (d < bestD) { bestD = d; best = n; }
        }
        return best;
    }

    public override Vector3 GetNearest(Vector3 position) => GetNearestNode(position)?.position ?? position;

    /// <summary>A* from the node nearest to from to the node nearest to to; the path is the node positions.</summary>
    public override bool FindPath(Vector3 from, Vector3 to, NavPath result, bool smooth = true)
    {
        result.Clear();
        result.graph = this;
        var s = GetNearestNode(from);
        var t = GetNearestNode(to);
        if (s == null || t == null) { result.error = true; return false; }

        int n = _nodes.Count;
        var g = new float[n];
        var parent = new int[n];
        var closed = new bool[n];
        Array.Fill(g, float.MaxValue);
        Array.Fill(parent, -1);
        var open = new PriorityQueue<int, float>();
        g[s.index] = 0;
        open.Enqueue(s.index, Vector3.Distance(s.position, t.position));
        bool found = false;
        while (open.TryDequeue(out int c, out _))
        {
            if (closed[c]) continue;
            closed[c] = true;
            if (c == t.index) { found = true; break; }
            var cn = _nodes[c];
            foreach (var nb in cn.links)
            {
                float ng = g[c] + Vector3.Distance(cn.position, nb.position);
                if (ng >= g[nb.index]) continue;
                g[nb.index] = ng;
                parent[nb.index] = c;
                open.Enqueue(nb.index, ng + Vector3.Distance(nb.position, t.position));
            }
        }
        if (!found) { result.error = true; return false; }
        for (int c = t.index; c >= 0; c = parent[c]) result.nodes.Add(_nodes[c]);
        result.nodes.Reverse();
        foreach (var node in result.nodes) result.vectorPath.Add(node.position);
        return true;
    }

    /// <summary>The node before the given one on a path (searched from the second node on); itself when absent.</summary>
    public static PointNode GetPreviousNode(NavPath path, PointNode current)
    {
        for (int i = 1; i < path.nodes.Count; i++)
            if (path.nodes[i] == current) return path.nodes[i - 1];
        return current;
    }

    /// <summary>The node after the first occurrence of the given one; itself when absent or last.</summary>
    public static PointNode GetNextNode(NavPath path, PointNode current)
    {
        int i = path.nodes.IndexOf(current);
        return i >= 0 && i < path.nodes.Count - 1 ? path.nodes[i + 1] : current;
    }
}
