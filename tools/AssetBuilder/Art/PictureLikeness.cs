using SkiaSharp;

namespace Pondrel.AssetBuilder;

/// <summary>
/// How far apart two tile pictures look at the size a phone-sized window shows them: by colour (histogram of the
/// opaque pixels by hue) and by shape (the outline). Kinds dealt on one board must differ in one or the other.
/// </summary>
public static class PictureLikeness
{
    /// <summary>A picture's side at 540 × 960, where a tile's picture is about half its design size.</summary>
    public const int GlanceSize = 48;
    private const int Grid = 8;
    private const int HueBins = 12;

    /// <summary>Pairs closer than both of these are look-alikes.</summary>
    public const double MinColour = 0.52, MinShape = 0.36;

    /// <summary>
    /// Where the colours all but coincide (a blue bird and a blue fish), a glance has only the outline to go by,
    /// and at this size it must differ clearly.
    /// </summary>
    public const double SameColour = 0.21, MinShapeOfSameColour = 0.46;

    public sealed class Print
    {
        internal readonly double[] Colours = new double[HueBins + 3];
        internal readonly double[] Mask = new double[Grid * Grid];
        internal double L, A, B;
    }

    public static Print Take(EmojiFont emoji, string picture)
    {
        using var bmp = emoji.Render(picture, GlanceSize);
        var p = new Print();
        double weight = 0;
        for (int y = 0; y < bmp.Height; y++)
            for (int x = 0; x < bmp.Width; x++)
            {
                SKColor c = bmp.GetPixel(x, y);
                double a = c.Alpha / 255.0;
                if (a <= 0) continue;
                AddColour(p.Colours, c, a);
                var (l, la, lb) = Lab(c);
                p.L += a * l; p.A += a * la; p.B += a * lb;
                weight += a;
                p.Mask[y * Grid / bmp.Height * Grid + x * Grid / bmp.Width] += a;
            }
        if (weight > 0)
        {
            for (int i = 0; i < p.Colours.Length; i++) p.Colours[i] /= weight;
            p.L /= weight; p.A /= weight; p.B /= weight;
        }
        double perCell = (double)bmp.Width * bmp.Height / (Grid * Grid);
        for (int i = 0; i < p.Mask.Length; i++) p.Mask[i] /= perCell;
        return p;
    }

    /// <summary>CIE L*a*b* of an sRGB colour (D65).</summary>
    private static (double L, double A, double B) Lab(SKColor c)
    {
        static double Lin(byte v) { double x = v / 255.0; return x <= 0.04045 ? x / 12.92 : Math.Pow((x + 0.055) / 1.055, 2.4); }
        double r = Lin(c.Red), g = Lin(c.Green), b = Lin(c.Blue);
        double X = (0.4124 * r + 0.3576 * g + 0.1805 * b) / 0.95047, Y = 0.2126 * r + 0.7152 * g + 0.0722 * b, Z = (0.0193 * r + 0.1192 * g + 0.9505 * b) / 1.08883;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        return (116 * F(Y) - 16, 500 * (F(X) - F(Y)), 200 * (F(Y) - F(Z)));
    }

    /// <summary>Vivid pixels by hue, shared between the two nearest hue bins; greys by lightness.</summary>
    private static void AddColour(double[] bins, SKColor c, double weight)
    {
        c.ToHsv(out float hue, out float sat, out float val);
        if (sat < 25 || val < 20)
        {
            bins[HueBins + (val < 35 ? 0 : val < 75 ? 1 : 2)] += weight;
            return;
        }
        double at = hue / 360.0 * HueBins - 0.5;
        int lo = (int)Math.Floor(at);
        double share = at - lo;
        bins[(lo + HueBins) % HueBins] += weight * (1 - share);
        bins[(lo + 1) % HueBins] += weight * share;
    }

    /// <summary>Colour: 1 − overlap of the colour histograms. Shape: how much of the two outlines does not coincide.</summary>
    public static (double Colour, double Shape) Difference(Print a, Print b)
    {
        double overlap = 0;
        for (int i = 0; i < a.Colours.Length; i++) overlap += Math.Min(a.Colours[i], b.Colours[i]);
        double apart = 0, either = 0;
        for (int i = 0; i < a.Mask.Length; i++)
        {
            apart += Math.Abs(a.Mask[i] - b.Mask[i]);
            either += Math.Max(a.Mask[i], b.Mask[i]);
        }
        return (1 - overlap, either > 0 ? apart / either : 0);
    }

    public static bool LookAlike((double Colour, double Shape) d) =>
        (d.Colour < MinColour && d.Shape < MinShape) || (d.Colour < SameColour && d.Shape < MinShapeOfSameColour);

    /// <summary>Stops the build on a set holding two pictures a player would mix up on one board.</summary>
    public static void Check(EmojiFont emoji, int setId, string[] pictures)
    {
        var alike = Pairs(emoji, pictures).Where(p => LookAlike((p.Colour, p.Shape))).ToList();
        if (alike.Count > 0)
            throw new BuildException($"picture set {setId} holds look-alike pictures: "
                + string.Join(", ", alike.Select(p => FormattableString.Invariant($"{p.A} {p.B} (colour {p.Colour:F2}, shape {p.Shape:F2})"))) + ".");
    }

    /// <summary>Every pair of one set's pictures with their differences, closest first.</summary>
    public static List<(string A, string B, double Colour, double Shape)> Pairs(EmojiFont emoji, string[] pictures)
    {
        var prints = pictures.Select(p => Take(emoji, p)).ToArray();
        var pairs = new List<(string, string, double, double)>();
        for (int i = 0; i < pictures.Length; i++)
            for (int j = i + 1; j < pictures.Length; j++)
            {
                var (c, s) = Difference(prints[i], prints[j]);
                pairs.Add((pictures[i], pictures[j], c, s));
            }
        return pairs.OrderBy(p => Math.Min(Math.Max(p.Item3 / MinColour, p.Item4 / MinShape), Math.Max(p.Item3 / SameColour, p.Item4 / MinShapeOfSameColour))).ToList();
    }
}
