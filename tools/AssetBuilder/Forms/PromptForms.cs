using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.FormPieces;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The two prompts of the post-win chain in "layer_1": "GameEmailLayer" (write to support after a low rating) and
/// "GameNotifyLayer" (allow notifications in the system settings). The English texts are stand-ins: the forms set
/// their texts from the language tables when they start.
/// </summary>
public static class PromptForms
{
    public static Node BuildEmailLayer(FormContext ctx)
    {
        var form = DialogRoot("GameEmailLayer");
        var root = DialogPanel(ctx, form, "Title", "WRITE TO US", new Vector2(860, 860), new Vector2(0, 20));
        CloseButton(ctx, root, new Vector2(395, 395));
        Picture(ctx, root, "prompt_mail", new Vector2(0, 215));
        BodyText(ctx, Child(root, "Tip", new Vector2(740, 200), new Vector2(0, 10)),
            "Sorry to hear that! Tell us what would make the game better for you.");
        NamedLabelButton(ctx, root, "SubmitBt", "SubStr", "EMAIL US", new Vector2(560, 140), new Vector2(0, -250), "com_btn_green");
        return form;
    }

    public static Node BuildNotifyLayer(FormContext ctx)
    {
        var form = DialogRoot("GameNotifyLayer");
        // A form of the normal kind gets no modal mask from the manager: it brings its own dim.
        AddImage(Stretched(form, "Bg"), ctx.Sprite("Common", "com_white"), color: Plum.WithAlpha(0.6f));
        var root = DialogPanel(ctx, form, "Title", "NOTIFICATIONS", new Vector2(880, 1000), new Vector2(0, 20));
        Picture(ctx, root, "prompt_bell", new Vector2(0, 265));
        BodyText(ctx, Child(root, "Tip", new Vector2(760, 220), new Vector2(0, 50)),
            "Allow notifications so Pondrel can tell you when your daily rewards are ready.");
        NamedLabelButton(ctx, root, "OkBt", "OkStr", "NOT NOW", new Vector2(350, 128), new Vector2(-195, -185), "com_btn_orange");
        NamedLabelButton(ctx, root, "ApplyBt", "ApplyStr", "OK", new Vector2(350, 128), new Vector2(195, -185), "com_btn_green");

        // "Do not remind me": a box with its check mark "Icon", hidden until the player ticks it.
        var remind = Child(root, "NoRemindBt", new Vector2(640, 90), new Vector2(0, -360));
        var hit = AddImage(remind, null, color: Color.White.WithAlpha(0f));
        remind.AddComponent<Button>().TargetGraphic = hit;
        var box = Child(remind, "Box", new Vector2(64, 64), new Vector2(-250, 0));
        AddImage(box, ctx.Sprite("Common", "com_checkbox")).RaycastTarget = false;
        var check = Child(box, "Icon", new Vector2(64, 64));
        AddImage(check, ctx.Sprite("Common", "com_check")).RaycastTarget = false;
        check.SetActive(false);
        var label = AddLabel(Child(remind, "NoRemind", new Vector2(480, 80), new Vector2(40, 0)), ctx.TitleFont, "Don't remind me", 38, Plum);
        label.Alignment = TextAnchor.MiddleLeft;
        return form;
    }

    private static void Picture(FormContext ctx, Node root, string sprite, Vector2 at) =>
        AddImage(Child(root, "Pic", new Vector2(200, 200), at), ctx.Sprite("Common", sprite)).RaycastTarget = false;
}
