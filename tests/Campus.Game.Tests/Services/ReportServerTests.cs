/*
 * Tests the game's network reports, its behaviour log and its analytics file. LocalReportServer
 * listens on loopback, answers each connection on its own task with a scripted reply and records
 * the request. The tests store its address under the host setting, start a request and then step
 * the host until the manager reports that it is idle. The timeout, the host setting and the log
 * state must be set before the call that uses them.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;
using Campus.Engine;

namespace Campus.Game.Tests;

/// <summary>A small HTTP server on 127.0.0.1 that answers each request with a scripted reply (or never),
/// records what came in, and stops by itself after a few seconds.</summary>
sealed class LocalReportServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system choose a free port, so servers in parallel tests do not collide; Host
    /// reads the real number from the started listener.
    /// </summary>
    readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Cancels accepts, reads and hanging replies after 20 seconds even if the test never disposes
    /// the server.
    /// </summary>
    readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(20));
    readonly Func<string, string?> _reply;
    /// <summary>
    /// Answer adds to this under a lock, because several connections can be handled at the same
    /// time.
    /// </summary>
    public readonly List<(string head, string body)> Requests = new();

    /// <param name="reply">The raw reply to a request line, or null to hang until the test ends.</param>
    public LocalReportServer(Func<string, string?> reply)
    {
        // The reply function is set and the listener started before Serve runs, so the first
        // connection finds both ready.
        _reply = reply;
        _listener.Start();
        _ = Task.Run(Serve);
    }

    public string Host => "http://127.0.0.1:" + ((IPEndPoint)_listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The length counts UTF-8 bytes and not characters, since "é" takes two and a short count
    /// would cut the body. Closing the connection fits Answer, which handles one request per
    /// connection.
    /// </summary>
    public static string Ok(string body, int code = 200)
        => $"HTTP/1.1 {code} X\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\nConnection: close\r\n\r\n{body}";

    /// <summary>
    /// Accepts at most 20 connections and gives each its own task, so a reply that hangs does not
    /// block the next request. Stopping the server surfaces here as one of the caught exceptions
    /// and ends the loop.
    /// </summary>
    async Task Serve()
    {
        try
        {
            for (int n = 0; n < 20; n++)
            {
                var client = await _listener.AcceptTcpClientAsync(_stop.Token);
                _ = Task.Run(() => Answer(client));
            }
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException) { }
    }

    async Task Answer(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var buf = new byte[65536];
                int len = 0;
                string text = "";
                // One read may bring only part of a request, so the whole text is decoded again
                // after each read until the headers and the full body are there. With a
                // Content-Length of 12 and 5 body bytes so far, it reads on. A client that closes
                // early is not recorded. A request has to fit in the 65536-byte buffer.
                while (true)
                {
                    int n = await stream.ReadAsync(buf.AsMemory(len), _stop.Token);
                    if (n == 0) return;
                    len += n;
                    text = Encoding.UTF8.GetString(buf, 0, len);
                    int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                    if (end < 0) continue;
                    var m = System.Text.RegularExpressions.Regex.Match(text, "Content-Length: *(\\d+)", System.Text.RegularExpressions.RegexOptions.IgnoreCase);
                    // Without a Content-Length the body counts as empty, so a GET is complete at
                    // the blank line.
                    int want = m.Success ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0;
                    if (Encoding.UTF8.GetByteCount(text[(end + 4)..]) >= want) break;
                }
                int split = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
                string head = text[..split], body = text[(split + 4)..];
                // Recorded before the reply is chosen, so a request that is left hanging still
                // counts.
                lock (Requests) Requests.Add((head, body));
                string? reply = _reply(head.Split("\r\n")[0]);
                // Keeps the connection open without sending a byte, which forces the client to run
                // into its own timeout.
                if (reply == null) { await Task.Delay(Timeout.Infinite, _stop.Token); return; }
                await stream.WriteAsync(Encoding.UTF8.GetBytes(reply), _stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or IOException or SocketException or ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        // Cancelling comes first so that pending waits end before the listener and the token
        // source are disposed.
        _stop.Cancel();
        _listener.Stop();
        _listener.Dispose();
        _stop.Dispose();
    }
}

public sealed class ReportServerTests : GameTestBase
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the old value and not the
    /// 0.5 set below.
    /// </summary>
    readonly double _timeout = NetworkManager.TimeoutSeconds;

    public ReportServerTests()
    {
        // Half a second lets the hanging case time out well inside the 3 seconds that Until
        // allows.
        NetworkManager.TimeoutSeconds = 0.5;
        Host.Time.Device = new ManualDeviceClock(new DateTime(2026, 3, 4, 5, 6, 7));
    }

    public override void Dispose()
    {
        NetworkManager.TimeoutSeconds = _timeout;
        base.Dispose();
    }

    /// <summary>Steps frames (with a little real time for the request) until done, at most 3 s.</summary>
    void Until(Func<bool> done)
    {
        for (int i = 0; i < 300 && !done(); i++) { Host.Step(); Thread.Sleep(10); }
        Assert.True(done(), "the request did not finish");
    }

    /// <summary>
    /// A time in 2030, years away from the 2026 device clock set above, so the two sources cannot
    /// be mistaken for each other.
    /// </summary>
    static readonly long Stamp = new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.Zero).ToUnixTimeMilliseconds();

    /// <summary>
    /// A 200 reply with an unusable body still runs the success callback, but the time comes from
    /// the device. Only the 500 status and the timeout run the error callback.
    /// </summary>
    [Theory]
    [InlineData("good", true, false)]
    [InlineData("garbage", false, false)]
    [InlineData("wrong types", false, false)]
    [InlineData("no time", false, false)]
    [InlineData("code 500", false, true)]
    [InlineData("hang", false, true)]
    public void The_server_time_falls_back_to_the_device_clock_on_any_bad_or_slow_reply(string kind, bool serverTime, bool error)
    {
        string? reply = kind switch
        {
            "good" => LocalReportServer.Ok("{\"data\":{\"time\":" + Stamp + "}}"),
            "garbage" => LocalReportServer.Ok("<html>nope"),
            "wrong types" => LocalReportServer.Ok("{\"data\":{\"time\":\"soon\"}}"),
            "no time" => LocalReportServer.Ok("{\"data\":[]}"),
            "code 500" => LocalReportServer.Ok("{}", 500),
            _ => null,
        };
        using var server = new LocalReportServer(_ => reply);
        Settings.SetString(NetworkManager.HostKey, server.Host);
        var net = NetworkManager.GetInstance();
        int cb = 0, err = 0;
        net.GetServerTime(() => cb++, () => err++);
        net.GetServerTime(() => cb++, () => err++);     // a second ask while one is out does nothing
        Until(() => !net.IsGettingNetWork);
        // Two calls were made but one callback is expected in total, which shows that the second
        // call added neither a request nor a callback.
        Assert.Equal((error ? 0 : 1, error ? 1 : 0), (cb, err));
        Assert.Equal(serverTime ? TimeUtil.LongTimeStampToDateTime(Stamp) : Time.Now, TimeUtil.ServerTime);
        Assert.Single(server.Requests);
        Assert.StartsWith("GET /game/time/latest ", server.Requests[0].head);
        net.GetServerTime(() => cb++, null);             // the flag was cleared: asking again works
        Until(() => !net.IsGettingNetWork);
    }

    /// <summary>
    /// No host, an http host that is not this machine, and a scheme other than http each give no
    /// base address.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("http://reports.example.com")]
    [InlineData("ftp://127.0.0.1")]
    public void Without_a_usable_host_requests_fail_at_once_and_the_fallbacks_run(string host)
    {
        Settings.SetString(NetworkManager.HostKey, host);
        Assert.Null(NetworkManager.BaseAddress());
        var net = NetworkManager.GetInstance();
        bool called = false;
        net.GetServerTime(() => called = true, null);
        // Checked without stepping a frame: the callback has to run inside the call itself.
        Assert.True(called);
        Assert.False(net.IsGettingNetWork);
        Assert.Equal(Time.Now, TimeUtil.ServerTime);
        bool sent = false;
        net.PostUserBehavior([new NetworkManager.UserBehaviorData()], () => sent = true);
        Assert.False(sent);
        Assert.False(net.IsPostingUserBehavior);
    }

    [Fact]
    public void Reports_carry_their_bodies_without_device_ids_and_a_behaviour_upload_removes_only_what_it_sent()
    {
        using var server = new LocalReportServer(line => line.Contains("behavior") ? LocalReportServer.Ok("{\"code\":0}") : LocalReportServer.Ok(""));
        Settings.SetString(NetworkManager.HostKey, server.Host);
        // The state is set before the log instance is first taken, so that the log treats this as
        // a new user and adds its first-upload record.
        UserBehavior.State = UserBehavior.UserState.New;
        var log = UserBehavior.instance;
        log.AppendCostDiamondBehavior(5);
        var net = NetworkManager.GetInstance();
        net.PostPayment("o-1", "80gem", "gp", "buy");
        log.SendData();
        // The order matters: the upload already holds two records, so its success must remove
        // those two and leave this one.
        log.AppendWatchAdBehavior(6);                    // made while the upload is out
        // The idle flag covers only the behaviour upload, so the request count is needed to wait
        // for the payment as well.
        Until(() => !net.IsPostingUserBehavior && server.Requests.Count >= 2);
        Host.Step();
        Assert.Equal([(int)UserBehavior.UserBehaviorType.WatchAd], log.Log.Select(r => r.behaviorType));

        var payment = server.Requests.Single(r => r.head.StartsWith("POST /report/count/virtual/payment", StringComparison.Ordinal));
        Assert.Contains("Content-Type: application/json", payment.head, StringComparison.OrdinalIgnoreCase);
        var body = JsonNode.Parse(payment.body)!.AsObject();
        Assert.Equal("80gem", (string?)body["data"]!["goodsId"]);
        var app = body["appInfo"]!.AsObject();
        // The time zone and gaid must have no value, while imei and sig must be present as empty
        // strings.
        Assert.Null(app["timeZone"]);
        Assert.Null(app["gaid"]);
        Assert.Equal("", (string?)app["imei"]);
        Assert.Equal("", (string?)app["sig"]);
        Assert.Equal("desktop", (string?)app["chn"]);
        var behaviour = JsonNode.Parse(server.Requests.Single(r => r.head.Contains("behavior")).body)!.AsObject();
        Assert.Equal(2, behaviour["behaviorInfo"]!.AsArray().Count);   // the first-upload record and the diamonds
    }

    [Fact]
    public void A_bad_stored_behaviour_log_is_kept_aside_and_the_log_is_capped()
    {
        UserBehavior.State = UserBehavior.UserState.New;
        // This JSON is cut off and must be stored before the instance is taken, because loading is
        // what moves it aside under the ".bad" key.
        Settings.SetString(UserBehavior.StoreKey, "[{\"timestamp\": \"x\"");
        var log = UserBehavior.instance;
        Assert.Equal("[{\"timestamp\": \"x\"", Settings.GetString(UserBehavior.StoreKey + ".bad"));
        // Adds 50 entries more than fit, so the oldest drop out and the last one carries
        // MaxEntries + 49.
        for (int i = 0; i < UserBehavior.MaxEntries + 50; i++) log.AppendGetTaskAwardBehavior(i);
        Assert.Equal(UserBehavior.MaxEntries, log.Log.Count);
        Assert.Equal((UserBehavior.MaxEntries + 49).ToString(System.Globalization.CultureInfo.InvariantCulture), log.Log[^1].dataStr);
        Assert.Equal(UserBehavior.MaxEntries, JsonNode.Parse(Settings.GetString(UserBehavior.StoreKey))!.AsArray().Count);
    }

    [Fact]
    public void The_analytics_file_stays_within_its_cap_and_keeps_the_newest_events()
    {
        string file = Path.Combine(Path.GetTempPath(), "campus-analytics-" + Guid.NewGuid().ToString("N") + ".jsonl");
        GameAnalytics.FilePath = file;
        try
        {
            // The padding alone comes to 3000 * 200 = 600,000 bytes, and each event carries its
            // number so the survivors can be identified.
            for (int i = 0; i < 3000; i++)
                GameAnalytics.Send("af_purchase", new JsonObject { ["n"] = i, ["pad"] = new string('x', 200) });
            Assert.True(new FileInfo(file).Length <= GameAnalytics.MaxBytes);
            var lines = File.ReadAllLines(file);
            // Each remaining line must parse by itself, so trimming may not leave half an event
            // behind.
            Assert.All(lines, l => JsonNode.Parse(l));
            Assert.Equal(2999, (int)JsonNode.Parse(lines[^1])!["props"]!["n"]!);
        }
        finally
        {
            // The path is static, so it is reset before the file is deleted and later events do
            // not go to this test's file.
            GameAnalytics.FilePath = null;
            File.Delete(file);
        }
    }
}
