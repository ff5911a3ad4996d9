/*
 * Builds three storage dialogs as node trees, each from a form root, a titled panel, a close
 * button, a picture and one or two labelled buttons. Every builder starts with Panel, which
 * returns the node the rest is placed on, and calls Fit on a button's label only after the button
 * exists, because Fit looks the label up by name. Body makes the longer texts and returns them for
 * further styling. The builders share no state beyond the atlas name.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The picture list's storage prompts in "layer_1": the download question "GameImageDownLoadHint", the delete
/// question "GameConfirmDeleteLayer" and the storage-full advice "GameDeleteUnuseLayer" (its "Help" is the tapping
/// hand the form draws). The English texts are stand-ins: the forms set their texts when they start.
/// </summary>
public static class PictureStorageForms
{
    private const string Atlas = PictureListForm.Atlas;

    public static Node BuildDownLoadHint(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameImageDownLoadHint");
        var root = Panel(ctx, form, "Tile", "Download all?", new Vector2(820, 700));
        FormPieces.CloseButton(ctx, root, new Vector2(375, 315));
        Picture(ctx, root, "Pic", Atlas, "col_download_big", new Vector2(200, 200), new Vector2(0, 90));
        FormPieces.NamedLabelButton(ctx, root, "DownLoad", "AcceptStr", "DOWNLOAD", new Vector2(480, 140), new Vector2(0, -190), "com_btn_green");
        Fit(root, "AcceptStr", 30, 54);
        return form;
    }

    public static Node BuildConfirmDelete(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameConfirmDeleteLayer");
        // The title node is named "Tile" here and in the download question, but "Title" in the
        // storage-full advice. Code that looks the node up must use the name of its own form.
        var root = Panel(ctx, form, "Tile", "Delete pictures?", new Vector2(860, 900));
        FormPieces.CloseButton(ctx, root, new Vector2(395, 415));
        Picture(ctx, root, "Pic", Atlas, "col_remove_big", new Vector2(180, 180), new Vector2(0, 200));
        Body(ctx, root, "Tip", "Downloaded pictures you are not using will be removed from this device. They stay yours to download again.",
            new Vector2(740, 230), new Vector2(0, -20), 40);
        // At 190 either side of the middle and 330 wide, the two buttons leave a gap of 50 between
        // them.
        FormPieces.NamedLabelButton(ctx, root, "Cancel", "CancelStr", "NO", new Vector2(330, 136), new Vector2(-190, -300), "com_btn_green");
        FormPieces.NamedLabelButton(ctx, root, "Delete", "AcceptStr", "DELETE", new Vector2(330, 136), new Vector2(190, -300), "com_btn_coral");
        Fit(root, "CancelStr", 30, 54);
        Fit(root, "AcceptStr", 30, 54);
        return form;
    }

    public static Node BuildDeleteUnuse(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameDeleteUnuseLayer");
        var root = Panel(ctx, form, "Title", "Storage full", new Vector2(900, 1240));
        FormPieces.CloseButton(ctx, root, new Vector2(415, 585));
        Picture(ctx, root, "Pic", "Common", "prompt_memory", new Vector2(190, 190), new Vector2(0, 430));
        // Body hands back the text component, so the warning can be recoloured after it is built;
        // its upper size of 56 sets it above the 38 of "Tip1".
        var warning = Body(ctx, root, "Tip2", "Storage is almost full. Remove pictures you do not use.", new Vector2(780, 150), new Vector2(0, 245), 56);
        warning.Color = Color.FromHex("#E0524F");
        Body(ctx, root, "Tip1", "Downloaded pictures you are not using will be removed from this device. They stay yours to download again.",
            new Vector2(780, 190), new Vector2(0, 75), 38);

        // How to do it: the hand taps the list's delete button.
        var how = Child(root, "HowTo", new Vector2(780, 260), new Vector2(0, -165));
        var card = AddImage(how, null, color: Plum.WithAlpha(0.08f));
        card.CornerRadius = 30;
        card.RaycastTarget = false;
        // This node gets a fade group but no image. It covers -370 to -170 of the card, and "Tip3"
        // begins at 110 - 250 = -140, so the text stays clear of it by 30.
        var help = Child(how, "Help", new Vector2(200, 200), new Vector2(-270, 0));
        help.AddComponent<FadeGroup>();
        var tip3 = Body(ctx, how, "Tip3", "Tap the bin in the new pictures group to remove them.", new Vector2(500, 220), new Vector2(110, 0), 36);
        tip3.Alignment = TextAnchor.MiddleLeft;

        FormPieces.NamedLabelButton(ctx, root, "GoToDelete", "OkTxt", "DELETE", new Vector2(520, 140), new Vector2(0, -450), "com_btn_coral");
        Fit(root, "OkTxt", 30, 54);
        return form;
    }

    /// <summary>The cream panel "Root" with its ribbon title, whose words shrink to fit the ribbon.</summary>
    private static Node Panel(FormContext ctx, Node form, string titleName, string title, Vector2 size)
    {
        // The panel must come first, since it creates the title that Fit then finds under the same
        // name.
        var root = FormPieces.DialogPanel(ctx, form, titleName, title, size, new Vector2(0, 20));
        Fit(root, titleName, 36, 64);
        return root;
    }

    private static Text Body(FormContext ctx, Node parent, string name, string text, Vector2 box, Vector2 at, float size)
    {
        var t = FormPieces.BodyText(ctx, Child(parent, name, box, at), text);
        t.BestFit = true;
        // The lower limit is 26 unless the requested size is smaller, so it cannot exceed the
        // upper one: 40 gives 26 to 40, and 20 would give 20 to 20.
        t.MinSize = Math.Min(26, size);
        t.MaxSize = size;
        return t;
    }

    private static void Fit(Node root, string label, float min, float max)
    {
        // A missing node and a node without a Text both end as null and stop the build with the
        // label's name, so a renamed label cannot silently go without its size limits.
        var t = root.Find(label) is { } n ? n.GetComponent<Text>() : null;
        if (t == null) throw new BuildException($"the label '{label}' is missing.");
        t.BestFit = true;
        t.MinSize = min;
        t.MaxSize = max;
    }
}
