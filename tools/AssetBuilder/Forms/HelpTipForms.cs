/*
 * Builds the four tutorial overlays as detached node trees, each a dark root with a text panel and
 * a hand. BuildHelpTip1 assembles its parts itself, while the other three go through PanelOverlay
 * and differ in names and panel height. Overlay makes the root, TextPanel fills a panel node its
 * caller has already placed, and Hand comes after the panel in child order. Nothing is kept
 * between calls, so each call gives its caller a new tree.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The tutorial overlays "HelpTip_1", "HelpTip_2", "HelpTip_3" and "HelpTip_Event" of "layer_1": a darkening image
/// (the game gives it its spotlight material), the hand "HelpHand" and the help text.
/// </summary>
public static class HelpTipForms
{
    private static readonly Color Shade = Color.FromHex("#1E1030").WithAlpha(0.72f);
    private static readonly Color Cream = Color.FromHex("#FFF6E5");

    public static Node BuildHelpTip1(FormContext ctx)
    {
        // This shade measures 10800 by 19200, ten times the other overlays each way. The panel and
        // the hand have fixed sizes of their own and do not grow with it.
        var root = Overlay(ctx, "HelpTip_1", "HelpTip1", new Vector2(1080 * 10, 1920 * 10));
        var tip = Child(root, "FirstTip", new Vector2(900, 150), new Vector2(0, 560));
        TextPanel(ctx, tip, "FirstTipStr", "Tap a tile to move it into the bar");
        Hand(ctx, root);
        return root;
    }

    public static Node BuildHelpTip2(FormContext ctx) => PanelOverlay(ctx, "HelpTip_2", "HelpTip2", new Vector2(0, -480));
    public static Node BuildHelpTip3(FormContext ctx) => PanelOverlay(ctx, "HelpTip_3", "HelpTip3", new Vector2(0, -300));

    public static Node BuildHelpTipEvent(FormContext ctx)
    {
        var root = PanelOverlay(ctx, "HelpTip_Event", "HelpTip_Event", new Vector2(0, 500));
        var button = Child(root, "MaskButton", new Vector2(100, 100));
        // Alpha 0 keeps the button invisible. Unlike the other images here, its RaycastTarget is
        // not switched off, because the button needs a graphic that can take the pointer.
        AddImage(button, null, color: Color.White.WithAlpha(0f));
        button.AddComponent<Button>();
        // Starts inactive, so it catches no taps until something activates it.
        button.SetActive(false);
        return root;
    }

    private static Node PanelOverlay(FormContext ctx, string name, string component, Vector2 panelAt)
    {
        var root = Overlay(ctx, name, component, new Vector2(1080, 1920));
        var panel = Child(root, "Image", new Vector2(860, 150), panelAt);
        // The text starts empty, unlike "FirstTipStr", which carries its English words from the
        // build.
        TextPanel(ctx, panel, "Tip", "");
        Hand(ctx, root);
        return root;
    }

    private static Node Overlay(FormContext ctx, string name, string component, Vector2 size)
    {
        var root = Node.CreateDetached(name);
        root.AddComponent<RectTransform>().SizeDelta = size;
        // The root covers the whole screen, so neither its image here nor its FadeGroup below may
        // take the pointer, or taps would not reach the tiles under the shade.
        AddImage(root, null, color: Shade).RaycastTarget = false;
        root.AddComponent<FadeGroup>().BlocksPointer = false;
        AddGameComponent(root, component);
        return root;
    }

    private static void TextPanel(FormContext ctx, Node panel, string textName, string words)
    {
        AddImage(panel, ctx.Sprite("Common", "com_panel"), sliced: true, color: Cream).RaycastTarget = false;
        var text = AddLabel(Child(panel, textName, new Vector2(800, 130)), ctx.TitleFont, words, 44, Plum);
        // Wrapping keeps a long sentence inside the 800 units of the label, 30 short of the 860
        // wide panel on either side.
        text.Wrap = true;
    }

    private static void Hand(FormContext ctx, Node root)
    {
        // The fingertip sits at the hand node's origin, the hand below and to the right of it.
        var hand = Child(root, "HelpHand", new Vector2(128, 128));
        // With a centred pivot the 128 unit picture spans -30 to 98 across and -130 to -2 down,
        // which brings the fingertip to the origin. Whoever places "HelpHand" can use the target's
        // own position; a new picture needs a new offset.
        AddImage(Child(hand, "Finger", new Vector2(128, 128), new Vector2(34, -66)), ctx.Sprite("MainTex_2", "offer_hand")).RaycastTarget = false;
    }
}
