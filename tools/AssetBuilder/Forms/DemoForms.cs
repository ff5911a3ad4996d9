/*
 * Builds the demo screen, its pop-up and the coin template as detached node trees, which the
 * caller receives by their root. Both screens start from Root and are filled through Picture,
 * Label and MakeButton, all of which attach their nodes through Child. The order of these calls is
 * the order of the siblings, so backgrounds come before what lies on them. Label leaves its node
 * without a position or size, so each call is wrapped in Place or Stretch.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The developer demo screen "DemoFormLayer" and pop-up "DemoPopLayer" of "layer_1", with the small templates
/// the shared animations use: the flying coin "CoinPreb".
/// </summary>
public static class DemoForms
{
    /// <summary>
    /// Serves both as the body text colour and as the outline of white labels. It is private to
    /// this class, so changing it does not recolour the other forms.
    /// </summary>
    private static readonly Color Plum = Color.FromHex("#3B2454");
    private static readonly Color Sky = Color.FromHex("#7EC8F2");

    public static Node BuildDemoForm(FormContext ctx)
    {
        var root = Root("DemoFormLayer");
        // The component is given by a string, so the compiler does not notice when the name stops
        // matching.
        FormNodes.AddGameComponent(root, "DemoFormLayer");

        var sky = Child(root, "Sky");
        RectTransform.Of(sky).Stretch();
        var skyImage = sky.AddComponent<Image>();
        skyImage.Color = Sky;
        // The sky covers the whole screen and is only a backdrop, so it must not take taps.
        skyImage.RaycastTarget = false;

        // The anchor is the top left corner, so the counter keeps its distance from that corner on
        // any screen size; the negative y leads down from the top.
        var counter = Picture(ctx, root, "CoinCounter", "com_bar", new Vector2(0, 1), new Vector2(200, -80), new Vector2(300, 84));
        // Anchored to the bar's left edge and, at 92, slightly taller than the 84 of the bar.
        Picture(ctx, counter, "CoinIcon", "com_coin", new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(92, 92));
        Place(Label(ctx, counter, "CoinText", "1250", 48, Color.White), new Vector2(0.5f), new Vector2(30, 0), new Vector2(200, 84));

        var card = Picture(ctx, root, "Card", "com_panel", new Vector2(0.5f), new Vector2(0, -40), new Vector2(920, 1000));
        // Anchored to the middle of the card's top edge, so it follows that edge if the card's
        // height changes.
        var ribbon = Picture(ctx, card, "Ribbon", "com_ribbon", new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(640, 130));
        Stretch(Outlined(Label(ctx, ribbon, "Title", "Pondrel", 72, Color.White)));
        Place(Label(ctx, card, "Body", "Forms preview\nTap a button to open a pop-up\nor to collect coins.", 44, Plum),
            new Vector2(0.5f), new Vector2(0, 160), new Vector2(820, 300));
        Picture(ctx, card, "Star", "com_star", new Vector2(0.5f), new Vector2(0, -60), new Vector2(150, 150));
        MakeButton(ctx, card, "BtnOpen", "com_btn_green", "Open pop-up", new Vector2(0, -230));
        // Buttons are 130 high, so 160 between the two positions leaves a gap of 30.
        MakeButton(ctx, card, "BtnCoins", "com_btn_orange", "Collect coins", new Vector2(0, -390));
        return root;
    }

    public static Node BuildDemoPop(FormContext ctx)
    {
        var root = Root("DemoPopLayer");
        FormNodes.AddGameComponent(root, "DemoPopLayer");

        var panel = Picture(ctx, root, "Panel", "com_panel", new Vector2(0.5f), new Vector2(0, 0), new Vector2(860, 800));
        var ribbon = Picture(ctx, panel, "Ribbon", "com_ribbon", new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(620, 130));
        Stretch(Outlined(Label(ctx, ribbon, "Title", "Well done!", 64, Color.White)));
        Picture(ctx, panel, "RewardIcon", "com_coin", new Vector2(0.5f), new Vector2(0, 130), new Vector2(180, 180));
        Place(Label(ctx, panel, "Message", "Three of a kind!\nTake your 50 coins.", 44, Plum), new Vector2(0.5f), new Vector2(0, -60), new Vector2(760, 160));
        // The offset is measured from the panel's top right corner, so both negative values lead
        // inwards.
        Picture(ctx, panel, "BtnClose", "com_close", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(110, 110));
        MakeButton(ctx, panel, "BtnOk", "com_btn_green", "Claim", new Vector2(0, -270));
        return root;
    }

    /// <summary>
    /// Picture does not fit here, as it needs a parent and reads from "Common". The root has a
    /// fixed size of 80 × 80 instead of stretching like the screens, and it ignores taps so that a
    /// coin in flight does not block what is under it.
    /// </summary>
    public static Node BuildCoin(FormContext ctx)
    {
        var coin = Node.CreateDetached("CoinPreb");
        RectTransform.Of(coin).SizeDelta = new Vector2(80, 80);
        var image = coin.AddComponent<Image>();
        image.Sprite = ctx.Sprite("MainTex_4", "jinbi_1");
        image.RaycastTarget = false;
        return coin;
    }

    // ---------- pieces ----------
    private static Node Root(string name)
    {
        var root = Node.CreateDetached(name);
        RectTransform.Of(root).Stretch();
        return root;
    }

    private static Node Child(Node parent, string name)
    {
        var n = Node.CreateDetached(name);
        parent.AddChild(n);
        return n;
    }

    /// <summary>
    /// Both anchors are the same point, so the size is taken as it stands and does not grow with
    /// the parent; the position is an offset from that point. Stretch is the counterpart for nodes
    /// that fill their parent.
    /// </summary>
    private static void Place(Node n, Vector2 anchor, Vector2 anchored, Vector2 size)
    {
        var rt = RectTransform.Of(n);
        rt.SetAnchors(anchor, anchor);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchored;
    }

    private static void Stretch(Node n) => RectTransform.Of(n).Stretch();

    private static Node Picture(FormContext ctx, Node parent, string name, string sprite, Vector2 anchor, Vector2 anchored, Vector2 size)
    {
        var n = Child(parent, name);
        Place(n, anchor, anchored, size);
        var frame = ctx.Sprite("Common", sprite);
        var image = n.AddComponent<Image>();
        image.Sprite = frame;
        // A sprite with a border is sliced, so its corners keep their shape when a panel or button
        // is larger than the picture; others keep the default image type.
        if (frame.HasBorder) image.Type = ImageType.Sliced;
        return n;
    }

    private static Node Label(FormContext ctx, Node parent, string name, string text, float size, Color colour)
    {
        var n = Child(parent, name);
        var t = n.AddComponent<Text>();
        // No font of its own: the default chain starts with the same rounded face and covers every language.
        t.Value = text;
        t.FontSize = size;
        t.Color = colour;
        t.Alignment = TextAnchor.MiddleCenter;
        t.RaycastTarget = false;
        return n;
    }

    /// <summary>
    /// Returns the same label it was given, so that it can be nested inside Stretch or Place.
    /// </summary>
    private static Node Outlined(Node label)
    {
        var outline = label.AddComponent<OutlineEffect>();
        outline.EffectColor = Plum;
        outline.Width = 3;
        return label;
    }

    /// <summary>
    /// The caption fills the button's picture and, as Label turns its raycast off, does not catch
    /// taps meant for the picture.
    /// </summary>
    private static void MakeButton(FormContext ctx, Node parent, string name, string sprite, string caption, Vector2 at)
    {
        var button = Picture(ctx, parent, name, sprite, new Vector2(0.5f), at, new Vector2(520, 130));
        Stretch(Outlined(Label(ctx, button, "Label", caption, 52, Color.White)));
    }
}
