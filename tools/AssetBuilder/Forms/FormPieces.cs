using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;

namespace Pondrel.AssetBuilder;

/// <summary>The pieces many forms share, defined once: the pop-up frame, the round close button, the coin counter, a button.</summary>
public static class FormPieces
{
    /// <summary>
    /// A cream panel with a coloured ribbon title ("Title/Text") and a close button ("CloseBt") at its top right.
    /// Content goes under the returned node's child "Content".
    /// </summary>
    public static Node PopUpFrame(FormContext ctx, Node parent, string title, Vector2 size)
    {
        var frame = Child(parent, "Frame", size);
        var shadow = frame.AddComponent<ShadowEffect>();
        shadow.EffectColor = Plum.WithAlpha(0.25f);
        shadow.Distance = new Vector2(0, -8);
        AddImage(frame, ctx.Sprite("Common", "com_panel"), sliced: true);
        var ribbon = Child(frame, "Title", new Vector2(Math.Min(size.X - 120, 640), 120), new Vector2(0, size.Y / 2));
        AddImage(ribbon, ctx.Sprite("Common", "com_ribbon"), sliced: true);
        AddLabel(Stretched(ribbon, "Text", 12), ctx.TitleFont, title, 64, Color.White, outline: true);
        CloseButton(ctx, frame, new Vector2(size.X / 2 - 30, size.Y / 2 - 30));
        Stretched(frame, "Content", 40);
        return frame;
    }

    /// <summary>The round close button "CloseBt".</summary>
    public static Node CloseButton(FormContext ctx, Node parent, Vector2 position)
    {
        var bt = Child(parent, "CloseBt", new Vector2(96, 96), position);
        var img = AddImage(bt, ctx.Sprite("Common", "com_close"));
        bt.AddComponent<Button>().TargetGraphic = img;
        return bt;
    }

    /// <summary>The coin counter "CoinBar": a plum bar, the coin icon "Icon" and the amount "Count".</summary>
    public static Node CoinCounter(FormContext ctx, Node parent, Vector2 position)
    {
        var bar = Child(parent, "CoinBar", new Vector2(300, 84), position);
        AddImage(bar, ctx.Sprite("Common", "com_bar"), sliced: true);
        AddImage(Child(bar, "Icon", new Vector2(92, 92), new Vector2(-130, 0)), ctx.Sprite("Common", "com_coin"));
        var count = Child(bar, "Count", new Vector2(190, 70), new Vector2(30, 0));
        FitTotal(AddLabel(count, ctx.TitleFont, "0", 48, Color.White));
        return bar;
    }

    /// <summary>A button with a label: "primary" green, "secondary" orange, "danger" coral, "locked" grey.</summary>
    public static Node LabelButton(FormContext ctx, Node parent, string name, string label, Vector2 size, Vector2 position, string style = "primary")
    {
        string sprite = style switch { "secondary" => "com_btn_orange", "danger" => "com_btn_coral", "locked" => "com_btn_grey", _ => "com_btn_green" };
        var bt = Child(parent, name, size, position);
        var img = AddImage(bt, ctx.Sprite("Common", sprite), sliced: true);
        bt.AddComponent<Button>().TargetGraphic = img;
        ShrinkToFit(AddLabel(Stretched(bt, "Text", 10), ctx.TitleFont, label, 52, Color.White, outline: true), 34);
        return bt;
    }

    /// <summary>The soft plum shadow under a card or button, dropped by <paramref name="drop"/> units.</summary>
    public static void DropShadow(Node node, float drop = 8)
    {
        var shadow = node.AddComponent<ShadowEffect>();
        shadow.EffectColor = Plum.WithAlpha(0.25f);
        shadow.Distance = new Vector2(0, -drop);
    }

    /// <summary>The root of a dialog form: it fills the screen and carries the form's script and its fade group.</summary>
    public static Node DialogRoot(string name)
    {
        var root = Node.CreateDetached(name);
        RectTransform.Of(root).Stretch();
        AddGameComponent(root, name);
        root.AddComponent<FadeGroup>();
        return root;
    }

    /// <summary>The dialog panel "Root": a cream card with a ribbon whose label is named <paramref name="titleName"/>.</summary>
    public static Node DialogPanel(FormContext ctx, Node form, string titleName, string title, Vector2 size, Vector2 position)
    {
        var root = Child(form, "Root", size, position);
        var shadow = root.AddComponent<ShadowEffect>();
        shadow.EffectColor = Plum.WithAlpha(0.25f);
        shadow.Distance = new Vector2(0, -8);
        AddImage(root, ctx.Sprite("Common", "com_panel"), sliced: true);
        var ribbon = Child(root, "TitleBg", new Vector2(Math.Min(size.X - 120, 640), 120), new Vector2(0, size.Y / 2));
        AddImage(ribbon, ctx.Sprite("Common", "com_ribbon"), sliced: true).RaycastTarget = false;
        ShrinkToFit(AddLabel(Stretched(ribbon, titleName, 12), ctx.TitleFont, title, 64, Color.White, outline: true), 40);
        return root;
    }

    /// <summary>A button of the sprite <paramref name="sprite"/> whose label is named <paramref name="labelName"/>.</summary>
    public static Node NamedLabelButton(FormContext ctx, Node parent, string name, string labelName, string label, Vector2 size, Vector2 position, string sprite)
    {
        var bt = Child(parent, name, size, position);
        var img = AddImage(bt, ctx.Sprite("Common", sprite), sliced: true);
        bt.AddComponent<Button>().TargetGraphic = img;
        ShrinkToFit(AddLabel(Stretched(bt, labelName, 10), ctx.TitleFont, label, 54, Color.White, outline: true), 34);
        return bt;
    }

    /// <summary>A wrapping plum body text; a longer language's sentence shrinks to stay in its box.</summary>
    public static Text BodyText(FormContext ctx, Node node, string text, float size = 42)
    {
        var t = AddLabel(node, ctx.TitleFont, text, size, Plum);
        t.Wrap = true;
        return ShrinkToFit(t, Math.Min(28, size));
    }

    /// <summary>
    /// The framework's on/off switch ("offbg", "onbg", the knob "switch", the label "text" and the touch area "bt"),
    /// 170 × 72, shown on.
    /// </summary>
    public static Node OnOffSwitch(FormContext ctx, Node parent, string name, Vector2 position)
    {
        var sw = Child(parent, name, new Vector2(170, 72), position);
        Pill(sw, "offbg", Color.FromHex("#B9B4C4"));
        Pill(sw, "onbg", Color.FromHex("#46C26B"));
        var knob = AddImage(Child(sw, "switch", new Vector2(62, 62), new Vector2(43.3f, -3)), null);
        knob.CornerRadius = 31;
        knob.RaycastTarget = false;
        // Beside the knob there is room for a short word only: longer ones ("Desligado") shrink to fit.
        var text = MainPageNodes.Label(sw, "text", "On", 36, Color.White, new Vector2(84, 50), new Vector2(-30, -7.7f));
        text.BestFit = true;
        text.MinSize = 14;
        MainPageNodes.TouchArea(ctx, sw, "bt", new Vector2(170, 72), Vector2.Zero);
        AddGameComponent(sw, "ControlSwitch").Set("SwitchOn", true);
        return sw;
    }

    private static void Pill(Node parent, string name, Color colour)
    {
        var img = AddImage(Child(parent, name, new Vector2(170, 72)), null, color: colour);
        img.CornerRadius = 36;
        img.RaycastTarget = false;
    }

    /// <summary>A plum bar "{backName}" with a gold fill "{fillName}" (filled from the left, empty at first) inside it.</summary>
    public static (Node Back, Image Fill) ProgressBar(FormContext ctx, Node parent, string backName, string fillName, Vector2 size, Vector2 position, float inset)
    {
        var back = Child(parent, backName, size, position);
        AddImage(back, ctx.Sprite("Common", "over_bar_back"), sliced: true).RaycastTarget = false;
        var fill = AddImage(Stretched(back, fillName, inset), ctx.Sprite("Common", "over_bar_fill"));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        return (back, fill);
    }
}
