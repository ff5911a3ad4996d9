using SkiaSharp;
using static Pondrel.AssetBuilder.ArtPalette;

namespace Pondrel.AssetBuilder;

/// <summary>The tournament archive's atlas: the ten portraits, the row backgrounds, the locked button, the gift boxes and the rank medals.</summary>
public static class TournamentSprites
{
    public const string Atlas = "mainTex";

    /// <summary>Built-in avatars "1" to "10": an animal face on a disc of its own colour.</summary>
    public static readonly (string Emoji, SKColor Face)[] Portraits =
    {
        ("🦊", Orange), ("🐼", SKColor.Parse("#4A90D9")), ("🐸", Green), ("🐯", Gold), ("🐰", SKColor.Parse("#F29CC2")),
        ("🐨", SKColor.Parse("#9B6FE0")), ("🐵", Coral), ("🦁", SKColor.Parse("#E09A12")), ("🐧", SKColor.Parse("#7EC8F2")), ("🐙", SKColor.Parse("#C56BD6")),
    };

    // Gift boxes by the first rank of their range: gold, silver, bronze, then the plain box of every other range.
    private static readonly SKColor[] GiftColours = { Gold, SKColor.Parse("#C9D3E0"), SKColor.Parse("#D99155"), SKColor.Parse("#9B6FE0") };
    private static readonly (SKColor Face, SKColor Rim)[] Medals =
    {
        (Gold, GoldDark), (SKColor.Parse("#DDE4EE"), SKColor.Parse("#98A4B5")), (SKColor.Parse("#E7A56B"), SKColor.Parse("#A8642D")),
    };

    public static IEnumerable<SpritePicture> All(EmojiFont emoji)
    {
        for (int i = 0; i < Portraits.Length; i++)
            yield return SpritePicture.Centred("portrait_" + (i + 1), Portrait(emoji, Portraits[i].Emoji, Portraits[i].Face));
        // Rows are 1050 wide and 176 high; the player's own row is gold.
        yield return SpritePicture.NinePatch("tour_bg1", Painter.Panel(128, 128, Cream), 44);
        yield return SpritePicture.NinePatch("tour_bg3", Painter.Panel(128, 128, SKColor.Parse("#FFE08A")), 44);
        yield return SpritePicture.NinePatch("tour_btbg", Painter.Button(128, 104, LockedGrey), 40);
        for (int i = 0; i < GiftColours.Length; i++) yield return SpritePicture.Centred("tour_gift" + (i + 1), Gift(GiftColours[i]));
        for (int i = 0; i < Medals.Length; i++) yield return SpritePicture.Centred("tour_rank" + (i + 1), Medal(Medals[i].Face, Medals[i].Rim));
    }

    private static SKBitmap Portrait(EmojiFont emoji, string face, SKColor colour) => Painter.Draw(144, 144, c =>
    {
        Painter.Disc(c, 72, 70, 68, colour, Darker(colour, 0.3f));
        using (var ring = Painter.Stroke(SKColors.White.WithAlpha(220), 6)) c.DrawCircle(72, 70, 56, ring);
        emoji.Draw(c, face, new SKRect(30, 26, 114, 110));
    });

    private static SKBitmap Gift(SKColor colour) => Painter.Draw(132, 132, c =>
    {
        var lid = Darker(colour, 0.15f);
        Painter.Block(c, new SKRect(14, 52, 118, 126), 14, colour, Darker(colour, 0.3f), 8);
        Painter.Block(c, new SKRect(6, 34, 126, 62), 12, lid, Darker(colour, 0.35f), 6, shadow: false);
        using (var ribbon = Painter.Fill(Coral)) c.DrawRect(58, 34, 16, 88, ribbon);
        using var bow = Painter.Fill(Darker(Coral, 0.1f));
        c.DrawOval(new SKRect(30, 12, 66, 40), bow);
        c.DrawOval(new SKRect(66, 12, 102, 40), bow);
        using (var knot = Painter.Fill(Coral)) c.DrawCircle(66, 30, 10, knot);
    });

    private static SKBitmap Medal(SKColor face, SKColor rim) => Painter.Draw(120, 120, c =>
    {
        Painter.Disc(c, 60, 58, 56, face, rim);
        // The rank number is written over the middle, in white.
        using (var ring = Painter.Stroke(SKColors.White.WithAlpha(150), 5)) c.DrawCircle(60, 56, 42, ring);
    });
}
