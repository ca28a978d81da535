/*
 * Starts the built game as a child process, gathers what it prints and makes sure it is gone when
 * the test ends; a helper supplies temporary data folders. Start hooks up readers that append to
 * two buffers, and WaitForExit returns them with the exit code. Run joins both for short runs,
 * while tests that need a live process keep the object. Declare the folder before the process, so
 * that disposal ends the process first and then deletes its files.
 */
using System.Diagnostics;

namespace Campus.Tests;

/// <summary>Runs the built game as its own process, as a player's shell would.</summary>
public sealed class GameProcess : IDisposable
{
    readonly Process _process;
    /// <summary>
    /// Filled from reader callbacks on other threads, so each access takes the builder's own lock.
    /// </summary>
    readonly System.Text.StringBuilder _out = new(), _err = new();

    GameProcess(Process p) => _process = p;

    static string Exe => Path.Combine(AppContext.BaseDirectory, "Campus.dll");

    public static GameProcess Start(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Exe);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var p = new Process { StartInfo = psi };
        var gp = new GameProcess(p);
        // Null data marks the end of the stream. Both outputs are read continuously, since a full
        // pipe would block the game.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (gp._out) gp._out.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (gp._err) gp._err.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return gp;
    }

    /// <summary>Runs to the end; the exit code and both outputs.</summary>
    public static (int code, string stdout, string stderr) Run(params string[] args)
    {
        using var p = Start(args);
        return p.WaitForExit(TimeSpan.FromMinutes(2));
    }

    public (int code, string stdout, string stderr) WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit in " + timeout);
        }
        // The wait with a timeout can return before the last output callbacks have run; this one
        // also waits for both streams to end, so the returned text is complete.
        _process.WaitForExit();
        lock (_out) lock (_err) return (_process.ExitCode, _out.ToString(), _err.ToString());
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Ends the process at once, as a crash or a power cut would (no quit callbacks).</summary>
    public void Kill()
    {
        if (_process.HasExited) return;
        _process.Kill(entireProcessTree: true);
        // Kill only requests the end. Waiting here means the process has gone, with its open
        // files, when the caller goes on.
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "campus-run-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // A file still held open leaves the folder behind, but does not fail the test or hide its
        // real error.
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
