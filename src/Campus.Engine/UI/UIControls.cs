namespace Campus.Engine.UI;

/// <summary>Tints of a control's graphic by state; the multiplier scales them (as colour set by the screens).</summary>
public struct UIColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier, fadeDuration;

    public static UIColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.85f, 0.85f, 0.85f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

/// <summary>Shared state look of buttons and toggles.</summary>
public abstract class UISelectable : Component, IUIPointerDownHandler, IUIPointerUpHandler
{
    bool _interactable = true, _pressed;
    UIColorBlock _colors = UIColorBlock.Default;
    UIGraphic? _target;

    /// <summary>The graphic tinted by state; the graphic on the same object unless set.</summary>
    public UIGraphic? targetGraphic
    {
        get => _target ??= GetComponent<UIGraphic>();
        set { _target = value; ApplyLook(); }
    }

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; if (!value) _pressed = false; ApplyLook(); }
    }

    public UIColorBlock colors
    {
        get => _colors;
        set { _colors = value; ApplyLook(); }
    }

    public bool isPressed => _pressed;

    /// <summary>Interactable itself and not inside a group switched to non-interactable.</summary>
    public bool IsInteractable()
    {
        if (!_interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var r = t.sceneObject.GetComponent<UIRect>();
            if (r != null && !r.interactable) return false;
            if (t.sceneObject.GetComponent<UICanvas>() != null) break;
        }
        return true;
    }

    protected internal override void Awake() => ApplyLook();
    protected internal override void OnEnable() { _pressed = false; ApplyLook(); }

    void IUIPointerDownHandler.OnPointerDown(UIPointer p)
    {
        if (!IsInteractable()) return;
        _pressed = true; ApplyLook();
    }

    void IUIPointerUpHandler.OnPointerUp(UIPointer p)
    {
        _pressed = false; ApplyLook();
    }

    protected void ApplyLook()
    {
        var g = targetGraphic;
        if (g == null || g.isDestroyed) return;
        bool on = _interactable;
        var c = !on ? _colors.disabledColor : _pressed ? _colors.pressedColor : _colors.normalColor;
        float m = _colors.colorMultiplier <= 0 ? 1f : _colors.colorMultiplier;
        g.stateTint = new Color(Math.Min(1, c.r * m), Math.Min(1, c.g * m), Math.Min(1, c.b * m), Math.Min(1, c.a * m));
        g.grey = !on;
    }
}

/// <summary>A control that runs its click listeners on a tap while interactable; a disabled one looks grey and ignores taps.</summary>
public sealed class UIButton : UISelectable, IUIClickHandler
{
    public UIEvent onClick { get; } = new();
    /// <summary>Whether a click asks for the click sound (UISystem.ButtonClicked).</summary>
    public bool playClickSound { get; set; } = true;

    void IUIClickHandler.OnPointerClick(UIPointer p) => Click();

    /// <summary>Acts as a tap on the button: nothing when it is not interactable.</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        if (playClickSound) UISystem.Of(sceneObject.host).RaiseButtonClicked(this);
        onClick.Invoke();
        return true;
    }
}

/// <summary>An on/off control; in a group, turning one on turns the others off.</summary>
public sealed class UIToggle : UISelectable, IUIClickHandler
{
    bool _isOn;
    UIToggleGroup? _group;
    UIGraphic? _check;

    public UIEvent<bool> onValueChanged { get; } = new();

    /// <summary>The check mark, shown while on.</summary>
    public UIGraphic? graphic
    {
        get => _check;
        set { _check = value; ShowCheck(); }
    }

    public UIToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group != null) { _group.Register(this); if (_isOn) _group.NotifyOn(this); }
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group != null && !_group.allowSwitchOff && _group.ActiveToggle == this && !_group.switching) return;
        _isOn = value;
        ShowCheck();
        if (value) _group?.NotifyOn(this);
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowCheck()
    {
        if (_check != null && !_check.isDestroyed) _check.enabled = _isOn;
    }

    void IUIClickHandler.OnPointerClick(UIPointer p) => Click();

    /// <summary>Acts as a tap: flips the toggle (a grouped toggle that is on stays on).</summary>
    public bool Click()
    {
        if (!IsInteractable()) return false;
        UISystem.Of(sceneObject.host).RaiseButtonClicked(this);
        isOn = !isOn;
        return true;
    }

    protected internal override void OnDestroy() => _group?.Unregister(this);
}

public sealed class UIToggleGroup : Component
{
    readonly List<UIToggle> _toggles = new();
    internal bool switching;

    public bool allowSwitchOff { get; set; }
    public IReadOnlyList<UIToggle> Toggles => _toggles;
    public UIToggle? ActiveToggle => _toggles.FirstOrDefault(t => t.isOn);

    internal void Register(UIToggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(UIToggle t) => _toggles.Remove(t);

    internal void NotifyOn(UIToggle on)
    {
        switching = true;
        try
        {
            foreach (var t in _toggles.ToArray())
                if (t != on && t.isOn) t.isOn = false;
        }
        finally { switching = false; }
    }

    public void SetAllTogglesOff()
    {
        switching = true;
        try { foreach (var t in _toggles.ToArray()) t.isOn = false; }
        finally { switching = false; }
    }
}

/// <summary>
/// A bar or circle showing a value between a minimum and a maximum through its fill image. With animated
/// changes on, a new value is reached over animationDuration real seconds.
/// </summary>
public sealed class UIProgressBar : Component
{
    float _min, _max = 1f, _value, _shown;
    Tween? _anim;

    UIImage? _fill;

    /// <summary>The image whose fill amount shows the value (a child, so the track behind it stays whole).</summary>
    public UIImage? fill { get => _fill; set { _fill = value; Show(); } }
    public bool animateChanges { get; set; }
    /// <summary>Real seconds an animated change takes.</summary>
    public float animationDuration { get; set; } = 0.3f;
    public UIEvent<float> onValueChanged { get; } = new();

    public float minValue { get => _min; set { _min = value; Show(); } }
    public float maxValue { get => _max; set { _max = value; Show(); } }

    /// <summary>The target value; the bar shows it at once unless changes animate.</summary>
    public float value
    {
        get => _value;
        set
        {
            float v = Math.Clamp(value, MathF.Min(_min, _max), MathF.Max(_min, _max));
            if (v == _value && _anim == null) return;
            _value = v;
            StopAnim();
            if (animateChanges && animationDuration > 0f && isActiveAndEnabled)
                _anim = Tween.To(() => _shown, x => { _shown = x; Show(); }, v, animationDuration)
                    .SetEase(Ease.Linear).SetUpdate(true).SetTarget(this);
            else _shown = v;
            Show();
            onValueChanged.Invoke(v);
        }
    }

    /// <summary>The value shown now (it lags the target while animating).</summary>
    public float displayValue => _shown;
    public bool isAnimating => _anim is { IsActive: true };
    public float normalizedValue => _max - _min == 0 ? 0f : Math.Clamp((_shown - _min) / (_max - _min), 0f, 1f);

    /// <summary>Sets the value and shows it at once.</summary>
    public void SetValueImmediate(float v)
    {
        bool a = animateChanges; animateChanges = false;
        value = v;
        animateChanges = a;
    }

    /// <summary>Re-shows the bar; with resetValue it starts from the minimum.</summary>
    public void Refresh(bool resetValue)
    {
        if (resetValue) { StopAnim(); _value = _min; _shown = _min; }
        Show();
    }

    void Show()
    {
        if (fill != null && !fill.isDestroyed) fill.fillAmount = normalizedValue;
    }

    protected internal override void Awake() => Show();

    void StopAnim()
    {
        var a = _anim;
        _anim = null;
        a?.Kill();
    }
}
