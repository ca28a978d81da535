using System.Numerics;

namespace Campus.Engine.UI;

/// <summary>
/// A panel that slides up from the bottom over a dim overlay. Its own object stays active while closed
/// (only the overlay and the content hide), so a controller on it keeps its every-frame work.
/// With closeOnOverlayTouch a touch on the overlay closes it; a touch on the content never does.
/// </summary>
public sealed class UIDrawer : Component
{
    Tween? _anim;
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
    public bool isAnimating => _anim != null;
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
        if (instant || duration <= 0f) { StopAnim(); Place(1f); onOpenFinished.Invoke(); }
        else { Place(0f); Play(true); }
    }

    public void Close(bool instant = false)
    {
        if (isClosed) return;
        _opening = false;
        if (instant || duration <= 0f || !sceneObject.activeInHierarchy) FinishClose();
        else Play(false);
    }

    void FinishClose()
    {
        StopAnim();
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
    }

    // A real-time tween slides the content; killed from outside, the move ends where it was going.
    void Play(bool opening)
    {
        StopAnim();
        float p = 0f;
        Tween? tw = null;
        tw = Tween.To(() => p, v => { p = v; Place(opening ? UIEase.OutCubic(v) : 1f - UIEase.InCubic(v)); }, 1f, duration)
            .SetEase(Ease.Linear).SetUpdate(true).SetTarget(this)
            .OnKill(() =>
            {
                if (_anim != tw) return;
                _anim = null;
                if (opening) { Place(1f); if (_opening) onOpenFinished.Invoke(); }
                else if (!_opening && !isClosed) FinishClose();
            });
        _anim = tw;
    }

    void StopAnim()
    {
        var a = _anim;
        _anim = null;
        a?.Kill();
    }
}
