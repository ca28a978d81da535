// How the student's routines carry it; the routines themselves come with the characters' steps.
public partial class Student
{
    /// <summary>Whether the student may speak now.</summary>
    bool CanSpeak() => true;

    /// <summary>Hands the student over to leaving the school.</summary>
    void LeaveSchool(bool isGraduation, int graduationIdx)
    {
        _ = isGraduation;
        _ = graduationIdx;
        GameManager.GetInstance()?.RemoveRole(this);
    }
}
