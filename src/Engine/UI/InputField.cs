/*
 * Edits one line of text from the frame's input and raises an event when it changes. While the
 * field is focused, Update applies typed characters, backspace and Enter to a copy of the text and
 * assigns the copy to Value. The setter filters it, stores it, refreshes the label and only then
 * raises OnValueChanged. Focus is held by the EventSystem alone, so IsFocused compares against it
 * and no flag is kept here. Show and UpdateCaret redraw from the stored text, the focus and the
 * blink clock.
 */
using System.Numerics;

namespace Pondrel.Engine;

public enum InputContent { Standard, IntegerNumber, DecimalNumber, Alphanumeric }

/// <summary>
/// A single-line text box: a tap focuses it, typed characters go in at the end, backspace takes the
/// last one away, Enter (or a tap elsewhere) ends the edit. It shows <see cref="Placeholder"/> while empty
/// and a blinking caret while focused.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Only the Value setter writes this, so it holds text that passed Filter. Changing ContentType
    /// or CharacterLimit does not filter it again until the next assignment.
    /// </summary>
    private string _text = "";
    private UiEvent<string>? _changed, _endEdit;
    private Node? _caret;
    /// <summary>
    /// Seconds of unscaled time since focus was gained, so the caret also blinks while game time is
    /// stopped.
    /// </summary>
    private float _blink;

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent { get; set; }
    public Graphic? Placeholder { get; set; }
    /// <summary>
    /// Counted in text elements, not chars; zero or less means no limit.
    /// </summary>
    public int CharacterLimit { get; set; }
    public InputContent ContentType { get; set; }
    public Color CaretColor { get; set; } = new(0.23f, 0.14f, 0.33f);
    public float CaretWidth { get; set; } = 4;

    public UiEvent<string> OnValueChanged => UiEvent<string>.Of(ref _changed, this);
    public UiEvent<string> OnEndEdit => UiEvent<string>.Of(ref _endEdit, this);

    public bool IsFocused => EventSystem.Current?.Focused == this;

    public string Value
    {
        get => _text;
        set
        {
            var v = Filter(value ?? "");
            // Text that filters down to the present value raises no event, but the label is still
            // refreshed.
            if (v == _text) { Show(); return; }
            _text = v;
            Show();
            OnValueChanged.Invoke(_text);
        }
    }

    /// <summary>
    /// Rebuilds the text from its allowed characters. With IntegerNumber "1-2a" becomes "12", since
    /// a minus passes only while nothing has been kept before it.
    /// </summary>
    private string Filter(string s)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var r in s.EnumerateRunes())
        {
            if (r.Value < 32) continue; // one line only
            // A rune outside the 16-bit range becomes '\0', which the digit and letter tests
            // reject, so only Standard lets it through.
            char c = r.Value < 0x10000 ? (char)r.Value : '\0';
            bool ok = ContentType switch
            {
                InputContent.IntegerNumber => char.IsDigit(c) || (c == '-' && sb.Length == 0),
                InputContent.DecimalNumber => char.IsDigit(c) || c == '.' || (c == '-' && sb.Length == 0),
                InputContent.Alphanumeric => char.IsLetterOrDigit(c),
                _ => true,
            };
            if (!ok) continue;
            // Checked after the type test, so rejected characters use up none of the limit.
            if (CharacterLimit > 0 && new System.Globalization.StringInfo(sb.ToString()).LengthInTextElements >= CharacterLimit) break;
            sb.Append(r.ToString());
        }
        return sb.ToString();
    }

    protected override void Awake()
    {
        base.Awake();
        TextComponent ??= Node.GetComponentInChildren<Text>(true);
        Show();
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable()) return;
        EventSystem.EnsureFor(Scene).Focus(this);
    }

    public void Focus() { if (IsInteractable()) EventSystem.EnsureFor(Scene).Focus(this); }

    internal void OnFocusGained() { _blink = 0; Show(); }

    internal void OnFocusLost()
    {
        Show();
        OnEndEdit.Invoke(_text);
    }

    protected override void Update()
    {
        if (!IsFocused) { if (_caret != null && _caret.ActiveSelf) _caret.SetActive(false); return; }
        var input = Input.Current;
        var text = _text;
        if (!string.IsNullOrEmpty(input.TypedText)) text += input.TypedText;
        // Typed text was appended first, so a backspace in the same frame removes the newest
        // character. It takes a whole text element, so a surrogate pair is not split.
        if (input.Backspace && text.Length > 0)
        {
            var si = new System.Globalization.StringInfo(text);
            text = si.LengthInTextElements > 0 ? si.SubstringByTextElements(0, si.LengthInTextElements - 1) : "";
        }
        if (text != _text) Value = text;
        // Handled after the assignment, so characters typed in the same frame are kept before
        // focus is dropped.
        if (input.Enter) { EventSystem.EnsureFor(Scene).Focus(null); return; }
        _blink += Time.unscaledDeltaTime;
        UpdateCaret();
    }

    private void Show()
    {
        if (TextComponent != null) TextComponent.Value = _text;
        if (Placeholder != null) Placeholder.Node.SetActive(_text.Length == 0 && !IsFocused);
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (TextComponent == null || Node == null) return;
        // Shown in the first half of each second: 1.3 gives 0.3 and shows, 1.7 gives 0.7 and
        // hides.
        bool show = IsFocused && (_blink % 1f) < 0.5f;
        if (_caret == null || _caret.IsDestroyed)
        {
            if (!show) return;
            _caret = new Node("Caret");
            _caret.SetParent(TextComponent.Node);
            var img = _caret.AddComponent<Image>();
            img.RaycastTarget = false;
        }
        _caret.SetActive(show);
        if (!show) return;
        var img2 = _caret.GetComponent<Image>()!;
        img2.Color = CaretColor;
        var rt = RectTransform.Of(_caret);
        var textRect = TextComponent.RectTransform.Rect;
        float size = TextComponent.FontSize;
        // Reading Mesh rebuilds a stale label mesh first, so the font is the one of its current
        // build.
        var font = TextComponent.Mesh.Font ?? UiRenderer.Current.DefaultFont;
        float w = UiRenderer.Current.MeasureText(font, _text, size, TextComponent.CharacterSpacing).X;
        int a = (int)TextComponent.Alignment;
        // The remainder a % 3 picks left, centre or right. With a rectangle 200 wide starting at
        // 0, centred text 60 wide and a caret of 4, x is 140 * 0.5 + 60 + 4 = 134.
        float x = textRect.X + (textRect.Width - w) * (a % 3) * 0.5f + w + CaretWidth;
        rt.SizeDelta = new Vector2(CaretWidth, size * 1.1f);
        rt.AnchoredPosition = Vector2.Zero;
        _caret.LocalPosition = new Vector2(x, textRect.Center.Y);
    }
}
