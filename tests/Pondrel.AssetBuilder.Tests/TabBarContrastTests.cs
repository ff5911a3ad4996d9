/*
 * Checks that the main page's tab labels stand out from the sprites behind them. The test walks up
 * the height the letters cover, finds with Row the sprite pixel drawn at each height, and has
 * Contrast compare it with the label's colour. Failures are gathered so that one run reports them
 * all.
 */
using Pondrel.AssetBuilder;
using Pondrel.Engine;
using SkiaSharp;

namespace Pondrel.AssetBuilder.Tests;

/// <summary>The main page's tab labels against what the built sprites put behind their letters.</summary>
[Collection("Built content")]
public class TabBarContrastTests(BuiltContent built)
{
    private static double Luminance(double r, double g, double b)
    {
        // Undoes the sRGB curve, since luminance is a weighted sum of linear light.
        static double Linear(double c) => c <= 0.03928 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(r) + 0.7152 * Linear(g) + 0.0722 * Linear(b);
    }

    private static double Contrast(Color text, SKColor behind)
    {
        double br = behind.Red / 255.0, bg = behind.Green / 255.0, bb = behind.Blue / 255.0;
        // The letters' colour laid over what is behind them.
        double tr = text.R * text.A + br * (1 - text.A), tg = text.G * text.A + bg * (1 - text.A), tb = text.B * text.A + bb * (1 - text.A);
        double l1 = Luminance(tr, tg, tb), l2 = Luminance(br, bg, bb);
        // The ratio runs from 1 for equal luminance to 21 for black on white; the lighter goes on
        // top whichever it is.
        return (Math.Max(l1, l2) + 0.05) / (Math.Min(l1, l2) + 0.05);
    }

    /// <summary>The sprite row drawn at <paramref name="fromTop"/> units below the top of a sliced image <paramref name="drawn"/> units high.</summary>
    private static int Row(SpriteFrame frame, float fromTop, float drawn)
    {
        float border = frame.Border.Y, h = frame.Rect.Height;
        // Top and bottom borders keep their size and only the middle stretches. With h 100, border
        // 20 and drawn 235, 117.5 from the top gives 20 + 97.5 * 60 / 195 = 50.
        float row = fromTop < border ? fromTop
            : fromTop > drawn - border ? h - (drawn - fromTop)
            : border + (fromTop - border) * (h - 2 * border) / (drawn - 2 * border);
        return (int)(frame.Rect.Y + Math.Clamp(row, 0, h - 1));
    }

    [Fact]
    public void The_tab_labels_read_clearly_on_the_bar_and_on_the_chosen_tabs_highlight()
    {
        var sprites = built.Open("sprite/sprite.ab");
        try
        {
            var atlas = sprites.LoadAsset<SpriteAtlas>(MainPageNodes.Atlas)!;
            using var bitmap = SKBitmap.Decode(atlas.Texture.Png);
            const float bar = 235f, highlight = 300f, highlightTop = bar - 7f;
            var bad = new List<string>();
            for (float up = MainPageForm.LabelLettersFrom; up <= MainPageForm.LabelLettersTo; up += 5)
            {
                foreach (var (name, drawn, top, label) in new[]
                {
                    ("main_bar", bar, bar, MainPageForm.TabLabelIdle),
                    ("main_select", highlight, highlightTop, MainPageForm.TabLabelChosen),
                })
                {
                    var frame = atlas.GetSprite(name)!;
                    // Heights count upwards and Row counts downwards, hence top - up: at 40 up,
                    // 195 for the bar and 188 for the highlight.
                    var behind = bitmap.GetPixel((int)(frame.Rect.X + frame.Rect.Width / 2), Row(frame, top - up, drawn));
                    double c = Contrast(label, behind);
                    if (c < 4.5) bad.Add($"{name} {up} units up: {behind} gives {c:0.00}");
                }
            }
            Assert.True(bad.Count == 0, string.Join("\n", bad));
        }
        finally { sprites.Unload(true); }
    }
}
