namespace Campus.Engine.Tests;

/// <summary>A fresh folder under the system temp folder, removed afterwards.</summary>
public sealed class TempDir : IDisposable
{
    public TempDir()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "campus-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}

/// <summary>Captures log lines for the duration of a test and keeps stderr quiet.</summary>
public sealed class LogCapture : IDisposable
{
    readonly IDisposable _sink;
    readonly bool _console;
    public List<(LogLevel level, string message)> Lines { get; } = new();

    public LogCapture()
    {
        _console = Log.ToConsole;
        Log.ToConsole = false;
        _sink = Log.AddSink((l, m) => { lock (Lines) Lines.Add((l, m)); });
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.level == LogLevel.Error).Select(l => l.message);

    public void Dispose()
    {
        _sink.Dispose();
        Log.ToConsole = _console;
    }
}
