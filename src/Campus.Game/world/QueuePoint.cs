using System.Numerics;

namespace Objects;

/// <summary>One queue slot: where a role stands and the facing toward the head of the queue.</summary>
public struct QueuePoint
{
    public Vector3 pos;
    public Vector3 dir;

    public QueuePoint(Vector3 pos, Vector3 dir) { this.pos = pos; this.dir = dir; }

    /// <summary>
    /// Slots along a queue line (control points head first): one per full 2 units of each segment,
    /// evenly spaced from the segment's start, plus one at the last control point; all face the head.
    /// A one-point line is an authoring error and gives no slot.
    /// </summary>
    public static void Generate(IReadOnlyList<Vector3> ctrl, string ownerName, List<QueuePoint> into)
    {
        into.Clear();
        int n = ctrl.Count;
        if (n == 0) return;
        if (n == 1)
        {
            Campus.Engine.Log.Error("排队点不能只有一个点！！！ " + ownerName);
            return;
        }
        for (int i = 0; i < n - 1; i++)
        {
            var a = ctrl[i];
            var b = ctrl[i + 1];
            float d = Vector3.Distance(a, b);
            int c = (int)MathF.Floor(d * 0.5f);
            var face = Dir(b, a);
            for (int j = 0; j < c; j++)
                into.Add(new QueuePoint(a + (b - a) * j / c, face));
        }
        into.Add(new QueuePoint(ctrl[n - 1], Dir(ctrl[n - 1], ctrl[n - 2])));
    }

    static Vector3 Dir(Vector3 from, Vector3 to)
    {
        var v = to - from;
        return v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}

/// <summary>
/// The queue rule of an item or a room, over its slots and its roles in order of joining:
/// join once, wait in the slot of one's position in the queue.
/// </summary>
public static class QueueLine
{
    /// <summary>Joins (once) and answers the role's slot; with no slot left the role is turned away and forgotten.</summary>
    public static bool StartQueue<TRole>(List<QueuePoint> slots, List<TRole> roles, TRole role, out QueuePoint point) where TRole : class
    {
        if (!roles.Contains(role)) roles.Add(role);
        int n = roles.IndexOf(role);
        if (n < slots.Count) { point = slots[n]; return true; }
        roles.Remove(role);
        point = default;
        return false;
    }

    public static bool IsFirstQueueRole<TRole>(List<TRole> roles, TRole role) where TRole : class
        => roles.Count == 0 || ReferenceEquals(roles[0], role);
}
