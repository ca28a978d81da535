using System.Diagnostics;

namespace Campus.Engine;

/// <summary>Gives the real seconds that passed since the previous frame.</summary>
public interface IFrameClock
{
    double NextFrameSeconds();
}

/// <summary>A fixed step per frame: headless runs and tests.</summary>
public sealed class FixedFrameClock(double stepSeconds = 1.0 / 60.0) : IFrameClock
{
    public double StepSeconds { get; set; } = stepSeconds;
    public double NextFrameSeconds() => StepSeconds;
}

/// <summary>Wall-clock time between frames.</summary>
public sealed class RealFrameClock : IFrameClock
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    double _last;

    /// <summary>Real seconds since the last frame began, without taking them.</summary>
    public double PendingSeconds => _watch.Elapsed.TotalSeconds - _last;

    public double NextFrameSeconds()
    {
        double now = _watch.Elapsed.TotalSeconds;
        double dt = now - _last;
        _last = now;
        return dt;
    }
}

/// <summary>The device's calendar clock. Game code asks this, never DateTime.Now.</summary>
public interface IDeviceClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemDeviceClock : IDeviceClock
{
#pragma warning disable RS0030 // the one place that reads the machine clock
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>Another device clock read as of a moment before or after it.</summary>
internal sealed class ShiftedDeviceClock(IDeviceClock inner, TimeSpan shift) : IDeviceClock
{
    public DateTime Now => inner.Now + shift;
    public DateTime UtcNow => inner.UtcNow + shift;
}

/// <summary>A settable device clock for tests; it can follow the frame clock.</summary>
public sealed class ManualDeviceClock(DateTime utcStart, TimeSpan? localOffset = null) : IDeviceClock
{
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
    public TimeSpan LocalOffset { get; set; } = localOffset ?? TimeSpan.Zero;
    public DateTime Now => DateTime.SpecifyKind(UtcNow + LocalOffset, DateTimeKind.Local);
    public void Advance(TimeSpan span) => UtcNow += span;
}
