using System.Numerics;
using Campus.Engine;
using Objects;

/// <summary>
/// A character carried by the item it uses (the ride-in seats): it keeps its offset to the item's bone,
/// or, on the digger, stands on the item's seat spot.
/// </summary>
public sealed class ItemRide
{
    Item? _followItem;
    Vector3 _followOffset;

    public bool IsFollowing => _followItem != null;

    /// <summary>Starts following the item the role targets.</summary>
    public void Start(Role role)
    {
        var gm = GameManager.GetInstance();
        var item = gm == null ? null : gm.GetItem(role.TargetUid);
        if (item == null) return;
        var bone = item.GetBone() ?? item.transform;
        _followItem = item;
        _followOffset = bone.position - role.transform.position;
    }

    /// <summary>Stops following; off the digger the rider faces world forward again.</summary>
    public void End(Transform rider)
    {
        bool wasDigger = _followItem != null && _followItem.id == ItemID.KeZhuoIn_WaJueJi;
        _followItem = null;
        _followOffset = Vector3.Zero;
        if (wasDigger) rider.forward = Vector3.UnitZ;
    }

    /// <summary>The per-frame placement while following.</summary>
    public void Follow(Transform rider)
    {
        if (_followItem == null) return;
        if (_followItem.id == ItemID.KeZhuoIn_WaJueJi && _followItem.DianWei is { } spot)
        {
            rider.position = spot.position;
            var facing = -spot.up;
            if (new Vector2(facing.X, facing.Z).LengthSquared() > 1e-6f) rider.forward = facing;
            return;
        }
        var bone = _followItem.GetBone() ?? _followItem.transform;
        rider.position = bone.position - _followOffset;
    }
}
