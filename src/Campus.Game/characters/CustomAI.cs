using Campus.Engine.Navigation;

/// <summary>The path agent of a character: tells its role when it reaches its target.</summary>
public class CustomAI : PathAgent
{
    public Role? m_role;

    protected override void Awake()
    {
        base.Awake();
        m_role = GetComponent<Role>();
    }

    protected override void OnTargetReached()
    {
        base.OnTargetReached();
        if (m_role == null) m_role = GetComponent<Role>();
        if (m_role != null) m_role.ReachedCurrentTargetNode();
    }
}
