using System.Numerics;
using Pondrel.Engine;
using SkiaSharp;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// A level event's two entrances as its archive brings them: the events-tab card "MainItem" (the shared list
/// card with the clock and countdown in its band, the event's picture, the progress bar with the next reward's
/// chest or coin, the "new" badge and the lock) and the home entrance "EventsTrance" (the picture on a disc
/// with the countdown below), plus the pictures they show: "EventIcon" and the tutorial hand's two frames.
/// The clock and the picture are animated by the game, so their nodes are left empty here.
/// </summary>
public static class HostedEventEntrances
{
    /// <summary>An event's colours: the card's band, the discs behind its picture.</summary>
    public sealed record Look(Color Band, Color Disc);

    public static (string, Func<FormContext, Node>) MainItem(Look look) => ("MainItem", ctx => BuildMainItem(ctx, look));

    public static (string, Func<FormContext, Node>) HomeEntrance(Look look) => ("EventsTrance", ctx => BuildHomeEntrance(ctx, look));

    /// <summary>The tutorial hand at rest ("cl_hand") and pressing ("cl_hand2").</summary>
    public static readonly (string, Func<EmojiFont, SKBitmap>)[] HandPictures =
    {
        ("cl_hand", emoji => Hand(emoji, pressed: false)),
        ("cl_hand2", emoji => Hand(emoji, pressed: true)),
    };

    private static Node BuildMainItem(FormContext ctx, Look look)
    {
        var (card, icon) = EventsPageForms.Card(ctx, "MainItem", look.Band, look.Disc, "PLAY");
        Child(card, "titleTimeSkeleton", new Vector2(54, 54), new Vector2(262, 186));
        var countdown = Label(card, "titleRightTxt", "", 32, Color.White, new Vector2(200, 56), new Vector2(394, 186), outline: true);
        countdown.Alignment = TextAnchor.MiddleLeft;
        countdown.BestFit = true;
        countdown.MinSize = 20;
        countdown.MaxSize = 32;

        Picture(ctx, icon, "glow", "MainTex_1", "Mission_glow", new Vector2(330, 330), Vector2.Zero);
        Child(icon, "IconSkeleton", new Vector2(264, 264));
        Picture(ctx, icon, "glow1", "MainTex_2", "reward_sparkles", new Vector2(340, 340), Vector2.Zero);
        Picture(ctx, icon, "glow2", Atlas, "home_sparkle", new Vector2(72, 72), new Vector2(118, 118));
        Picture(ctx, icon, "suo", EventSprites.Atlas, "event_lock", new Vector2(110, 110), new Vector2(108, -104)).SetActive(false);

        var percent = Child(card, "percent", new Vector2(570, 130), new Vector2(190, -52));
        AddImage(Child(percent, "progressBg", new Vector2(EventSprites.BarWidth + 12, EventSprites.BarHeight + 14), new Vector2(-62, 0)),
            ctx.Sprite("Common", "over_bar_back"), sliced: true).RaycastTarget = false;
        foreach (var (name, sprite) in new[] { ("progress", "event_bar_fill"), ("progressHighlight", "event_bar_shine") })
        {
            var bar = AddImage(Child(percent, name, new Vector2(EventSprites.BarWidth, EventSprites.BarHeight), new Vector2(-62, 0)), ctx.Sprite(EventSprites.Atlas, sprite));
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0;
            bar.RaycastTarget = false;
        }
        Label(percent, "progressTxt", "0/0", 34, Color.White, new Vector2(300, 50), new Vector2(-62, 2), outline: true);
        var chest = Child(percent, "percentSkeleton", new Vector2(130, 130), new Vector2(225, 8));
        Picture(ctx, chest, "close", EventSprites.Atlas, "event_chest_close", new Vector2(130, 130), Vector2.Zero);
        Picture(ctx, chest, "open", EventSprites.Atlas, "event_chest_open", new Vector2(130, 130), Vector2.Zero).SetActive(false);
        Picture(ctx, chest, "gou", "MainTex_1", "Mission_check", new Vector2(56, 56), new Vector2(44, -40)).SetActive(false);
        Picture(ctx, percent, "percentSkeletonSmall", EventSprites.Atlas, "event_chest_small", new Vector2(118, 118), new Vector2(225, 6)).SetActive(false);
        Picture(ctx, percent, "percentCoin", "Common", "com_coin", new Vector2(92, 92), new Vector2(225, 4)).SetActive(false);

        var tip = Picture(ctx, card, "NewTip", Atlas, "main_pill", new Vector2(150, 62), new Vector2(-440, 244), sliced: true);
        tip.LocalRotation = 8;
        Label(tip, "newstr", "NEW", 32, Color.White, new Vector2(130, 50), new Vector2(0, 2), outline: true);
        tip.SetActive(false);
        return card;
    }

    private static Node BuildHomeEntrance(FormContext ctx, Look look)
    {
        var root = Node.CreateDetached("EventsTrance");
        var rt = root.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(150, 200);
        rt.SetAnchors(new Vector2(0.5f, 1), new Vector2(0.5f, 1));
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = Vector2.Zero;
        var touch = AddImage(root, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        root.AddComponent<Button>().TargetGraphic = touch;
        AddImage(Child(root, "bg", new Vector2(150, 150), new Vector2(0, 24)), ctx.Sprite(EventSprites.Atlas, "event_disc"), color: look.Disc).RaycastTarget = false;
        Child(root, "iconSkeleton", new Vector2(124, 124), new Vector2(0, 28));
        // The column draws its cells at four fifths: 30 units here are drawn at 24, and a longer language's
        // countdown ("Noch 29 T. 9 Std.") takes two lines on a taller band.
        Picture(ctx, root, "timeBg", Atlas, "main_prog_bg", new Vector2(216, 86), new Vector2(0, -82), sliced: true);
        Child(root, "timeSkeleton", new Vector2(44, 44), new Vector2(-84, -82));
        var time = Label(root, "timeTxt", "", 32, Color.White, new Vector2(176, 80), new Vector2(16, -82), outline: true);
        time.Wrap = true;
        time.LineSpacing = 0.85f;
        ShrinkToFit(time, 30);
        return root;
    }

    /// <summary>Event 7's picture: a lily pad with a pink blossom, a tulip and a sparkle.</summary>
    public static SKBitmap SpringIcon(EmojiFont emoji) => Painter.Draw(320, 320, c =>
    {
        using (var shade = Painter.Fill(SKColor.Parse("#2E8C6E").WithAlpha(170))) c.DrawOval(new SKRect(30, 214, 290, 300), shade);
        using (var pad = Painter.Fill(SKColor.Parse("#6FCF8E"))) c.DrawOval(new SKRect(30, 200, 290, 286), pad);
        using (var notch = Painter.Fill(SKColor.Parse("#4FB873")))
        using (var path = new SKPath())
        {
            path.MoveTo(168, 244); path.LineTo(262, 214); path.LineTo(278, 232); path.Close();
            c.DrawPath(path, notch);
        }
        emoji.Draw(c, "🌷", new SKRect(24, 110, 124, 228));
        emoji.Draw(c, "🌸", new SKRect(78, 46, 258, 236));
        emoji.Draw(c, "✨", new SKRect(226, 24, 300, 98));
    });

    private static SKBitmap Hand(EmojiFont emoji, bool pressed) => Painter.Draw(160, 160, c =>
    {
        var box = pressed ? new SKRect(22, 30, 142, 150) : new SKRect(14, 10, 146, 142);
        emoji.Draw(c, "👆", box);
    });
}
