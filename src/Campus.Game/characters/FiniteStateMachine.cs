/// <summary>The animation states of a character.</summary>
public enum StateName
{
    None = 0,
    Idle = 1,
    Walk = 2,
    Work = 3,
}

/// <summary>
/// A character's animation state machine. For now it only keeps the state it was switched to;
/// the states' clips and their enter/exit handling come with the characters' animation.
/// </summary>
public sealed class FiniteStateMachine
{
    public StateName CurrentStateName { get; private set; } = StateName.None;

    public void ChangeToState(StateName next) => CurrentStateName = next;
}
