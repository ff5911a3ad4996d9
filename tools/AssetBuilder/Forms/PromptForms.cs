using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.FormPieces;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The small prompts in "layer_1": of the post-win chain "GameEmailLayer" (write to support after a low rating),
/// "GameNotifyLayer" (allow notifications in the system settings) and "GameFacebookLayer" (follow us); the
/// low-memory warning "GameOutOfMemLayer", the message window "GameTipWindowLayer" and the empty "GameWinStreak".
/// The English texts are stand-ins: the forms set their texts from the language tables when they start.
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
        // A form of the normal kind gets no modal mask from the manager: it brings its own dim.
        var form = DimmedRoot(ctx, "GameNotifyLayer");
        var root = DialogPanel(ctx, form, "Title", "NOTIFICATIONS", new Vector2(880, 1000), new Vector2(0, 20));
        Picture(ctx, root, "prompt_bell", new Vector2(0, 265));
        BodyText(ctx, Child(root, "Tip", new Vector2(760, 220), new Vector2(0, 50)),
            "Allow notifications so Pondrel can tell you when your daily rewards are ready.");
        NamedLabelButton(ctx, root, "OkBt", "OkStr", "NOT NOW", new Vector2(350, 128), new Vector2(-195, -185), "com_btn_orange");
        NamedLabelButton(ctx, root, "ApplyBt", "ApplyStr", "OK", new Vector2(350, 128), new Vector2(195, -185), "com_btn_green");
        NoRemindRow(ctx, root, new Vector2(0, -360));
        return form;
    }

    public static Node BuildFacebookLayer(FormContext ctx)
    {
        var form = DimmedRoot(ctx, "GameFacebookLayer");
        var root = DialogPanel(ctx, form, "Title", "FOLLOW US", new Vector2(880, 1040), new Vector2(0, 20));
        CloseButton(ctx, root, new Vector2(405, 485));
        // Two turning lights behind the picture: a warm one and, tinted, the bright one.
        var at = new Vector2(0, 255);
        AddImage(Child(root, "guang1", new Vector2(560, 560), at), ctx.Sprite("MainTex_2", "reward_rays_soft")).RaycastTarget = false;
        AddImage(Child(root, "guang2", new Vector2(500, 500), at), ctx.Sprite("MainTex_2", "reward_rays"), color: Color.FromHex("#FF9F3F")).RaycastTarget = false;
        Picture(ctx, root, "prompt_follow", at);
        BodyText(ctx, Child(root, "Tip", new Vector2(760, 200), new Vector2(0, 10)),
            "Follow Pondrel for news, tips and surprise gifts!");
        NamedLabelButton(ctx, root, "OKBt", "OKStr", "FOLLOW", new Vector2(560, 140), new Vector2(0, -200), "com_btn_green");
        NoRemindRow(ctx, root, new Vector2(0, -380));
        return form;
    }

    public static Node BuildOutOfMemLayer(FormContext ctx)
    {
        var form = DimmedRoot(ctx, "GameOutOfMemLayer");
        var root = DialogPanel(ctx, form, "Title", "OOPS!", new Vector2(860, 940), new Vector2(0, 20));
        CloseButton(ctx, root, new Vector2(395, 435));
        Picture(ctx, root, "prompt_memory", new Vector2(0, 240));
        BodyText(ctx, Child(root, "Tips", new Vector2(740, 240), new Vector2(0, -10)),
            "Your device is running low on memory. Close other apps so Pondrel runs smoothly.");
        NamedLabelButton(ctx, root, "OkBt", "OkStr", "OK", new Vector2(480, 136), new Vector2(0, -220), "com_btn_green");
        NoRemindRow(ctx, root, new Vector2(0, -370));
        return form;
    }

    /// <summary>
    /// The message window: "Root" holds the panel "BgImage", whose height the opener may set; the title stays at
    /// its top edge and the buttons at its edges, the message "Tips" in the middle at a fixed width.
    /// </summary>
    public static Node BuildTipWindowLayer(FormContext ctx)
    {
        var form = DimmedRoot(ctx, "GameTipWindowLayer");
        var size = new Vector2(860, 720);
        var root = Child(form, "Root", size, new Vector2(0, 20));
        var bg = Child(root, "BgImage", size);
        var shadow = bg.AddComponent<ShadowEffect>();
        shadow.EffectColor = Plum.WithAlpha(0.25f);
        shadow.Distance = new Vector2(0, -8);
        AddImage(bg, ctx.Sprite("Common", "com_panel"), sliced: true);
        var ribbon = Anchored(Child(bg, "TitleBg", new Vector2(640, 120)), new Vector2(0.5f, 1), Vector2.Zero);
        AddImage(ribbon, ctx.Sprite("Common", "com_ribbon"), sliced: true).RaycastTarget = false;
        AddLabel(Stretched(ribbon, "Title", 12), ctx.TitleFont, "UPDATE", 64, Color.White, outline: true);
        Anchored(CloseButton(ctx, bg, Vector2.Zero), new Vector2(1, 1), new Vector2(-30, -30));
        var tips = BodyText(ctx, Child(bg, "Tips", new Vector2(660, 320), new Vector2(0, 40)),
            "A new version of Pondrel is ready. Update now to keep playing with the newest levels.");
        tips.BestFit = true;
        tips.MinSize = 28;
        tips.MaxSize = 42;
        var ok = NamedLabelButton(ctx, bg, "OkBt", "OkStr", "UPDATE", new Vector2(480, 136), Vector2.Zero, "com_btn_green");
        Anchored(ok, new Vector2(0.5f, 0), new Vector2(0, 120));
        return form;
    }

    /// <summary>An empty pop-up: its root and script only.</summary>
    public static Node BuildWinStreak(FormContext ctx) => DialogRoot("GameWinStreak");

    /// <summary>
    /// "Do not remind me": the label "NoRemind" with a tick box whose check mark "Icon" is hidden until ticked; the
    /// whole row is the button "NoRemindBt", and hiding the label hides the row.
    /// </summary>
    private static void NoRemindRow(FormContext ctx, Node root, Vector2 at)
    {
        var label = AddLabel(Child(root, "NoRemind", new Vector2(480, 80), at + new Vector2(40, 0)), ctx.TitleFont, "Don't remind me", 38, Plum);
        label.Alignment = TextAnchor.MiddleLeft;
        var remind = Child(label.Node, "NoRemindBt", new Vector2(640, 90), new Vector2(-40, 0));
        var hit = AddImage(remind, null, color: Color.White.WithAlpha(0f));
        remind.AddComponent<Button>().TargetGraphic = hit;
        var box = Child(remind, "Box", new Vector2(64, 64), new Vector2(-250, 0));
        AddImage(box, ctx.Sprite("Common", "com_checkbox")).RaycastTarget = false;
        var check = Child(box, "Icon", new Vector2(64, 64));
        AddImage(check, ctx.Sprite("Common", "com_check")).RaycastTarget = false;
        check.SetActive(false);
    }

    /// <summary>A dialog root with its own dim over the screen: the manager's mask is only a light veil.</summary>
    private static Node DimmedRoot(FormContext ctx, string name)
    {
        var form = DialogRoot(name);
        AddImage(Stretched(form, "Bg"), ctx.Sprite("Common", "com_white"), color: Plum.WithAlpha(0.6f));
        return form;
    }

    private static Node Anchored(Node node, Vector2 anchor, Vector2 position)
    {
        var rt = RectTransform.Of(node);
        rt.SetAnchors(anchor, anchor);
        rt.AnchoredPosition = position;
        return node;
    }

    private static void Picture(FormContext ctx, Node root, string sprite, Vector2 at) =>
        AddImage(Child(root, "Pic", new Vector2(200, 200), at), ctx.Sprite("Common", sprite)).RaycastTarget = false;
}
