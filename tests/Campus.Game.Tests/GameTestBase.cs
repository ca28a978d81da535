using Campus.Engine;
using Core.Data;

namespace Campus.Game.Tests;

/// <summary>A fresh engine host and a clean run: no singleton, listener or setting left by another test.</summary>
public abstract class GameTestBase : IDisposable
{
    protected readonly EngineHost Host;
    protected readonly List<(LogLevel level, string text)> Logged = new();
    readonly IDisposable _sink;

    protected GameTestBase()
    {
        Log.ToConsole = false;
        
        TextManager.RowsOverride = null;
        TextManager.DeviceLocale = () => "en_US.UTF-8";
        SingletonRegistry.ResetAllForTests();
        RandomSource.Seed(12345);
        Host = new EngineHost();
        _sink = Log.AddSink((l, m) => { lock (Logged) Logged.Add((l, m)); });
    }

    /// <summary>A rewarded ad of no length is loaded, so the next request plays it.</summary>
    protected void AdReady()
    {
        Settings.SetFloat(AdNetwork.LengthKey, 0f);
        AdManager.GetInstance().LoadRewardAd();
        Host.RunFor(AdNetwork.LoadSeconds + 0.1);
    }

    /// <summary>The player watches the rewarded ad that is playing to its end and closes it; the grant follows.</summary>
    protected void WatchPlayingAd()
    {
        var net = AdManager.GetInstance().Network;
        Host.Step(2);
        Assert.Same(net.Rewarded, net.Playing);
        net.Rewarded.Close();
        Host.RunFor(AdManager.RewardDelay + 0.1);
    }

    protected bool LoggedContains(string text) { lock (Logged) return Logged.Any(e => e.text.Contains(text)); }

    public virtual void Dispose()
    {
        _sink.Dispose();
        SingletonRegistry.ResetAllForTests();
        TextManager.RowsOverride = null;
        GC.SuppressFinalize(this);
    }
}
