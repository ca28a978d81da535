using Campus.Engine;

/// <summary>
/// The report-server client. No report host is set yet, so requests fail fast and every fallback runs:
/// the server time is the device clock, reports go nowhere.
/// </summary>
public sealed class NetworkManager : MonoSingleton<NetworkManager>
{
    public const string AppInfoUidKey = "appInfo_uid";

    public interface IDataListener
    {
        void getData(float value);
        void failure(float value);
    }

    protected override void Init()
    {
        Constant.Config.Channel = "desktop";
        Constant.Config.UID = Settings.GetString(AppInfoUidKey, "");
    }

    /// <summary>This install's id, made once and kept in the settings.</summary>
    public string GETAppInfoUid()
    {
        var uid = Settings.GetString(AppInfoUidKey, "");
        if (uid.Length == 0)
        {
            uid = Guid.NewGuid().ToString("N");
            Settings.SetString(AppInfoUidKey, uid);
        }
        return uid;
    }

    public void PostStart() { }

    /// <summary>Without a server the device clock stands in and cb runs at once.</summary>
    public void GetServerTime(Action? cb, Action? error)
    {
        TimeUtil.ServerTime = Time.Now;
        cb?.Invoke();
    }

    public void PostGame(bool isFirstSend, bool isSendSave) { }

    /// <summary>Answers at once with the caller's default; nothing is sent.</summary>
    public void PostGetGameData(int loc, float value, IDataListener listener) => listener.getData(value);
}
