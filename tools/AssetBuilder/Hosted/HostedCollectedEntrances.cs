using System.Numerics;
using Pondrel.Engine;
using SkiaSharp;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// A collected event's pieces as its archive brings them: the events-tab card "MainItem" (the shared list card
/// with the prize picture's progress), the home entrance "EntranceBtn" (a round button showing the event's level,
/// its coming state or its lock), the reward box "EntranceTitle" with its point bar, "Open" label, hint bubble
/// and the mask of the fly-in, and the flying point "Piece"; plus its picture "EventIcon".
/// </summary>
public static class HostedCollectedEntrances
{
    private static readonly Color Gold = Color.FromHex("#FFC53D");

    public static (string, Func<FormContext, Node>)[] Templates(HostedEventEntrances.Look look) => new (string, Func<FormContext, Node>)[]
    {
        ("MainItem", ctx => MainItem(ctx, look)),
        ("EntranceBtn", ctx => Entrance(ctx, look)),
        ("EntranceTitle", Box),
        ("Piece", Piece),
    };

    private static Node MainItem(FormContext ctx, HostedEventEntrances.Look look)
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
        var content = card.FindDirect("ContentTxt")!;
        // As tall as a line of the text at its size (the picture grows with the font): it covers no line above or below.
        var item = Child(content, "Image", new Vector2(42, 42));
        AddImage(item, ctx.Sprite("Common", "com_star")).RaycastTarget = false;
        item.SetActive(false);
        var go = card.FindDirect("BtnGo")!;
        var lit = Stretched(go, "Image");
        AddImage(lit, ctx.Sprite("Common", "com_btn_green"), sliced: true).RaycastTarget = false;
        lit.SetAsFirstSibling();

        var percent = Child(card, "percent", new Vector2(570, 70), new Vector2(190, -60));
        AddImage(Child(percent, "progressBg", new Vector2(EventSprites.BarWidth + 12, EventSprites.BarHeight + 14)),
            ctx.Sprite("Common", "over_bar_back"), sliced: true).RaycastTarget = false;
        foreach (var (name, sprite) in new[] { ("progress", "event_bar_fill"), ("progressHighlight", "event_bar_shine") })
        {
            var bar = AddImage(Child(percent, name, new Vector2(EventSprites.BarWidth, EventSprites.BarHeight)), ctx.Sprite(EventSprites.Atlas, sprite));
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0;
            bar.RaycastTarget = false;
        }
        Label(percent, "progressTxt", "0/25", 34, Color.White, new Vector2(300, 50), new Vector2(0, 2), outline: true);
        Picture(ctx, percent, "Complete", "Common", "com_check", new Vector2(64, 64), new Vector2(262, 4)).SetActive(false);
        percent.SetActive(false);

        var tip = Picture(ctx, card, "NewTip", Atlas, "main_pill", new Vector2(150, 62), new Vector2(-440, 244), sliced: true);
        tip.LocalRotation = 8;
        Label(tip, "newstr", "NEW", 32, Color.White, new Vector2(130, 50), new Vector2(0, 2), outline: true);
        tip.SetActive(false);
        return card;
    }

    /// <summary>The round entrance beside the play button: the event's level while it runs, the time to its start, or its lock.</summary>
    private static Node Entrance(FormContext ctx, HostedEventEntrances.Look look)
    {
        var entrance = Node.CreateDetached("EntranceBtn");
        RectTransform.Of(entrance).SizeDelta = new Vector2(260, 260);
        // Drawn small enough to stand above the play button.
        entrance.LocalScale = new Vector2(0.7f);
        var root = Child(entrance, "Root", new Vector2(240, 240));
        root.AddComponent<Button>().TargetGraphic = AddImage(root, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        AddImage(Child(root, "bg", new Vector2(220, 220), new Vector2(0, 20)), ctx.Sprite(EventSprites.Atlas, "event_disc"), color: look.Disc);
        Child(root, "iconSkeleton", new Vector2(180, 180), new Vector2(0, 30));
        // Its words are sized for the entrance's scale: 35 units here are drawn at 24. A long title takes two lines
        // upwards and may be as wide as the room between two entrances side by side.
        var title = Label(root, "title", "", 38, Color.White, new Vector2(360, 100), new Vector2(0, 150), outline: true);
        title.Alignment = TextAnchor.LowerCenter;
        title.Wrap = true;
        title.LineSpacing = 0.9f;
        ShrinkToFit(title, 35);
        foreach (var state in new[] { "Running", "NoStart", "Lock" })
        {
            var part = Child(root, state, new Vector2(240, 120), new Vector2(0, -70));
            // The unlock hint is a sentence: on one line it shrank to an unreadable size under the entrance's
            // scale, so it takes two lines on a taller band that grows upwards.
            bool locked = state == "Lock";
            Picture(ctx, part, "Band", Atlas, "main_prog_bg", locked ? new Vector2(360, 104) : new Vector2(360, 62), new Vector2(0, locked ? -16 : -26), sliced: true);
            var text = Label(part, "Text", "", 37, Color.White, locked ? new Vector2(340, 96) : new Vector2(340, 56), new Vector2(0, locked ? -16 : -26), outline: true);
            ShrinkToFit(text, 35);
            text.Wrap = locked;
            text.LineSpacing = locked ? 0.9f : 1f;
            if (state == "Running")
            {
                Label(part, "level", "LEVEL 1", 36, Gold, new Vector2(300, 50), new Vector2(0, 24), outline: true);
                Picture(ctx, part, "New SkeletonView", Atlas, "home_sparkle", new Vector2(64, 64), new Vector2(-96, 60));
                Picture(ctx, part, "fcSkeleton", Atlas, "home_sparkle", new Vector2(48, 48), new Vector2(100, 78));
            }
            else if (state == "NoStart") Picture(ctx, part, "New SkeletonView", EventSprites.Atlas, "event_clock", new Vector2(56, 56), new Vector2(-200, -26));
            else Picture(ctx, part, "LockIcon", EventSprites.Atlas, "event_lock", new Vector2(80, 80), new Vector2(80, 60));
            part.SetActive(state == "Running");
        }
        var sparks = Picture(ctx, root, "lizi", "MainTex_2", "reward_sparkles", new Vector2(300, 300), new Vector2(0, 20));
        sparks.SetActive(false);
        var hand = Picture(ctx, root, "Hand", "MainTex_2", "offer_hand", new Vector2(130, 130), new Vector2(80, -40));
        hand.SetActive(false);
        return entrance;
    }

    /// <summary>The reward box at the top of the left column: a chest over its point bar.</summary>
    private static Node Box(FormContext ctx)
    {
        // One cell of the home tab's entrance columns.
        var box = Node.CreateDetached("EntranceTitle");
        box.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 250);
        var root = Child(box, "Root", new Vector2(150, 210), new Vector2(0, -6));
        root.AddComponent<Button>().TargetGraphic = AddImage(root, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0));
        var mask = Child(root, "Mask", new Vector2(190, 250));
        AddImage(mask, ctx.Sprite("Common", "over_glow")).RaycastTarget = false;
        mask.SetActive(false);
        Picture(ctx, root, "icon", EventSprites.Atlas, "event_chest_close", new Vector2(130, 130), new Vector2(0, 30));
        Child(root, "Image", new Vector2(60, 60), new Vector2(0, 30));
        // The column draws its cells at four fifths: 30 units here are drawn at 24.
        ShrinkToFit(Label(root, "titleText", "Box", 32, Color.White, new Vector2(190, 44), new Vector2(0, 100), outline: true), 30);
        var progress = Child(root, "Progress", new Vector2(146, 36), new Vector2(0, -60));
        AddImage(progress, ctx.Sprite("Common", "over_bar_back"), sliced: true).RaycastTarget = false;
        foreach (var name in new[] { "progress2", "progress3" })
        {
            var bar = AddImage(Child(progress, name, new Vector2(136, 26)), ctx.Sprite(EventSprites.Atlas, name == "progress2" ? "event_bar_fill" : "event_bar_shine"));
            bar.Type = ImageType.Filled;
            bar.FillMethod = FillMethod.Horizontal;
            bar.FillAmount = 0;
            bar.RaycastTarget = false;
        }
        ShrinkToFit(Label(root, "progressTxt", "0/100", 31, Color.White, new Vector2(146, 40), new Vector2(0, -60), outline: true), 30);
        var open = Picture(ctx, root, "Open", Atlas, "main_pill", new Vector2(170, 54), new Vector2(0, -96), sliced: true);
        ShrinkToFit(Label(open, "Text", "Open", 32, Color.White, new Vector2(160, 48), new Vector2(0, 2), outline: true), 30);
        Label(open, "titleText", "", 22, Gold, new Vector2(150, 30), new Vector2(0, 36), outline: true).Node.SetActive(false);
        open.SetActive(false);
        var hint = Picture(ctx, box, "Hint", "Common", "com_panel", new Vector2(420, 140), new Vector2(300, 0), sliced: true);
        var text = Label(hint, "Text", "", 34, Plum, new Vector2(380, 110), Vector2.Zero);
        text.Wrap = true;
        Picture(ctx, hint, "Image", "Common", "com_star", new Vector2(44, 44), Vector2.Zero);
        hint.SetActive(false);
        return box;
    }

    private static Node Piece(FormContext ctx)
    {
        var piece = Node.CreateDetached("Piece");
        RectTransform.Of(piece).SizeDelta = new Vector2(70, 70);
        AddImage(piece, ctx.Sprite("Common", "com_star")).RaycastTarget = false;
        var glow = Picture(ctx, piece, "ClearEffect", "Common", "over_glow", new Vector2(140, 140), Vector2.Zero);
        glow.SetActive(false);
        return piece;
    }

    /// <summary>A collected event's picture: its collectible on a lily pad.</summary>
    public static Func<EmojiFont, SKBitmap> Icon(string picture, string shade) => emoji => Painter.Draw(320, 320, c =>
    {
        using (var pad = Painter.Fill(SKColor.Parse(shade))) c.DrawOval(new SKRect(30, 200, 290, 286), pad);
        emoji.Draw(c, picture, new SKRect(60, 40, 260, 240));
        emoji.Draw(c, "✨", new SKRect(226, 24, 300, 98));
    });
}
