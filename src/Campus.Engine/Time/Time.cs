namespace Campus.Engine;

/// <summary>Per-frame time of the running host.</summary>
public sealed class TimeState
{
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public double TimeSinceStart { get; internal set; }
    public double RealTimeSinceStart { get; internal set; }
    public long FrameCount { get; internal set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Longest scaled step of one frame, so a stall does not teleport the game.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public int TargetFrameRate { get; set; } = 60;
    public IDeviceClock Device { get; set; } = new SystemDeviceClock();

    internal void Advance(double realSeconds)
    {
        if (realSeconds < 0) realSeconds = 0;
        float real = (float)Math.Min(realSeconds, MaximumDeltaTime);
        UnscaledDeltaTime = real;
        DeltaTime = real * TimeScale;
        TimeSinceStart += DeltaTime;
        // The real clock is not clamped: after a stall it still tells how long the game has run.
        RealTimeSinceStart += realSeconds;
        FrameCount++;
    }
}

/// <summary>Static view of the current host's time, for component code.</summary>
public static class Time
{
    static TimeState S => EngineHost.Current.Time;
    public static float deltaTime => S.DeltaTime;
    public static float unscaledDeltaTime => S.UnscaledDeltaTime;
    public static float time => (float)S.TimeSinceStart;
    public static float realtimeSinceStartup => (float)S.RealTimeSinceStart;
    public static long frameCount => S.FrameCount;
    public static float timeScale { get => S.TimeScale; set => S.TimeScale = value; }
    public static int targetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    /// <summary>Local calendar time of the device.</summary>
    public static DateTime Now => S.Device.Now;
    public static DateTime UtcNow => S.Device.UtcNow;
}
