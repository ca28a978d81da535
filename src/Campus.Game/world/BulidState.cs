/// <summary>What a room or building shows: not yet buildable, buildable, a job runs, built.</summary>
public enum BulidState
{
    Default = 0,
    NewBuild = 1,
    BuildIng = 2,
    Builded = 3,
}
