/*
 * Builds the node tree of the subscription offer in one pass and returns its root.
 * BuildSubscribeLayer works down a 980 by 1620 panel: header, privilege grid, product cards,
 * subscribe button, legal links. Product makes one card and is called once per product. The result
 * is only a template: no tap is handled here, and the looks that start hidden are already switched
 * off. Positions count from the parent's centre with y upwards, so a sibling's place doesn't
 * depend on the others.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The subscription offer "GameSubscribeLayer": a violet header with the crown, the six privileges "Group" /
/// "Privilege1".."6", the three products "Weekly", "Monthly" and "Yearly" (the button's own picture is the chosen
/// look, its child "Image" the plain one; "Title" is the badge), the subscribe button and the links to the
/// privacy policy and the terms. The English texts are stand-ins; the form sets its texts when it starts.
/// </summary>
public static class SubscribeForms
{
    private const string Tex = ShopForms.Tex;
    private static readonly Color Gold = Color.FromHex("#FFC53D");
    private static readonly Color Violet = Color.FromHex("#6D4FD8");

    /// <summary>
    /// The index decides the node name, the icon and the grid cell: entry 0 becomes "Privilege1"
    /// with "sub_icon_1". Reordering the texts alone pairs them with other icons, and a seventh
    /// entry would need "sub_icon_7" and a fourth row.
    /// </summary>
    private static readonly string[] Privileges =
    {
        "No ads", "VIP tiles", "300 coins every day", "Video tiles unlocked", "Special sales", "A free extra slot",
    };

    public static Node BuildSubscribeLayer(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameSubscribeLayer");
        var root = Child(form, "Root", new Vector2(980, 1620), new Vector2(0, 10));
        FormPieces.DropShadow(root);
        AddImage(root, ctx.Sprite("Common", "com_panel"), sliced: true);

        var header = Child(root, "Header", new Vector2(940, 400), new Vector2(0, 590));
        AddImage(header, ctx.Sprite(Tex, "sub_header"), sliced: true).RaycastTarget = false;
        RewardForms.Lights(ctx, header, new Vector2(0, 60), 400);
        Picture(ctx, header, "Crown", "Common", "over_crown", new Vector2(210, 210), new Vector2(0, 70));
        Label(header, "HeaderTitle", "VIP MEMBERSHIP", 64, Color.White, new Vector2(860, 100), new Vector2(0, -110), outline: true);
        FormPieces.CloseButton(ctx, root, new Vector2(440, 760));

        var group = Child(root, "Group", new Vector2(900, 330), new Vector2(0, 200));
        for (int i = 0; i < Privileges.Length; i++)
        {
            // The integer division runs before the multiplication, so y steps once per pair: i = 2
            // gives 110 - 1 * 110 = 0 and the cell (-225, 0), i = 5 gives (225, -110).
            float x = i % 2 == 0 ? -225 : 225, y = 110 - i / 2 * 110;
            var row = Child(group, "Privilege" + (i + 1), new Vector2(440, 100), new Vector2(x, y));
            Picture(ctx, row, "Icon", Tex, "sub_icon_" + (i + 1), new Vector2(84, 84), new Vector2(-170, 0));
            var text = Label(row, "Str", Privileges[i], 34, Plum, new Vector2(330, 90), new Vector2(50, 0));
            text.Alignment = TextAnchor.MiddleLeft;
            text.Wrap = true;
            if (i == 3)
            {
                // The fourth privilege explains itself in a second, smaller text under its title.
                RectTransform.Of(text.Node).SetSize(new Vector2(330, 64));
                // The title's box now spans -10 to 54 (22 ± 32) and the second text's box -94 to
                // -10 (-52 ± 42), so they meet without overlapping.
                text.Node.LocalPosition = new Vector2(50, 22);
                ShrinkToFit(text, 24);
                text.LineSpacing = 0.9f;
                var more = ShrinkToFit(Label(row, "Str1", "", 26, Plum.WithAlpha(0.7f), new Vector2(330, 84), new Vector2(50, -52)), 24);
                more.Alignment = TextAnchor.MiddleLeft;
                more.Wrap = true;
                // The node is both empty and inactive, so showing it takes a text and an
                // activation.
                more.Node.SetActive(false);
            }
        }

        Product(ctx, root, "Weekly", -310, "Weekly", badge: "POPULAR");
        Product(ctx, root, "Monthly", 0, "Monthly", badge: null);
        Product(ctx, root, "Yearly", 310, "Yearly", badge: "BEST DEAL");

        var subscribe = Child(root, "SubscribeBtn", new Vector2(700, 170), new Vector2(0, -560));
        FormPieces.DropShadow(subscribe);
        AddImage(subscribe, ctx.Sprite("Common", "com_btn_green"), sliced: true);
        // "Tip1" and "Tip2" also name texts in the product cards, so look them up from this
        // button, not from the panel.
        Label(subscribe, "Tip1", "SUBSCRIBE", 60, Color.White, new Vector2(640, 80), new Vector2(0, 24), outline: true);
        Label(subscribe, "Tip2", "3 days free, then $2.99/week", 32, Color.White, new Vector2(640, 50), new Vector2(0, -40));

        var links = Child(root, "Links", new Vector2(900, 70), new Vector2(0, -720));
        Label(links, "PrivacyServiceText", "Privacy Policy & Terms of Service", 30, Violet, new Vector2(900, 60), Vector2.Zero);
        // The caption is one label, so these areas split the strip by halves, not by words: -445
        // to -5 opens one link, 5 to 445 the other. Swapping the order of the words means swapping
        // the areas too.
        TouchArea(ctx, links, "Privacy", new Vector2(440, 70), new Vector2(-225, 0));
        TouchArea(ctx, links, "Terms", new Vector2(440, 70), new Vector2(225, 0));
        return form;
    }

    /// <summary>A product card: its own picture is the chosen look (off at first), the child "Image" the plain one.</summary>
    private static void Product(FormContext ctx, Node root, string name, float x, string title, string? badge)
    {
        var bt = Child(root, name, new Vector2(290, 380), new Vector2(x, -210));
        var chosen = AddImage(bt, ctx.Sprite(Tex, "sub_option_on"), sliced: true);
        // Only the component is disabled, not the card's node, because the plain picture and the
        // texts are its children and would vanish with it.
        chosen.Enabled = false;
        var plain = Child(bt, "Image", new Vector2(290, 380));
        AddImage(plain, ctx.Sprite(Tex, "sub_option"), sliced: true);
        Label(bt, "Tip1", title, 40, Plum, new Vector2(260, 60), new Vector2(0, 105));
        Label(bt, "Tip2", "$2.99", 58, Violet, new Vector2(260, 80), new Vector2(0, 20), outline: false);
        var line = ShrinkToFit(Label(bt, "Tip3", "3 days free", 28, Plum.WithAlpha(0.75f), new Vector2(250, 90), new Vector2(0, -85)), 24);
        line.Wrap = true;
        // "Title" exists on each card, but "TitleText" only where a badge is given. At y = 190,
        // half the card's height of 380, it straddles the top edge.
        var tag = Child(bt, "Title", badge == null ? new Vector2(90, 90) : new Vector2(230, 60), new Vector2(0, 190));
        AddImage(tag, badge == null ? ctx.Sprite(Tex, "sub_icon_2") : ctx.Sprite(Tex, "shop_tag"), sliced: badge != null).RaycastTarget = false;
        if (badge != null) Label(tag, "TitleText", badge, 30, Color.White, new Vector2(220, 54), new Vector2(0, 2), outline: true);
    }
}
