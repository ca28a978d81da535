using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Campus.Engine;

/// <summary>
/// The report-server client. The server's address is the setting "report_host", empty by default; only
/// https is used (plain http only to this machine, for tests), with the system's certificate checks and a
/// time-out on every request. Without a usable host every request fails at once and its fallback runs: the
/// server time is the device clock, reports go nowhere. Replies change nothing but the server time and
/// the behaviour log's sent records; any reply that does not read is logged and dropped.
/// </summary>
public sealed class NetworkManager : MonoSingleton<NetworkManager>
{
    public const string AppInfoUidKey = "appInfo_uid";
    public const string HostKey = "report_host";
    public const int MaxReplyBytes = 64 * 1024;

    /// <summary>Seconds a request may take before it counts as failed.</summary>
    public static double TimeoutSeconds = 15;

    public interface IDataListener
    {
        void getData(float value);
        void failure(float value);
    }

    public sealed class UserBehaviorData
    {
        public long timestamp;
        public int onlineTime;
        public int behaviorType;
        public string dataStr = "";
    }

    public readonly record struct Reply(bool NetworkError, int Code, string Text, string Error);

    public bool IsGettingNetWork { get; private set; }
    public bool IsPostingUserBehavior { get; private set; }

    static readonly HttpClient Client = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
    static string? _refusedHost;

    protected override void Init()
    {
        if (Constant.Config.Pkg.Length == 0) Constant.Config.Pkg = "school";
        Constant.Config.Channel = NativeBridgeManager.getChannel();
        Constant.Config.UID = Settings.GetString(AppInfoUidKey, GETAppInfoUid());
    }

    /// <summary>The install's id (the device id of the native bridge), kept under "appInfo_uid".</summary>
    public string GETAppInfoUid()
    {
        string uid = NativeBridgeManager.GetDeviceID();
        Settings.SetString(AppInfoUidKey, uid);
        return uid;
    }

    /// <summary>The server's base address, or null when there is none to use.</summary>
    public static Uri? BaseAddress()
    {
        string host = Settings.GetString(HostKey, "").Trim();
        if (host.Length == 0) return null;
        string text = host.Contains("://", StringComparison.Ordinal) ? host : "https://" + host;
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
            return uri;
        if (_refusedHost != host)
        {
            _refusedHost = host;
            Log.Warn("report server \"" + host + "\" is not used: only https (or http to this machine) is allowed");
        }
        return null;
    }

    // ---- requests ----

    /// <summary>Sends one request as a routine of the manager; done gets the reply (a network error when
    /// there is no host, the time-out passed or the transfer failed). Called at once without a host.</summary>
    Routine? Send(string label, string path, JsonObject? body, Action<Reply> done)
    {
        var root = BaseAddress();
        if (root == null)
        {
            done(new Reply(true, 0, "", "no report server"));
            return null;
        }
        string? json = body?.ToJsonString();
        if (NativeBridgeManager.IsDebug() && json != null) Log.Info(label + " " + json);
        var task = Exchange(new Uri(root, path), json);
        return StartRoutine(Wait(task, done));
    }

    static IEnumerator Wait(Task<Reply> task, Action<Reply> done)
    {
        yield return new WaitUntil(() => task.IsCompleted);
        done(task.IsCompletedSuccessfully ? task.Result : new Reply(true, 0, "", task.Exception?.GetBaseException().Message ?? "failed"));
    }

    static async Task<Reply> Exchange(Uri uri, string? json)
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(TimeoutSeconds));
        try
        {
            using var request = new HttpRequestMessage(json == null ? HttpMethod.Get : HttpMethod.Post, uri);
            if (json != null) request.Content = new StringContent(json, Encoding.UTF8, "application/json");
            using var response = await Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            var buffer = new byte[MaxReplyBytes + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = await stream.ReadAsync(buffer.AsMemory(total), cts.Token).ConfigureAwait(false)) > 0) total += n;
            if (total > MaxReplyBytes) return new Reply(true, (int)response.StatusCode, "", "reply too long");
            return new Reply(false, (int)response.StatusCode, Encoding.UTF8.GetString(buffer, 0, total), "");
        }
        catch (OperationCanceledException) { return new Reply(true, 0, "", "timed out"); }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or DecoderFallbackException)
        {
            return new Reply(true, 0, "", ex.Message);
        }
    }

    /// <summary>A report's reply is only logged.</summary>
    static Action<Reply> LogReply(string label) => r =>
    {
        if (r.NetworkError) Log.Info(label + " failed: " + r.Error);
        else if (r.Code == 200 && r.Text.Length > 0 && NativeBridgeManager.IsDebug()) Log.Info(label + " " + r.Text);
    };

    // ---- server time ----

    /// <summary>The server's time; the device clock on any failure. cb runs on a good reply, on a reply that
    /// does not read, and when there is no server (so the day's resets still happen); error on a failed request.</summary>
    public void GetServerTime(Action? cb, Action? error)
    {
        if (IsGettingNetWork) return;
        IsGettingNetWork = true;
        Send("GetServerTime", "/game/time/latest", null, r =>
        {
            IsGettingNetWork = false;
            TimeUtil.ServerTime = Time.Now;
            if (r.NetworkError && r.Error == "no report server") { cb?.Invoke(); return; }
            if (r.NetworkError || r.Code != 200)
            {
                Log.Info("GetServerTime failed: " + (r.NetworkError ? r.Error : "code " + r.Code.ToString(CultureInfo.InvariantCulture)));
                error?.Invoke();
                return;
            }
            if (r.Text.Length > 0 && TryReadTime(r.Text, out long ms)) TimeUtil.ServerTime = TimeUtil.LongTimeStampToDateTime(ms);
            else if (r.Text.Length > 0) Log.Warn("GetServerTime: the reply holds no time; the device clock is used");
            cb?.Invoke();
        });
    }

    static bool TryReadTime(string text, out long ms)
    {
        ms = 0;
        try
        {
            return JsonNode.Parse(text) is JsonObject o && o["data"] is JsonObject d && d["time"] is JsonValue v
                   && v.TryGetValue(out ms) && ms > 0;
        }
        catch (JsonException) { return false; }
    }

    // ---- reports ----

    static string Version()
    {
        var v = Assembly.GetEntryAssembly()?.GetName().Version ?? typeof(NetworkManager).Assembly.GetName().Version;
        return v == null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
    }

    static string Lang() => CultureInfo.CurrentUICulture.EnglishName;

    /// <summary>The device and install record; payment reports leave time zone, language and gaid out (null).</summary>
    public static JsonObject AppInfo(bool forPayment = false) => new()
    {
        ["pkg"] = Constant.Config.Pkg,
        ["chn"] = Constant.Config.Channel,
        ["ver"] = Version(),
        ["uid"] = Constant.Config.UID,
        ["dev"] = "desktop",
        ["os"] = RuntimeInformation.OSDescription,
        ["deviceId"] = NativeBridgeManager.GetDeviceID(),
        ["imei"] = NativeBridgeManager.GetImei(),
        ["androidId"] = NativeBridgeManager.GetAndroidID(),
        ["sceneId"] = (int)Global.curMapID,
        ["oaid"] = NativeBridgeManager.GetOaid(),
        ["sig"] = NativeBridgeManager.GetSign(),
        ["timeZone"] = forPayment ? null : NativeBridgeManager.GetTimeZone(),
        ["lang"] = forPayment ? null : Lang(),
        ["gaid"] = forPayment ? null : NativeBridgeManager.GetGAID(),
    };

    public void PostStart() => Send("PostStart", "/report/count/start", AppInfo(), LogReply("PostStart"));

    public void PostGame(bool isFirstSend, bool isSendSave)
    {
        var body = new JsonObject
        {
            ["appInfo"] = AppInfo(),
            ["userInfo"] = new JsonObject { ["activeDate"] = 0, ["shareNum"] = 0, ["shareCount"] = 0, ["pass"] = 0, ["level"] = 0, ["guide"] = 0 },
            ["dataInfo"] = "",
            ["isFirstSend"] = isFirstSend,
            ["isEnd"] = isSendSave,
            ["sceneId"] = (int)Global.curMapID,
        };
        Send("PostGame", "/report/count/data", body, LogReply("PostGame"));
    }

    public void PostAD(int loc, int type, int opt, int errorCode, int plf, string codeId, string adsourceId = "", double publisherRevenue = 0)
    {
        var app = AppInfo();
        var body = new JsonObject
        {
            ["loc"] = loc, ["type"] = type, ["opt"] = opt, ["errorCode"] = errorCode,
            ["pkg"] = Constant.Config.Pkg, ["chn"] = Constant.Config.Channel, ["ver"] = Version(), ["uid"] = Constant.Config.UID,
            ["dev"] = app["dev"]!.DeepClone(), ["os"] = app["os"]!.DeepClone(),
            ["plf"] = plf, ["codeId"] = codeId, ["sceneId"] = (int)Global.curMapID,
            ["sig"] = NativeBridgeManager.GetSign(), ["url"] = NativeBridgeManager.GetUrl(),
            ["timeZone"] = NativeBridgeManager.GetTimeZone(), ["lang"] = Lang(), ["gaid"] = NativeBridgeManager.GetGAID(),
            ["adInfoParam"] = new JsonObject
            {
                ["adsourceId"] = adsourceId, ["adsourceIndex"] = 0, ["adsourcePrice"] = 0.0, ["publisherRevenue"] = publisherRevenue,
            },
        };
        Send("PostAD", "/report/count/adv", body, LogReply("PostAD"));
    }

    public void PostPayment(string orderId, string goodsId, string payType, string payEnv)
    {
        var body = new JsonObject
        {
            ["appInfo"] = AppInfo(forPayment: true),
            ["data"] = new JsonObject { ["orderId"] = orderId, ["goodsId"] = goodsId, ["payType"] = payType, ["payEnv"] = payEnv },
        };
        Send("PostPayment", "/report/count/virtual/payment", body, LogReply("PostPayment"));
    }

    /// <summary>Sends the behaviour records; successCallback runs only on a reply of 200.</summary>
    public void PostUserBehavior(IReadOnlyList<UserBehaviorData> list, Action successCallback)
    {
        var records = new JsonArray();
        foreach (var d in list)
            records.Add(new JsonObject { ["timestamp"] = d.timestamp, ["onlineTime"] = d.onlineTime, ["behaviorType"] = d.behaviorType, ["dataStr"] = d.dataStr });
        var body = new JsonObject
        {
            ["appInfo"] = new JsonObject { ["pkg"] = Constant.Config.Pkg, ["chn"] = Constant.Config.Channel, ["ver"] = Version(), ["uid"] = Constant.Config.UID },
            ["behaviorInfo"] = records,
        };
        IsPostingUserBehavior = true;
        Send("PostUserBehavior", "/report/user/behavior/report", body, r =>
        {
            IsPostingUserBehavior = false;
            LogReply("PostUserBehavior")(r);
            if (!r.NetworkError && r.Code == 200) successCallback();
        });
    }

    /// <summary>Answers at once with the caller's default; nothing is sent.</summary>
    public void PostGetGameData(int loc, float value, IDataListener listener) => listener.getData(value);
}
