using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Campus.Engine;

/// <summary>
/// The event tracker of the desktop build: each event is logged and appended as one JSON line to
/// "analytics.jsonl" in the data folder. The file is capped: past MaxBytes it is cut to the newest lines
/// that fill half of it, so it never grows without end.
/// </summary>
public static class GameAnalytics
{
    public const string FileName = "analytics.jsonl";
    public const long MaxBytes = 256 * 1024;

    static readonly JsonSerializerOptions Indented = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    static readonly JsonSerializerOptions Compact = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Where the lines go; beside the save file unless set (tests). Null: log only.</summary>
    public static string? FilePath { get; set; }

    static string? Target()
    {
        if (FilePath != null) return FilePath;
        return EngineHost.HasCurrent && Saves.Store.Medium is FileStoreMedium f ? Path.Combine(Path.GetDirectoryName(f.Path) ?? ".", FileName) : null;
    }

    /// <summary>Logs the event with its properties and appends it to the file.</summary>
    public static void Send(string eventName, JsonObject? props = null)
    {
        Log.Info("事件类型=" + eventName + "  json=" + (props?.ToJsonString(Indented) ?? ""));
        string? path = Target();
        if (path == null) return;
        var line = new JsonObject
        {
            ["time"] = new DateTimeOffset(Time.UtcNow).ToUnixTimeMilliseconds(),
            ["event"] = eventName,
            ["props"] = props?.DeepClone() ?? new JsonObject(),
        };
        try
        {
            File.AppendAllText(path, line.ToJsonString(Compact) + "\n", Encoding.UTF8);
            if (new FileInfo(path).Length > MaxBytes) Trim(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warn("analytics: " + path + " could not be written: " + ex.Message);
        }
    }

    /// <summary>Keeps the newest whole lines that fill half the cap; written atomically.</summary>
    static void Trim(string path)
    {
        var lines = File.ReadAllLines(path, Encoding.UTF8);
        var kept = new List<string>();
        long size = 0;
        for (int i = lines.Length - 1; i >= 0; i--)
        {
            long n = Encoding.UTF8.GetByteCount(lines[i]) + 1;
            if (size + n > MaxBytes / 2) break;
            size += n;
            kept.Add(lines[i]);
        }
        kept.Reverse();
        string tmp = path + ".tmp";
        File.WriteAllText(tmp, kept.Count == 0 ? "" : string.Join("\n", kept) + "\n", Encoding.UTF8);
        File.Move(tmp, path, true);
    }
}
