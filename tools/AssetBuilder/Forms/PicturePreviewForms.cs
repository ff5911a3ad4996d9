using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The picture pop-ups of the collection in "layer_1": the preview "GameImagePreviewLayer" (title, the pieces'
/// count "Tip", the grid "Content" of 25 faces, the loading mark, the button "OKBt" with one label per unlock kind
/// and the subscription panel "SubscribeItem"), its face "ImagePreViewItem", and the video unlock offer
/// "GameVideoImageLayer". The English texts are stand-ins: the forms set their texts when they start.
/// </summary>
public static class PicturePreviewForms
{
    private const string Atlas = PictureListForm.Atlas;
    public const float FaceCell = 164, FaceSpacing = 10;
    private static readonly Color Gold = Color.FromHex("#FFC53D");

    public static Node BuildPreviewLayer(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameImagePreviewLayer");
        var root = FormPieces.DialogPanel(ctx, form, "Title", "Pictures", new Vector2(960, 1330), new Vector2(0, 10));
        BestFit(root.Find("TitleBg/Title")!.GetComponent<Text>()!, 40, 64);
        FormPieces.CloseButton(ctx, root, new Vector2(440, 620));

        // The pieces of an event picture collected so far.
        var tip = Child(root, "Tip", new Vector2(250, 76), new Vector2(0, 540));
        AddImage(tip, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        Picture(ctx, tip, "Piece", Atlas, "col_piece", new Vector2(60, 60), new Vector2(-80, 2));
        Label(tip, "Text", "0/25", 44, Color.White, new Vector2(160, 66), new Vector2(30, 0), outline: true);
        tip.SetActive(false);

        float side = 5 * FaceCell + 4 * FaceSpacing;
        var content = Child(root, "Content", new Vector2(side, side), new Vector2(0, 65));
        var grid = content.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(FaceCell);
        grid.Spacing = new Vector2(FaceSpacing);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 5;
        var loading = Child(root, "Loading", new Vector2(300, 120), new Vector2(0, 65));
        AddImage(loading, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        Picture(ctx, loading, "Hourglass", Atlas, "col_hourglass", new Vector2(70, 70), new Vector2(-80, 0));
        Label(loading, "Dots", "...", 60, Color.White, new Vector2(140, 90), new Vector2(40, 8), outline: true);

        ActionButton(ctx, root);
        SubscribePanel(ctx, form, new Vector2(0, -830));
        return form;
    }

    /// <summary>"OKBt" with every label it may show; the form shows the one the picture's unlock kind needs.</summary>
    private static void ActionButton(FormContext ctx, Node root)
    {
        var bt = Child(root, "OKBt", new Vector2(600, 150), new Vector2(0, -540));
        FormPieces.DropShadow(bt);
        var img = AddImage(bt, ctx.Sprite("Common", "com_btn_green"), sliced: true);
        bt.AddComponent<Button>().TargetGraphic = img;

        BestFit(Label(bt, "LockType0", "OK", 60, Color.White, new Vector2(540, 120), Vector2.Zero, outline: true), 30, 60);
        var price = Label(bt, "Target", "300", 64, Color.White, new Vector2(260, 120), new Vector2(-105, 2), outline: true);
        price.Alignment = TextAnchor.MiddleRight;
        Picture(ctx, price.Node, "Image", Atlas, "col_crown", new Vector2(56, 56), new Vector2(-170, 0)).SetActive(false);
        Picture(ctx, bt, "LockType1", "Common", "com_coin", new Vector2(84, 84), new Vector2(75, 2));
        var mission = Child(bt, "LockType2", new Vector2(150, 100), new Vector2(90, 2));
        Picture(ctx, mission, "Star", Atlas, "col_mission", new Vector2(80, 80), new Vector2(-22, 0));
        Picture(ctx, mission, "Lock", Atlas, "col_lock", new Vector2(56, 56), new Vector2(36, -18));

        var video = IconLabel(ctx, bt, "LockType3", "Free", "col_video");
        BestFit(video, 30, 60);
        BestFit(Label(bt, "LockType4", "Unlock now", 72, Color.White, new Vector2(560, 120), Vector2.Zero, outline: true), 30, 72);
        BestFit(IconLabel(ctx, bt, "LockType5", "Unlock now", "col_crown"), 30, 72);
        foreach (var name in new[] { "LockType0", "Target", "LockType1", "LockType2", "LockType3", "LockType4", "LockType5" })
            bt.Find(name)!.SetActive(false);
    }

    /// <summary>A label with its icon at the left of the button: the label's box leaves the icon's room.</summary>
    private static Text IconLabel(FormContext ctx, Node bt, string name, string text, string icon)
    {
        var label = Label(bt, name, text, 60, Color.White, new Vector2(440, 120), new Vector2(45, 2), outline: true);
        Picture(ctx, label.Node, "Icon", Atlas, icon, new Vector2(76, 76), new Vector2(-265, 0));
        return label;
    }

    /// <summary>One face of the preview: a tile with the picture "Icon", its cover "Mask" and the "New" mark.</summary>
    public static Node BuildPreviewItem(FormContext ctx)
    {
        var item = Node.CreateDetached("ImagePreViewItem");
        RectTransform.Of(item).SizeDelta = new Vector2(FaceCell);
        var face = Child(item, "Face", new Vector2(FaceCell - 6));
        AddImage(face, ctx.Sprite(Atlas, "col_card"), sliced: true).RaycastTarget = false;
        var icon = Child(item, "Icon", new Vector2(98, 98), new Vector2(0, 4));
        icon.LocalScale = new Vector2(1.2f);
        AddImage(icon, null).RaycastTarget = false;
        var mask = Child(item, "Mask", new Vector2(FaceCell - 10, FaceCell - 14), new Vector2(0, 3));
        var cover = AddImage(mask, null, color: Plum.WithAlpha(0.45f));
        cover.CornerRadius = 22;
        cover.RaycastTarget = false;
        Picture(ctx, mask, "Lock", Atlas, "col_lock", new Vector2(50, 50), new Vector2(48, -46));
        var mark = Child(item, "New", new Vector2(96, 42), new Vector2(-40, 62));
        mark.LocalRotation = 12;
        AddImage(mark, ctx.Sprite("MainPage", "main_pill"), sliced: true).RaycastTarget = false;
        BestFit(Label(mark, "NewStr", "New", 28, Color.White, new Vector2(90, 38), new Vector2(0, 1), outline: true), 16, 28);
        mark.SetActive(false);
        return item;
    }

    public static Node BuildVideoLayer(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameVideoImageLayer");
        var root = FormPieces.DialogPanel(ctx, form, "Title", "Pictures", new Vector2(860, 900), new Vector2(0, 20));
        BestFit(root.Find("TitleBg/Title")!.GetComponent<Text>()!, 40, 64);
        RewardForms.Lights(ctx, root, new Vector2(0, 160), 520);
        var frame = Picture(ctx, root, "IconFrame", "MainTex_2", "reward_frame", new Vector2(270, 270), new Vector2(0, 160), sliced: true);
        var icon = Child(frame, "Icon", new Vector2(200, 200), new Vector2(0, 4));
        AddImage(icon, null).RaycastTarget = false;
        var tip = FormPieces.BodyText(ctx, Child(root, "Tip", new Vector2(740, 150), new Vector2(0, -70)), "Watch a video to unlock these pictures for free!");
        tip.BestFit = true;
        tip.MinSize = 28;
        tip.MaxSize = 42;
        FormPieces.NamedLabelButton(ctx, root, "NoBt", "NoStr", "NO", new Vector2(330, 136), new Vector2(-190, -300), "com_btn_orange");
        var yes = FormPieces.NamedLabelButton(ctx, root, "YesBt", "YesStr", "YES", new Vector2(330, 136), new Vector2(190, -300), "com_btn_green");
        // The label makes room for the video mark at its left.
        var yesLabel = RectTransform.Of(yes.Find("YesStr")!);
        yesLabel.Stretch(90, 10, 10, 10);
        Picture(ctx, yes, "Video", Atlas, "col_video", new Vector2(66, 66), new Vector2(-105, 4));
        root.Find("TitleBg")?.SetAsLastSibling();
        SubscribePanel(ctx, form, new Vector2(0, -520));
        return form;
    }

    /// <summary>
    /// The subscription offer under the panel: a violet card with the crown, the price line "Tip1", the privilege
    /// "Tip2" and the button "OpenSubBt". It shows only to players of the subscription test group 2.
    /// </summary>
    private static void SubscribePanel(FormContext ctx, Node form, Vector2 at)
    {
        var panel = Child(form, "SubscribeItem", new Vector2(860, 220), at);
        var card = AddImage(panel, null, color: Color.FromHex("#6D4FD8"));
        card.CornerRadius = 36;
        card.RaycastTarget = false;
        FormPieces.DropShadow(panel);
        Picture(ctx, panel, "Crown", "Common", "over_crown", new Vector2(110, 110), new Vector2(-350, 10));
        var tip1 = Label(panel, "Tip1", "3 days free, then $2.99/week", 40, Gold, new Vector2(400, 70), new Vector2(-60, 40), outline: true);
        tip1.Alignment = TextAnchor.MiddleLeft;
        BestFit(tip1, 24, 40);
        var tip2 = Label(panel, "Tip2", "Video tiles unlocked", 34, Color.White, new Vector2(400, 90), new Vector2(-60, -40));
        tip2.Alignment = TextAnchor.MiddleLeft;
        tip2.Wrap = true;
        BestFit(tip2, 22, 34);
        FormPieces.NamedLabelButton(ctx, panel, "OpenSubBt", "OpenSubStr", "VIP", new Vector2(210, 110), new Vector2(300, 0), "com_btn_orange");
        panel.SetActive(false);
    }

    private static Text BestFit(Text t, float min, float max)
    {
        t.BestFit = true;
        t.MinSize = min;
        t.MaxSize = max;
        return t;
    }
}
