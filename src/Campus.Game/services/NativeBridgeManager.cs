using Campus.Engine;
/// <summary>The desktop stand-in of the platform's native side.</summary>
public static class NativeBridgeManager
{
    /// <summary>Environment switch of a debug build; nothing the player saves or configures can set it.</summary>
    public const string DebugVariable = "CAMPUS_DEBUG";

    /// <summary>Subscription prices of the week and month pass, joined by '&amp;'.</summary>
    public const string SubsPrices = "3.99&7.99";

    public static bool IsDebug() => Environment.GetEnvironmentVariable(DebugVariable) == "1";

    public static string GetSubsPrice() => SubsPrices;

    /// <summary>Settings key of the install's device id.</summary>
    public const string DeviceIdKey = "device_id";

    /// <summary>The id of this install: made once at random and kept in the settings store.</summary>
    public static string GetSdkDeviceID()
    {
        string id = Settings.GetString(DeviceIdKey, "");
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("N");
        Settings.SetString(DeviceIdKey, id);
        return id;
    }

    /// <summary>The ad parameter string of an in-world ad location (2, 3 or 4); empty for any other.</summary>
    public static string GetAdParam(int type) => type switch
    {
        3 => "120,2,5,0.06,0.4",
        2 or 4 => "60,10,3,0.08,0.45",
        _ => "",
    };
}
