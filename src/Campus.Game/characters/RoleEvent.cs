/// <summary>
/// A character's current routine. The base only answers what others ask of any routine;
/// the routines themselves derive from it.
/// </summary>
public abstract class RoleEvent
{
    /// <summary>The routine may be replaced now.</summary>
    public virtual bool IsCanChangeRE => true;

    /// <summary>The character's path agent reached its target.</summary>
    public virtual void RoleReachedTarget() { }
}
