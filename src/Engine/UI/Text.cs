using System.Numerics;

namespace Pondrel.Engine;

public enum VerticalOverflow { Truncate, Overflow }

/// <summary>
/// A text label: font, size, colour, alignment, wrapping at the rectangle's width, vertical overflow
/// (truncate or draw past the bottom) and best fit (the largest size from <see cref="MinSize"/> to
/// <see cref="MaxSize"/> that fits). With <see cref="RichText"/> it reads colour, size, bold and
/// underline tags, and draws links underlined.
/// </summary>
public class Text : Graphic
{
    private string _text = "";
    private FontAsset? _font;
    private float _fontSize = 40;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _wrap = true;
    private VerticalOverflow _overflow = VerticalOverflow.Overflow;
    private bool _bestFit;
    private float _minSize = 10, _maxSize = 60;
    private float _lineSpacing = 1f;
    private bool _rich = true;
    private float _spacing;
    private float _usedSize;
    private readonly List<(string Href, RectF Box)> _links = new();

    public string Value { get => _text; set { value ??= ""; if (_text != value) { _text = value; Changed(); } } }
    public FontAsset? Font { get => _font; set { _font = value; Changed(); } }
    /// <summary>The size; set while <see cref="BestFit"/> is on, it is also the largest the text grows to.</summary>
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = Math.Max(1, value); if (_bestFit) _maxSize = _fontSize; Changed(); } } }
    public TextAnchor Alignment { get => _alignment; set { _alignment = value; SetDirty(); } }
    /// <summary>Breaks lines at the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set { _wrap = value; Changed(); } }
    public VerticalOverflow Overflow { get => _overflow; set { _overflow = value; SetDirty(); } }
    public bool BestFit { get => _bestFit; set { _bestFit = value; Changed(); } }
    public float MinSize { get => _minSize; set { _minSize = value; Changed(); } }
    public float MaxSize { get => _maxSize; set { _maxSize = value; Changed(); } }
    public float LineSpacing { get => _lineSpacing; set { _lineSpacing = value; Changed(); } }
    public bool RichText { get => _rich; set { _rich = value; Changed(); } }
    /// <summary>Extra units between characters.</summary>
    public float CharacterSpacing { get => _spacing; set { _spacing = value; Changed(); } }

    /// <summary>The size drawn (best fit may shrink it).</summary>
    public float UsedSize { get { _ = Mesh; return _usedSize; } }

    /// <summary>The link boxes of the last layout, in the node's space.</summary>
    internal IReadOnlyList<(string Href, RectF Box)> LinkBoxes { get { _ = Mesh; return _links; } }

    private int _version;
    private (int Version, float Width, Vector2 Size) _preferred = (-1, 0, default);

    private void Changed() { _version++; SetDirty(); LayoutRebuilder.Version++; }

    private IFont ResolveFont(IRenderer renderer)
    {
        if (_font == null) return renderer.DefaultFont;
        _font.Request(_text);
        return _font.Resolve(renderer);
    }

    public override Vector2 PreferredSize
    {
        get
        {
            float currentWidth = RectTransform.Size.X;
            if (_preferred.Version == _version && _preferred.Width == currentWidth) return _preferred.Size;
            var size = MeasurePreferred();
            _preferred = (_version, currentWidth, size);
            return size;
        }
    }

    private Vector2 MeasurePreferred()
    {
        {
            var renderer = UiRenderer.Current;
            var font = ResolveFont(renderer);
            var spans = TextLayout.Parse(_text, _rich);
            float size = _bestFit ? _maxSize : _fontSize;
            var unwrapped = TextLayout.Lay(spans, size, float.MaxValue, false, font, renderer, _spacing);
            float w = TextLayout.BlockWidth(unwrapped);
            float width = RectTransform.Size.X;
            var lines = _wrap && width > 0 ? TextLayout.Lay(spans, size, width, true, font, renderer, _spacing) : unwrapped;
            return new Vector2(MathF.Ceiling(w), MathF.Ceiling(TextLayout.BlockHeight(lines, _lineSpacing)));
        }
    }

    protected override void BuildMesh(MeshBuffer mesh, RectF rect, IRenderer renderer)
    {
        var font = ResolveFont(renderer);
        mesh.Font = font;
        mesh.TextSpacing = _spacing;
        _links.Clear();
        foreach (var (line, x0, lineBottom, boxBottom, lh) in PlaceLines(rect, font, renderer, stopAtTruncation: true))
        {
            foreach (var p in line.Pieces)
            {
                float pb = boxBottom + (line.MaxSize - p.Size) * 0.25f;
                var pos = new Vector2(x0 + p.X, pb);
                mesh.Texts.Add(new TextRun { Text = p.Text, Position = pos, Size = p.Size, Color = p.Color, OwnColor = p.OwnColor, Bold = p.Bold });
                if (p.Underline && p.Text.Trim().Length > 0)
                {
                    float thick = MathF.Max(2, p.Size * 0.06f);
                    mesh.AddRect(new RectF(pos.X, pb - thick * 0.5f, p.Width, thick), Vector2.Zero, Vector2.One, p.Color);
                }
                if (p.Link != null) _links.Add((p.Link, new RectF(pos.X, lineBottom, p.Width, lh)));
            }
        }
    }

    /// <summary>
    /// The box of each drawn character in the node's space, in text order, laid out as the label draws it.
    /// Blanks have no box; a line feed has an empty one at the end of its line.
    /// </summary>
    public IReadOnlyList<GlyphQuad> GlyphQuads()
    {
        var renderer = UiRenderer.Current;
        var font = ResolveFont(renderer);
        var quads = new List<GlyphQuad>();
        foreach (var (line, x0, _, boxBottom, _) in PlaceLines(RectTransform.Rect, font, renderer, stopAtTruncation: false))
        {
            foreach (var p in line.Pieces)
            {
                float pb = boxBottom + (line.MaxSize - p.Size) * 0.25f;
                for (int k = 0; k < p.Text.Length; k++)
                {
                    if (p.Text[k] == ' ') continue;
                    float left = x0 + p.X + (k == 0 ? 0 : renderer.MeasureText(font, p.Text[..k], p.Size, _spacing).X);
                    float right = x0 + p.X + renderer.MeasureText(font, p.Text[..(k + 1)], p.Size, _spacing).X;
                    quads.Add(GlyphQuad.Box(left, pb, right, pb + p.Size));
                }
            }
            if (line.EndsWithLineFeed) quads.Add(GlyphQuad.Box(x0 + line.Width, boxBottom, x0 + line.Width, boxBottom + line.MaxSize));
        }
        return quads;
    }

    /// <summary>The lines of the text in the rectangle (best fit applied), each with its left edge, bottom, text box bottom and height.</summary>
    private IEnumerable<(LaidLine Line, float X0, float LineBottom, float BoxBottom, float Height)> PlaceLines(RectF rect, IFont font, IRenderer renderer, bool stopAtTruncation)
    {
        var spans = TextLayout.Parse(_text, _rich);
        float size = _fontSize;
        List<LaidLine> lines;
        if (_bestFit)
        {
            int lo = (int)MathF.Floor(Math.Min(_minSize, _maxSize)), hi = (int)MathF.Floor(Math.Max(_minSize, _maxSize));
            lines = TextLayout.Lay(spans, lo, rect.Width, _wrap, font, renderer, _spacing);
            size = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                var l = TextLayout.Lay(spans, mid, rect.Width, _wrap, font, renderer, _spacing);
                // Wrapped lines are wider than the box only where one word is: that word must shrink too.
                bool fits = TextLayout.BlockHeight(l, _lineSpacing) <= rect.Height + 0.5f && TextLayout.BlockWidth(l) <= rect.Width + 0.5f;
                if (fits) { size = mid; lines = l; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        else lines = TextLayout.Lay(spans, size, rect.Width, _wrap, font, renderer, _spacing);
        _usedSize = size;

        int a = (int)_alignment;
        float hShare = (a % 3) * 0.5f, vShare = (a / 3) * 0.5f;
        float blockH = TextLayout.BlockHeight(lines, _lineSpacing);
        float y = rect.YMax - (rect.Height - blockH) * vShare;
        foreach (var line in lines)
        {
            float lh = TextLayout.LineHeight(line, _lineSpacing);
            float lineBottom = y - lh;
            if (stopAtTruncation && _overflow == VerticalOverflow.Truncate && lineBottom < rect.Y - 0.5f) yield break;
            float x0 = rect.X + (rect.Width - line.Width) * hShare;
            yield return (line, x0, lineBottom, lineBottom + (lh - line.MaxSize) / 2, lh);
            y = lineBottom;
        }
    }
}

/// <summary>A character's box: corners from the lower left, counter-clockwise.</summary>
public readonly record struct GlyphQuad(Vector2 V0, Vector2 V1, Vector2 V2, Vector2 V3)
{
    public static GlyphQuad Box(float left, float bottom, float right, float top) =>
        new(new Vector2(left, bottom), new Vector2(right, bottom), new Vector2(right, top), new Vector2(left, top));
}

/// <summary>
/// A rich label with tappable links: &lt;a href="address"&gt;words&lt;/a&gt; draws the words underlined,
/// and a tap inside their box raises <see cref="LinkTapped"/> with the address and, with
/// <see cref="OpensLinks"/>, opens it with the platform's URL opener.
/// </summary>
public sealed class RichLabel : Text, IPointerClickHandler
{
    private UiEvent<string>? _linkTapped;

    /// <summary>Only web and mail addresses are opened; anything else is reported but not opened.</summary>
    public bool OpensLinks { get; set; } = true;

    public UiEvent<string> LinkTapped => UiEvent<string>.Of(ref _linkTapped, this);

    /// <summary>The address of the link under a point in design units, or null.</summary>
    public string? LinkAt(Vector2 world)
    {
        var local = Node.InverseTransformPoint(world);
        foreach (var (href, box) in LinkBoxes)
            if (box.Contains(local)) return href;
        return null;
    }

    public void OnPointerClick(PointerEvent e)
    {
        var href = LinkAt(e.Position);
        if (href == null) return;
        LinkTapped.Invoke(href);
        if (!OpensLinks) return;
        if (IsOpenable(href))
            try { UrlOpener.Open(href); } catch (Exception ex) { Log.Error($"RichLabel: could not open {href}: {ex.Message}"); }
        else Log.Warn($"RichLabel: link '{href}' is not a web or mail address; not opened.");
    }

    private static bool IsOpenable(string href) =>
        Uri.TryCreate(href, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeMailto);
}
