public enum SpecialEventRunState
{
    Idle = 0,
    PrePare = 1,
    Running = 2,
    Wait = 3,
}

/// <summary>
/// Good and bad campus events. Until the event tables are read there is no candidate, so a start finds
/// none and the manager waits in PrePare.
/// </summary>
public sealed class SpecialEventManager : SingletonBase<SpecialEventManager>
{
    /// <summary>One running bad special event.</summary>
    public sealed class SpecialBad
    {
        public Objects.Building? building;
        public Campus.Engine.Transform? hannpenPoint;
        public readonly List<ActionConfig> ActionConfigs = new();
        public readonly List<Role> _targetRoles = new();
    }

    public SpecialEventRunState State { get; private set; } = SpecialEventRunState.Idle;

    /// <summary>Buffs of good events in force.</summary>
    public readonly List<SpecialAwardType> BuffTypes = new();

    protected override void Init() { }

    public void ResetSEManager() => State = SpecialEventRunState.Idle;

    public void StartGoodSE() => State = SpecialEventRunState.PrePare;

    public void StartBadSE() => State = SpecialEventRunState.PrePare;

    /// <summary>The once-a-second tick of a running event; nothing runs yet.</summary>
    public void Running() { }

    public void RemoveBuffType(SpecialAwardType type) => BuffTypes.Remove(type);
}
