/*
 * Builds four dialog forms as node trees. Page and Dialog each make the form root, a dimming image
 * and a titled panel, and return the root together with the panel. The Build methods fill the
 * panel with rows, text and buttons and hand back the root. Page fixes the width at 880, while
 * Dialog takes the whole size.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.FormPieces;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The about page "AboutTheGameLayer", the account page "DeleteDataLayer", the deletion's two-step question
/// "DeleteDataPopLayer" and its progress page "DeleteProgressLayer", all in "layer_1". The English texts are
/// stand-ins: the forms set theirs from the language tables.
/// </summary>
public static class AboutForms
{
    private static readonly Color RowColour = Color.FromHex("#FFFDF8");

    public static Node BuildAboutLayer(FormContext ctx)
    {
        var (form, root) = Page(ctx, "AboutTheGameLayer", "ABOUT", 760);
        // The rows are 120 high and 150 apart, which leaves 30 units between them.
        Row(ctx, root, "PrivacyPolicy", "PP_str", "Privacy Policy", new Vector2(0, 130));
        Row(ctx, root, "TermsOfService", "TOS_str", "Terms of Service", new Vector2(0, -20));
        Row(ctx, root, "Data", "Data_str", "Privacy Settings", new Vector2(0, -170));
        return form;
    }

    public static Node BuildDeleteDataLayer(FormContext ctx)
    {
        var (form, root) = Page(ctx, "DeleteDataLayer", "ABOUT", 500);
        Row(ctx, root, "Data", "Data_str", "Delete my account", new Vector2(0, -20));
        return form;
    }

    public static Node BuildDeleteDataPopLayer(FormContext ctx)
    {
        var (form, root) = Dialog(ctx, "DeleteDataPopLayer", "WARNING", new Vector2(880, 900));
        // The text box ends at 80 - 190 = -110, well above the buttons, whose top edge is at -290
        // + 64 = -226.
        BodyText(ctx, Child(root, "Content", new Vector2(760, 380), new Vector2(0, 80)),
            "Deleting your account removes your progress, coins and purchases on this device and in the cloud. This cannot be undone.");
        NamedLabelButton(ctx, root, "DeleteBt", "DeleteStr", "DELETE", new Vector2(350, 128), new Vector2(-195, -290), "com_btn_coral");
        NamedLabelButton(ctx, root, "CancelBt", "CancelStr", "CANCEL", new Vector2(350, 128), new Vector2(195, -290), "com_btn_green");
        return form;
    }

    public static Node BuildDeleteProgressLayer(FormContext ctx)
    {
        var (form, root) = Dialog(ctx, "DeleteProgressLayer", "DELETE ACCOUNT", new Vector2(880, 760));
        var content = BodyText(ctx, Child(root, "Content", new Vector2(760, 200), new Vector2(0, 130)), "Deleting your data");
        content.RichText = true;
        ProgressBar(ctx, root, "progress_bg", "progress_fill", new Vector2(660, 64), new Vector2(0, -30), 8);
        NamedLabelButton(ctx, root, "CancelBt", "CancelStr", "CANCEL", new Vector2(420, 128), new Vector2(0, -220), "com_btn_green");
        return form;
    }

    /// <summary>A dimmed form with its ribbon panel "Root" and the close button "CloseBt".</summary>
    private static (Node Form, Node Root) Page(FormContext ctx, string name, string title, float height)
    {
        var form = DialogRoot(name);
        // Added before the panel because siblings are drawn in order; added later, it would dim
        // the panel too.
        AddImage(Stretched(form, "Bg"), ctx.Sprite("Common", "com_white"), color: Plum.WithAlpha(0.6f));
        var root = DialogPanel(ctx, form, "Title", title, new Vector2(880, height), new Vector2(0, 20));
        // Half the 880 width less 35 is 405, and the height gets the same inset, so the button
        // keeps to the corner at any height: 760 puts it at 345.
        CloseButton(ctx, root, new Vector2(405, height / 2 - 35));
        return (form, root);
    }

    /// <summary>As <see cref="Page"/>, its close button named "CloseBtn" as the deletion's pop-ups call it.</summary>
    private static (Node Form, Node Root) Dialog(FormContext ctx, string name, string title, Vector2 size)
    {
        var form = DialogRoot(name);
        AddImage(Stretched(form, "Bg"), ctx.Sprite("Common", "com_white"), color: Plum.WithAlpha(0.6f));
        var root = DialogPanel(ctx, form, "Title", title, size, new Vector2(0, 20));
        // Both offsets follow the size, so 880 by 900 gives (405, 415). CloseButton chooses a name
        // itself, so the new one is set on the node it returns.
        CloseButton(ctx, root, new Vector2(size.X / 2 - 35, size.Y / 2 - 35)).Name = "CloseBtn";
        return (form, root);
    }

    /// <summary>A tappable row "{name}" with its label "{label}" and an arrow.</summary>
    private static void Row(FormContext ctx, Node root, string name, string label, string text, Vector2 at)
    {
        var row = Child(root, name, new Vector2(720, 120), at);
        var bg = AddImage(row, ctx.Sprite("Common", "com_white"), color: RowColour);
        // The background doubles as the button's graphic, so the tap area is the whole row and not
        // just its label.
        row.AddComponent<Button>().TargetGraphic = bg;
        DropShadow(row, 4);
        // The label box spans -330 to 230 and the arrow's box starts at 280, so a long translation
        // shrinks instead of running into the arrow.
        var t = ShrinkToFit(AddLabel(Child(row, label, new Vector2(560, 90), new Vector2(-50, 0)), ctx.TitleFont, text, 44, Plum), 30);
        t.Alignment = TextAnchor.MiddleLeft;
        AddLabel(Child(row, "Arrow", new Vector2(60, 90), new Vector2(310, 0)), ctx.TitleFont, "›", 64, Plum.WithAlpha(0.6f));
    }
}
