namespace Pondrel.Engine;

/// <summary>
/// Base of the widgets the player presses: it tints its target graphic by state (normal, hovered,
/// pressed, disabled) and is usable only while <see cref="Interactable"/> and its fade groups allow it.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private bool _pressed, _hovered;

    public bool Interactable { get => _interactable; set { _interactable = value; ApplyTint(); } }
    /// <summary>The graphic tinted by state; by default the node's own.</summary>
    public Graphic? TargetGraphic { get; set; }
    public bool UseTint { get; set; } = true;
    public Color NormalColor { get; set; } = Color.White;
    public Color HoverColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPressed => _pressed;

    /// <summary>Usable now: active, enabled, interactable, and not under a fade group that forbids it.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && FadeGroup.AllowsInteraction(Node);

    protected override void Awake() { TargetGraphic ??= Node.GetComponent<Graphic>(); ApplyTint(); }

    protected override void OnDisable() { _pressed = _hovered = false; }

    /// <summary>Tints the target by state; the tint is kept apart from the graphic's own colour.</summary>
    protected void ApplyTint()
    {
        if (TargetGraphic == null || Node == null) return;
        TargetGraphic.StateTint = !UseTint ? Color.White
            : !IsInteractable() ? DisabledColor : _pressed ? PressedColor : _hovered ? HoverColor : NormalColor;
    }

    public virtual void OnPointerDown(PointerEvent e) { _pressed = true; ApplyTint(); }
    public virtual void OnPointerUp(PointerEvent e) { _pressed = false; ApplyTint(); }
    public virtual void OnPointerEnter(PointerEvent e) { _hovered = true; ApplyTint(); }
    public virtual void OnPointerExit(PointerEvent e) { _hovered = false; ApplyTint(); }
}

/// <summary>A button: a click on it (press and release over it, no drag) calls <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private UiEvent? _onClick;

    public UiEvent OnClick => UiEvent.Of(ref _onClick, this);

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }

    /// <summary>Presses the button from code, as a tap would.</summary>
    public void Press() { if (IsInteractable()) OnClick.Invoke(); }
}

/// <summary>An on/off box: a click flips <see cref="IsOn"/>, shows its check graphic and tells listeners.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private UiEvent<bool>? _changed;
    private ToggleGroup? _group;

    public Graphic? Checkmark { get; set; }

    public ToggleGroup? Group
    {
        get => _group;
        set { _group?.Remove(this); _group = value; _group?.Add(this); }
    }

    public UiEvent<bool> OnValueChanged => UiEvent<bool>.Of(ref _changed, this);

    public bool IsOn { get => _isOn; set => Set(value, notify: true); }

    /// <summary>Sets the state without telling listeners.</summary>
    public void SetIsOnWithoutNotify(bool on) => Set(on, notify: false);

    private void Set(bool on, bool notify)
    {
        if (_isOn == on) { ShowCheck(); return; }
        if (!on && _group != null && !_group.AllowSwitchOff && _group.IsOnlyOn(this)) return;
        _isOn = on;
        if (on) _group?.TurnOthersOff(this);
        ShowCheck();
        if (notify) OnValueChanged.Invoke(on);
    }

    private void ShowCheck() { if (Checkmark != null) Checkmark.Node.SetActive(_isOn); }

    protected override void Awake() { base.Awake(); _group?.Add(this); ShowCheck(); }

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        IsOn = !_isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();
    public bool AllowSwitchOff { get; set; }

    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Remove(Toggle t) => _toggles.Remove(t);
    internal bool IsOnlyOn(Toggle t) => t.IsOn && _toggles.Count(x => x.IsOn) == 1;

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var t in _toggles.ToArray()) if (t != on && t.IsOn) t.IsOn = false;
    }

    public Toggle? ActiveToggle => _toggles.FirstOrDefault(t => t.IsOn);
}
