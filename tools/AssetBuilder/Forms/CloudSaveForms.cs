/*
 * Builds the node trees of the cloud-save forms. Each builder takes its root from
 * RewardForms.FormRoot, adds a panel and fills it through the helpers at the end of the class. The
 * error and sign-out forms share one layout, PictureDialog, and differ in texts, picture and the
 * left button's sprite. The choice and its confirmation both draw their save figures from the
 * Figures table. Builders that use DialogPanel finish with RaiseTitle, because the panel's title
 * is made before the content that could cover it.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.FormPieces;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The cloud-save forms of "layer_1": the sign-in "GameCloudDataSyncLayer", the progress "GameCloudDataSyncLoadingLayer",
/// the failure "GameCloudDataSyncErrorLayer", the choice "GameCloudDataSyncSelectLayer" with its confirmation
/// "GameCloudDataSyncSelectWarnLayer", the sign-out "GameCloudDataSignOutLayer" and the first sign-in's reward
/// "GameCloudDataRewardLayer". The English texts are stand-ins: the forms set their texts from the language tables.
/// </summary>
public static class CloudSaveForms
{
    public const string Atlas = "CloudSave";
    private static readonly Color Gold = Color.FromHex("#FFC53D");
    private static readonly Color Coral = Color.FromHex("#FF6B6B");

    /// <summary>
    /// Puts its panel together by hand instead of calling DialogPanel. The ribbon and the close
    /// button are added last, so they lie on top without RaiseTitle.
    /// </summary>
    public static Node BuildSignInLayer(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameCloudDataSyncLayer");
        var root = Child(form, "Root", new Vector2(860, 1100), new Vector2(0, 10));
        var bg = Child(root, "BG", new Vector2(860, 1100));
        Shadow(bg);
        AddImage(bg, ctx.Sprite("Common", "com_panel"), sliced: true);
        Picture(ctx, root, "Hero", "cloud_hero", new Vector2(250, 250), new Vector2(0, 345));
        BodyText(ctx, Child(root, "Tip1", new Vector2(740, 130), new Vector2(0, 165)),
            "Sign in to keep your progress safe and play on all your devices.");
        var reward = Child(root, "Reward", new Vector2(740, 96), new Vector2(0, 55));
        AddImage(reward, ctx.Sprite(Atlas, "cloud_card"), sliced: true, color: Gold.WithAlpha(0.35f)).RaycastTarget = false;
        // The coin covers -356 to -280 and the text box beside it starts at -264, so the two stay
        // apart.
        AddImage(Child(reward, "Coin", new Vector2(76, 76), new Vector2(-318, 0)), ctx.Sprite("Common", "com_coin")).RaycastTarget = false;
        BodyText(ctx, Child(reward, "Tip2", new Vector2(600, 90), new Vector2(36, 0)), "First sign-in with Facebook: 300 coins and 3 of each booster!", 32);

        var grid = Child(root, "Grid", new Vector2(640, 460), new Vector2(0, -270));
        var layout = grid.AddComponent<GridLayoutGroup>();
        // Three cells of 130 with two gaps of 24 take 438 of the grid's 460 units. A fourth
        // provider would need 592, so the grid and the panel would have to grow with it.
        layout.CellSize = new Vector2(620, 130);
        layout.Spacing = new Vector2(0, 24);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 1;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        Provider(ctx, grid, "Facebook", "cloud_btn_facebook", "cloud_mark_facebook", Color.White);
        Provider(ctx, grid, "Apple", "cloud_btn_apple", "cloud_mark_apple", Color.White);
        Provider(ctx, grid, "Google", "cloud_btn_google", "cloud_mark_google", Plum);

        Ribbon(ctx, root, "Title", "SIGN IN", 550);
        CloseButton(ctx, root, new Vector2(395, 515));
        return form;
    }

    public static Node BuildLoadingLayer(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameCloudDataSyncLoadingLayer");
        // The whole screen is the skip's touch area.
        var click = Stretched(form, "Click");
        // With no sprite and zero alpha the image shows nothing, yet it gives the button a
        // full-screen graphic to be tapped on. The panel's images lie above it and turn
        // RaycastTarget off, as they would otherwise catch the taps meant for the skip.
        click.AddComponent<Button>().TargetGraphic = AddImage(click, null, color: Color.White.WithAlpha(0f));
        var root = Child(form, "Root", new Vector2(600, 460), new Vector2(0, 40));
        Shadow(root);
        AddImage(root, ctx.Sprite("Common", "com_panel"), sliced: true).RaycastTarget = false;
        var disc = Child(root, "Disc", new Vector2(200, 200), new Vector2(0, 70));
        AddImage(disc, ctx.Sprite("Common", "com_badge"), color: Color.FromHex("#4A90D9")).RaycastTarget = false;
        // Spinner and Icon are siblings on the disc, so turning the spinner leaves the icon
        // upright; as its child the icon would turn too.
        Picture(ctx, disc, "Spinner", "cloud_spinner", new Vector2(170, 170), Vector2.Zero);
        Picture(ctx, disc, "Icon", "cloud_online", new Vector2(100, 100), Vector2.Zero);
        ShrinkToFit(AddLabel(Child(root, "Wait", new Vector2(540, 90), new Vector2(0, -125)), ctx.TitleFont, "Syncing your progress…", 42, Plum), 28);
        AddLabel(Child(form, "SkipStr", new Vector2(800, 90), new Vector2(0, -640)), ctx.TitleFont, "Tap to skip", 46, Color.White, outline: true);
        return form;
    }

    /// <summary>
    /// CANCEL becomes "NoBt" and RETRY "YesBt". The sprite at the end is for "NoBt" only, since
    /// TwoButtons keeps "YesBt" green.
    /// </summary>
    public static Node BuildErrorLayer(FormContext ctx) =>
        PictureDialog(ctx, "GameCloudDataSyncErrorLayer", "SYNC FAILED", "cloud_failed",
            "Your progress could not be synced. Check your connection and try again.", "CANCEL", "RETRY", "com_btn_orange");

    public static Node BuildSelectLayer(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameCloudDataSyncSelectLayer");
        var root = DialogPanel(ctx, form, "Title", "CHOOSE PROGRESS", new Vector2(980, 1400), new Vector2(0, 0));
        BodyText(ctx, Child(root, "Tip", new Vector2(860, 150), new Vector2(0, 535)),
            "Your progress on this device differs from your cloud save. Which one do you want to keep?").FontSize = 38;
        // The cards are 440 wide and centred 235 either side of the middle, which leaves 30 units
        // between them. Each button below shares its card's x, so move the two together.
        CopyCard(ctx, root, "Cloud", "CloudStr", "Cloud save", "cloud_online", "Saved online\n2026.03.10", new Vector2(-235, 20));
        CopyCard(ctx, root, "Local", "LocalStr", "This device", "cloud_device", "On this device\n2026.03.12", new Vector2(235, 20));
        NamedLabelButton(ctx, root, "CloudBt", "CloudSaveStr", "USE CLOUD", new Vector2(410, 136), new Vector2(-235, -560), "com_btn_green");
        NamedLabelButton(ctx, root, "LocalBt", "LocalSaveStr", "USE DEVICE", new Vector2(410, 136), new Vector2(235, -560), "com_btn_orange");
        // The labels are looked up by the names given to the two buttons above. A label renamed
        // there must be renamed here too, or Find returns null and the build stops with an
        // exception.
        foreach (var label in new[] { "CloudSaveStr", "LocalSaveStr" }) root.Find(label)!.GetComponent<Text>()!.FontSize = 46;
        RaiseTitle(root);
        return form;
    }

    public static Node BuildSelectWarnLayer(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameCloudDataSyncSelectWarnLayer");
        var root = DialogPanel(ctx, form, "Title", "ARE YOU SURE?", new Vector2(940, 1140), new Vector2(0, 10));
        AddLabel(Child(root, "SelectTip", new Vector2(820, 70), new Vector2(0, 420)), ctx.TitleFont, "This progress will be kept:", 40, Plum);
        FigureRow(ctx, root, "Select", "cloud_card", new Vector2(0, 300));
        var del = AddLabel(Child(root, "DelTip", new Vector2(820, 70), new Vector2(0, 140)), ctx.TitleFont, "This progress will be overwritten:", 40, Coral);
        del.Color = Coral;
        // Shows the same figures as the row above, but on the dim card, to set the copy that will
        // be lost apart from the one that stays.
        FigureRow(ctx, root, "Del", "cloud_card_dim", new Vector2(0, 20));
        BodyText(ctx, Child(root, "Tip", new Vector2(800, 120), new Vector2(0, -180)), "This cannot be undone.");
        TwoButtons(ctx, root, "BACK", "CONFIRM", -400, "com_btn_orange");
        RaiseTitle(root);
        return form;
    }

    // "NoBt" signs out, "YesBt" keeps the player signed in.
    public static Node BuildSignOutLayer(FormContext ctx) =>
        PictureDialog(ctx, "GameCloudDataSignOutLayer", "SIGN OUT", "cloud_wave",
            "After signing out your progress is no longer saved in the cloud. Sign out anyway?", "SIGN OUT", "STAY", "com_btn_coral");

    public static Node BuildRewardLayer(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameCloudDataRewardLayer");
        var root = DialogPanel(ctx, form, "Title", "Welcome reward", new Vector2(840, 900), new Vector2(0, 30));
        CloseButton(ctx, root, new Vector2(385, 415));
        // Added before the coin so that the glow is drawn behind it.
        RewardForms.Lights(ctx, root, new Vector2(0, 180), 560);
        AddImage(Child(root, "CoinIcon", new Vector2(190, 190), new Vector2(0, 200)), ctx.Sprite("MainTex_1", "mall_gold_3")).RaycastTarget = false;
        // The amounts repeat the offer on the sign-in form, 300 coins and 3 of each booster. They
        // are plain label text in both places, so change them together.
        AddLabel(Child(root, "CoinNum", new Vector2(400, 100), new Vector2(0, 45)), ctx.TitleFont, "+300", 80, Gold, outline: true);
        (string Name, string Sprite, float X)[] boosters = { ("Hint", "game_hint", -220), ("Shuffle", "game_shuffle", 0), ("Undo", "game_back", 220) };
        foreach (var (name, sprite, x) in boosters)
        {
            // Cells are named after their booster, such as "HintCell", while "Icon" and "Num"
            // repeat in each, so those two have to be looked up through the cell. At 200 wide and
            // 220 apart, the cells leave 20 units between them.
            var cell = Child(root, name + "Cell", new Vector2(200, 190), new Vector2(x, -130));
            AddImage(Child(cell, "Icon", new Vector2(120, 120), new Vector2(0, 25)), ctx.Sprite("MainTex_1", sprite)).RaycastTarget = false;
            AddLabel(Child(cell, "Num", new Vector2(200, 64), new Vector2(0, -65)), ctx.TitleFont, "x3", 50, Color.White, outline: true);
        }
        NamedLabelButton(ctx, root, "YesBt", "YesStr", "CLAIM", new Vector2(460, 136), new Vector2(0, -330), "com_btn_green");
        RaiseTitle(root);
        return form;
    }

    // ---------- pieces ----------

    /// <summary>The figures of one copy, by the label the forms fill: its icon and a stand-in value.</summary>
    private static readonly (string Label, string Atlas, string Sprite, string Value)[] Figures =
    {
        ("Level", Atlas, "cloud_level", "120"), ("Coins", "Common", "com_coin", "3450"), ("Star", "Common", "com_star", "356"),
        ("Theme", Atlas, "cloud_theme", "4"), ("ImageCount", Atlas, "cloud_picture", "12"),
    };

    /// <summary>A dialog with a close button, a picture, the sentence "Tip" and the two buttons.</summary>
    private static Node PictureDialog(FormContext ctx, string name, string title, string picture, string tip, string no, string yes, string noSprite)
    {
        var form = RewardForms.FormRoot(ctx, name);
        var root = DialogPanel(ctx, form, "Title", title, new Vector2(860, 860), new Vector2(0, 20));
        // Half of 860 less an inset of 35 is 395. The sign-in and reward forms place their buttons
        // by the same rule, but as typed numbers, so a change of panel size must be carried over
        // by hand.
        CloseButton(ctx, root, new Vector2(395, 395));
        // Picture, tip and buttons are stacked closely: the picture ends at 120, the tip runs from
        // 115 to -125 and the buttons start at -209. Making one taller means moving the others.
        Picture(ctx, root, "Pic", picture, new Vector2(190, 190), new Vector2(0, 215));
        BodyText(ctx, Child(root, "Tip", new Vector2(760, 240), new Vector2(0, -5)), tip);
        TwoButtons(ctx, root, no, yes, -275, noSprite);
        RaiseTitle(root);
        return form;
    }

    /// <summary>A provider button of the grid: its mark "Icon" on the left and its label "{name}Str".</summary>
    private static void Provider(FormContext ctx, Node grid, string name, string button, string mark, Color text)
    {
        // No position is passed because the parent's grid layout places the cell; the size repeats
        // the grid's cell size.
        var bt = Child(grid, name, new Vector2(620, 130));
        var img = AddImage(bt, ctx.Sprite(Atlas, button), sliced: true);
        bt.AddComponent<Button>().TargetGraphic = img;
        Picture(ctx, bt, "Icon", mark, new Vector2(92, 92), new Vector2(-238, 4));
        // The text colour also decides the outline: plum text, as on the Google button, goes
        // without one, while the white Facebook and Apple labels get it.
        ShrinkToFit(AddLabel(Child(bt, name + "Str", new Vector2(440, 100), new Vector2(48, 4)), ctx.TitleFont, "Sign in with " + name, 46, text, outline: text != Plum), 30);
    }

    /// <summary>One copy of the save: a card with its name, picture, five figures and its date "Time".</summary>
    private static void CopyCard(FormContext ctx, Node root, string group, string nameLabel, string name, string picture, string time, Vector2 at)
    {
        // Both cards hold children with the same names, such as "Level" and "Time", so a lookup
        // has to start from the card named by group.
        var card = Child(root, group, new Vector2(440, 860), at);
        AddImage(card, ctx.Sprite(Atlas, "cloud_card"), sliced: true).RaycastTarget = false;
        AddLabel(Child(card, nameLabel, new Vector2(400, 76), new Vector2(0, 370)), ctx.TitleFont, name, 46, Plum);
        Picture(ctx, card, "Pic", picture, new Vector2(140, 140), new Vector2(0, 250));
        for (int i = 0; i < Figures.Length; i++)
        {
            // Rows step down by 88 from 120, so the fifth is centred at -232. A sixth would be
            // centred at -320 and run into the date, whose box starts at -300.
            float y = 120 - i * 88;
            // Each figure brings its own atlas, since the coin and the star come from "Common" and
            // the others from "CloudSave".
            var (label, atlas, sprite, value) = Figures[i];
            // The icon's node has "Icon" added to its name, which leaves the bare label, such as
            // "Coins", to the value that the forms fill.
            AddImage(Child(card, label + "Icon", new Vector2(70, 70), new Vector2(-130, y)), ctx.Sprite(atlas, sprite)).RaycastTarget = false;
            var t = AddLabel(Child(card, label, new Vector2(230, 70), new Vector2(45, y)), ctx.TitleFont, value, 46, Plum);
            t.Alignment = TextAnchor.MiddleLeft;
        }
        var when = AddLabel(Child(card, "Time", new Vector2(400, 110), new Vector2(0, -355)), ctx.TitleFont, time, 32, Plum.WithAlpha(0.75f));
        // The date comes as two lines, a caption and the day, in a box 110 high. Wrapping keeps a
        // longer caption inside the box's 400 units.
        when.Wrap = true;
    }

    /// <summary>The five figures of one copy side by side on a card, each icon above its value.</summary>
    private static void FigureRow(FormContext ctx, Node root, string group, string card, Vector2 at)
    {
        var row = Child(root, group, new Vector2(840, 170), at);
        AddImage(row, ctx.Sprite(Atlas, card), sliced: true).RaycastTarget = false;
        for (int i = 0; i < Figures.Length; i++)
        {
            // Columns 160 apart from -320 to 320 are centred for exactly five figures, the outer
            // boxes reaching 395 of the card's half width of 420. A sixth entry in the table would
            // land at 480, off the card.
            float x = -320 + i * 160;
            var (label, atlas, sprite, value) = Figures[i];
            AddImage(Child(row, label + "Icon", new Vector2(64, 64), new Vector2(x, 30)), ctx.Sprite(atlas, sprite)).RaycastTarget = false;
            AddLabel(Child(row, label, new Vector2(150, 60), new Vector2(x, -42)), ctx.TitleFont, value, 40, Plum);
        }
    }

    /// <summary>"NoBt" on the left and "YesBt" (green) on the right, with their labels "NoStr" and "YesStr".</summary>
    private static void TwoButtons(FormContext ctx, Node root, string no, string yes, float y, string noSprite)
    {
        // At 360 wide and 200 from the middle, the buttons leave 40 units between them.
        NamedLabelButton(ctx, root, "NoBt", "NoStr", no, new Vector2(360, 132), new Vector2(-200, y), noSprite);
        NamedLabelButton(ctx, root, "YesBt", "YesStr", yes, new Vector2(360, 132), new Vector2(200, y), "com_btn_green");
    }

    /// <summary>
    /// Makes the title by hand for the sign-in form, under the node name "TitleBg" that RaiseTitle
    /// also looks for. The label fills the ribbon less 12 units on each side.
    /// </summary>
    private static void Ribbon(FormContext ctx, Node root, string label, string text, float y)
    {
        var ribbon = Child(root, "TitleBg", new Vector2(640, 120), new Vector2(0, y));
        AddImage(ribbon, ctx.Sprite("Common", "com_ribbon"), sliced: true).RaycastTarget = false;
        AddLabel(Stretched(ribbon, label, 12), ctx.TitleFont, text, 64, Color.White, outline: true);
    }

    /// <summary>
    /// Call this after all content is added: later siblings are drawn over earlier ones, so
    /// anything added afterwards would cover the title again. The close button is moved second and
    /// so ends up above the ribbon. The null checks let forms without a close button through, such
    /// as the choice and its confirmation.
    /// </summary>
    private static void RaiseTitle(Node root)
    {
        root.Find("TitleBg")?.SetAsLastSibling();
        root.Find("CloseBt")?.SetAsLastSibling();
    }

    /// <summary>
    /// Goes on the node that holds the panel image, which is "BG" on the sign-in form and "Root" on
    /// the loading form.
    /// </summary>
    private static void Shadow(Node node)
    {
        var shadow = node.AddComponent<ShadowEffect>();
        shadow.EffectColor = Plum.WithAlpha(0.25f);
        shadow.Distance = new Vector2(0, -8);
    }

    /// <summary>
    /// Looks only in the "CloudSave" atlas, so sprites from "Common" or "MainTex_1" are added
    /// through AddImage directly. The picture never takes touches, which lets a button beneath it,
    /// such as a provider's, receive them.
    /// </summary>
    private static void Picture(FormContext ctx, Node parent, string name, string sprite, Vector2 size, Vector2 at) =>
        AddImage(Child(parent, name, size, at), ctx.Sprite(Atlas, sprite)).RaycastTarget = false;
}
