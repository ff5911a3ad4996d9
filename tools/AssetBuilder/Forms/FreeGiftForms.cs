using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.FormPieces;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The free gift of the play screen's video button, in "layer_1": the offer "GamePlayBottomVideoLayer" and the
/// gift forms "GamePlayBottomVideoCountLayer" (watch again) and "GamePlayBottomVideoRewardLayer" (thanks). The
/// gift box and the video mark are skeletons the game puts on the empty nodes "Icon" and "FreeStr/Image"; the
/// English texts are stand-ins for the language tables.
/// </summary>
public static class FreeGiftForms
{
    private static readonly Color Gold = Color.FromHex("#FFC53D");
    private static readonly Vector2 PanelSize = new(860, 1060);

    public static Node BuildOfferLayer(FormContext ctx)
    {
        var (form, root) = Panel(ctx, "GamePlayBottomVideoLayer", "Title", "FREE GIFT");
        var content = Child(root, "Content", new Vector2(760, 380), new Vector2(0, -95));
        BodyText(ctx, Child(content, "Tip1", new Vector2(720, 80), new Vector2(0, 140)), "Watch a short video to open the gift.");
        // What the gift may hold.
        (string Atlas, string Sprite)[] prizes = { ("Common", "com_coin"), ("MainTex_1", "game_hint"), ("MainTex_1", "game_shuffle"), ("MainTex_1", "game_back") };
        for (int i = 0; i < prizes.Length; i++)
        {
            var cell = Child(content, "Prize" + (i + 1), new Vector2(150, 150), new Vector2(-255 + 170 * i, 10));
            AddImage(cell, ctx.Sprite("MainTex_2", "Reward_bj_2")).RaycastTarget = false;
            AddImage(Child(cell, "Image", new Vector2(104, 104), new Vector2(0, 6)), ctx.Sprite(prizes[i].Atlas, prizes[i].Sprite)).RaycastTarget = false;
        }
        BodyText(ctx, Child(content, "Tip2", new Vector2(720, 110), new Vector2(0, -135)), "Coins and boosters for your level!");
        VideoButton(ctx, root, "WATCH", withMark: true);
        return form;
    }

    public static Node BuildCountLayer(FormContext ctx)
    {
        var (form, root) = Panel(ctx, "GamePlayBottomVideoCountLayer", "Tip1", "YOUR GIFT");
        Gift(ctx, root);
        VideoButton(ctx, root, "WATCH AGAIN", withMark: true);
        return form;
    }

    public static Node BuildRewardLayer(FormContext ctx)
    {
        var (form, root) = Panel(ctx, "GamePlayBottomVideoRewardLayer", "Tip1", "YOUR GIFT");
        Gift(ctx, root);
        VideoButton(ctx, root, "THANKS", withMark: false);
        return form;
    }

    /// <summary>The form with its panel "Root": the ribbon, the close button, the turning lights and the gift box "Icon".</summary>
    private static (Node Form, Node Root) Panel(FormContext ctx, string name, string titleName, string title)
    {
        var form = DialogRoot(name);
        var root = DialogPanel(ctx, form, titleName, title, PanelSize, new Vector2(0, 40));
        CloseButton(ctx, root, new Vector2(PanelSize.X / 2 - 30, PanelSize.Y / 2 - 30));
        RewardForms.Lights(ctx, root, new Vector2(0, 245), 560);
        Child(root, "Icon", new Vector2(300, 300), new Vector2(0, 245));
        root.Find("TitleBg")?.SetAsLastSibling();
        root.Find("CloseBt")?.SetAsLastSibling();
        return (form, root);
    }

    /// <summary>
    /// The gift won: the coins "Coin"/"CoinStr" and the boosters "Hit", "Shu", "Back" (hidden until won), centred in
    /// a row; each booster's picture carries its flight's sparkles "lizi1".
    /// </summary>
    private static void Gift(FormContext ctx, Node root)
    {
        var content = Child(root, "Content", new Vector2(760, 250), new Vector2(0, -110));
        var row = content.AddComponent<HorizontalLayoutGroup>();
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Spacing = 16;
        Cell(ctx, content, "CoinCell", "Coin", "CoinStr", ("Common", "com_coin"), "50");
        (string Name, string Sprite)[] boosters = { ("Hit", "game_hint"), ("Shu", "game_shuffle"), ("Back", "game_back") };
        foreach (var (name, sprite) in boosters)
        {
            var cell = Cell(ctx, content, name, "Image", name + "Str", ("MainTex_1", sprite), "x1");
            cell.SetActive(false);
            // The sparkle trail a won booster's picture shows while it flies to its button; off until then.
            var trail = AddImage(Child(cell.FindDirect("Image")!, "lizi1", new Vector2(180, 180)), ctx.Sprite("MainTex_2", "reward_sparkles"));
            trail.RaycastTarget = false;
            trail.Node.SetActive(false);
        }
    }

    private static Node Cell(FormContext ctx, Node parent, string name, string imageName, string labelName, (string Atlas, string Sprite) picture, string label)
    {
        var cell = Child(parent, name, new Vector2(170, 230));
        AddImage(Child(cell, "Card", new Vector2(160, 160), new Vector2(0, 30)), ctx.Sprite("MainTex_2", "Reward_bj_2")).RaycastTarget = false;
        AddImage(Child(cell, imageName, new Vector2(112, 112), new Vector2(0, 34)), ctx.Sprite(picture.Atlas, picture.Sprite)).RaycastTarget = false;
        AddLabel(Child(cell, labelName, new Vector2(170, 64), new Vector2(0, -82)), ctx.TitleFont, label, 50, Gold, outline: true);
        return cell;
    }

    /// <summary>"VideoBt" with its caption "FreeStr"; with the mark, the caption makes room for the empty node "FreeStr/Image" on its left.</summary>
    private static void VideoButton(FormContext ctx, Node root, string caption, bool withMark)
    {
        var bt = Child(root, "VideoBt", new Vector2(500, 140), new Vector2(0, -400));
        var img = AddImage(bt, ctx.Sprite("Common", "com_btn_panel_1"), sliced: true);
        bt.AddComponent<Button>().TargetGraphic = img;
        var label = Child(bt, "FreeStr", new Vector2(withMark ? 360 : 460, 110), new Vector2(withMark ? 40 : 0, 0));
        AddLabel(label, ctx.TitleFont, caption, 54, Color.White, outline: true);
        if (withMark) Child(label, "Image", new Vector2(80, 80), new Vector2(-215, 2));
    }
}
