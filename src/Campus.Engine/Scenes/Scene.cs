namespace Campus.Engine;

public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();

    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }

    public string name { get; }
    /// <summary>Build index, or -1 for the start-up scene and the persistent one.</summary>
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> GetRootObjects() => roots;

    // listedIn makes the membership test O(1): scenes with thousands of roots stay cheap to build.
    internal void AddRoot(SceneObject so)
    {
        if (so.listedIn == this) return;
        roots.Add(so);
        so.listedIn = this;
    }

    internal void RemoveRoot(SceneObject so)
    {
        if (so.listedIn != this) return;
        roots.Remove(so);
        so.listedIn = null;
    }
    internal int IndexOfRoot(SceneObject so) => roots.IndexOf(so);
    internal void SetRootIndex(SceneObject so, int index)
    {
        roots.Remove(so);
        roots.Insert(Math.Clamp(index, 0, roots.Count), so);
        so.listedIn = this;
    }

    public override string ToString() => $"Scene({name}, {buildIndex})";
}

public enum LoadSceneMode { Single, Additive }

/// <summary>A scene load in progress. Progress stops at 0.9 while activation is held.</summary>
public sealed class AsyncOperation : IYieldInstruction
{
    internal AsyncOperation(int buildIndex, LoadSceneMode mode) { BuildIndex = buildIndex; Mode = mode; }

    public int BuildIndex { get; }
    public LoadSceneMode Mode { get; }
    public float progress { get; internal set; }
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public Scene? Scene { get; internal set; }
    public event Action<AsyncOperation>? completed;
    public bool KeepWaiting => !isDone;

    internal void RaiseCompleted() => completed?.Invoke(this);
}
