using Campus.Engine;

/// <summary>
/// Base of screen components that listen to events: every handle given to AutoRelease is released when
/// the component is destroyed, so a destroyed screen is never called again.
/// </summary>
public abstract class UIFEventAutoRelease : Component
{
    protected readonly List<IRelease> releaseIDList = new();

    public void AutoRelease(IRelease handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        releaseIDList.Add(handle);
    }

    /// <summary>Subclasses put their own destruction work in OnDestroying; the handles are released even if it fails.</summary>
    protected sealed override void OnDestroy()
    {
        try { OnDestroying(); }
        finally { RemoveAllListener(); }
    }

    protected virtual void OnDestroying() { }

    void RemoveAllListener()
    {
        foreach (var handle in releaseIDList) handle.Release();
    }
}
