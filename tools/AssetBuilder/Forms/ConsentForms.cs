/*
 * Builds the consent and tracking forms as node trees and hands each one back by its root node.
 * The consent form gets its card from the shared DialogPanel, while the tracking pages start from
 * Page, which lays a dim, a panel and a card, and then add labels and buttons to the panel. Four
 * of the step pages differ only in name and height and share Step. Children are placed by offsets
 * worked out from the panel's size, so a change of size means checking the offsets too.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.FormPieces;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The consent forms of "syslayer": the privacy-consent form "GameGDPRLayer" (a card with the consent sentence,
/// whose two links the form writes in, and the one way out, "AcceptBt"), and the tracking explanation pages
/// "GameATTLayer", "GameATTPre1Layer" to "GameATTPre6Layer" and "GameATTHelpLayer". The English texts are stand-ins:
/// the forms set theirs from the language tables.
/// </summary>
public static class ConsentForms
{
    public static Node BuildConsentLayer(FormContext ctx)
    {
        var form = DialogRoot("GameGDPRLayer");
        // The dim is added before the panel, so it lies behind the card and tints what is under
        // the form.
        AddImage(Stretched(form, "Bg"), ctx.Sprite("Common", "com_white"), color: Plum.WithAlpha(0.6f));
        var root = DialogPanel(ctx, form, "Title", "PRIVACY", new Vector2(880, 760), new Vector2(0, 20));
        var tipNode = Child(root, "Tip", new Vector2(760, 330), new Vector2(0, 60));
        var tip = tipNode.AddComponent<RichLabel>();
        tip.Font = ctx.TitleFont;
        tip.FontSize = 42;
        tip.Color = Color.White; // the form colours its words: a colour tag multiplies with the label's
        tip.Alignment = TextAnchor.MiddleCenter;
        tip.Wrap = true;
        // Colour tags in the sentence act as tags only with rich text on; without it they would
        // show as plain letters.
        tip.RichText = true;
        tip.Value = "To continue playing, we need your confirmation of reading our PrivacyPolicy and agreeing with Quorvel's TermsofService.";
        NamedLabelButton(ctx, root, "AcceptBt", "AcceptStr", "ACCEPT", new Vector2(520, 140), new Vector2(0, -230), "com_btn_green");
        return form;
    }

    public static Node BuildTrackingLayer(FormContext ctx)
    {
        var (form, root) = Page(ctx, "GameATTLayer", new Vector2(880, 1180));
        Label(ctx, root, "Title", "Allow Pondrel to use your data?", new Vector2(760, 140), new Vector2(0, 450), 50);
        // Rows are 150 high and 165 apart, at y = 300, 135, -30 and -195, which leaves 15 between
        // them. The last ends at -270, above the button's top edge at -400.
        for (int i = 1; i <= 4; i++) Label(ctx, root, "Tip" + i, "Why we ask, point " + i, new Vector2(740, 150), new Vector2(0, 300 - 165 * (i - 1)), 38);
        // Half of the 880 × 1180 panel is 440 × 590, so this sits 35 in from the right and top
        // edges; a new panel size needs a new offset.
        CloseButton(ctx, root, new Vector2(405, 555));
        NamedLabelButton(ctx, root, "AcceptBt", "AcceptStr", "CONTINUE", new Vector2(520, 140), new Vector2(0, -470), "com_btn_green");
        return form;
    }

    public static Node BuildTrackingStep1(FormContext ctx) => Step(ctx, "GameATTPre1Layer", 924);
    public static Node BuildTrackingStep2(FormContext ctx) => Step(ctx, "GameATTPre2Layer", 800);
    public static Node BuildTrackingStep3(FormContext ctx) => Step(ctx, "GameATTPre3Layer", 800);
    public static Node BuildTrackingStep4(FormContext ctx) => Step(ctx, "GameATTPre4Layer", 800);

    public static Node BuildTrackingStep5(FormContext ctx)
    {
        var (form, root) = Page(ctx, "GameATTPre5Layer", new Vector2(880, 900));
        // Three rows, 160 high and 190 apart, stand at y = 280, 90 and -100, so the gap between
        // them is 30.
        for (int i = 1; i <= 3; i++) Label(ctx, root, "Tip" + i, "Step " + i, new Vector2(740, 160), new Vector2(0, 280 - 190 * (i - 1)), 40);
        NamedLabelButton(ctx, root, "AcceptBt", "AcceptStr", "OK", new Vector2(420, 130), new Vector2(0, -340), "com_btn_green");
        return form;
    }

    public static Node BuildTrackingGuide(FormContext ctx)
    {
        var (form, root) = Page(ctx, "GameATTPre6Layer", new Vector2(880, 1000));
        var tip = Label(ctx, root, "Tip", "Pondrel respects your privacy.", new Vector2(740, 300), new Vector2(0, 170), 40);
        // Label returns its Text for changes like this one: here the tip itself has to receive
        // taps.
        tip.RaycastTarget = true;
        Label(ctx, root, "Tip_2", "Tap Continue to choose.", new Vector2(740, 200), new Vector2(0, -160), 38);
        NamedLabelButton(ctx, root, "AcceptBt", "AcceptStr", "CONTINUE", new Vector2(520, 140), new Vector2(0, -390), "com_btn_green");
        return form;
    }

    public static Node BuildTrackingHelp(FormContext ctx)
    {
        var (form, root) = Page(ctx, "GameATTHelpLayer", new Vector2(880, 1000));
        Label(ctx, root, "Title", "Help us make the game better", new Vector2(760, 140), new Vector2(0, 390), 48);
        Label(ctx, root, "Tip1", "Tap Allow in the settings.", new Vector2(740, 300), new Vector2(0, 120), 40);
        // The picture spans y = -240 to -40 and so fits between the tip, which ends at -30, and
        // the button, which starts at -320.
        var figure = Child(root, "p6", new Vector2(200, 200), new Vector2(0, -140));
        figure.AddComponent<FadeGroup>();
        AddImage(figure, ctx.Sprite("Common", "prompt_bell")).RaycastTarget = false;
        CloseButton(ctx, root, new Vector2(405, 465));
        NamedLabelButton(ctx, root, "GoToSetting", "OkTxt", "GOT IT", new Vector2(520, 140), new Vector2(0, -390), "com_btn_green");
        return form;
    }

    /// <summary>
    /// Lays out title, tip and button from the height alone. For 800 the title is at 270 and ends
    /// at 200, the tip is 380 high and runs from 200 to -180, and the button's top is at -210; the
    /// title always touches the tip and the button keeps 30 below it. The height must stay well
    /// above 420, or no room is left for the tip.
    /// </summary>
    private static Node Step(FormContext ctx, string name, float height)
    {
        var (form, root) = Page(ctx, name, new Vector2(880, height));
        Label(ctx, root, "Title", "Title", new Vector2(760, 140), new Vector2(0, height / 2 - 130), 52);
        Label(ctx, root, "Tip", "Tip", new Vector2(740, height - 420), new Vector2(0, 10), 40);
        NamedLabelButton(ctx, root, "AcceptBt", "AcceptStr", "NEXT", new Vector2(520, 140), new Vector2(0, -height / 2 + 120), "com_btn_green");
        return form;
    }

    /// <summary>A dimmed form with its panel "Root" and, in it, the card "Bg" whose height a page may change.</summary>
    private static (Node Form, Node Root) Page(FormContext ctx, string name, Vector2 size)
    {
        var form = DialogRoot(name);
        AddImage(Stretched(form, "Dim"), ctx.Sprite("Common", "com_white"), color: Plum.WithAlpha(0.6f));
        var root = Child(form, "Root", size, new Vector2(0, 20));
        // The card is a sibling of the labels and buttons, not their parent, so changing its
        // height leaves them where they are. It is added first to lie behind them, and the shadow
        // goes on it rather than on "Root".
        var bg = Child(root, "Bg", size);
        AddImage(bg, ctx.Sprite("Common", "com_panel"), sliced: true);
        DropShadow(bg);
        return (form, root);
    }

    private static Text Label(FormContext ctx, Node root, string name, string text, Vector2 box, Vector2 at, float size)
    {
        return BodyText(ctx, Child(root, name, box, at), text, size);
    }
}
