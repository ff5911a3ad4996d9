/*
 * Turns label mark-up into lines of styled, measured pieces that Text places and draws. Parse
 * reads the tags and returns spans in text order; Lay cuts each span into unbreakable tokens,
 * measures them with the renderer and fills lines greedily up to the width. The same spans can be
 * laid out repeatedly at different base sizes, as best fit does, because they hold size factors
 * rather than final sizes unless a tag gave an absolute one. LineHeight, BlockHeight and
 * BlockWidth then measure the result. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Pondrel.Engine;

/// <summary>A piece of text with one look, parsed from mark-up.</summary>
internal struct StyledSpan
{
    public string Text;
    public Color Color;
    /// <summary>The colour came from a colour tag: it stands instead of the label's colour, not tinted by it.</summary>
    public bool OwnColor;
    /// <summary>Size as a factor of the text's size (1 = the base).</summary>
    public float SizeFactor;
    /// <summary>An absolute size, or 0 to use the factor.</summary>
    public float Size;
    public bool Bold;
    public bool Underline;
    /// <summary>
    /// Null outside a link. Parse also sets Underline wherever this is set.
    /// </summary>
    public string? Link;
}

/// <summary>A laid-out piece: one look on one line.</summary>
internal struct LaidPiece
{
    public string Text;
    /// <summary>
    /// X is the offset from the line's left edge, not from the rectangle; Size is final, with any
    /// factor already applied.
    /// </summary>
    public float X, Width, Size;
    public Color Color;
    public bool OwnColor, Bold, Underline;
    public string? Link;
}

internal sealed class LaidLine
{
    public readonly List<LaidPiece> Pieces = new();
    public float Width;
    /// <summary>
    /// Largest piece size on the line, which sets its height. 0 means not yet known; Lay fills it
    /// in even for lines without pieces, so that blank lines take up room.
    /// </summary>
    public float MaxSize;
    /// <summary>The line ends at a line feed of the text (not at a wrap).</summary>
    public bool EndsWithLineFeed;
}

/// <summary>
/// Parses the mark-up of labels (&lt;color=#hex&gt;, &lt;size=40&gt; or &lt;size=120%&gt;, &lt;b&gt;, &lt;u&gt;,
/// &lt;a href="..."&gt; or &lt;link="..."&gt;) and breaks styled text into lines. Unknown tags stay as text.
/// Lines break at spaces and between Chinese or Japanese characters, never before a closing mark or after an opening one.
/// </summary>
internal static class TextLayout
{
    /// <summary>
    /// Returns at least one span, with empty text if nothing else is left, so that Lay has a size
    /// to give the line.
    /// </summary>
    public static List<StyledSpan> Parse(string text, bool rich)
    {
        var spans = new List<StyledSpan>();
        var baseStyle = new StyledSpan { Color = Color.White, SizeFactor = 1 };
        if (!rich || text.IndexOf('<') < 0)
        {
            spans.Add(baseStyle with { Text = text });
            return spans;
        }
        // Each stack holds the values to return to when a tag closes: in
        // <color=red>a<color=blue>b</color>c</color>, c is red again.
        var colors = new Stack<Color>();
        var sizes = new Stack<(float factor, float size)>();
        var links = new Stack<string?>();
        int bold = 0, underline = 0;
        var cur = new StringBuilder();
        Color color = Color.White;
        float factor = 1, size = 0;
        string? link = null;

        // Stamps the current style on the text gathered so far, so it must run before a tag
        // changes that style. OwnColor follows the depth of the colour stack, so an explicit white
        // counts as a tag's colour too.
        void Flush()
        {
            if (cur.Length == 0) return;
            spans.Add(new StyledSpan { Text = cur.ToString(), Color = color, OwnColor = colors.Count > 0, SizeFactor = factor, Size = size, Bold = bold > 0, Underline = underline > 0 || link != null, Link = link });
            cur.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                // Without a closing bracket, or with an unknown tag, only the '<' itself is kept
                // as text and scanning resumes right after it. In "a < b <b>c" the first try reads
                // "b <b" and is refused, and the real tag is still found.
                if (close > i)
                {
                    string tag = text.Substring(i + 1, close - i - 1).Trim();
                    if (TryTag(tag, out var name, out var value, out bool closing))
                    {
                        Flush();
                        switch (name)
                        {
                            case "color":
                                if (closing) color = colors.Count > 0 ? colors.Pop() : Color.White;
                                else { colors.Push(color); color = ParseColor(value); }
                                break;
                            case "size":
                                if (closing) (factor, size) = sizes.Count > 0 ? sizes.Pop() : (1, 0);
                                else
                                {
                                    // Pushed even when the value does not parse, so that the
                                    // closing tag pops its own entry and not that of an outer tag.
                                    sizes.Push((factor, size));
                                    var v = value.Trim();
                                    // 120% gives factor 1.2 of the base size, not of the enclosing
                                    // tag's size, and clears the absolute size, which would
                                    // otherwise win in Lay.
                                    if (v.EndsWith('%') && float.TryParse(v[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var pct)) { factor = pct / 100f; size = 0; }
                                    else if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var abs)) { size = abs; }
                                }
                                break;
                            // A count lets bold tags nest; the floor at 0 keeps a stray closing
                            // tag from cancelling the next opening one.
                            case "b": bold = Math.Max(0, bold + (closing ? -1 : 1)); break;
                            case "u": underline = Math.Max(0, underline + (closing ? -1 : 1)); break;
                            // Recognised only so that the tag is removed from the text; it changes
                            // no style.
                            case "i": break;
                            case "a":
                            case "link":
                                if (closing) link = links.Count > 0 ? links.Pop() : null;
                                else { links.Push(link); link = value; }
                                break;
                        }
                        i = close + 1;
                        continue;
                    }
                }
            }
            cur.Append(ch);
            i++;
        }
        Flush();
        if (spans.Count == 0) spans.Add(baseStyle with { Text = "" });
        return spans;
    }

    /// <summary>
    /// Splits a tag's inside into a lower-case name and an unquoted value. A space before the first
    /// '=' is accepted only when href follows, so "a href=x" passes while "b x" is refused and
    /// stays as text.
    /// </summary>
    private static bool TryTag(string tag, out string name, out string value, out bool closing)
    {
        closing = tag.StartsWith('/');
        var body = closing ? tag[1..].Trim() : tag;
        value = "";
        int eq = body.IndexOf('=');
        int sp = body.IndexOf(' ');
        if (sp >= 0 && (eq < 0 || sp < eq))
        {
            name = body[..sp].ToLowerInvariant();
            var rest = body[(sp + 1)..].Trim();
            // <a href="...">
            int e2 = rest.IndexOf('=');
            if (e2 > 0 && rest[..e2].Trim().Equals("href", StringComparison.OrdinalIgnoreCase)) value = Unquote(rest[(e2 + 1)..]);
            else return false;
        }
        else if (eq >= 0)
        {
            name = body[..eq].Trim().ToLowerInvariant();
            value = Unquote(body[(eq + 1)..]);
        }
        else name = body.ToLowerInvariant();
        return name is "color" or "size" or "b" or "i" or "u" or "a" or "link";
    }

    private static string Unquote(string v)
    {
        v = v.Trim();
        // Strips one matching pair; the length test keeps a lone quote mark from being taken as
        // both ends.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        return v;
    }

    private static Color ParseColor(string v)
    {
        v = v.Trim();
        // The '#' is passed on with the digits. An unknown name gives white.
        if (v.StartsWith('#')) return Color.FromHex(v);
        return v.ToLowerInvariant() switch
        {
            "red" => new Color(1, 0, 0),
            "green" => new Color(0, 0.5f, 0),
            "blue" => new Color(0, 0, 1),
            "yellow" => new Color(1, 0.92f, 0.016f),
            "orange" => new Color(1, 0.65f, 0),
            "black" => Color.Black,
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            _ => Color.White,
        };
    }

    // Chinese and Japanese break between any two characters; Korean, like Latin text, only between words.
    private static bool BreaksAround(int cp) =>
        ((cp >= 0x2E80 && cp <= 0x9FFF) || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFF00 && cp <= 0xFFEF)) && !IsHangul(cp);

    /// <summary>
    /// Only the block from 0x3130 lies inside the ranges of BreaksAround and is taken out by this
    /// test; the others are outside them already.
    /// </summary>
    private static bool IsHangul(int cp) => (cp >= 0x1100 && cp <= 0x11FF) || (cp >= 0x3130 && cp <= 0x318F) || (cp >= 0xA960 && cp <= 0xA97F) || (cp >= 0xAC00 && cp <= 0xD7FF);

    // Closing marks never begin a line and opening ones never end one (Chinese, Japanese and Korean set them so):
    // they stay with the character beside them.
    private const string NoLineStart = "!),.:;?]}\u00BB\u2019\u201D\u2026\u3001\u3002\u3005\u3009\u300B\u300D\u300F\u3011\u3015\u3017\u301F"
        + "\u3041\u3043\u3045\u3047\u3049\u3063\u3083\u3085\u3087\u308E\u309D\u309E\u30A1\u30A3\u30A5\u30A7\u30A9\u30C3\u30E3\u30E5\u30E7\u30EE\u30F5\u30F6\u30FB\u30FC\u30FD\u30FE"
        + "\uFF01\uFF09\uFF0C\uFF0E\uFF1A\uFF1B\uFF1F\uFF3D\uFF5D\uFF60\uFF63";
    private const string NoLineEnd = "([{\u00AB\u2018\u201C\u3008\u300A\u300C\u300E\u3010\u3014\u3016\u301D\uFF08\uFF3B\uFF5B\uFF5F\uFF62";

    /// <summary>Breaks a span's text into words, spaces, single Chinese or Japanese characters (with the marks they keep) and line breaks.</summary>
    private static IEnumerable<string> Tokens(string s)
    {
        // The token being built is held back until the next piece is seen, since that may have to
        // join it: 「, あ, 」, い come out as 「あ」 and い. A blank or line feed ends the joining.
        string? held = null;
        foreach (var tok in Pieces(s))
        {
            bool blank = tok is " " or "\n";
            if (held != null && !blank && (NoLineStart.Contains(tok[0]) || (held.Length > 0 && NoLineEnd.Contains(held[^1]))))
            {
                held += tok;
                continue;
            }
            if (held != null) yield return held;
            held = blank ? null : tok;
            if (blank) yield return tok;
        }
        if (held != null) yield return held;
    }

    /// <summary>
    /// Cuts at spaces, line feeds and breakable characters, each a piece of its own, with the
    /// pending word sent first to keep the order. Going by runes keeps surrogate pairs whole. No
    /// piece is empty, which the tok[0] test in Tokens relies on.
    /// </summary>
    private static IEnumerable<string> Pieces(string s)
    {
        var sb = new StringBuilder();
        foreach (var r in s.EnumerateRunes())
        {
            if (r.Value == '\n')
            {
                if (sb.Length > 0) { yield return sb.ToString(); sb.Clear(); }
                yield return "\n";
            }
            else if (r.Value == ' ' || BreaksAround(r.Value))
            {
                if (sb.Length > 0) { yield return sb.ToString(); sb.Clear(); }
                yield return r.ToString();
            }
            else sb.Append(r.ToString());
        }
        if (sb.Length > 0) yield return sb.ToString();
    }

    /// <summary>
    /// Always returns at least one line. With wrap off, only line feeds start new lines and
    /// maxWidth has no effect.
    /// </summary>
    public static List<LaidLine> Lay(List<StyledSpan> spans, float baseSize, float maxWidth, bool wrap, IFont font, IRenderer renderer, float spacing)
    {
        var lines = new List<LaidLine>();
        var line = new LaidLine();
        lines.Add(line);
        foreach (var span in spans)
        {
            float size = span.Size > 0 ? span.Size : baseSize * span.SizeFactor;
            foreach (var tok in Tokens(span.Text))
            {
                if (tok == "\n")
                {
                    // A line holding nothing but its line feed takes the size of the span around
                    // it: "a\n\nb" at 40 gives three lines of size 40, the middle one without
                    // pieces.
                    if (line.MaxSize == 0) line.MaxSize = size;
                    line.EndsWithLineFeed = true;
                    line = new LaidLine();
                    lines.Add(line);
                    continue;
                }
                float w = renderer.MeasureText(font, tok, size, spacing).X;
                bool space = tok == " ";
                // A token wider than the box goes whole on an empty line and sticks out; best fit
                // detects this through BlockWidth. Spaces never cause a wrap, and the small
                // tolerance absorbs rounding in the summed widths.
                if (wrap && !space && line.Pieces.Count > 0 && line.Width + w > maxWidth + 0.01f)
                {
                    TrimTrailingSpace(line, font, renderer, spacing);
                    line = new LaidLine();
                    lines.Add(line);
                }
                // With wrapping on, spaces at the start of any line but the first are dropped,
                // including those after a line feed.
                if (space && line.Pieces.Count == 0 && lines.Count > 1 && wrap) continue;
                AddPiece(line, tok, w, size, span);
            }
            // Gives a height to a line the span left empty; later pieces can only raise it.
            if (line.MaxSize == 0) line.MaxSize = size;
        }
        // Catches what is still 0, as with an empty span list or a line wholly inside size=0%.
        foreach (var l in lines) if (l.MaxSize == 0) l.MaxSize = baseSize;
        return lines;
    }

    private static void AddPiece(LaidLine line, string tok, float w, float size, StyledSpan span)
    {
        if (line.Pieces.Count > 0)
        {
            var last = line.Pieces[^1];
            // Tokens of the same look are joined into one piece, even across spans, so a plain
            // line becomes a single text run.
            if (last.Size == size && last.Color == span.Color && last.OwnColor == span.OwnColor && last.Bold == span.Bold && last.Underline == span.Underline && last.Link == span.Link)
            {
                last.Text += tok;
                last.Width += w;
                // LaidPiece is a struct, so the changed copy has to be written back to the list.
                line.Pieces[^1] = last;
                line.Width += w;
                line.MaxSize = Math.Max(line.MaxSize, size);
                return;
            }
        }
        line.Pieces.Add(new LaidPiece { Text = tok, X = line.Width, Width = w, Size = size, Color = span.Color, OwnColor = span.OwnColor, Bold = span.Bold, Underline = span.Underline, Link = span.Link });
        line.Width += w;
        line.MaxSize = Math.Max(line.MaxSize, size);
    }

    /// <summary>
    /// Called when a line is closed by wrapping, so that the blanks at the break do not count in
    /// its width and shift centred or right-aligned text. Only the last piece is trimmed; one made
    /// of blanks alone stays with empty text.
    /// </summary>
    private static void TrimTrailingSpace(LaidLine line, IFont font, IRenderer renderer, float spacing)
    {
        if (line.Pieces.Count == 0) return;
        var last = line.Pieces[^1];
        if (!last.Text.EndsWith(' ')) return;
        string trimmed = last.Text.TrimEnd(' ');
        // A blank is narrower than the letters of most faces: what it takes is measured, not a share of the piece.
        float cut = renderer.MeasureText(font, last.Text[trimmed.Length..], last.Size, spacing).X + (trimmed.Length > 0 ? spacing : 0);
        last.Text = trimmed;
        last.Width -= cut;
        line.Width -= cut;
        line.Pieces[^1] = last;
    }

    /// <summary>
    /// A line of size 40 at spacing 1 is 48 high; PlaceLines steps down by this same value, so
    /// BlockHeight matches what is drawn.
    /// </summary>
    public static float LineHeight(LaidLine l, float lineSpacing) => l.MaxSize * 1.2f * lineSpacing;

    public static float BlockHeight(List<LaidLine> lines, float lineSpacing)
    {
        float h = 0;
        foreach (var l in lines) h += LineHeight(l, lineSpacing);
        return h;
    }

    /// <summary>
    /// The widest line, which can exceed the wrap width when a single token does.
    /// </summary>
    public static float BlockWidth(List<LaidLine> lines)
    {
        float w = 0;
        foreach (var l in lines) w = Math.Max(w, l.Width);
        return w;
    }
}
