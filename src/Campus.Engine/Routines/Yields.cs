namespace Campus.Engine;

/// <summary>A custom wait: the routine resumes on the first frame where KeepWaiting is false.</summary>
public interface IYieldInstruction
{
    bool KeepWaiting { get; }
}

/// <summary>Resume after this many scaled seconds.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after this many real seconds, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume after this frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

public sealed class WaitUntil(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IYieldInstruction
{
    public bool KeepWaiting => condition();
}
