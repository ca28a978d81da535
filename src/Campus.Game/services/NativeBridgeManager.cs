using System.Globalization;
using Campus.Engine;

/// <summary>
/// The desktop stand-in of the platform's native side: device and channel data, the debug flag, the local
/// store prices, and purchases and restores through the desktop store, which answers with native messages.
/// Hardware ids and the request signature are empty: nothing identifies the machine.
/// </summary>
public static class NativeBridgeManager
{
    /// <summary>Environment switch of a debug build; nothing the player saves or configures can set it.</summary>
    public const string DebugVariable = "CAMPUS_DEBUG";

    public const string Channel = "desktop";

    /// <summary>Local prices of the 20 one-off products, in product order.</summary>
    public static readonly float[] Prices =
        [9.99f, 0.99f, 1.99f, 3.99f, 9.99f, 19.99f, 29.99f, 0.99f, 3.99f, 9.99f, 19.99f, 49.99f, 99.99f, 2.99f, 3.99f, 9.99f, 2.99f, 3.99f, 9.99f, 5.99f];

    /// <summary>Local prices of the week and month pass.</summary>
    public static readonly float[] SubsPrices = [3.99f, 7.99f];

    public const string CurrencySymbol = "$";

    /// <summary>Settings key of the install's device id.</summary>
    public const string DeviceIdKey = "device_id";

    public static bool IsDebug() => Environment.GetEnvironmentVariable(DebugVariable) == "1";

    public static string getChannel() => Channel;

    /// <summary>The id of this install: made once at random and kept in the settings store.</summary>
    public static string GetDeviceID()
    {
        string id = Settings.GetString(DeviceIdKey, "");
        if (id.Length > 0) return id;
        id = Guid.NewGuid().ToString("N");
        Settings.SetString(DeviceIdKey, id);
        return id;
    }

    /// <summary>The short id the settings popup shows: the install's id.</summary>
    public static string GetSdkDeviceID() => GetDeviceID();

    public static string GetImei() => "";
    public static string GetOaid() => "";
    public static string GetAndroidID() => "";
    public static string GetGAID() => "";
    /// <summary>No request is signed here; no signing key exists in the game.</summary>
    public static string GetSign() => "";
    public static string GetUrl() => "";
    public static string GetAppId() => "";
    public static string GetTimeZone() => TimeZoneInfo.Local.Id;
    public static string GetPositionID() => "";
    public static string GetInterId() => "";

    public static string GetPrice() => Join(Prices);
    public static string GetSubsPrice() => Join(SubsPrices);
    public static string GetSubsSymbol() => CurrencySymbol;

    static string Join(float[] prices) => string.Join("&", prices.Select(p => p.ToString("0.00", CultureInfo.InvariantCulture)));

    /// <summary>Buys one-off product index (product number - 1) through the desktop store.</summary>
    public static void Purchase(int index) => DesktopStore.GetInstance().Purchase(false, index);

    /// <summary>Buys subscription index (week 0, month 1) through the desktop store.</summary>
    public static void PurchaseSubs(int index) => DesktopStore.GetInstance().Purchase(true, index);

    /// <summary>Asks the store for the earlier purchases; they come back as native messages.</summary>
    public static void PurchaseRestore() => DesktopStore.GetInstance().Restore();

    public static void SendUmengEvent(string eventName) { }

    public static void OpenRating() => Log.Info("======open Rating ");

    public static void SetMetaATE() { }

    /// <summary>The ad parameter string of an in-world ad location (2, 3 or 4); empty for any other.</summary>
    public static string GetAdParam(int type) => type switch
    {
        3 => "120,2,5,0.06,0.4",
        2 or 4 => "60,10,3,0.08,0.45",
        _ => "",
    };
}
