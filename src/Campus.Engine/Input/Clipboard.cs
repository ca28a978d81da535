namespace Campus.Engine;

/// <summary>The system clipboard of a host: the window puts text on the real one, a headless host keeps it here.</summary>
public sealed class Clipboard
{
    public static Clipboard Of(EngineHost host)
    {
        var c = host.GetService<Clipboard>();
        if (c != null) return c;
        c = new Clipboard();
        host.SetService(c);
        return c;
    }

    public static Clipboard Current => Of(EngineHost.Current);

    /// <summary>The last text put on the clipboard by the game.</summary>
    public string text { get; private set; } = "";

    /// <summary>Set by the window backend.</summary>
    public Action<string>? systemSetter { get; set; }

    public void SetText(string value)
    {
        text = value ?? "";
        try { systemSetter?.Invoke(text); }
        catch (Exception ex) { Log.Warn("The clipboard could not be set: " + ex.Message); }
    }
}
