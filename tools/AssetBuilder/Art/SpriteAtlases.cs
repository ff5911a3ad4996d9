/*
 * Maps each atlas name to a recipe that yields its sprites, and holds the recipes and drawing
 * helpers for the shared, play screen, special tile and coin pictures. A caller picks an entry of
 * All, passes an EmojiFont and walks the result; the recipes here are iterators, so drawing
 * happens during that walk, one sprite at a time. Recipes are nested: MainTex2, for example,
 * yields its own sprites and then passes on those of RewardSprites, ShopSprites and OfferSprites.
 * Sprite names are plain strings that the compiler does not check, so a renamed sprite has to be
 * renamed wherever it is looked up.
 */
using SkiaSharp;
using static Pondrel.AssetBuilder.ArtPalette;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The atlases of "sprite/sprite.ab", one recipe per sprite. To add a sprite: add a line to its atlas;
/// to add an atlas: add an entry to <see cref="All"/>.
/// </summary>
public static class SpriteAtlases
{
    /// <summary>
    /// Lets private methods of this class and the All methods of other classes stand side by side
    /// in one table. Calling a recipe written as an iterator only creates the sequence; its body
    /// runs when the sequence is enumerated.
    /// </summary>
    public delegate IEnumerable<SpritePicture> AtlasRecipe(EmojiFont emoji);

    /// <summary>
    /// Static fields are initialised in the order they are written, so Icons and CoinPiles are
    /// still null while this table is built. That does no harm because the table only stores the
    /// methods; a recipe walked inside this initialiser would fail on them.
    /// </summary>
    public static readonly (string Name, AtlasRecipe Pictures)[] All =
    {
        ("Common", Common),
        ("MainTex_1", MainTex1),
        ("MainTex_2", MainTex2),
        ("MainTex_3", MainTex3),
        ("MainTex_4", MainTex4),
        (WheelSprites.Atlas, WheelSprites.All),
        ("MainPage", MainPageSprites.All),
        (EventSprites.Atlas, EventSprites.All),
        ("Collection", CollectionSprites.All),
        ("CloudSave", CloudSaveSprites.All),
    };

    /// <summary>Shared UI pieces: panels, buttons, badges, icons.</summary>
    private static IEnumerable<SpritePicture> Common(EmojiFont emoji)
    {
        // The last number is the border that is not stretched: 48 on both sides of 128 leaves 32
        // pixels in the middle. It has to be changed together with the picture's size and corner
        // radius.
        yield return SpritePicture.NinePatch("com_panel", Painter.Panel(128, 128, Cream), 48);
        yield return SpritePicture.NinePatch("com_ribbon", Painter.Button(128, 96, Orange), 40);
        // The buttons of 128 by 104 share one size and border, so a form can change a button's
        // colour or pressed state without moving its layout.
        yield return SpritePicture.NinePatch("com_btn_green", Painter.Button(128, 104, Green), 40);
        yield return SpritePicture.NinePatch("com_btn_green_pressed", Painter.Button(128, 104, GreenPressed), 40);
        yield return SpritePicture.NinePatch("com_btn_orange", Painter.Button(128, 104, Orange), 40);
        yield return SpritePicture.NinePatch("com_btn_coral", Painter.Button(128, 104, Coral), 40);
        yield return SpritePicture.NinePatch("com_btn_grey", Painter.Button(128, 104, LockedGrey), 40);
        yield return SpritePicture.NinePatch("com_btn_tou", Painter.Button(128, 104, Gold), 40);
        // The same picture as "com_btn_green", and "com_btn_panel_3" the same as "com_btn_grey"; a
        // new look for one of a pair has to be given to the other as well.
        yield return SpritePicture.NinePatch("com_btn_panel_1", Painter.Button(128, 104, Green), 40);
        yield return SpritePicture.NinePatch("com_btn_panel_3", Painter.Button(128, 104, LockedGrey), 40);
        yield return SpritePicture.NinePatch("com_bar", Painter.Panel(96, 72, Plum.WithAlpha(150)), 30);
        yield return SpritePicture.Centred("com_close", Painter.CloseButton(96));
        yield return SpritePicture.Centred("com_badge", Painter.Badge(48, Coral));
        yield return SpritePicture.Centred("com_coin", Painter.Coin(96));
        yield return SpritePicture.Centred("com_star", Painter.Star(96, Gold));
        yield return SpritePicture.Centred("com_star_empty", Painter.Star(96, LockedGrey));
        yield return SpritePicture.Centred("com_white", Painter.White(8));
        // One badge per entry of Icons, named after its first field: "hint" becomes
        // "com_icon_hint".
        foreach (var (name, face, pic) in Icons)
            yield return SpritePicture.Centred("com_icon_" + name, Painter.Badge(112, face, emoji, pic));
        // An iterator cannot return another sequence whole, so the nested recipes are passed on
        // item by item. Their sprites land in this same atlas, where the prefixes keep the names
        // apart.
        foreach (var picture in LevelEndPictures(emoji)) yield return picture;
        foreach (var picture in PromptPictures(emoji)) yield return picture;
    }

    /// <summary>The small prompts: their pictures and the "do not remind me" box.</summary>
    private static IEnumerable<SpritePicture> PromptPictures(EmojiFont emoji)
    {
        yield return SpritePicture.Centred("prompt_mail", emoji.Render("💌", 220));
        yield return SpritePicture.Centred("prompt_bell", emoji.Render("🔔", 220));
        yield return SpritePicture.Centred("prompt_follow", emoji.Render("👍", 220));
        yield return SpritePicture.Centred("prompt_memory", emoji.Render("📱", 220));
        yield return SpritePicture.Centred("prompt_gift", emoji.Render("🎁", 220));
        yield return SpritePicture.Centred("prompt_sorry", emoji.Render("😕", 220));
        yield return SpritePicture.NinePatch("com_slot", Painter.Panel(96, 96, Plum.WithAlpha(28)), 30);
        yield return SpritePicture.Centred("com_checkbox", Painter.Draw(64, 64, c =>
        {
            using var face = Painter.Fill(SKColors.White);
            using var rim = Painter.Stroke(Plum.WithAlpha(160), 5);
            // Face and rim use the same rectangle, so half of the 5 pixel stroke lies outside it;
            // the margin of 4 leaves 1.5 pixels before the canvas edge.
            c.DrawRoundRect(new SKRect(4, 4, 60, 60), 14, 14, face);
            c.DrawRoundRect(new SKRect(4, 4, 60, 60), 14, 14, rim);
        }));
        // Drawn on the same 64 by 64 canvas as the box, so the tick falls into place when both are
        // laid at one position; resize them together.
        yield return SpritePicture.Centred("com_check", Painter.Draw(64, 64, c =>
        {
            using var tick = Painter.Stroke(Green, 10);
            using var path = new SKPath();
            path.MoveTo(14, 33);
            path.LineTo(27, 46);
            path.LineTo(51, 18);
            c.DrawPath(path, tick);
        }));
    }

    /// <summary>The level-won form and its pop-ups: big stars and their glow, the bar, the safe box, the side buttons.</summary>
    private static IEnumerable<SpritePicture> LevelEndPictures(EmojiFont emoji)
    {
        // The full and the empty star are both 192, so swapping one for the other does not move
        // anything.
        yield return SpritePicture.Centred("over_star", Painter.Star(192, Gold));
        yield return SpritePicture.Centred("over_star_empty", Painter.Star(192, Plum.WithAlpha(70)));
        yield return SpritePicture.Centred("over_glow", Glow(256, Gold));
        // One flat colour looks the same however far it is stretched, so 16 pixels are enough for
        // a surface of any size.
        yield return SpritePicture.NinePatch("over_dim", Solid(16, Plum.WithAlpha(185)), 4);
        // The radius is half the height, which gives round ends. The border of 22 uses up all 44
        // pixels of height and leaves 20 of the width, so the bar can grow in length but has no
        // middle to grow in height.
        yield return SpritePicture.NinePatch("over_bar_fill", Painter.Gradient(64, 44, SKColor.Parse("#FFD867"), Gold, 22), 22);
        // Built like the fill but 8 pixels taller, which leaves a rim of 4 above and below a
        // centred fill; its border of 26 likewise takes the whole height.
        yield return SpritePicture.NinePatch("over_bar_back", Painter.Gradient(64, 52, Plum.WithAlpha(200), Plum.WithAlpha(150), 26), 26);
        yield return SpritePicture.Centred("over_crown", emoji.Render("👑", 96));
        yield return SpritePicture.Centred("over_safebox", emoji.Render("🧰", 256));
        yield return SpritePicture.Centred("over_video", emoji.Render("🎬", 80));
        yield return SpritePicture.Centred("over_clock", emoji.Render("⏳", 160));
        yield return SpritePicture.Centred("over_item", emoji.Render("💎", 96));
        yield return SpritePicture.Centred("over_home", Painter.Badge(132, SKColor.Parse("#4A90D9"), emoji, "🏠"));
        yield return SpritePicture.Centred("over_theme", Painter.Badge(132, SKColor.Parse("#9B6FE0"), emoji, "🎨"));
        yield return SpritePicture.Centred("over_mail", Painter.Badge(132, Orange, emoji, "📧"));
        // The pause pop-up's settings and its support button.
        yield return SpritePicture.Centred("pause_music", emoji.Render("🎵", 76));
        yield return SpritePicture.Centred("pause_sound", emoji.Render("🔊", 76));
        yield return SpritePicture.Centred("pause_vib", emoji.Render("📳", 76));
        yield return SpritePicture.Centred("pause_notif", emoji.Render("🔔", 76));
        yield return SpritePicture.Centred("pause_support", Painter.Badge(132, Green, emoji, "💬"));
    }

    /// <summary>
    /// Erase sets each pixel to the colour, alpha included, instead of blending it, so a half-clear
    /// colour such as the one of "over_dim" is stored as given.
    /// </summary>
    private static SKBitmap Solid(int size, SKColor colour) { var b = Painter.NewBitmap(size, size); b.Erase(colour); return b; }

    /// <summary>
    /// Falls from alpha 230 to 90 at 45 percent of the radius and to 0 at the edge, so no rim
    /// shows. The outer stop is the same colour at alpha 0 rather than transparent black, which
    /// keeps the fading part from turning grey.
    /// </summary>
    private static SKBitmap Glow(int size, SKColor colour) => Painter.Draw(size, size, c =>
    {
        using var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateRadialGradient(new SKPoint(size / 2f, size / 2f), size / 2f,
            new[] { colour.WithAlpha(230), colour.WithAlpha(90), colour.WithAlpha(0) }, new[] { 0f, 0.45f, 1f }, SKShaderTileMode.Clamp);
        c.DrawCircle(size / 2f, size / 2f, size / 2f, p);
    });

    /// <summary>Booster and meta icons on round badges.</summary>
    public static readonly (string Name, SKColor Face, string Emoji)[] Icons =
    {
        ("hint", Orange, "💡"), ("shuffle", Green, "🔀"), ("undo", SKColor.Parse("#4A90D9"), "🔙"),
        ("extra", Green, "➕"), ("skip", Orange, "⏭"), ("lock", LockedGrey, "🔒"),
        ("gift", Coral, "🎁"), ("wheel", SKColor.Parse("#9B6FE0"), "🎡"), ("trophy", Gold, "🏆"),
    };

    /// <summary>Shop coins, the booster pictures of rewards and the mission track.</summary>
    private static IEnumerable<SpritePicture> MainTex1(EmojiFont emoji)
    {
        // CoinPile reads CoinPiles[tier - 1], so the upper limit has to match that table's six
        // entries; a seventh turn would throw.
        for (int tier = 1; tier <= 6; tier++) yield return SpritePicture.Centred("mall_gold_" + tier, CoinPile(tier));
        // These three match "com_icon_hint", "com_icon_undo" and "com_icon_shuffle" in size,
        // colour and emoji, and the "GamePlay_booster_" badges repeat them at 150; change a
        // booster's look in all three places.
        yield return SpritePicture.Centred("game_hint", Painter.Badge(112, Orange, emoji, "💡"));
        yield return SpritePicture.Centred("game_back", Painter.Badge(112, SKColor.Parse("#4A90D9"), emoji, "🔙"));
        yield return SpritePicture.Centred("game_shuffle", Painter.Badge(112, Green, emoji, "🔀"));
        foreach (var p in MissionSprites.All(emoji)) yield return p;
    }

    /// <summary>The play screen: slot bar backgrounds and booster buttons.</summary>
    private static IEnumerable<SpritePicture> MainTex2(EmojiFont emoji)
    {
        yield return SpritePicture.NinePatch("GamePlay_diban_2", Painter.Panel(160, 160, SKColor.Parse("#D9A45B")), 56);
        yield return SpritePicture.NinePatch("GamePlay_diban_3", Painter.Panel(160, 160, SKColor.Parse("#8FD19E")), 56);
        // An empty badge of 150; the three pictures after it are bare emoji of 96, small enough to
        // lie on it.
        yield return SpritePicture.Centred("GamePlay_button_", Painter.Badge(150, Cream));
        yield return SpritePicture.Centred("GamePlay_button_prompt", emoji.Render("💡", 96));
        yield return SpritePicture.Centred("GamePlay_button_withdraw", emoji.Render("🔙", 96));
        yield return SpritePicture.Centred("GamePlay_button_shuffle", emoji.Render("🔀", 96));
        // The remaining groups come from their own recipes but share this atlas, so a sprite added
        // to any of them also takes room in "MainTex_2".
        foreach (var p in PlayScreenSprites(emoji)) yield return p;
        foreach (var p in LevelLostSprites(emoji)) yield return p;
        foreach (var p in RewardSprites.All(emoji)) yield return p;
        foreach (var p in ShopSprites.All(emoji)) yield return p;
        foreach (var p in OfferSprites.All(emoji)) yield return p;
    }

    /// <summary>The play screen's score bar, combo timer bars and badges, booster badges and the win burst.</summary>
    /// <summary>The revive offer, the loss screen and the coin offers.</summary>
    private static IEnumerable<SpritePicture> LevelLostSprites(EmojiFont emoji)
    {
        // The track is 600 by 44 and the fill below it 588 by 32, so a centred fill keeps 6 pixels
        // of track on every side. Both radii, 22 and 16, are half their heights, so the ends stay
        // parallel.
        yield return SpritePicture.Centred("revive_bar_bg", Painter.Draw(600, 44, c => { using var p = Painter.Fill(Plum.WithAlpha(90)); c.DrawRoundRect(new SKRect(0, 0, 600, 44), 22, 22, p); }));
        yield return SpritePicture.Centred("revive_bar_fill", Painter.Gradient(588, 32, SKColor.Parse("#FF9A8B"), Coral, 16));
        yield return SpritePicture.Centred("revive_heart", emoji.Render("💖", 200));
        yield return SpritePicture.Centred("revive_video", Painter.Badge(96, Coral, emoji, "🎬"));
        yield return SpritePicture.Centred("fail_face", emoji.Render("😢", 240));
        yield return SpritePicture.Centred("fail_bg", Painter.Gradient(64, 256, SkyTop, SkyBottom));
        yield return SpritePicture.Centred("offer_hand", emoji.Render("👆", 128));
    }

    /// <summary>
    /// Yields the play screen's score bar, combo bars and badges, booster badges, slot, pause
    /// button and win burst; MainTex2 puts them into its atlas.
    /// </summary>
    private static IEnumerable<SpritePicture> PlayScreenSprites(EmojiFont emoji)
    {
        yield return SpritePicture.Centred("GamePlay_coinvideo", Painter.Badge(150, Gold, emoji, "🎬"));
        yield return SpritePicture.Centred("GamePlay_score_bg", Painter.Draw(560, 44, c => { using var p = Painter.Fill(Plum.WithAlpha(140)); c.DrawRoundRect(new SKRect(0, 0, 560, 44), 22, 22, p); }));
        // Is 8 pixels smaller than the 560 by 44 background in both directions, which leaves a
        // margin of 4 all round when centred.
        yield return SpritePicture.Centred("GamePlay_score_fill", Painter.Gradient(552, 36, SKColor.Parse("#FFE27A"), Gold, 18));
        // Both arrays are indexed by level minus 1: level 3 takes combo[2] and badge[2], the star.
        // Level 1 has a bar but no badge, so the first entry of badge is never read and only keeps
        // the two arrays in step.
        SKColor[] combo = { Green, SKColor.Parse("#4A90D9"), SKColor.Parse("#A66CFF"), Orange, Coral };
        string[] badge = { "", "✨", "⭐", "🔥", "💥" };
        for (int i = 1; i <= 5; i++)
        {
            yield return SpritePicture.Centred($"GamePlay_combo_{i}_schedule", Painter.Gradient(300, 26, combo[i - 1].WithAlpha(200), combo[i - 1], 13));
            if (i >= 2) yield return SpritePicture.Centred($"GamePlay_combo_{i}", Painter.Badge(110, combo[i - 1], emoji, badge[i - 1]));
        }
        yield return SpritePicture.Centred("GamePlay_booster_hint", Painter.Badge(150, Orange, emoji, "💡"));
        yield return SpritePicture.Centred("GamePlay_booster_shuffle", Painter.Badge(150, Green, emoji, "🔀"));
        yield return SpritePicture.Centred("GamePlay_booster_undo", Painter.Badge(150, SKColor.Parse("#4A90D9"), emoji, "🔙"));
        yield return SpritePicture.Centred("GamePlay_booster_skip", Painter.Badge(150, SKColor.Parse("#A66CFF"), emoji, "⏭"));
        yield return SpritePicture.Centred("GamePlay_addseat", Painter.Badge(110, Green, emoji, "➕"));
        // A place of the slot bar: a soft plum well that a tile at rest covers.
        yield return SpritePicture.Centred("GamePlay_slot", Painter.Draw(128, 128, c =>
        {
            using var well = Painter.Fill(Plum.WithAlpha(64));
            c.DrawRoundRect(new SKRect(4, 4, 124, 124), 18, 18, well);
            // The rim's rectangle is 1.5 pixels inside the well's, half the stroke of 3, so the
            // rim's outer edge falls exactly on the well's edge at 4 and 124.
            using var rim = Painter.Stroke(SKColors.White.WithAlpha(90), 3);
            c.DrawRoundRect(new SKRect(5.5f, 5.5f, 122.5f, 122.5f), 17, 17, rim);
        }));
        yield return SpritePicture.Centred("GamePlay_count_badge", Painter.Draw(64, 64, c => Painter.Disc(c, 32, 32, 30, Coral, SKColors.White)));
        yield return SpritePicture.Centred("GamePlay_pause", Painter.Badge(110, SKColor.Parse("#4A90D9"), emoji, "⏸"));
        // The stroke reaches 59 from the middle (54 plus half of 10), which leaves 5 pixels clear
        // to the canvas edge.
        yield return SpritePicture.Centred("GamePlay_ring", Painter.Draw(128, 128, c => { using var p = Painter.Stroke(SKColors.White, 10); c.DrawCircle(64, 64, 54, p); }));
        yield return SpritePicture.Centred("GamePlay_win_burst", Painter.Draw(512, 512, c =>
        {
            using var p = Painter.Fill(Gold.WithAlpha(90));
            for (int k = 0; k < 12; k++)
            {
                using var path = new SKPath();
                // Rays start every 30 degrees and are about 13 wide, so gaps of about 17 lie
                // between them. As they meet only in the middle, the half-clear gold does not
                // build up where rays would overlap.
                double a0 = k * Math.PI / 6, a1 = a0 + Math.PI / 14;
                path.MoveTo(256, 256);
                path.LineTo(256 + 250 * (float)Math.Cos(a0), 256 + 250 * (float)Math.Sin(a0));
                path.LineTo(256 + 250 * (float)Math.Cos(a1), 256 + 250 * (float)Math.Sin(a1));
                path.Close();
                c.DrawPath(path, p);
            }
        }));
    }

    /// <summary>Special tiles: the face-down tile's back and its face once turned up; the lock shut and open.</summary>
    private static IEnumerable<SpritePicture> MainTex3(EmojiFont emoji)
    {
        // The shut and open pictures of both tile kinds are drawn on a canvas of one Cell, so they
        // can replace each other, or lie over a tile, without an offset.
        yield return SpritePicture.Centred("game_SpecialCell_1_close", TileBack(emoji));
        yield return SpritePicture.Centred("game_SpecialCell_1_open", TurnedFace());
        yield return SpritePicture.Centred("game_SpecialCell_2_close", LockOverlay(emoji, shut: true));
        yield return SpritePicture.Centred("game_SpecialCell_2_open", LockOverlay(emoji, shut: false));
        foreach (var p in CollectionSprites.DeleteHand(emoji)) yield return p;
    }

    /// <summary>The spinning coin frames "jinbi_0" … "jinbi_24" and the daily task's pictures and gift boxes.</summary>
    private static IEnumerable<SpritePicture> MainTex4(EmojiFont emoji)
    {
        // Each frame passes the cosine of its share of a full turn: 1 for frame 0, about 0.06 for
        // frame 6 and -0.99 for frame 12. Dividing by 25 and not 24 keeps the last frame (0.97)
        // from repeating the first, so the loop runs without a stutter.
        for (int i = 0; i <= 24; i++) yield return SpritePicture.Centred("jinbi_" + i, Painter.Coin(80, MathF.Cos(i / 25f * MathF.PI * 2)));
        foreach (var p in DailyTaskSprites.All(emoji)) yield return p;
    }

    /// <summary>
    /// A heap of coins that grows with the tier: its size in pixels and its rows from the bottom. The forms show
    /// tiers 4, 5 and 6 at 1.7, 1.6 and 1.05 times their size, so those are drawn smaller to keep the heaps growing.
    /// </summary>
    private static readonly (int Size, int[] Rows)[] CoinPiles =
    {
        (170, new[] { 2, 1 }), (200, new[] { 3, 2 }), (230, new[] { 3, 2, 1 }),
        (150, new[] { 4, 3, 2 }), (175, new[] { 5, 4, 3, 2 }), (290, new[] { 6, 5, 4, 3, 2 }),
    };

    /// <summary>
    /// Lays the coins out in rows on a square canvas, from the size and row counts in CoinPiles.
    /// With the forms' scaling, tiers 4 to 6 appear 255, 280 and 304.5 pixels wide, which continues
    /// the 170, 200 and 230 of tiers 1 to 3.
    /// </summary>
    private static SKBitmap CoinPile(int tier) => Painter.Draw(CoinPiles[tier - 1].Size, CoinPiles[tier - 1].Size, c =>
    {
        var (size, rows) = CoinPiles[tier - 1];
        // Solved so that the longest row fills the width: one whole coin plus 0.78 of a coin for
        // each further one. Tier 1 has two coins at most, so d is 170 / 1.78, about 95.5. The 0.78
        // has to match the step below.
        float d = size / (1 + (rows.Max() - 1) * 0.78f);
        float step = d * 0.78f, rise = d * 0.42f;
        float height = d + (rows.Length - 1) * rise;
        // The centre line of the bottom row, set so that the heap stands in the middle of the
        // canvas. For tier 1 the height is 135.6 and bottom 105, so the heap runs from 17 to 153
        // of 170.
        float bottom = (size + height) / 2 - d / 2;
        // One coin bitmap serves the whole heap. The cast cuts 95.5 to 95, so a coin may be up to
        // a pixel smaller than its place.
        using var coin = Painter.Coin((int)d);
        // The upper rows lie behind: drawn first.
        for (int r = rows.Length - 1; r >= 0; r--)
        {
            float y = bottom - r * rise;
            // The centre of the row's first coin; a row of n coins spans n - 1 steps, half of them
            // left of the middle. Two coins in tier 1 sit at about 48 and 122.
            float x0 = size / 2f - (rows[r] - 1) * step / 2;
            // Drawn from left to right, so each coin covers 22 percent of the one before it. Odd
            // ones sit 5 percent of a coin lower, which makes the row look less rigid.
            for (int i = 0; i < rows[r]; i++)
                c.DrawBitmap(coin, x0 + i * step - d / 2, y - d / 2 + (i % 2) * d * 0.05f);
        }
    });

    /// <summary>
    /// Ties the special tiles to the size of the tile pictures. Most shapes below follow it, but
    /// the question mark in TileBack has a fixed rectangle that needs centring again if the size
    /// changes.
    /// </summary>
    private const int Cell = TilePictureSets.CellSize;

    /// <summary>A face-down tile: a blue back with a white diamond pattern and a question mark.</summary>
    private static SKBitmap TileBack(EmojiFont emoji) => Painter.Draw(Cell, Cell, c =>
    {
        var face = new SKRect(1, 1, Cell - 1, Cell - 1);
        Painter.Block(c, face, TileRadius, SkyBottom, SKColor.Parse("#3571B0"), 10, shadow: false);
        using var dots = Painter.Fill(SKColors.White.WithAlpha(60));
        // Rows are 22 apart and start at 18, so y / 22 is the row's number in whole division: 18
        // gives 0, 40 gives 1, 62 gives 2. Odd rows shift by 11, half a step, which staggers the
        // diamonds. The limit keeps more room at the bottom than at the right, where the lip is.
        for (int y = 18; y < Cell - 20; y += 22)
            for (int x = 18 + (y / 22 % 2) * 11; x < Cell - 12; x += 22)
            {
                using var d = new SKPath();
                d.MoveTo(x, y - 5); d.LineTo(x + 5, y); d.LineTo(x, y + 5); d.LineTo(x - 5, y); d.Close();
                c.DrawPath(d, dots);
            }
        using var ring = Painter.Stroke(SKColors.White.WithAlpha(170), 4);
        // Drawn after the diamonds to cover those it crosses; the bottom inset is 10 larger than
        // the others, the same 10 that is passed to Block for the lip.
        c.DrawRoundRect(new SKRect(9, 9, Cell - 9, Cell - 19), TileRadius - 6, TileRadius - 6, ring);
        emoji.Draw(c, "❓", new SKRect(30, 22, 92, 84));
    });

    /// <summary>A face-down tile turned up: the ordinary face with a blue rim, so the player knows it turns back.</summary>
    private static SKBitmap TurnedFace() => Painter.Draw(Cell, Cell, c =>
    {
        // TileFace hands over a bitmap that is only needed for this copy, so it is disposed once
        // the tile is drawn.
        using var face = Painter.TileFace();
        c.DrawBitmap(face, 0, 0);
        using var rim = Painter.Stroke(SkyBottom, 5);
        c.DrawRoundRect(new SKRect(5, 5, Cell - 5, Cell - 15), TileRadius - 3, TileRadius - 3, rim);
    });

    /// <summary>A lock over a tile: shut, a frosty veil with a padlock; open, only a small open padlock in the corner.</summary>
    private static SKBitmap LockOverlay(EmojiFont emoji, bool shut) => Painter.Draw(Cell, Cell, c =>
    {
        if (shut)
        {
            // At alpha 120 the veil lets the tile's picture show through. Veil, chains, disc and
            // padlock are drawn from back to front; another order would put the chains over the
            // lock.
            using var veil = Painter.Fill(SKColor.Parse("#BFE3FF").WithAlpha(120));
            c.DrawRoundRect(new SKRect(2, 2, Cell - 2, Cell - 12), TileRadius - 2, TileRadius - 2, veil);
            using var chain = Painter.Stroke(SKColor.Parse("#B9B4C4"), 7);
            c.DrawLine(10, 14, Cell - 10, Cell - 24, chain);
            c.DrawLine(Cell - 10, 14, 10, Cell - 24, chain);
            // The chains cross at half of Cell across and 5 above half of it down, because they
            // run from 14 to Cell - 24; disc and padlock are centred on that point and have to
            // move with them.
            Painter.Disc(c, Cell / 2f, Cell / 2f - 5, 30, Gold, GoldDark);
            emoji.Draw(c, "🔒", new SKRect(Cell / 2f - 24, Cell / 2f - 29, Cell / 2f + 24, Cell / 2f + 19));
        }
        else
        {
            // A square of 40 pixels in the upper right corner; the rest of the canvas stays clear,
            // so the tile below remains readable.
            emoji.Draw(c, "🔓", new SKRect(Cell - 44, 2, Cell - 4, 42));
        }
    });
}
