using Campus.Engine;

// The fields of a character that the campus registry reads. The characters code grows this class
// (path agent, animation, routines); the registry only relies on what is here.
public class Role : Component
{
    public RoleID RoleId;
    /// <summary>The uid (room, item or point) the current routine is heading for.</summary>
    public uint TargetUid;
    /// <summary>A point the routine has picked for its next use.</summary>
    public uint WishTargetUid;
    /// <summary>The character's own point (a student's bed); 0 = none.</summary>
    public uint RegisterPointUid;
    public bool IsInPosition;
}

public class Worker : Role
{
    public BuildingID WorkBuildingId;
    public int WorkBuildingIdx;
    public bool IsWorking;
}

public class Student : Role
{
    /// <summary>Has a bed of its own; only registered students take part in the hourly pass.</summary>
    public bool IsRegistered;

    /// <summary>The five needs, each at most 200.</summary>
    public sealed class Property
    {
        public float Clean, Satiety, Mood, Health, Study;

        public float GetPropertyValue(StudentPropertyName name) => name switch
        {
            StudentPropertyName.Clean => Clean,
            StudentPropertyName.Satiety => Satiety,
            StudentPropertyName.Mood => Mood,
            StudentPropertyName.Health => Health,
            StudentPropertyName.Study => Study,
            _ => 0f,
        };
    }

    public readonly Property property = new();
    /// <summary>The hourly loss of needs.</summary>
    public virtual void PropertyReduceByHour() { }
    /// <summary>Picks what to do next after the needs changed.</summary>
    public virtual void CheckEventPriority() { }
}
