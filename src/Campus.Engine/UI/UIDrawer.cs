using System.Numerics;

namespace Campus.Engine.UI;

/// <summary>
/// A panel that slides up from the bottom over a dim overlay. Its own object stays active while closed
/// (only the overlay and the content hide), so a controller on it keeps its every-frame work.
/// With closeOnOverlayTouch a touch on the overlay closes it; a touch on the content never does.
/// </summary>
public sealed class UIDrawer : Component
{
    UIClock _clock;
    bool _opening;

    UIImage? _overlay;
    UIRect? _content;

    public UIImage? overlay
    {
        get => _overlay;
        set { _overlay = value; value?.sceneObject.SetActive(!isClosed); }
    }

    public UIRect? content
    {
        get => _content;
        set { _content = value; value?.sceneObject.SetActive(!isClosed); }
    }
    public bool closeOnOverlayTouch { get; set; }
    public bool closeOnBack { get; set; } = true;
    public float duration { get; set; } = 0.25f;
    public float overlayAlpha { get; set; } = 0.45f;
    public bool isClosed { get; private set; } = true;
    public bool isAnimating => _clock.running;
    public UIEvent onOpenFinished { get; } = new();
    public UIEvent onCloseFinished { get; } = new();

    float Height => content?.size.Y ?? 0f;

    protected internal override void Awake()
    {
        if (isClosed) SetShown(false);
        UIViewManager.Of(sceneObject.host).AddDrawer(this);
    }

    protected internal override void OnDestroy() => UIViewManager.Of(sceneObject.host).RemoveDrawer(this);

    public void Open(bool instant = false)
    {
        if (!isClosed && _opening) return;
        isClosed = false;
        _opening = true;
        SetShown(true);
        transform.SetAsLastSibling();
        if (instant || duration <= 0f) { Place(1f); _clock.running = false; onOpenFinished.Invoke(); }
        else { Place(0f); _clock.Start(duration); }
    }

    public void Close(bool instant = false)
    {
        if (isClosed) return;
        _opening = false;
        if (instant || duration <= 0f || !sceneObject.activeInHierarchy) FinishClose();
        else _clock.Start(duration);
    }

    void FinishClose()
    {
        _clock.running = false;
        isClosed = true;
        SetShown(false);
        onCloseFinished.Invoke();
    }

    void SetShown(bool on)
    {
        overlay?.sceneObject.SetActive(on);
        content?.sceneObject.SetActive(on);
    }

    /// <summary>0 = closed (below the screen edge), 1 = open.</summary>
    void Place(float open)
    {
        if (content != null) content.anchoredPosition = new Vector2(content.anchoredPosition.X, -Height * (1f - open));
        if (overlay != null) overlay.color = overlay.color.WithAlpha(overlayAlpha * open);
    }

    protected internal override void Update()
    {
        if (closeOnOverlayTouch && !isClosed && _opening && overlay != null
            && UISystem.Of(sceneObject.host).ObjectUnderTouch == overlay.sceneObject)
            Close(false);
        if (!_clock.running) return;
        float p = _clock.Tick();
        Place(_opening ? UIEase.OutCubic(p) : 1f - UIEase.InCubic(p));
        if (p >= 1f)
        {
            if (_opening) onOpenFinished.Invoke();
            else FinishClose();
        }
    }
}
