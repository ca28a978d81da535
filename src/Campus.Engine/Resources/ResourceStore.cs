using System.Numerics;

namespace Campus.Engine;

/// <summary>
/// Resources by path: texts ("Config/roomConfig" is Config/roomConfig.json under the content root),
/// templates (C# factories registered under "Prefabs/..."), and sprites (an opaque registry the UI fills).
/// Texts set in memory win over files, which is how tests substitute tables.
/// </summary>
public sealed class ResourceStore
{
    static readonly string[] TextExtensions = [".json", ".txt", ""];

    readonly Dictionary<string, string> _textOverrides = new(StringComparer.Ordinal);
    readonly Dictionary<string, string?> _textCache = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<Transform?, SceneObject>> _templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> _sprites = new(StringComparer.Ordinal);
    string? _contentRoot;

    /// <param name="contentRoot">Folder holding Config/, Maps/ and the like; null for memory only.</param>
    public ResourceStore(string? contentRoot)
    {
        ContentRoot = contentRoot;
    }

    /// <summary>A store reading beside the executable.</summary>
    public static ResourceStore Default() => new(AppContext.BaseDirectory);
    /// <summary>A store with no files behind it: only texts set in memory.</summary>
    public static ResourceStore InMemory() => new(null);

    public string? ContentRoot
    {
        get => _contentRoot;
        set
        {
            _contentRoot = value == null ? null : Path.GetFullPath(value);
            _textCache.Clear();
        }
    }

    static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    // ---- texts ----

    /// <summary>Puts a text in memory under the path, ahead of any file.</summary>
    public void SetText(string path, string text) => _textOverrides[Normalize(path)] = text;
    public void RemoveText(string path) => _textOverrides.Remove(Normalize(path));
    public void ClearTextOverrides() => _textOverrides.Clear();
    /// <summary>Forgets file texts read so far, so the next load reads the disk again.</summary>
    public void ClearCache() => _textCache.Clear();

    /// <summary>The text at the path, or null when there is none.</summary>
    public string? LoadText(string path)
    {
        string key = Normalize(path);
        if (_textOverrides.TryGetValue(key, out var t)) return t;
        if (_textCache.TryGetValue(key, out var cached)) return cached;
        string? file = FindTextFile(key);
        string? text = null;
        if (file != null)
        {
            try { text = File.ReadAllText(file); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Resource text {path} could not be read from {file}", ex);
                return null;
            }
        }
        _textCache[key] = text;
        return text;
    }

    public bool TextExists(string path)
    {
        string key = Normalize(path);
        return _textOverrides.ContainsKey(key) || (_textCache.TryGetValue(key, out var c) ? c != null : FindTextFile(key) != null);
    }

    /// <summary>The file a text path maps to; null when missing or when the path leaves the content root.</summary>
    public string? FindTextFile(string path)
    {
        if (_contentRoot == null) return null;
        string key = Normalize(path);
        if (key.Length == 0 || key.Contains('\0') || Path.IsPathRooted(key)) return null;
        string root = _contentRoot.EndsWith(Path.DirectorySeparatorChar) ? _contentRoot : _contentRoot + Path.DirectorySeparatorChar;
        foreach (string ext in TextExtensions)
        {
            string full = Path.GetFullPath(Path.Combine(root, key + ext));
            if (!full.StartsWith(root, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }

    // ---- templates ----

    /// <summary>Registers a template: the factory builds the object under the given parent (or as a root).</summary>
    public void RegisterTemplate(string path, Func<Transform?, SceneObject> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        _templates[Normalize(path)] = factory;
    }

    /// <summary>Registers a template built as a root; Instantiate parents it afterwards.</summary>
    public void RegisterTemplate(string path, Func<SceneObject> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        _templates[Normalize(path)] = parent =>
        {
            var so = factory();
            if (parent != null) so.transform.SetParent(parent, false);
            return so;
        };
    }

    public bool TemplateExists(string path) => _templates.ContainsKey(Normalize(path));

    /// <summary>Registered template paths below a folder, e.g. "Prefabs/RubbishObjs", in name order.</summary>
    public List<string> TemplatesUnder(string folder)
    {
        string prefix = Normalize(folder) + "/";
        var list = new List<string>();
        foreach (var p in _templates.Keys) if (p.StartsWith(prefix, StringComparison.Ordinal)) list.Add(p);
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    /// <summary>Builds a new object from the template; null (logged) when no template has this path.</summary>
    public SceneObject? Instantiate(string path, Transform? parent = null)
    {
        if (!_templates.TryGetValue(Normalize(path), out var factory))
        {
            Log.Error($"No template at {path}");
            return null;
        }
        return factory(parent);
    }

    /// <summary>Builds from the template and places it at a world position and rotation.</summary>
    public SceneObject? Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var so = Instantiate(path, parent);
        if (so is null) return null;
        so.transform.position = position;
        so.transform.rotation = rotation;
        return so;
    }

    // ---- sprites ----

    public void RegisterSprite(string path, object sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        _sprites[Normalize(path)] = sprite;
    }

    /// <summary>A registered sprite, else one the current host's icon atlas draws for the path ("Image/...").</summary>
    public T? LoadSprite<T>(string path) where T : class
        => _sprites.TryGetValue(Normalize(path), out var s) ? s as T
           : EngineHost.HasCurrent ? Campus.Engine.UI.IconAtlas.Of(EngineHost.Current).TryLoad(Normalize(path)) as T : null;

    public bool SpriteExists(string path)
        => _sprites.ContainsKey(Normalize(path)) || (EngineHost.HasCurrent && Campus.Engine.UI.IconAtlas.Of(EngineHost.Current).Exists(Normalize(path)));

    /// <summary>True when a text, template or sprite has this path.</summary>
    public bool Exists(string path) => TemplateExists(path) || SpriteExists(path) || TextExists(path);
}

/// <summary>The current host's resources, for game code.</summary>
public static class Resources
{
    /// <summary>The host's store; one reading beside the executable is made on first use.</summary>
    public static ResourceStore Store
    {
        get
        {
            var host = EngineHost.Current;
            var r = host.GetService<ResourceStore>();
            if (r != null) return r;
            r = ResourceStore.Default();
            host.SetService(r);
            return r;
        }
    }

    public static string? LoadText(string path) => Store.LoadText(path);
    public static SceneObject? Instantiate(string path, Transform? parent = null) => Store.Instantiate(path, parent);
    public static SceneObject? Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Store.Instantiate(path, position, rotation, parent);
    public static T? LoadSprite<T>(string path) where T : class => Store.LoadSprite<T>(path);
    public static bool Exists(string path) => Store.Exists(path);
}
