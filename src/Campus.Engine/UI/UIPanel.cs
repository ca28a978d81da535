using System.Numerics;

namespace Campus.Engine.UI;

public enum UIPanelState { Hidden, Showing, Shown, Hiding }

public enum UIShowAnimation
{
    /// <summary>Scales the panel up from 0.7 with a slight overshoot while everything fades in.</summary>
    PopScaleFade,
    Fade,
    None,
}

/// <summary>
/// A screen that shows and hides with an animation on real time (a tween on unscaled time, so the time scale does not slow it).
/// While hidden its object is inactive. Listeners run when the show starts and finishes and when the hide
/// starts and finishes.
/// </summary>
public abstract class UIPanel : Component
{
    Tween? _anim;
    float _fromAlpha, _fromScale;

    public UIPanelState state { get; private set; } = UIPanelState.Shown;
    public bool isHidden => state == UIPanelState.Hidden;
    /// <summary>Shown or on its way in or out.</summary>
    public bool isVisible => state != UIPanelState.Hidden;
    public UIShowAnimation showAnimation { get; set; } = UIShowAnimation.PopScaleFade;
    /// <summary>The show animation is skipped (the screen appears at once).</summary>
    public bool instantShow { get; set; }
    public float showDuration { get; set; } = 0.25f;
    public float hideDuration { get; set; } = 0.16f;
    /// <summary>What the pop scale grows; the panel's own object unless set (a backdrop stays still).</summary>
    public Transform? animationTarget { get; set; }

    public UIEvent onShowStarted { get; } = new();
    public UIEvent onShowFinished { get; } = new();
    public UIEvent onHideStarted { get; } = new();
    public UIEvent onHideFinished { get; } = new();

    UIRect Rect => sceneObject.GetOrAddComponent<UIRect>();
    Transform Target => animationTarget ?? transform;

    /// <summary>Hides at once without running any listener (a fresh instance waiting for use).</summary>
    internal void SetHiddenSilently()
    {
        state = UIPanelState.Hidden;
        StopAnim();
        sceneObject.SetActive(false);
    }

    /// <summary>Shows the panel; instant skips the animation.</summary>
    public virtual void Show(bool instant = false)
    {
        if (state == UIPanelState.Shown || state == UIPanelState.Showing)
        {
            transform.SetAsLastSibling();
            if (state == UIPanelState.Showing && instant) FinishShow();
            return;
        }
        bool fromHidden = state == UIPanelState.Hidden;
        state = UIPanelState.Showing;
        transform.SetAsLastSibling();
        if (fromHidden) { Rect.alpha = 0f; SetScale(showAnimation == UIShowAnimation.PopScaleFade ? 0.7f : 1f); }
        sceneObject.SetActive(true);
        _fromAlpha = Rect.alpha; _fromScale = Target.localScale.X;
        onShowStarted.Invoke();
        if (state != UIPanelState.Showing) return;
        if (instant || instantShow || showAnimation == UIShowAnimation.None) FinishShow();
        else Play(showDuration, UIPanelState.Showing);
    }

    /// <summary>Hides the panel; instant skips the animation.</summary>
    public virtual void Hide(bool instant = false)
    {
        if (state == UIPanelState.Hidden) return;
        if (state == UIPanelState.Hiding) { if (instant) FinishHide(); return; }
        state = UIPanelState.Hiding;
        _fromAlpha = Rect.alpha; _fromScale = Target.localScale.X;
        onHideStarted.Invoke();
        if (state != UIPanelState.Hiding) return;
        if (instant || showAnimation == UIShowAnimation.None || !sceneObject.activeInHierarchy) FinishHide();
        else Play(hideDuration, UIPanelState.Hiding);
    }

    void FinishShow()
    {
        StopAnim();
        Rect.alpha = 1f; SetScale(1f);
        state = UIPanelState.Shown;
        onShowFinished.Invoke();
    }

    void FinishHide()
    {
        StopAnim();
        state = UIPanelState.Hidden;
        sceneObject.SetActive(false);
        Rect.alpha = 1f; SetScale(1f);
        onHideFinished.Invoke();
        OnHidden();
    }

    /// <summary>After the hide listeners ran (the view manager moves its queue on).</summary>
    protected virtual void OnHidden() { }

    // Its animation must not finish on a destroyed object.
    protected internal override void OnDestroy() => StopAnim();

    void SetScale(float s)
    {
        var t = Target;
        t.localScale = new Vector3(s, s, t.localScale.Z);
    }

    // One real-time tween from 0 to 1 drives the whole show or hide; killed from outside, it finishes at once.
    void Play(float seconds, UIPanelState playing)
    {
        StopAnim();
        float p = 0f;
        Tween? tw = null;
        tw = Tween.To(() => p, v => { p = v; Render(v); }, 1f, seconds).SetEase(Ease.Linear).SetUpdate(true).SetTarget(this)
            .OnKill(() =>
            {
                if (_anim != tw) return;
                _anim = null;
                if (state == playing) { if (playing == UIPanelState.Showing) FinishShow(); else FinishHide(); }
            });
        _anim = tw;
    }

    void StopAnim()
    {
        var a = _anim;
        _anim = null;
        a?.Kill();
    }

    void Render(float p)
    {
        if (state == UIPanelState.Showing)
        {
            Rect.alpha = _fromAlpha + (1f - _fromAlpha) * UIEase.OutCubic(p);
            if (showAnimation == UIShowAnimation.PopScaleFade) SetScale(_fromScale + (1f - _fromScale) * UIEase.OutBack(p));
        }
        else if (state == UIPanelState.Hiding)
        {
            Rect.alpha = _fromAlpha * (1f - UIEase.InCubic(p));
            if (showAnimation == UIShowAnimation.PopScaleFade) SetScale(_fromScale + (0.8f - _fromScale) * UIEase.InCubic(p));
        }
    }
}

/// <summary>A main-screen view addressed by name (fades by default).</summary>
public sealed class UIView : UIPanel
{
    public UIView() { showAnimation = UIShowAnimation.Fade; }
    public string viewName { get; set; } = "";
}

/// <summary>
/// A popup addressed by name. It covers the screen with its backdrop, so touches never reach what is behind.
/// With useQueue it waits while another queued popup is showing.
/// </summary>
public sealed class UIPopup : UIPanel
{
    public string popupName { get; set; } = "";
    /// <summary>Shown through the popup queue (one queued popup at a time).</summary>
    public bool useQueue { get; set; }
    /// <summary>Closed by Esc (the back key) when it is the top popup.</summary>
    public bool closeOnBack { get; set; } = true;
    internal UIViewManager? manager;

    public override void Show(bool instant = false)
    {
        // Shown directly, it goes through the manager with its own queue setting.
        if (manager != null && !manager.showingFromManager) { manager.Show(this, useQueue, instant); return; }
        base.Show(instant);
    }

    public override void Hide(bool instant = false)
    {
        manager?.Dequeue(this);
        base.Hide(instant);
    }

    protected override void OnHidden() => manager?.OnPopupHidden(this);

    protected internal override void OnDestroy()
    {
        base.OnDestroy();
        // Gone while on screen or waiting: the queue must not wait for a hide that never comes.
        if (manager == null) return;
        manager.Dequeue(this);
        manager.OnPopupHidden(this);
    }
}
