namespace Campus.Engine.UI;

/// <summary>Easing curves of the UI's own show and hide animations.</summary>
public static class UIEase
{
    public static float Linear(float t) => t;
    public static float OutCubic(float t) { t = 1 - t; return 1 - t * t * t; }
    public static float InCubic(float t) => t * t * t;
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }
}

/// <summary>A running 0..1 clock on real time, so pauses and the time scale do not stall the UI.</summary>
internal struct UIClock
{
    public float duration, elapsed;
    public bool running;

    public void Start(float seconds) { duration = MathF.Max(0f, seconds); elapsed = 0f; running = true; }

    /// <summary>Advances by the frame's real time; returns the progress 0..1.</summary>
    public float Tick()
    {
        if (!running) return 1f;
        elapsed += Time.unscaledDeltaTime;
        if (duration <= 0f || elapsed >= duration) { running = false; return 1f; }
        return elapsed / duration;
    }
}
