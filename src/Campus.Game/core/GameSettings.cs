/// <summary>The settings keys the game reads and writes, by type.</summary>
public interface ISettingsBackend
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue);
    float GetFloat(string key, float defaultValue);
    string GetString(string key, string defaultValue);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
}

/// <summary>
/// The game's door to the settings store. The start-up plugs in the persistent store; until then (and in
/// tests) the values live in memory for the run.
/// </summary>
public static class GameSettings
{
    public static ISettingsBackend Backend { get; set; } = new MemorySettings();

    public static bool HasKey(string key) => Backend.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Backend.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Backend.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Backend.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Backend.SetInt(key, value);
    public static void SetFloat(string key, float value) => Backend.SetFloat(key, value);
    public static void SetString(string key, string value) => Backend.SetString(key, value);
    public static void DeleteKey(string key) => Backend.DeleteKey(key);
}

/// <summary>Settings kept in memory only.</summary>
public sealed class MemorySettings : ISettingsBackend
{
    readonly Dictionary<string, object> _values = new();

    public bool HasKey(string key) => _values.ContainsKey(key);
    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public float GetFloat(string key, float defaultValue) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public string GetString(string key, string defaultValue) => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public void SetFloat(string key, float value) => _values[key] = value;
    public void SetString(string key, string value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);
}
