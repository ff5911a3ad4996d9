using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// An on/off switch built from the children "offbg", "onbg", "switch" (the knob), "text" (the label)
/// and "bt" (the touch area). A touch flips it, glides knob and label over in 0.3 s and then tells
/// <see cref="TouchEvent"/>; touches during the glide are ignored.
/// </summary>
[TemplateComponent]
public sealed class ControlSwitch : Component
{
    public const float GlideSeconds = 0.3f;

    public bool IfInit;
    /// <summary>0: the label's font size follows the language.</summary>
    public int ControlSwitchType;
    /// <summary>The state shown; read when the switch starts.</summary>
    public bool SwitchOn = true;
    public Node? _offBg;
    public Node? _onBg;
    public RectTransform? _switchBt;
    public Text? _text;
    public Vector2 _onPos = new(43.3f, -3);
    public Vector2 _offPos = new(-39.5f, -3);
    public Vector2 _onTextPos = new(-30, -7.7f);
    public Vector2 _offTextPos = new(32, -7.7f);
    public bool _canClick = true;
    public Action<bool>? TouchEvent;

    protected override void Start()
    {
        FindParts();
        var bt = Node.Find("bt");
        // The shared button binding plays the click sound before the handler.
        if (bt != null) EventTriggerListener.Get(bt).onClick = _ => OnClick();
        else Log.Error($"ControlSwitch on '{Node.Path}' has no touch area \"bt\".");
        SetState(SwitchOn);
        IfInit = true;
    }

    private void FindParts()
    {
        if (_switchBt != null) return;
        _offBg = Node.Find("offbg");
        _onBg = Node.Find("onbg");
        var knob = Node.Find("switch");
        _switchBt = knob != null ? RectTransform.Of(knob) : null;
        _text = Node.Find("text")?.GetComponent<Text>();
    }

    /// <summary>
    /// Shows a state at once: no glide and no <see cref="TouchEvent"/>. Also before the switch starts: a list row made
    /// this frame is drawn before its switch's start, and would show the template's state for a frame.
    /// </summary>
    public void SetState(bool on)
    {
        FindParts();
        if (_text == null || _switchBt == null) return;
        Tween.Kill(_text.RectTransform);
        Tween.Kill(_switchBt);
        SwitchOn = on;
        _canClick = true;
        ShowBackground(on);
        _switchBt.AnchoredPosition = on ? _onPos : _offPos;
        _text.RectTransform.AnchoredPosition = on ? _onTextPos : _offTextPos;
        ShowLabel(on);
    }

    private void OnClick()
    {
        if (!_canClick || _text == null || _switchBt == null) return;
        bool on = !SwitchOn;
        SwitchOn = on;
        ShowBackground(on);
        _canClick = false;
        GlideX(_text.RectTransform, (on ? _onTextPos : _offTextPos).X);
        GlideX(_switchBt, (on ? _onPos : _offPos).X).OnComplete(() => _canClick = true);
        ShowLabel(on);
        TouchEvent?.Invoke(on);
    }

    private static Tweener GlideX(RectTransform rt, float x) =>
        Tween.To(() => rt.AnchoredPosition.X, v => rt.AnchoredPosition = rt.AnchoredPosition with { X = v }, x, GlideSeconds, rt)
            .SetEase(Ease.InOutCubic);

    private void ShowBackground(bool on)
    {
        _onBg?.SetActive(on);
        _offBg?.SetActive(!on);
    }

    private void ShowLabel(bool on)
    {
        if (_text == null) return;
        _text.Value = LauguageMgr.GetInstance().ShowText(on ? "switch_on" : "switch_off") ?? "";
        if (ControlSwitchType == 0)
        {
            var language = PlayerSettings.Language;
            _text.FontSize = language is GameLauguage.KR or GameLauguage.DE ? 32 : 36;
        }
    }
}
