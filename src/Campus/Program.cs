using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Campus.Demo;
using Campus.Engine;
using Campus.Engine.Navigation;
using Campus.Game.World;
using Campus.Engine.Raylib;

namespace Campus;

public static class Program
{
    static Stopwatch SinceStart = new();

    public static int Main(string[] args)
    {
        SinceStart = Stopwatch.StartNew();
        Console.OutputEncoding = System.Text.Encoding.UTF8;
        if (args.Length > 0 && args[0] == "make-template") return MakeTemplate.Run(args[1..]);
        var options = Options.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }
        return Run(options);
    }

    static int Run(Options options)
    {
        string dataDir = Path.GetFullPath(options.DataDir ?? Storage.DefaultDataDirectory());
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data folder {dataDir} cannot be used: {ex.Message}");
            return 1;
        }
        // Two runs on one folder would overwrite each other's saves (and logs): the second is refused.
        using var folderLock = DataFolderLock.TryAcquire(dataDir, out string lockError);
        if (folderLock == null)
        {
            Console.Error.WriteLine(lockError + "; close that run, or give another folder with --data-dir");
            return 1;
        }
        try { Log.OpenFile(Path.Combine(dataDir, "campus.log")); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"The data folder {dataDir} cannot be used: {ex.Message}");
            return 1;
        }
        Log.Info($"Data folder: {dataDir}");
        if (options.BenchObjects == null && !options.Demo) MethodWarmup.Start();

        var host = new EngineHost(new FixedFrameClock(1.0 / 60.0));
        try
        {
            if (options.BenchCampus) CampusBench.InstallStores(host);
            else if (options.Autoplay != null) ScriptedPlayer.InstallStores(host, options.AutoplayMap);
            else Storage.Install(host, dataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The stores in {dataDir} cannot be opened: {ex.Message}");
            Log.CloseFile();
            return 1;
        }
        if (options.Autoplay != null && options.Headless)
        {
            // A headless scripted run is repeatable: one seed, and path searches counted rather than timed.
            RandomSource.Seed(ScriptedPlayer.Seed);
            PathFinder.System.searchesPerFrame = ScriptedPlayer.SearchesPerFrame;
        }
        RaylibBackend? window = null;
        if (!options.Headless)
        {
            window = RaylibBackend.Open(host, options.Width, options.Height);
            if (window == null)
            {
                Console.Error.WriteLine("No window could be opened (no display?). Use --headless to run without one.");
                Log.CloseFile();
                return 1;
            }
            Campus.Engine.Raylib.AudioRaylib.Install(host);
            Clipboard.Of(host).systemSetter = RaylibBackend.SetClipboardText;
        }

        int code;
        try
        {
            LoadCtrl? loading = null;
            WalkerBench? walkerBench = null;
            CampusBench? campusBench = null;
            ScriptedPlayer? player = null;
            if (options.BenchObjects is int n)
                host.Scenes.Register(0, "Bench", s => BenchScene.Build(s, n));
            else if (options.Demo)
                host.Scenes.Register(0, "Demo", DemoScene.Build);
            else
            {
                // The game: the loading scene, then the saved map.
                host.Scenes.Register(LoadingScene.BuildIndex, "Loading", s => loading = LoadingScene.Build(s));
                MapLoader.RegisterScenes(host);
                if (options.Walkers is int w) walkerBench = WalkerBench.Create(w);
                if (options.People) DemoPeople.Register(host);
                if (options.StoreSheet) StoreSheetLook.Open();
                if (options.TrialOffer) TrialOfferLook.Open();
                if (options.BenchCampus) campusBench = CampusBench.Create(window != null);
                if (options.Autoplay is int stars) player = ScriptedPlayer.Create(stars, Console.WriteLine);
            }
            host.Scenes.LoadScene(0);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"start-up: window, stores and loading scene ready {SinceStart.Elapsed.TotalSeconds:F3} s after the start"));
            code = RunLoop(host, window, options, () => loading?.CurrentError ?? "", walkerBench, campusBench, player);
        }
        finally
        {
            // The audio device goes before the window that opened it.
            if (host.GetService<Campus.Engine.Audio.AudioSystem>() is { } audio && audio.backend.isAudible)
            {
                var device = audio.backend;
                audio.backend = new Campus.Engine.Audio.NullAudioBackend();
                device.Dispose();
            }
            window?.Dispose();
            Log.CloseFile();
        }
        return code;
    }

    /// <summary>A run that could not keep the player's progress says so and exits with 1.</summary>
    static int ReportUnsaved(EngineHost host)
    {
        string? save = host.GetService<SaveStore>()?.LastWriteError;
        string? settings = host.GetService<SettingsStore>()?.LastWriteError;
        if (save == null && settings == null) return 0;
        if (save != null) Console.Error.WriteLine($"The last save failed ({save}): progress since the last good save is lost");
        if (settings != null) Console.Error.WriteLine($"The settings could not be saved ({settings})");
        Log.Error("The run ends with unsaved progress");
        return 1;
    }

    /// <summary>A gap between frames this long (real seconds) counts as time away.</summary>
    const double StallPauseSeconds = 5.0;

    /// <summary>Runs frames until a stop; the exit code: 1 when loading stopped on an error or the last save
    /// failed, else 0.</summary>
    static int RunLoop(EngineHost host, RaylibBackend? window, Options options, Func<string> loadingError, WalkerBench? walkerBench,
                       CampusBench? campusBench, ScriptedPlayer? player)
    {
        var stepWatch = new Stopwatch();
        var walkerFrames = new List<double>();
        // Ctrl+C, a terminal closing or a polite kill end the loop normally, so quit callbacks (saves) run.
        // The handlers run on other threads: they only raise this flag, which the loop reads.
        int stopAsked = 0;
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; Volatile.Write(ref stopAsked, 1); };
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; Volatile.Write(ref stopAsked, 1); });
        using var onHup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => { c.Cancel = true; Volatile.Write(ref stopAsked, 1); });
        bool Stopped() => Volatile.Read(ref stopAsked) != 0;
        // Headless steps a fixed 1/60 s; the window follows the wall clock, counted from here.
        var fixedClock = host.FrameClock as FixedFrameClock;
        if (window != null) { host.FrameClock = new RealFrameClock(); fixedClock = null; }

        var wall = Stopwatch.StartNew();
        long frames = 0;
        bool screenshotTaken = false;
        while (!Stopped() && !host.QuitRequested)
        {
            if (window != null)
            {
                if (window.CloseRequested) break;
                if (window.IsMinimized)
                {
                    host.SetPaused(true);
                    window.IdleWhileMinimized();
                    continue;
                }
                if (host.IsPaused)
                {
                    host.SetPaused(false);
                    host.FrameClock.NextFrameSeconds(); // the minimised time is not game time
                }
                // Where minimising is not reported (X11) the system may just stop the loop while the window is
                // hidden: a long gap since the last frame is taken as a pause that began at that frame.
                if (host.FrameClock is RealFrameClock real && real.PendingSeconds >= StallPauseSeconds)
                {
                    double away = real.PendingSeconds;
                    Log.Info(string.Create(CultureInfo.InvariantCulture, $"The loop stood still for {away:F1} s: taken as a pause"));
                    host.PauseAndResumeAfter(away);
                }
            }

            double next = fixedClock?.StepSeconds ?? host.Time.UnscaledDeltaTime;
            bool last = (options.Frames is int n && frames + 1 >= n)
                        || (options.Seconds is double s && host.Time.RealTimeSinceStart + next >= s - 1e-6);
            if (last && window != null && options.Screenshot != null) { window.RequestScreenshot(options.Screenshot); screenshotTaken = true; }
            // The frame that brings the walkers in is not one of theirs.
            bool measured = walkerBench is { Populated: true };
            stepWatch.Restart();
            host.Step();
            if (measured) walkerFrames.Add(stepWatch.Elapsed.TotalMilliseconds);
            campusBench?.Record(stepWatch.Elapsed.TotalMilliseconds, host.LastDrawMilliseconds);
            frames++;
            if (last || campusBench is { Done: true } || player is { Done: true }) break;
            // Without a window nobody can answer a stopped loading screen.
            if (window == null && loadingError() != "") break;
            if (options.Seconds is double s2 && host.Time.RealTimeSinceStart >= s2 - 1e-6) break;
        }
        // A run that ended on the wall clock before the frame it expected: capture one more frame.
        if (window != null && options.Screenshot != null && !screenshotTaken && !window.CloseRequested)
        {
            window.RequestScreenshot(options.Screenshot);
            host.Step();
            frames++;
        }
        wall.Stop();
        host.Quit();

        string stoppedOn = loadingError();
        if (stoppedOn != "")
        {
            Console.Error.WriteLine($"Loading stopped after {frames} frames: {stoppedOn}");
            ReportUnsaved(host);
            return 1;
        }
        if (options.Frames != null || options.Seconds != null || Stopped())
        {
            double ms = frames > 0 ? wall.Elapsed.TotalMilliseconds / frames : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Ran {frames} frames ({host.Time.RealTimeSinceStart:F3} s of loop time) in {wall.Elapsed.TotalSeconds:F3} s, {ms:F4} ms per frame"));
        }
        if (walkerBench != null) Console.WriteLine(walkerBench.Report(walkerFrames));
        if (campusBench != null) Console.WriteLine(campusBench.Report());
        if (player != null) Console.WriteLine(player.Report());
        if (window?.LastScreenshot is { } shot)
        {
            if (shot.Written)
                Console.WriteLine($"Screenshot {shot.Path}: {shot.Width}x{shot.Height}, {shot.DistinctColors} distinct colours");
            else
                Console.Error.WriteLine($"The screenshot {shot.Path} could not be written");
        }
        return ReportUnsaved(host);
    }
}
