using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Tests.Framework;

/// <summary>Which shown texts of a form overflow their own rectangle, as the renderer lays them out.</summary>
internal static class TextFit
{
    public static IEnumerable<string> Overflows(Node form)
    {
        foreach (var t in form.GetComponentsInChildren<Text>())
        {
            if (!t.Node.ActiveInHierarchy || t.Value.Length == 0) continue;
            var size = RectTransform.Of(t.Node).Size;
            // A best-fit text shrinks until it fits; only one left at its smallest size may still run over.
            if (t.BestFit && t.UsedSize > t.MinSize) continue;
            var preferred = t.PreferredSize;
            bool over = t.Wrap ? preferred.Y > size.Y + 1 : preferred.X > size.X + 1;
            if (over) yield return $"{t.Node.Path} \"{t.Value}\": needs {preferred}, has {size}";
        }
    }

    public static readonly GameLauguage[] Languages =
    {
        GameLauguage.EN, GameLauguage.DE, GameLauguage.ES, GameLauguage.FR, GameLauguage.PT, GameLauguage.JP, GameLauguage.KR, GameLauguage.ZH,
    };

    public static void UseLanguage(GameLauguage language)
    {
        GameGlobalDataModel.GetInstance().CurLanguage = language;
        LauguageMgr.GetInstance().LoadLauguageCache((int)language);
    }

    /// <summary>The vertical extent of a one-line text's letters, in design units.</summary>
    public static (float Bottom, float Top) LetterSpan(Text t)
    {
        var centre = t.Node.Position;
        float scale = Vector2.Distance(t.Node.TransformPoint(Vector2.UnitY), t.Node.TransformPoint(Vector2.Zero));
        float half = (t.BestFit ? t.UsedSize : t.FontSize) * scale / 2;
        return (centre.Y - half, centre.Y + half);
    }
}

/// <summary>
/// What a player reading a screen would call a fault: a label drawn below <see cref="ReadableSize"/>, its letters
/// running out of its own box (cut, or drawn over its neighbours), or out of the panel it is drawn on. Labels a list's
/// mask clips, under a faded-out group or not grown in yet are not read.
/// </summary>
internal static class TextFaults
{
    /// <summary>
    /// The least size a label is drawn at, in design units of the 1080 × 1920 screen: 12 pixels in a 540 × 960 window,
    /// where the rounded face's capitals stand about 8 pixels tall.
    /// </summary>
    public const float ReadableSize = 24;

    private const float Slack = 2;

    public static IEnumerable<string> Of(Node root)
    {
        foreach (var t in root.GetComponentsInChildren<Text>())
        {
            if (!t.Node.ActiveInHierarchy || !t.Enabled || t.Value.Trim().Length == 0 || t.Color.A < 0.05f || Unseen(t.Node)) continue;
            string what = $"{t.Node.Path} \"{Short(t.Value)}\"";
            float scale = Vector2.Distance(t.Node.TransformPoint(Vector2.UnitY), t.Node.TransformPoint(Vector2.Zero));
            if (scale < 0.05f) continue;
            float size = (t.BestFit ? t.UsedSize : t.FontSize) * scale;
            if (size < ReadableSize - 0.5f) yield return $"{what}: drawn at {size:0.#}, below {ReadableSize:0.#}";
            var box = RectTransform.Of(t.Node).Rect;
            var letters = t.GlyphQuads();
            if (letters.Count == 0) continue;
            var drawn = Bounds(letters.Select(q => (q.V0, q.V2)));
            if (drawn.X < box.X - Slack || drawn.XMax > box.XMax + Slack || drawn.Y < box.Y - Slack || drawn.YMax > box.YMax + Slack)
                yield return $"{what}: letters over {Span(drawn)}, its box {Span(box)}";
            if (CoveredLetters(t, letters) is { Length: > 0 } covered) yield return $"{what}: its picture covers \"{covered}\"";
            if (Panel(t.Node) is { } panel)
            {
                var world = Bounds(letters.Select(q => (t.Node.TransformPoint(q.V0), t.Node.TransformPoint(q.V2))));
                var edge = RectTransform.Of(panel).WorldRect;
                if (world.X < edge.X - Slack || world.XMax > edge.XMax + Slack || world.Y < edge.Y - Slack || world.YMax > edge.YMax + Slack)
                    yield return $"{what}: runs out of its panel {panel.Path}";
            }
        }
    }

    /// <summary>The letters a label's inline picture (its child "Image", put on the text's "@") is drawn over.</summary>
    private static string CoveredLetters(Text t, IReadOnlyList<GlyphQuad> letters)
    {
        int at = t.Value.IndexOf('@', StringComparison.Ordinal);
        if (at < 0 || t.Node.FindDirect("Image") is not { ActiveInHierarchy: true } icon) return "";
        var picture = RectTransform.Of(icon).WorldRect;
        var glyphs = t.Value.Where(c => c != ' ').ToArray();
        int mark = at - t.Value[..at].Count(c => c == ' ');
        var covered = new System.Text.StringBuilder();
        for (int k = 0; k < letters.Count && k < glyphs.Length; k++)
        {
            if (k == mark || glyphs[k] == '\n') continue;
            // The letter's ink: its box less the room above and below a line's letters.
            var (low, high) = (letters[k].V0, letters[k].V2);
            float rim = (high.Y - low.Y) * 0.15f;
            var box = Bounds(new[] { (t.Node.TransformPoint(low + new Vector2(0, rim)), t.Node.TransformPoint(high - new Vector2(0, rim))) });
            float across = MathF.Min(box.XMax, picture.XMax) - MathF.Max(box.X, picture.X);
            float up = MathF.Min(box.YMax, picture.YMax) - MathF.Max(box.Y, picture.Y);
            if (up > Slack && across > Slack) covered.Append(glyphs[k]);
        }
        return covered.ToString();
    }

    private static string Span(RectF r) => $"x {r.X:0}..{r.XMax:0}, y {r.Y:0}..{r.YMax:0}";

    private static string Short(string s) => s.Length > 40 ? s[..40] + "…" : s.Replace('\n', ' ');

    private static RectF Bounds(IEnumerable<(Vector2 A, Vector2 B)> corners)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var (a, b) in corners)
        {
            x0 = MathF.Min(x0, MathF.Min(a.X, b.X));
            y0 = MathF.Min(y0, MathF.Min(a.Y, b.Y));
            x1 = MathF.Max(x1, MathF.Max(a.X, b.X));
            y1 = MathF.Max(y1, MathF.Max(a.Y, b.Y));
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Faded out, or not wholly inside a list's mask.</summary>
    private static bool Unseen(Node node)
    {
        var own = RectTransform.Of(node).WorldRect;
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.GetComponent<FadeGroup>() is { } group && group.Alpha < 0.05f) return true;
            if (n != node && n.GetComponent<RectMask>() != null)
            {
                var mask = RectTransform.Of(n).WorldRect;
                if (own.X < mask.X - Slack || own.XMax > mask.XMax + Slack || own.Y < mask.Y - Slack || own.YMax > mask.YMax + Slack) return true;
            }
        }
        return false;
    }

    /// <summary>The nearest picture under the label that holds its centre: what it is written on.</summary>
    private static Node? Panel(Node node)
    {
        var centre = RectTransform.Of(node).WorldRect.Center;
        for (var n = node.Parent; n != null; n = n.Parent)
            if (n.GetComponent<Image>() is { Enabled: true } image && image.Color.A > 0.05f && RectTransform.Of(n).ContainsWorldPoint(centre)) return n;
        return null;
    }
}
