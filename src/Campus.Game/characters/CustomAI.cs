using Campus.Engine.Navigation;

/// <summary>The path agent of a character: tells its role when it reaches its target.</summary>
public class CustomAI : PathAgent
{
    public Role? m_role;
    RVOController? _controller;

    /// <summary>The character's local-avoidance controller, or none.</summary>
    public RVOController? RController
    {
        get => _controller ??= GetComponent<RVOController>();
        set => _controller = value;
    }

    protected override void Awake()
    {
        base.Awake();
        m_role = GetComponent<Role>();
        _controller = GetComponent<RVOController>();
    }

    protected override void OnTargetReached()
    {
        base.OnTargetReached();
        m_role ??= GetComponent<Role>();
        if (m_role != null) m_role.ReachedCurrentTargetNode();
    }
}

/// <summary>
/// The local-avoidance switch of a character's agent: on or off, its own layer, the layers it keeps
/// clear of (bit masks) and its priority. The agent does the avoiding; this only sets it.
/// </summary>
public sealed class RVOController : Campus.Engine.Component
{
    PathAgent? _agent;
    int _layer = 1;
    int _collidesWith = -1;
    float _priority = 0.5f;

    PathAgent? Agent => _agent ??= GetComponent<PathAgent>();

    public int layer
    {
        get => _layer;
        set { _layer = value; if (Agent is { } a) a.avoidanceLayer = value; }
    }

    public int collidesWith
    {
        get => _collidesWith;
        set { _collidesWith = value; if (Agent is { } a) a.avoidedLayers = value; }
    }

    public float priority
    {
        get => _priority;
        set { _priority = value; if (Agent is { } a) a.priority = value; }
    }

    protected override void OnEnable() => Apply(true);
    // Added before the agent: apply once both are there.
    protected override void Start() => Apply(isActiveAndEnabled);
    protected override void OnDisable() => Apply(false);

    void Apply(bool on)
    {
        if (Agent is not { } a) return;
        a.avoidanceEnabled = on;
        a.avoidanceLayer = _layer;
        a.avoidedLayers = _collidesWith;
        a.priority = _priority;
    }
}
