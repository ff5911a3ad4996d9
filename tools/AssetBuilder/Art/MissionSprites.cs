using SkiaSharp;
using static Pondrel.AssetBuilder.ArtPalette;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The mission track's pictures in "MainTex_1": the three reward card styles and their veil, the icon plates
/// of coin, booster and gift items, glows, the claimed check, the rail with its milestone
/// medallions, the season header's plaque, trophy and seal, the safe box card and the jump arrows.
/// </summary>
public static class MissionSprites
{
    /// <summary>Card faces of the board styles 1 to 3 (top, bottom); the reward labels (#BCCFFF, #8DD2B5, #9FE4C6) read on them.</summary>
    public static readonly (SKColor Top, SKColor Bottom)[] Boards =
    {
        (SKColor.Parse("#6F7EE6"), SKColor.Parse("#4250B4")),
        (SKColor.Parse("#3BA886"), SKColor.Parse("#226F58")),
        (SKColor.Parse("#3E9FC0"), SKColor.Parse("#1F6482")),
    };

    public static IEnumerable<SpritePicture> All(EmojiFont emoji)
    {
        for (int i = 0; i < Boards.Length; i++)
            yield return SpritePicture.NinePatch("Mission_mianban" + (i + 1), Card(Boards[i].Top, Boards[i].Bottom), 52);
        yield return SpritePicture.NinePatch("Mission_mask", Veil(), 52);
        yield return SpritePicture.Centred("Mission_coin1", Plate(230, Cream, Gold));
        yield return SpritePicture.Centred("Mission_coin2", Plate(230, SKColor.Parse("#E9E4EF"), LockedGrey));
        yield return SpritePicture.Centred("Mission_lihe1", Plate(230, SKColor.Parse("#FFE3E0"), Coral));
        yield return SpritePicture.Centred("Mission_lihe2", Plate(230, SKColor.Parse("#E9E4EF"), LockedGrey));
        yield return SpritePicture.Centred("Mission_guang", RewardSprites.Rays(360, 14, 0.55f, Gold.WithAlpha(200), Gold.WithAlpha(0)));
        yield return SpritePicture.Centred("Mission_ray", RewardSprites.Rays(420, 10, 0.55f, SKColors.White.WithAlpha(200), SKColors.White.WithAlpha(0)));
        yield return SpritePicture.Centred("Mission_glow", RewardSprites.Halo(300, SKColor.Parse("#FFE27A")));
        yield return SpritePicture.Centred("Mission_check", Check(96));
        yield return SpritePicture.Centred("Mission_target", Medallion(104, Gold, GoldDark));
        yield return SpritePicture.Centred("Mission_target_off", Medallion(104, SKColor.Parse("#D9D4E2"), LockedGrey));
        yield return SpritePicture.NinePatch("Mission_rail", Rail(Plum.WithAlpha(110), Plum.WithAlpha(70)), 34);
        yield return SpritePicture.NinePatch("Mission_rail_fill", Rail(SKColor.Parse("#FFE27A"), Gold), 24);
        yield return SpritePicture.NinePatch("Mission_plaque", Plaque(SKColor.Parse("#FFB45C"), SKColor.Parse("#E8782E")), 60);
        yield return SpritePicture.Centred("Mission_trophy", Trophy(emoji, "🏆", SKColor.Parse("#9B6FE0")));
        yield return SpritePicture.Centred("Mission_seal", Seal(emoji));
        yield return SpritePicture.NinePatch("Mission_box_card", Card(SKColor.Parse("#FFB45C"), SKColor.Parse("#E07A3A")), 52);
        yield return SpritePicture.Centred("Mission_arrow_bg", Painter.Badge(120, Orange));
        yield return SpritePicture.Centred("Mission_arrow", Chevron(72));
        yield return SpritePicture.Centred("Mission_booster_bg", Painter.Badge(150, SkyTop));
        yield return SpritePicture.Centred("Mission_top_shade", Painter.Gradient(16, 128, Plum.WithAlpha(150), Plum.WithAlpha(0)));
        foreach (var p in SeasonPictures(emoji)) yield return p;
    }

    /// <summary>The season change and the track's pop-ups: the safe box in two parts, the trophy's plate, the help badge and bubble.</summary>
    private static IEnumerable<SpritePicture> SeasonPictures(EmojiFont emoji)
    {
        yield return SpritePicture.Centred("safebox_body", SafeBoxBody());
        yield return SpritePicture.Centred("safebox_door", SafeBoxDoor());
        yield return SpritePicture.NinePatch("season_plate", Plaque(SKColor.Parse("#9B6FE0"), SKColor.Parse("#6A45B8")), 52);
        yield return SpritePicture.Centred("Mission_help", Painter.Badge(96, SKColor.Parse("#4A90D9"), emoji, "❔"));
        yield return SpritePicture.NinePatch("Mission_bubble", Painter.Panel(128, 128, Cream), 48);
        yield return SpritePicture.Centred("Mission_back", Chevron(72));
    }

    /// <summary>The safe box: a plum strongbox with gold corners, feet and a dark inside that shows once the door swings open.</summary>
    private static SKBitmap SafeBoxBody() => Painter.Draw(320, 300, c =>
    {
        var plum = SKColor.Parse("#6A45B8");
        Painter.Block(c, new SKRect(10, 6, 310, 272), 34, plum, Darker(plum, 0.35f), 16);
        using (var inside = Painter.Fill(Darker(Plum, 0.25f))) c.DrawRoundRect(new SKRect(45, 40, 275, 236), 18, 18, inside);
        using (var glint = Painter.Fill(Gold.WithAlpha(70))) c.DrawRoundRect(new SKRect(60, 180, 260, 230), 14, 14, glint);
        foreach (var (x, y) in new[] { (30f, 26f), (290f, 26f), (30f, 246f), (290f, 246f) }) Painter.Disc(c, x, y, 14, Gold, GoldDark);
        foreach (float x in new[] { 60f, 260f }) Painter.Block(c, new SKRect(x - 26, 270, x + 26, 296), 10, GoldDark, Darker(GoldDark, 0.3f), 6, shadow: false);
    });

    /// <summary>The door: a lighter panel with a gold rim, a dial and a handle.</summary>
    private static SKBitmap SafeBoxDoor() => Painter.Draw(230, 220, c =>
    {
        var face = SKColor.Parse("#8A63D2");
        Painter.Block(c, new SKRect(4, 4, 226, 214), 20, face, Darker(face, 0.3f), 10, shadow: false);
        using (var rim = Painter.Stroke(Gold, 6)) c.DrawRoundRect(new SKRect(16, 14, 214, 194), 14, 14, rim);
        Painter.Disc(c, 115, 104, 46, Gold, GoldDark);
        Painter.Disc(c, 115, 104, 28, Cream, CreamLip);
        using (var tick = Painter.Stroke(Plum, 6))
            for (int k = 0; k < 8; k++)
            {
                double a = k * Math.PI / 4;
                c.DrawLine(115 + 32 * (float)Math.Cos(a), 104 + 32 * (float)Math.Sin(a), 115 + 42 * (float)Math.Cos(a), 104 + 42 * (float)Math.Sin(a), tick);
            }
        using var handle = Painter.Stroke(GoldDark, 12);
        c.DrawLine(190, 80, 190, 130, handle);
    });

    /// <summary>A reward card: a gradient face inside a light rim, a darker lip and a gloss on top.</summary>
    public static SKBitmap Card(SKColor top, SKColor bottom) => Painter.Draw(160, 160, c =>
    {
        var r = new SKRect(4, 3, 156, 152);
        using (var sh = Painter.Fill(PlumShadow)) { sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3); c.DrawRoundRect(new SKRect(5, 8, 155, 156), PanelRadius, PanelRadius, sh); }
        using (var lip = Painter.Fill(Darker(bottom, 0.25f))) c.DrawRoundRect(r, PanelRadius, PanelRadius, lip);
        using (var rim = Painter.Fill(SKColors.White.WithAlpha(120))) c.DrawRoundRect(new SKRect(r.Left, r.Top, r.Right, r.Bottom - 9), PanelRadius, PanelRadius, rim);
        using (var face = new SKPaint { IsAntialias = true })
        {
            face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, r.Top), new SKPoint(0, r.Bottom - 9), new[] { top, bottom }, null, SKShaderTileMode.Clamp);
            c.DrawRoundRect(new SKRect(r.Left + 5, r.Top + 5, r.Right - 5, r.Bottom - 14), PanelRadius - 5, PanelRadius - 5, face);
        }
        using var gloss = Painter.Fill(SKColors.White.WithAlpha(40));
        c.DrawRoundRect(new SKRect(r.Left + 18, r.Top + 10, r.Right - 18, r.Top + 48), 20, 20, gloss);
    });

    /// <summary>The veil over a card that is not next to claim: the card's shape in white, tinted by the template.</summary>
    private static SKBitmap Veil() => Painter.Draw(160, 160, c =>
    {
        using var p = Painter.Fill(SKColors.White);
        c.DrawRoundRect(new SKRect(4, 3, 156, 152), PanelRadius, PanelRadius, p);
    });

    /// <summary>A round plate behind an icon: a coloured rim, a lighter face, a soft inner shade.</summary>
    private static SKBitmap Plate(int size, SKColor face, SKColor rim) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        using (var sh = Painter.Fill(PlumShadow)) { sh.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4); c.DrawCircle(s, s + 6, s - 8, sh); }
        Painter.Disc(c, s, s - 3, s - 6, rim, Darker(rim, 0.3f));
        using (var p = Painter.Fill(face)) c.DrawCircle(s, s - 3, s - 22, p);
        using var shade = new SKPaint { IsAntialias = true };
        shade.Shader = SKShader.CreateRadialGradient(new SKPoint(s, s - 3), s - 22, new[] { SKColors.Transparent, Plum.WithAlpha(30) }, new[] { 0.7f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(s, s - 3, s - 22, shade);
    });

    /// <summary>A green disc with a white tick: the item has been claimed.</summary>
    private static SKBitmap Check(int size) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        Painter.Disc(c, s, s * 0.96f, s * 0.92f, Green, Darker(Green, 0.3f));
        using var tick = Painter.Stroke(SKColors.White, size * 0.12f);
        using var path = new SKPath();
        path.MoveTo(s - size * 0.2f, s * 0.96f);
        path.LineTo(s - size * 0.05f, s * 0.96f + size * 0.15f);
        path.LineTo(s + size * 0.22f, s * 0.96f - size * 0.14f);
        c.DrawPath(path, tick);
    });

    /// <summary>The milestone on the rail: a round medallion with a rim, the star target printed over it.</summary>
    private static SKBitmap Medallion(int size, SKColor face, SKColor rim) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        Painter.Disc(c, s, s * 0.96f, s * 0.94f, face, rim);
        using var ring = Painter.Stroke(SKColors.White.WithAlpha(150), 3);
        c.DrawCircle(s, s * 0.96f - 1, s * 0.7f, ring);
    });

    /// <summary>A vertical rounded bar (the rail and its fill), nine-sliced along its length.</summary>
    private static SKBitmap Rail(SKColor top, SKColor bottom) => Painter.Draw(70, 140, c =>
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(70, 0), new[] { top, bottom, top }, new[] { 0f, 0.55f, 1f }, SKShaderTileMode.Clamp);
        c.DrawRoundRect(new SKRect(2, 2, 68, 138), 32, 32, p);
    });

    /// <summary>The season header's plaque: a warm banner with a light border.</summary>
    private static SKBitmap Plaque(SKColor top, SKColor bottom) => Card(top, bottom);

    /// <summary>A trophy on a round pedestal of the season's colour.</summary>
    public static SKBitmap Trophy(EmojiFont emoji, string picture, SKColor pedestal) => Painter.Draw(240, 240, c =>
    {
        Painter.Disc(c, 120, 130, 104, pedestal, Darker(pedestal, 0.3f));
        using (var ring = Painter.Stroke(SKColors.White.WithAlpha(140), 5)) c.DrawCircle(120, 126, 86, ring);
        emoji.Draw(c, picture, new SKRect(40, 38, 200, 198));
    });

    /// <summary>The seal on a finished season's header.</summary>
    private static SKBitmap Seal(EmojiFont emoji) => Painter.Draw(120, 120, c =>
    {
        using var star = Painter.StarPath(60, 62, 58, 46, 12);
        using (var p = Painter.Fill(Darker(Green, 0.3f))) c.DrawPath(star, p);
        using var face = Painter.StarPath(60, 58, 56, 44, 12);
        using (var p = Painter.Fill(Green)) c.DrawPath(face, p);
        using var tick = Painter.Stroke(SKColors.White, 12);
        using var path = new SKPath();
        path.MoveTo(36, 58); path.LineTo(53, 75); path.LineTo(85, 42);
        c.DrawPath(path, tick);
    });

    /// <summary>An upward chevron (turned for the downward arrow), white with a plum edge.</summary>
    private static SKBitmap Chevron(int size) => Painter.Draw(size, size, c =>
    {
        float s = size / 2f;
        using var path = new SKPath();
        path.MoveTo(s - size * 0.32f, s + size * 0.16f);
        path.LineTo(s, s - size * 0.18f);
        path.LineTo(s + size * 0.32f, s + size * 0.16f);
        using (var edge = Painter.Stroke(Plum.WithAlpha(120), size * 0.24f)) c.DrawPath(path, edge);
        using var line = Painter.Stroke(SKColors.White, size * 0.16f);
        c.DrawPath(path, line);
    });
}
