using SkiaSharp;
using static Pondrel.AssetBuilder.ArtPalette;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The atlas "Collection": the picture cards, the group ribbons, the lock, download and unlock-kind marks, the
/// scroll and storage buttons of the collection's picture list, and the selection marks of its theme list.
/// </summary>
public static class CollectionSprites
{
    public static readonly SKColor Purple = SKColor.Parse("#9B6FE0");
    public static readonly SKColor Blue = SKColor.Parse("#4A90D9");

    public static IEnumerable<SpritePicture> All(EmojiFont emoji)
    {
        yield return SpritePicture.NinePatch("col_card", Painter.Draw(96, 96, c =>
            Painter.Block(c, new SKRect(3, 2, 93, 93), TileRadius + 6, SKColors.White, CreamLip, 8)), 34);
        yield return SpritePicture.NinePatch("col_ribbon_orange", Painter.Button(128, 96, Orange), 40);
        yield return SpritePicture.NinePatch("col_ribbon_green", Painter.Button(128, 96, Green), 40);
        yield return SpritePicture.NinePatch("col_ribbon_purple", Painter.Button(128, 96, Purple), 40);
        yield return SpritePicture.NinePatch("col_ribbon_blue", Painter.Button(128, 96, Blue), 40);
        yield return SpritePicture.NinePatch("col_tip", Painter.Panel(128, 112, Coral), 44);
        yield return SpritePicture.Centred("col_lock", Painter.Badge(112, Plum.WithAlpha(215), emoji, "🔒"));
        yield return SpritePicture.Centred("col_download", DownloadBadge(112, Blue));
        yield return SpritePicture.Centred("col_download_all", DownloadBadge(96, Green));
        yield return SpritePicture.Centred("col_remove", Painter.Badge(96, Coral, emoji, "🗑"));
        yield return SpritePicture.Centred("col_video", emoji.Render("🎬", 64));
        yield return SpritePicture.Centred("col_mission", Painter.Star(64, Gold));
        yield return SpritePicture.Centred("col_event", emoji.Render("🎉", 64));
        yield return SpritePicture.Centred("col_crown", emoji.Render("👑", 64));
        yield return SpritePicture.Centred("col_hourglass", emoji.Render("⏳", 56));
        // The picture pop-ups: the event pieces' count, and the large marks of the download and delete prompts.
        yield return SpritePicture.Centred("col_piece", emoji.Render("🧩", 64));
        yield return SpritePicture.Centred("col_download_big", DownloadBadge(200, Green));
        yield return SpritePicture.Centred("col_remove_big", Painter.Badge(200, Coral, emoji, "🗑"));
        yield return SpritePicture.Centred("col_up", ArrowBadge(96, up: true));
        yield return SpritePicture.Centred("col_down", ArrowBadge(96, up: false));
        // The theme slots: the green frame and tick of the theme in use, the empty ring of the other owned ones.
        yield return SpritePicture.NinePatch("col_theme_frame", Painter.Draw(96, 96, c =>
        {
            using var rim = Painter.Stroke(Green, 9);
            c.DrawRoundRect(new SKRect(6, 6, 90, 90), 30, 30, rim);
        }), 40);
        yield return SpritePicture.Centred("col_theme_check", Painter.Draw(84, 84, c =>
        {
            Painter.Disc(c, 42, 40, 38, Green, Darker(Green, 0.3f));
            using var tick = Painter.Stroke(SKColors.White, 9);
            using var path = new SKPath();
            path.MoveTo(24, 41);
            path.LineTo(36, 53);
            path.LineTo(60, 27);
            c.DrawPath(path, tick);
        }));
        yield return SpritePicture.Centred("col_theme_ring", Painter.Draw(84, 84, c =>
        {
            using var face = Painter.Fill(SKColors.White.WithAlpha(235));
            using var rim = Painter.Stroke(Plum.WithAlpha(120), 6);
            c.DrawCircle(42, 40, 34, face);
            c.DrawCircle(42, 40, 34, rim);
        }));
    }

    /// <summary>The pointing hand of the delete hint, at rest and pressed (atlas "MainTex_3").</summary>
    public static IEnumerable<SpritePicture> DeleteHand(EmojiFont emoji)
    {
        yield return SpritePicture.Centred("i_hand1", emoji.Render("👆", 128, 0.9f));
        yield return SpritePicture.Centred("i_hand2", Painter.Draw(128, 128, c => emoji.Draw(c, "👆", new SKRect(14, 4, 114, 104))));
    }

    /// <summary>A round badge with a white arrow pointing down onto a bar: "download".</summary>
    private static SKBitmap DownloadBadge(int size, SKColor face) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        Painter.Disc(c, s, s * 0.96f, s * 0.94f, face, Darker(face, 0.3f));
        using var line = Painter.Stroke(SKColors.White, size * 0.1f);
        float top = size * 0.24f, tip = size * 0.6f, wing = size * 0.17f;
        c.DrawLine(s, top, s, tip, line);
        c.DrawLine(s - wing, tip - wing, s, tip, line);
        c.DrawLine(s + wing, tip - wing, s, tip, line);
        c.DrawLine(s - size * 0.22f, size * 0.74f, s + size * 0.22f, size * 0.74f, line);
    });

    private static SKBitmap ArrowBadge(int size, bool up) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        Painter.Disc(c, s, s * 0.96f, s * 0.94f, Orange, Darker(Orange, 0.3f));
        using var line = Painter.Stroke(SKColors.White, size * 0.11f);
        float dir = up ? -1 : 1, mid = s * 0.94f, wing = size * 0.2f;
        c.DrawLine(s, mid - dir * size * 0.22f, s, mid + dir * size * 0.2f, line);
        c.DrawLine(s - wing, mid + dir * (size * 0.2f - wing), s, mid + dir * size * 0.2f, line);
        c.DrawLine(s + wing, mid + dir * (size * 0.2f - wing), s, mid + dir * size * 0.2f, line);
    });
}
