using Campus.Engine;

/// <summary>The trial map's controller.</summary>
public sealed class ExperenceGameManager : MonoSingletonAuto<ExperenceGameManager>
{
    /// <summary>The shuttle car's points for one trial room.</summary>
    public struct TranPoint
    {
        public Transform? start;
        public Transform? stop;
        public Transform? outPoint;
        public Transform? end;
    }

    readonly List<Role> _kept = new();

    /// <summary>The car's points for the current trial room; the trial map has none laid out yet.</summary>
    public TranPoint GetStopPoint() => default;

    /// <summary>Hides the trial student and keeps it for the next room.</summary>
    public void RemoveRole(Role role)
    {
        role.sceneObject.SetActive(false);
        if (!_kept.Contains(role)) _kept.Add(role);
    }

    public void TiYanNextRoom() { }
}
