using Campus.Engine;

// The light of the time of day over the campus: full daylight from 07:00 to 17:00, an orange dusk
// around 18:00, blue night from 19:30 to 05:00, and a pink dawn around 06:00.
public partial class TimeManager
{
    static readonly (float hour, Color light)[] DayLight =
    [
        (0f, new Color(0.36f, 0.42f, 0.66f)),
        (5f, new Color(0.36f, 0.42f, 0.66f)),
        (6f, new Color(0.86f, 0.74f, 0.78f)),
        (7f, Color.White),
        (17f, Color.White),
        (18f, new Color(1f, 0.80f, 0.62f)),
        (19.5f, new Color(0.36f, 0.42f, 0.66f)),
        (24f, new Color(0.36f, 0.42f, 0.66f)),
    ];

    /// <summary>The light at a time of day given in hours (0 to 24).</summary>
    public static Color LightAt(float hours)
    {
        hours = ((hours % 24f) + 24f) % 24f;
        for (int i = 1; i < DayLight.Length; i++)
        {
            var (h1, c1) = DayLight[i];
            if (hours > h1) continue;
            var (h0, c0) = DayLight[i - 1];
            float t = h1 > h0 ? (hours - h0) / (h1 - h0) : 0f;
            return Color.Lerp(c0, c1, t);
        }
        return DayLight[^1].light;
    }

    void UpdateLight()
    {
        var world = RenderWorld.Current;
        world.AmbientLight = _isInit ? LightAt(DayFraction * 24f) : Color.White;
    }
}
