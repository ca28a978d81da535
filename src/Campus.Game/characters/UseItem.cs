using Objects;

/// <summary>
/// A character's use of one item. Queueing, walking to the use point and the use itself come with the
/// characters' step machines; this holds the ending that the tasks count.
/// </summary>
public class UseItem
{
    readonly Role _role;
    readonly Item? _targetItem;

    public UseItem(Role role, Item? targetItem)
    {
        _role = role;
        _targetItem = targetItem;
    }

    /// <summary>Ends the use: the character leaves its place and the finished use is counted.</summary>
    public void StopUseAction()
    {
        _role.IsInPosition = false;
        if (_targetItem != null) TaskManager.instance.UpdateCompleteEventTask(_targetItem.id);
    }
}
