/*
 * Builds the node trees of the dialogs around a lost or stuck level and returns the root of each,
 * taking sprites and the title font from the FormContext. Revive, coin skip and extra slot hang
 * their pieces on the panel that DialogPanel returns; the loss screen lays out its own full-screen
 * background, and the no-coin form is a bare root. The builders neither call one another nor keep
 * state, so they can run in any order. Within a form order does matter: a later sibling lies over
 * an earlier one. Pictures laid over a button have RaycastTarget off so that they don't take its
 * taps.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.FormPieces;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The revive offer "GameReviveLayer", the loss screen "GameFailLayer" and the coin offers "GameCoinSkipLayer",
/// "GameAddSeatLayer" and "GameNoMoreCoinLayer" of "layer_1". The English texts are stand-ins: the forms set
/// their texts from the language tables when they start.
/// </summary>
public static class LevelLostForms
{
    /// <summary>
    /// Only Price uses this; the prices drawn on the buttons themselves are white.
    /// </summary>
    private static readonly Color Gold = Color.FromHex("#FFC53D");

    /// <summary>
    /// The panel is raised by 130, and the other pieces move with it because they are its children.
    /// Their positions are offsets from its middle: the close button at (400, 460) is 30 in from
    /// the right and top edges of the 860 by 980 panel.
    /// </summary>
    public static Node BuildReviveLayer(FormContext ctx)
    {
        var form = DialogRoot("GameReviveLayer");
        var root = DialogPanel(ctx, form, "Title", "REVIVE", new Vector2(860, 980), new Vector2(0, 130));
        FormPieces.CloseButton(ctx, root, new Vector2(400, 460));
        AddImage(Child(root, "Icon", new Vector2(210, 210), new Vector2(0, 285)), ctx.Sprite("MainTex_2", "revive_heart")).RaycastTarget = false;
        BodyText(ctx, Child(root, "Tip_1", new Vector2(720, 120), new Vector2(0, 115)), "Keep playing: 3 hints clear tiles from your bar!");

        // The track is 600 by 44 and the fill 588 by 32, which leaves a rim of 6 on each side.
        // Resize the two together to keep it.
        var track = Child(root, "ProBg", new Vector2(600, 44), new Vector2(0, 20));
        AddImage(track, ctx.Sprite("MainTex_2", "revive_bar_bg")).RaycastTarget = false;
        var bar = AddImage(Child(track, "pro", new Vector2(588, 32)), ctx.Sprite("MainTex_2", "revive_bar_fill"));
        // FillAmount cuts the picture by its share of the width, so 0.5 would show 294 of the 588.
        // It starts at 1, a full bar.
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 1;
        bar.RaycastTarget = false;

        var video = NamedLabelButton(ctx, root, "VideoBt", "FreeStr", "REVIVE", new Vector2(580, 136), new Vector2(0, -115), "com_btn_green");
        Icon(video, ctx.Sprite("MainTex_2", "revive_video"), new Vector2(-205, 4), 92);
        var coin = NamedLabelButton(ctx, root, "CoinBt", "CoinStr", "200", new Vector2(580, 136), new Vector2(0, -270), "com_btn_orange");
        Icon(coin, ctx.Sprite("Common", "com_coin"), new Vector2(-205, 4), 92);

        // The decline sits at the panel's foot: a quiet plate with its label.
        var no = Child(root, "NoVideo", new Vector2(360, 84), new Vector2(0, -405));
        var plate = AddImage(Child(no, "Image", new Vector2(300, 76)), ctx.Sprite("Common", "com_bar"), sliced: true);
        plate.RaycastTarget = false;
        // The node's own image is fully clear and exists to be hit: it keeps its raycast while the
        // plate's is off, and the button uses it as target. The tap area is therefore the whole
        // 360 by 84, a little larger than the visible 300 by 76 plate.
        var hit = AddImage(no, null, color: Color.White.WithAlpha(0f));
        no.AddComponent<Button>().TargetGraphic = hit;
        AddLabel(Child(no, "Thank", new Vector2(360, 64)), ctx.TitleFont, "No, thanks", 38, Color.White);
        return form;
    }

    /// <summary>
    /// Uses no DialogPanel: the background fills the form and the pieces sit in a root of their
    /// own, 40 below the middle. The coin counter hangs on the form instead, so moving "Root"
    /// leaves it in place.
    /// </summary>
    public static Node BuildFailLayer(FormContext ctx)
    {
        var form = DialogRoot("GameFailLayer");
        var bg = Stretched(form, "Bg");
        AddImage(bg, ctx.Sprite("MainTex_2", "fail_bg"));

        var root = Child(form, "Root", new Vector2(1080, 1500), new Vector2(0, -40));
        var title = Child(root, "TitleStr", new Vector2(900, 130), new Vector2(0, 560));
        AddLabel(title, ctx.TitleFont, "LEVEL 1", 96, Color.White, outline: true);
        // The fade group sits on the title alone, so its alpha can change without touching the
        // rest of the screen.
        title.AddComponent<FadeGroup>();

        var tips = Child(root, "TipRoot", new Vector2(900, 520), new Vector2(0, 190));
        AddImage(Child(tips, "Face", new Vector2(260, 260), new Vector2(0, 110)), ctx.Sprite("MainTex_2", "fail_face")).RaycastTarget = false;
        var tip = AddLabel(Child(tips, "Tip_2", new Vector2(860, 180), new Vector2(0, -140)), ctx.TitleFont, "The bar is full. Try again!", 52, Color.White, outline: true);
        // The text is replaced by a translation that may be longer, so it has to break into lines
        // inside the 860 wide box.
        tip.Wrap = true;

        var skip = NamedLabelButton(ctx, root, "VideoBt", "VideoStr", "SKIP", new Vector2(620, 150), new Vector2(0, -220), "com_btn_orange");
        Icon(skip, ctx.Sprite("Common", "com_icon_skip"), new Vector2(-215, 4), 96);
        // The price takes the right end of the 620 wide button, from 135 to 285, and the skip icon
        // the left end, from -263 to -167. The caption has the space between them, so a wider
        // price or icon would run into it.
        var skipPrice = Child(skip, "Price", new Vector2(150, 60), new Vector2(210, 0));
        Icon(skipPrice, ctx.Sprite("Common", "com_coin"), new Vector2(-40, 0), 56);
        AddLabel(Child(skipPrice, "PriceStr", new Vector2(90, 60), new Vector2(25, 0)), ctx.TitleFont, "100", 40, Color.White, outline: true);
        NamedLabelButton(ctx, root, "ReplayBt", "ReplayStr", "RESTART", new Vector2(620, 150), new Vector2(0, -420), "com_btn_green");

        // The coin counter at the top: tapping it opens the shop.
        var coins = Child(form, "CoinRoot", new Vector2(320, 90), new Vector2(310, 860));
        AddImage(coins, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        Icon(coins, ctx.Sprite("Common", "com_coin"), new Vector2(-135, 0), 96);
        FitTotal(AddLabel(Child(coins, "CoinNum", new Vector2(170, 70), new Vector2(5, 0)), ctx.TitleFont, "0", 48, Color.White));
        var add = Child(coins, "CoinAdd", new Vector2(64, 64), new Vector2(140, 0));
        AddImage(add, ctx.Sprite("Common", "com_icon_extra")).RaycastTarget = false;
        // Added after the counter's other pieces so that it lies over them; a tap on the coin, the
        // number or the plus then lands on this one clear button.
        var click = Stretched(coins, "CoinClick");
        var clickArea = AddImage(click, null, color: Color.White.WithAlpha(0f));
        click.AddComponent<Button>().TargetGraphic = clickArea;
        return form;
    }

    /// <summary>
    /// The two answers are 330 wide and centred at -185 and 185, which leaves 40 between them. The
    /// close button keeps the same inset of 30 as on the revive panel: 410 - 30 = 380.
    /// </summary>
    public static Node BuildCoinSkipLayer(FormContext ctx)
    {
        var form = DialogRoot("GameCoinSkipLayer");
        var root = DialogPanel(ctx, form, "Title", "SKIP", new Vector2(860, 820), Vector2.Zero);
        FormPieces.CloseButton(ctx, root, new Vector2(400, 380));
        AddImage(Child(root, "Icon", new Vector2(200, 200), new Vector2(0, 180)), ctx.Sprite("Common", "com_icon_skip")).RaycastTarget = false;
        // With RichText on, the string set here may carry inline markup, for instance to colour a
        // part of it.
        BodyText(ctx, Child(root, "Tip", new Vector2(720, 130), new Vector2(0, 10)), "Skip this level?").RichText = true;
        Price(ctx, root, new Vector2(0, -110));
        NamedLabelButton(ctx, root, "NoBt", "NoStr", "NO", new Vector2(330, 124), new Vector2(-185, -270), "com_btn_orange");
        NamedLabelButton(ctx, root, "YesBt", "YesStr", "YES", new Vector2(330, 124), new Vector2(185, -270), "com_btn_green");
        return form;
    }

    public static Node BuildAddSeatLayer(FormContext ctx)
    {
        var form = DialogRoot("GameAddSeatLayer");
        var root = DialogPanel(ctx, form, "Title", "EXTRA SLOT", new Vector2(860, 760), Vector2.Zero);
        FormPieces.CloseButton(ctx, root, new Vector2(400, 350));
        AddImage(Child(root, "Icon", new Vector2(200, 200), new Vector2(0, 170)), ctx.Sprite("MainTex_2", "GamePlay_addseat")).RaycastTarget = false;
        BodyText(ctx, Child(root, "Tip", new Vector2(720, 150), new Vector2(0, 0)), "One more place in the bar for this level.").RichText = true;

        var add = NamedLabelButton(ctx, root, "AddSeatBt", "AddStr", "FREE", new Vector2(520, 140), new Vector2(0, -195), "com_btn_green");
        // The second line under the button's caption starts empty and hidden, so whoever fills it
        // must also activate its node.
        var sub = AddLabel(Child(add, "SubStr", new Vector2(480, 40), new Vector2(0, -52)), ctx.TitleFont, "", 28, Color.White);
        sub.Node.SetActive(false);
        var price = Child(add, "Coin", new Vector2(260, 90));
        Icon(price, ctx.Sprite("Common", "com_coin"), new Vector2(-60, 2), 84);
        AddLabel(Child(price, "CoinStr", new Vector2(140, 80), new Vector2(45, 0)), ctx.TitleFont, "100", 56, Color.White, outline: true);

        // The hand overlaps the lower right of the button, whose bottom edge is at -265 while the
        // hand reaches up to -221. It is added later, so it is drawn in front, and with its
        // raycast off the button still gets the tap.
        var hand = Child(root, "HelpHand", new Vector2(128, 128), new Vector2(170, -285));
        AddImage(hand, ctx.Sprite("MainTex_2", "offer_hand")).RaycastTarget = false;

        // This row spans -385 to -275, just under the button, and starts hidden.
        var subscribe = Child(root, "SubscribeItem", new Vector2(720, 110), new Vector2(0, -330));
        AddImage(subscribe, ctx.Sprite("Common", "com_bar"), sliced: true);
        subscribe.SetActive(false);
        return form;
    }

    /// <summary>
    /// Takes a context it doesn't read, which gives it the same signature as the other builders.
    /// </summary>
    public static Node BuildNoMoreCoinLayer(FormContext ctx)
    {
        // It closes on its first frame: nothing to draw.
        return DialogRoot("GameNoMoreCoinLayer");
    }

    /// <summary>
    /// The node is named "Icon" whatever the sprite, so a second call on the same parent would give
    /// two children that a search by name can't tell apart.
    /// </summary>
    private static void Icon(Node parent, Sprite sprite, Vector2 at, float size) =>
        AddImage(Child(parent, "Icon", new Vector2(size, size), at), sprite).RaycastTarget = false;

    /// <summary>
    /// Lays a coin and an amount side by side as plain display, with no button of its own. The
    /// "100" is only the starting text.
    /// </summary>
    private static void Price(FormContext ctx, Node parent, Vector2 at)
    {
        var price = Child(parent, "Price", new Vector2(240, 90), at);
        Icon(price, ctx.Sprite("Common", "com_coin"), new Vector2(-55, 0), 84);
        AddLabel(Child(price, "PriceStr", new Vector2(140, 80), new Vector2(45, 0)), ctx.TitleFont, "100", 56, Gold, outline: true);
    }
}
