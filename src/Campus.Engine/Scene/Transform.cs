/*
 * Stores each node's local pose and derives world values from it through the parent chain. The
 * world matrix is computed on first read and cached; setters mark the node and its subtree dirty
 * instead of recomputing. World setters convert the value into the parent's space and store only
 * the local result. SetParent is where the tree, the scene root lists and the active state are
 * brought into step, so a parent change should go through it.
 */
using System.Numerics;

namespace Campus.Engine;

/// <summary>Position, rotation and scale of a scene object relative to its parent, and its ordered children.</summary>
public sealed class Transform
{
    /// <summary>
    /// List order is sibling order, which is also the order in which searches visit children.
    /// </summary>
    internal readonly List<Transform> children = new();
    Transform? _parent;
    Vector3 _localPosition;
    /// <summary>
    /// Kept at unit length: setters either normalize or build it from Euler angles.
    /// </summary>
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    // The world matrix is kept until this transform or an ancestor changes. A dirty transform always
    // has dirty descendants, so marking can stop at a node that is already dirty.
    Matrix4x4 _world;
    bool _worldDirty = true;

    internal Transform(SceneObject owner) { sceneObject = owner; }

    public SceneObject sceneObject { get; }
    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    public Transform? parent => _parent;
    public int childCount => children.Count;
    public ListView<Transform> Children => new(children);

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Dirty(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Dirty(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Dirty(); } }

    void Dirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        foreach (var c in children) c.Dirty();
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch X, yaw Y, roll Z).</summary>
    public Vector3 localEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set { _localRotation = MathUtil.FromEuler(value); Dirty(); }
    }

    public Vector3 eulerAngles
    {
        get => MathUtil.ToEuler(rotation);
        set => rotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                // System.Numerics uses row vectors, so the leftmost matrix applies first: with
                // scale 2 and position 10, a local x of 1 becomes 2 and then 12.
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                // Reading the parent's matrix cleans the ancestors first, which upholds the rule
                // that nothing clean sits below a dirty node.
                _world = _parent == null ? local : local * _parent.localToWorldMatrix;
                _worldDirty = false;
            }
            return _world;
        }
    }

    public Vector3 position
    {
        // The local position is expressed in the parent's space, so the parent's matrix is enough
        // and this node's own cache is left alone.
        get => _parent == null ? _localPosition : Vector3.Transform(_localPosition, _parent.localToWorldMatrix);
        set
        {
            if (_parent == null) { _localPosition = value; Dirty(); return; }
            Matrix4x4.Invert(_parent.localToWorldMatrix, out var inv);
            _localPosition = Vector3.Transform(value, inv);
            Dirty();
        }
    }

    public Quaternion rotation
    {
        // The right-hand factor applies first: the local rotation, then the parent's. Nothing is
        // cached, so each read climbs to the root.
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        set
        {
            // Solves parent * local = value for local.
            _localRotation = _parent == null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
            Dirty();
        }
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void LookAt(Vector3 worldPoint)
    {
        var dir = worldPoint - position;
        // A point at the object's own position gives no direction, so the rotation is kept;
        // LookRotation would return identity for a zero vector.
        if (dir.LengthSquared() > 1e-10f) rotation = MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>
    /// delta is in world axes, whatever the object's rotation.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Transform GetChild(int index) => children[index];

    /// <summary>
    /// A root takes its index from the scene's root list, and 0 if it has no scene.
    /// </summary>
    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? sceneObject.scene?.IndexOfRoot(sceneObject) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) { sceneObject.scene?.SetRootIndex(sceneObject, index); return; }
        _parent.children.Remove(this);
        // Clamped after the removal, when the list is one shorter: moving the first of three
        // children to index 2 leaves two and inserts at the end. int.MaxValue lands there as well.
        _parent.children.Insert(Math.Clamp(index, 0, _parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Re-parent; with worldPositionStays the world pose is kept.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Starts at newParent itself, so parenting to oneself also throws. A cycle would make the
        // walks up the tree endless.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{name}' under its own child");
        // Read before _parent changes, because these getters go through the old parent.
        Vector3 wp = position; Quaternion wr = rotation; Vector3 ws = lossyScale;
        bool wasActive = sceneObject.activeInHierarchy;
        if (_parent != null) _parent.children.Remove(this);
        else sceneObject.scene?.RemoveRoot(sceneObject);
        _parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            sceneObject.MoveToScene(newParent.sceneObject.scene);
        }
        else sceneObject.scene?.AddRoot(sceneObject);
        if (worldPositionStays)
        {
            position = wp; rotation = wr;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // A world scale of 6 under a parent scale of 2 gives a local scale of 3. Under a zero
            // parent scale Div keeps the world value instead of dividing.
            _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Needed when worldPositionStays is false: the local values are unchanged, but the cached
        // matrix still belongs to the old parent.
        Dirty();
        // Comes last, so lifecycle code sees the finished parent, scene and pose.
        sceneObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Finds a descendant by name or by a path "a/b/c" below this transform (inactive ones too).</summary>
    public Transform? Find(string path)
    {
        Transform? cur = this;
        // Walked without splitting the path into new strings: widget lookups by path are frequent.
        var rest = path.AsSpan();
        foreach (var range in rest.Split('/'))
        {
            var part = rest[range];
            // Empty parts are skipped, so "/a//b" equals "a/b" and an empty path returns this
            // transform.
            if (part.Length == 0) continue;
            Transform? next = null;
            // The first live match per level is final: with two children named "a", "a/b" looks
            // only under the first.
            foreach (var c in cur!.children)
                if (!c.sceneObject.isDestroyed && part.SequenceEqual(c.sceneObject.name)) { next = c; break; }
            if (next == null) return null;
            cur = next;
        }
        return cur;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string name)
    {
        // Tests each child before its subtree and never this transform itself.
        foreach (var c in children)
        {
            if (c.sceneObject.isDestroyed) continue;
            if (c.sceneObject.name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var p = this; p != null; p = p._parent) if (p == other) return true;
        return false;
    }

    public string GetPath()
    {
        return _parent == null ? name : _parent.GetPath() + "/" + name;
    }

    /// <summary>
    /// Cuts the link without SetParent's pose keeping, root listing or activity check. It changes
    /// the parent's child list, so the caller must not be enumerating that list.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (_parent != null) _parent.children.Remove(this);
        _parent = null;
        Dirty();
    }
}
