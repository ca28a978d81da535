using System.Text;

namespace Campus.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Engine-wide logger: stderr plus an optional UTF-8 log file; tests can capture lines.</summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? _file;
    static readonly List<Action<LogLevel, string>> Sinks = new();

    /// <summary>When false nothing goes to stderr (tests keep their output quiet).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>Starts a new log file; the one of the previous run is kept as "PATH.1".</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            try { if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
            _file = new StreamWriter(path, append: false, new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    public static void CloseFile()
    {
        lock (Gate) { _file?.Dispose(); _file = null; }
    }

    public static IDisposable AddSink(Action<LogLevel, string> sink)
    {
        lock (Gate) Sinks.Add(sink);
        return new SinkHandle(sink);
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warn(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);
    public static void Error(string message, Exception ex) => Write(LogLevel.Error, message + ": " + ex);

    public static void Write(LogLevel level, string message)
    {
        string tag = level switch { LogLevel.Warning => "WARN ", LogLevel.Error => "ERROR", _ => "INFO " };
        string line = $"[{tag}] {message}";
        Action<LogLevel, string>[] sinks;
        lock (Gate)
        {
            if (ToConsole) Console.Error.WriteLine(line);
            // A full or vanished disk must not turn every logged error into a crash of the frame loop.
            try { _file?.WriteLine(line); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                try { _file?.Dispose(); } catch (IOException) { }
                _file = null;
                if (ToConsole) Console.Error.WriteLine($"[ERROR] The log file could not be written ({ex.Message}); logging to it stops");
            }
            sinks = Sinks.ToArray();
        }
        foreach (var s in sinks) s(level, message);
    }

    sealed class SinkHandle(Action<LogLevel, string> sink) : IDisposable
    {
        public void Dispose() { lock (Gate) Sinks.Remove(sink); }
    }
}
