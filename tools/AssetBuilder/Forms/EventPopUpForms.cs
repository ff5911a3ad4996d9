/*
 * Builds the pop-ups as detached node trees, offered as two lists, one for level events and one
 * for collected events. Both lists use the same template names, so a caller takes one or the other
 * according to the kind of event. The builders of the reward and hint pop-ups serve both kinds
 * through a script name and a flag, while the card, the picture pop-up and the spotlight are the
 * same for both. The pop-ups start from FormRoot and then take their own name; the coin burst and
 * the fireworks are in neither list and are built by direct calls.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The pop-ups an event's archive brings: the reward pop-up "EventsClaimRewardLayer" with its card
/// "ClaimRewardItem", the hint "EventsHintLayer", the picture pop-up "EventClaimImageLayer" and the tutorial
/// spotlight "Focusing"; a level event's and a collected event's differ in their script and a few parts. Also
/// the coin burst "CoinAnima" and the fireworks "YH" of "layer_1". Chests, clocks and decorations are empty
/// nodes the game animates; the English texts are stand-ins for the event's own.
/// </summary>
public static class EventPopUpForms
{
    private static readonly Color Gold = Color.FromHex("#FFC53D");
    private static readonly Color Cream = Color.FromHex("#FFF6E5");

    /// <summary>
    /// The lambdas fix the script and the flag so that each entry has the same shape, a function
    /// from context to node. The name must equal the one the builder gives its root.
    /// </summary>
    public static (string, Func<FormContext, Node>)[] Level => new (string, Func<FormContext, Node>)[]
    {
        ("EventsClaimRewardLayer", ctx => RewardLayer(ctx, "EventsClaimRewardLayer", collected: false)),
        ("ClaimRewardItem", Card),
        ("EventsHintLayer", ctx => HintLayer(ctx, "EventsHintLayer", collected: false)),
        ("EventClaimImageLayer", ClaimImageLayer),
        ("Focusing", Spotlight),
    };

    /// <summary>
    /// The template names repeat those of Level although the scripts differ, so putting both lists
    /// in one table keyed by name would make them collide.
    /// </summary>
    public static (string, Func<FormContext, Node>)[] Collected => new (string, Func<FormContext, Node>)[]
    {
        ("EventsClaimRewardLayer", ctx => RewardLayer(ctx, "CollectedRewardClaimLayer", collected: true)),
        ("ClaimRewardItem", Card),
        ("EventsHintLayer", ctx => HintLayer(ctx, "CollectedEventHintLayer", collected: true)),
        ("EventClaimImageLayer", ClaimImageLayer),
        ("Focusing", Spotlight),
    };

    /// <summary>
    /// The name "Form" is only provisional: each caller sets its own right after. The script is
    /// passed separately because a collected event's form keeps the level event's node name but
    /// carries another component.
    /// </summary>
    private static Node FormRoot(FormContext ctx, string script)
    {
        var root = Node.CreateDetached("Form");
        RectTransform.Of(root).Stretch();
        AddGameComponent(root, script);
        return root;
    }

    // ---------- the reward pop-up ----------

    private static Node RewardLayer(FormContext ctx, string script, bool collected)
    {
        var form = FormRoot(ctx, script);
        form.Name = "EventsClaimRewardLayer";
        AddImage(form, ctx.Sprite("Common", "over_dim"), sliced: true);
        // A sky of sparkles that drifts slowly behind everything.
        var bg = Child(form, "GiftBg", new Vector2(Screen.DesignWidth * 1.2f, Screen.DesignHeight * 1.2f));
        AddImage(bg, ctx.Sprite("MainTex_2", "reward_sparkles"), color: Color.White.WithAlpha(0.35f)).RaycastTarget = false;
        var root = Child(form, "Root", new Vector2(Screen.DesignWidth, Screen.DesignHeight));
        Picture(ctx, root, "poshui", "MainTex_2", "reward_rays", new Vector2(900, 900), new Vector2(0, 420)).SetActive(false);
        // A collected event has one box, visible from the start. A level event has two on the same
        // spot, both switched off, so one has to be activated before any box is seen.
        if (collected) Child(root, "BoxSkeleton", new Vector2(380, 380), new Vector2(0, 420));
        else
        {
            foreach (var (name, size) in new[] { ("BoxSkeleton1", 420f), ("BoxSkeleton2", 340f) })
            {
                var box = Child(root, name, new Vector2(size, size), new Vector2(0, 420));
                // Half the box plus 30, which is half the label's height, puts the label's top
                // edge on the box's bottom edge: −240 for the box of 420, −200 for that of 340.
                var tip = Label(box, "Tip", "", 34, Color.White, new Vector2(400, 60), new Vector2(0, -size / 2 - 30), outline: true);
                // The tip has a switch of its own inside the box, so showing the box does not show
                // its empty text.
                tip.Node.SetActive(false);
                box.SetActive(false);
            }
        }
        Child(root, "CardRoot", new Vector2(900, 600), new Vector2(0, -120));
        var claim = FormPieces.NamedLabelButton(ctx, root, "Claim", "ClaimStr", "CLAIM", new Vector2(460, 140), new Vector2(0, -560), "com_btn_green");
        FormPieces.DropShadow(claim);
        // Added for level events alone, 140 below the claim button; code shared by both kinds must
        // allow for its absence.
        if (!collected) Label(root, "TapTip", "Tap to continue", 48, Color.White, new Vector2(800, 80), new Vector2(0, -700), outline: true);
        return form;
    }

    /// <summary>One reward card: the disc behind an item, its icon and amount; a fragment's tile frame and the "new" badge.</summary>
    private static Node Card(FormContext ctx)
    {
        var card = Node.CreateDetached("ClaimRewardItem");
        RectTransform.Of(card).SizeDelta = new Vector2(250, 260);
        AddImage(card, ctx.Sprite("Common", "com_panel"), sliced: true);
        FormPieces.DropShadow(card, 6);
        AddImage(Child(card, "Iconbg", new Vector2(190, 190), new Vector2(0, 22)), ctx.Sprite(EventSprites.Atlas, "event_disc"), color: Color.FromHex("#FFE9B8")).RaycastTarget = false;
        // The fragment's frame is made after the disc and before the icon, so once activated it
        // covers the disc but not the item.
        var theme = Child(card, "Theme", new Vector2(200, 200), new Vector2(15, 0));
        AddImage(theme, ctx.Sprite("Common", "com_panel"), sliced: true, color: Color.FromHex("#FFE3A6")).RaycastTarget = false;
        theme.SetActive(false);
        AddImage(Child(card, "Icon", new Vector2(140, 140), new Vector2(0, 30)), ctx.Sprite("MainTex_2", "reward_card_glow")).RaycastTarget = false;
        Label(card, "Num", "X1", 52, Gold, new Vector2(230, 70), new Vector2(0, -88), outline: true);
        var tip = Picture(ctx, card, "NewTip", Atlas, "main_pill", new Vector2(130, 54), new Vector2(70, 108), sliced: true);
        tip.LocalRotation = 8;
        Label(tip, "newstr", "NEW", 30, Color.White, new Vector2(120, 46), new Vector2(0, 2), outline: true);
        // Off by default, so a card counts as not new until the badge is activated.
        tip.SetActive(false);
        return card;
    }

    /// <summary>The glint a fragment card turns into coins with (the game animates it).</summary>
    public static Node CoinTurn(FormContext ctx)
    {
        // Only a sized node without a picture: the size, 220 by 220, is close to a card's 250 by
        // 260.
        var root = Node.CreateDetached("CoinAnima");
        RectTransform.Of(root).SizeDelta = new Vector2(220, 220);
        return root;
    }

    /// <summary>The fireworks over a finished event's map (the game animates them).</summary>
    public static Node Fireworks(FormContext ctx)
    {
        var root = Node.CreateDetached("YH");
        RectTransform.Of(root).SizeDelta = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
        return root;
    }

    // ---------- the hint ----------

    private static Node HintLayer(FormContext ctx, string script, bool collected)
    {
        var form = FormRoot(ctx, script);
        form.Name = "EventsHintLayer";
        AddImage(form, ctx.Sprite("Common", "com_white"), color: new Color(0, 0, 0, 0));
        var root = FormPieces.DialogPanel(ctx, form, "TitleText", "Event", new Vector2(900, 1120), new Vector2(0, 20));
        // Lifts the title band over the parts the panel has made so far; what is added below still
        // comes after it. The name has to match a child made by FormPieces.DialogPanel: the "!"
        // checks nothing, so a missing "TitleBg" ends in a NullReferenceException.
        root.Find("TitleBg")!.SetAsLastSibling();
        Child(root, "decorateSkeleton", new Vector2(760, 760), new Vector2(0, 200));
        // The order here is the depth: rays, glow and sparkles lie behind the icon's node, while
        // the small sparkle and the lock, made after it, lie in front.
        var art = Child(root, "Art", new Vector2(420, 420), new Vector2(0, 250));
        Picture(ctx, art, "guang1", "MainTex_2", "reward_rays", new Vector2(560, 560), Vector2.Zero);
        Picture(ctx, art, "guang2", "MainTex_2", "reward_rays_soft", new Vector2(620, 620), Vector2.Zero);
        Picture(ctx, art, "glow1", "MainTex_1", "Mission_glow", new Vector2(420, 420), Vector2.Zero);
        Picture(ctx, art, "light", "MainTex_2", "reward_sparkles", new Vector2(460, 460), Vector2.Zero);
        Child(art, "IconSkeleton", new Vector2(320, 320));
        Picture(ctx, art, "glow2", Atlas, "home_sparkle", new Vector2(80, 80), new Vector2(140, 130));
        Picture(ctx, art, "suo", EventSprites.Atlas, "event_lock", new Vector2(120, 120), new Vector2(130, -120)).SetActive(false);

        var end = Picture(ctx, root, "End", Atlas, "main_prog_bg", new Vector2(520, 70), new Vector2(0, -10), sliced: true);
        Child(end, "skeleton", new Vector2(56, 56), new Vector2(-220, 0));
        var time = Label(end, "Text", "", 36, Color.White, new Vector2(420, 60), new Vector2(24, 0), outline: true);
        // The countdown shrinks from 36 to no less than 20 to stay within its 420 by 60 box.
        time.BestFit = true;
        time.MinSize = 20;
        time.MaxSize = 36;

        var content = Child(root, "ContentTxt", new Vector2(780, 170), new Vector2(0, -140));
        var text = FormPieces.BodyText(ctx, content, "", 40);
        if (collected)
        {
            // No taller than a line of the text, so it covers no line above or below.
            var item = Child(content, "Image", new Vector2(46, 46));
            // Has no sprite yet and is switched off, so no blank square shows in the text before a
            // picture is set.
            AddImage(item, null).RaycastTarget = false;
            item.SetActive(false);
        }
        else
        {
            // The bar fits between the text and the button: the text box ends at −225, the bar
            // spans −235 to −295, and the button begins at −345. A taller text box would run into
            // it.
            var progress = Child(root, "Progress", new Vector2(600, 60), new Vector2(0, -265));
            AddImage(progress, ctx.Sprite("Common", "over_bar_back"), sliced: true).RaycastTarget = false;
            // The same two bar names and sprites as in the header of EventMapForms, filled from 0.
            // Both need the same amount, or the shine and the fill drift apart.
            foreach (var (name, sprite) in new[] { ("progressimg", "event_bar_fill"), ("progresshighlight", "event_bar_shine") })
            {
                var bar = AddImage(Child(progress, name, new Vector2(580, 42)), ctx.Sprite(EventSprites.Atlas, sprite));
                bar.Type = ImageType.Filled;
                bar.FillMethod = FillMethod.Horizontal;
                bar.FillAmount = 0;
                bar.RaycastTarget = false;
            }
            Label(progress, "progressTxt", "0/25", 34, Color.White, new Vector2(300, 50), Vector2.Zero, outline: true);
            Picture(ctx, progress, "progressSuc", "Common", "com_check", new Vector2(64, 64), new Vector2(330, 0)).SetActive(false);
        }

        var go = FormPieces.NamedLabelButton(ctx, root, "GoBtn", "GoText", "GO", new Vector2(520, 150), new Vector2(0, -420), "com_btn_green");
        FormPieces.DropShadow(go);
        var hand = Child(go, "Hand", new Vector2(140, 140), new Vector2(150, -70));
        // The hand overlaps the button it belongs to; with RaycastTarget off, a tap on it still
        // reaches the button.
        AddImage(hand, ctx.Sprite("MainTex_2", "offer_hand")).RaycastTarget = false;
        hand.SetActive(false);
        // On a panel of 900 by 1120 the corner is at (450, 560), so the button's centre sits 40
        // inside both edges.
        var close = Child(root, "CloseBtn", new Vector2(96, 96), new Vector2(410, 520));
        close.AddComponent<Button>().TargetGraphic = AddImage(close, ctx.Sprite("Common", "com_close"));
        return form;
    }

    // ---------- the picture pop-up ----------

    private static Node ClaimImageLayer(FormContext ctx)
    {
        var form = FormRoot(ctx, "EventClaimImageLayer");
        form.Name = "EventClaimImageLayer";
        AddImage(form, ctx.Sprite("Common", "over_dim"), sliced: true);
        var root = FormPieces.DialogPanel(ctx, form, "Title", "Congratulations!", new Vector2(820, 900), new Vector2(0, 30));
        // The lights come before the frame so that they stay behind the picture.
        RewardForms.Lights(ctx, root, new Vector2(0, 140), 620);
        var frame = Picture(ctx, root, "Frame", "MainTex_2", "reward_frame", new Vector2(300, 300), new Vector2(0, 150), sliced: true);
        Picture(ctx, frame, "Image", "Common", "over_theme", new Vector2(220, 220), Vector2.Zero);
        FormPieces.BodyText(ctx, Child(root, "Tip", new Vector2(700, 120), new Vector2(0, -110)), "New picture unlocked!");
        // Two buttons 330 wide at −185 and 185 leave a gap of 40 between them.
        FormPieces.NamedLabelButton(ctx, root, "ApplyBt", "ApplyStr", "VIEW", new Vector2(330, 130), new Vector2(-185, -300), "com_btn_orange");
        FormPieces.NamedLabelButton(ctx, root, "OkBt", "OkStr", "OK", new Vector2(330, 130), new Vector2(185, -300), "com_btn_green");
        // Called after all the parts are in, so here the title band lies over everything on the
        // panel, lights included.
        root.Find("TitleBg")!.SetAsLastSibling();
        return form;
    }

    // ---------- the spotlight ----------

    /// <summary>A dark veil over the whole screen; the game cuts the window into it.</summary>
    private static Node Spotlight(FormContext ctx)
    {
        var form = FormRoot(ctx, "RectGuidanceController");
        form.Name = "Focusing";
        // No sprite: the window is cut in the image's own coordinates.
        AddImage(form, null, color: Plum.WithAlpha(0.72f)).RaycastTarget = false;
        // The veil's RaycastTarget is off, so the image only darkens and does not stop taps
        // itself.
        return form;
    }
}
