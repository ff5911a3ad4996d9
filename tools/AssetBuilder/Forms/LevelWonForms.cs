using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The level-won forms "GameOverLayer" and "GameOverLayer_Event" of "layer_1" with its star pop-up "GameOverStarLayer", the safe-box pop-up
/// "GameOverSafeboxShowLayer" and the video-waiting pop-up "GameVideoLoading". The scripts find their nodes by
/// name, so the names here are the ones the forms look up.
/// </summary>
public static class LevelWonForms
{
    private static readonly Color Cream = Color.FromHex("#FFF6E5");
    private static readonly Color Gold = Color.FromHex("#FFC53D");

    public static Node BuildOverLayer(FormContext ctx)
    {
        var (form, root) = WonPanel(ctx, "GameOverLayer", coinsAt: new Vector2(0, -135), contentAt: Vector2.Zero);

        var bar = Child(root, "MissionProgressRoot", new Vector2(760, 130), new Vector2(0, 140));
        Icon(ctx, bar, "MissionBt", "com_icon_trophy", 130, new Vector2(-320, 0));
        Icon(ctx, bar, "SafeBoxBt", "over_safebox", 130, new Vector2(-320, 0));
        FormPieces.ProgressBar(ctx, bar, "BarBack", "MissionProgress", new Vector2(560, 56), new Vector2(70, 0), 6);
        var num = AddLabel(Child(bar, "MissionNum", new Vector2(150, 60), new Vector2(-10, 0)), ctx.TitleFont, "0", 44, Color.White, outline: true);
        num.Alignment = TextAnchor.MiddleRight;
        var target = AddLabel(Child(bar, "MissionTarget", new Vector2(150, 60), new Vector2(140, 0)), ctx.TitleFont, "/30", 44, Color.White, outline: true);
        target.Alignment = TextAnchor.MiddleLeft;

        var left = SideColumn(root, "LeftContent", -1, contentAt: Vector2.Zero);
        PigItem(ctx, left);
        DailyItem(ctx, left);
        SideColumn(root, "RightContent", 1, contentAt: Vector2.Zero);
        return form;
    }

    /// <summary>
    /// The event levels' won form "GameOverLayer_Event": the same panel without stars or mission bar; a glowing trophy
    /// fills the stars' place, and the daily item stands beside the panel.
    /// </summary>
    public static Node BuildEventOverLayer(FormContext ctx)
    {
        // The coins sit lower than on the main levels' form: the form raises them by 80 when the items cell shows.
        var (form, root) = WonPanel(ctx, "GameOverLayer_Event", coinsAt: new Vector2(0, 10), contentAt: new Vector2(0, 90));
        var trophy = Child(root, "Trophy", new Vector2(420, 420), new Vector2(0, 370));
        trophy.SetAsFirstSibling();
        AddImage(Stretched(trophy, "Light"), ctx.Sprite("Common", "over_glow"), color: new Color(1, 1, 1, 0.8f)).RaycastTarget = false;
        AddImage(Child(trophy, "Cup", new Vector2(250, 250)), ctx.Sprite("Common", "com_icon_trophy")).RaycastTarget = false;
        // Under the panel's own pieces, so the ribbon stays in front of the glow.
        root.Find("Panel")!.SetAsFirstSibling();
        var left = SideColumn(root, "LeftContent", -1, contentAt: new Vector2(0, 90));
        DailyItem(ctx, left);
        return form;
    }

    /// <summary>
    /// What both won forms show: the dimmed backdrop, the panel and its ribbon, the earned coins with the items cell,
    /// the video and Continue buttons in "Content", the three round buttons and the coin total at the top.
    /// </summary>
    private static (Node Form, Node Root) WonPanel(FormContext ctx, string name, Vector2 coinsAt, Vector2 contentAt)
    {
        var form = FormRoot(name);
        AddGameComponent(form, name);
        AddImage(Stretched(form, "Bg"), ctx.Sprite("Common", "over_dim"), sliced: true);

        var root = Child(form, "Root", new Vector2(920, 1340), new Vector2(0, 20));
        var panel = Stretched(root, "Panel");
        AddImage(panel, ctx.Sprite("Common", "com_panel"), sliced: true).RaycastTarget = false;
        var ribbon = Child(root, "TitleRibbon", new Vector2(680, 130), new Vector2(0, 670));
        AddImage(ribbon, ctx.Sprite("Common", "com_ribbon"), sliced: true).RaycastTarget = false;
        AddLabel(Stretched(ribbon, "TitleStr", 10), ctx.TitleFont, "YOU WIN!", 68, Color.White, outline: true);

        // The earned coins; its own "RCoin" comes before the items cell's, so a search from the form finds it first.
        var coinBg = Child(root, "CoinBG", new Vector2(560, 140), coinsAt);
        AddImage(coinBg, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        AddImage(Child(coinBg, "CoinShow", new Vector2(112, 112), new Vector2(-170, 0)), ctx.Sprite("Common", "com_coin")).RaycastTarget = false;
        AddImage(Child(coinBg, "VipCrown", new Vector2(84, 84), new Vector2(-215, 70)), ctx.Sprite("Common", "over_crown")).RaycastTarget = false;
        AddLabel(Child(coinBg, "RCoin", new Vector2(280, 110), new Vector2(50, 0)), ctx.TitleFont, "0", 72, Color.White, outline: true);
        var cell = Child(coinBg, "CollectCell", new Vector2(340, 64), new Vector2(0, -102));
        AddImage(cell, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        AddImage(Child(cell, "EarnCoinIcon", new Vector2(60, 60), new Vector2(-110, 0)), ctx.Sprite("Common", "over_item")).RaycastTarget = false;
        AddLabel(Child(cell, "RCoin", new Vector2(200, 60), new Vector2(30, 0)), ctx.TitleFont, "0", 44, Color.White, outline: true);

        var content = Child(root, "Content", default, contentAt);
        var video = Child(content, "VideoBt", new Vector2(500, 130), new Vector2(0, -340));
        AddImage(video, ctx.Sprite("Common", "com_btn_orange"), sliced: true);
        var coins = Child(video, "videocoin", new Vector2(200, 100), new Vector2(70, 0));
        AddLabel(coins, ctx.TitleFont, "60", 56, Color.White, outline: true).Alignment = TextAnchor.MiddleLeft;
        AddImage(Child(coins, "VideoIconSkeleton", new Vector2(80, 80), new Vector2(-210, 0)), ctx.Sprite("Common", "over_video")).RaycastTarget = false;
        AddImage(Child(coins, "CoinIcon", new Vector2(72, 72), new Vector2(-130, 0)), ctx.Sprite("Common", "com_coin")).RaycastTarget = false;
        var twice = Child(video, "videoDouble", new Vector2(300, 100), new Vector2(40, 0));
        AddLabel(twice, ctx.TitleFont, "x2", 52, Color.White, outline: true);
        AddImage(Child(twice, "VideoIconSkeleton", new Vector2(80, 80), new Vector2(-190, 0)), ctx.Sprite("Common", "over_video")).RaycastTarget = false;
        twice.SetActive(false);
        var next = Child(content, "ContinueBt", new Vector2(500, 140), new Vector2(0, -490));
        AddImage(next, ctx.Sprite("Common", "com_btn_green"), sliced: true);
        AddLabel(Stretched(next, "ContinueStr", 10), ctx.TitleFont, "CONTINUE", 56, Color.White, outline: true);

        Icon(ctx, root, "HomeBt", "over_home", 132, new Vector2(-330, -790));
        Icon(ctx, root, "ThemeBt", "over_theme", 132, new Vector2(0, -790));
        Icon(ctx, root, "EmailBt", "over_mail", 132, new Vector2(330, -790));

        var coinRoot = Child(form, "CoinRoot", new Vector2(300, 84), new Vector2(-330, 860));
        AddImage(coinRoot, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        AddImage(Child(coinRoot, "Icon", new Vector2(92, 92), new Vector2(-130, 0)), ctx.Sprite("Common", "com_coin")).RaycastTarget = false;
        FitTotal(AddLabel(Child(coinRoot, "CoinNum", new Vector2(190, 70), new Vector2(20, 0)), ctx.TitleFont, "0", 48, Color.White));
        AddImage(Child(coinRoot, "CoinAdd", new Vector2(56, 56), new Vector2(140, 0)), ctx.Sprite("Common", "com_icon_extra")).RaycastTarget = false;
        AddImage(Stretched(coinRoot, "CoinClick"), null, color: new Color(1, 1, 1, 0));
        return (form, root);
    }

    public static Node BuildStarLayer(FormContext ctx)
    {
        var form = FormRoot("GameOverStarLayer");
        AddGameComponent(form, "GameOverStarLayer");
        var root = Child(form, "Root");
        var places = new[] { new Vector2(-250, 450), new Vector2(0, 500), new Vector2(250, 450) };
        for (int i = 0; i < 3; i++)
        {
            var place = Child(root, "sb" + (i + 1), new Vector2(190, 190), places[i]);
            // Turned as the outer stars land, so a won star covers its slot.
            place.LocalRotation = (1 - i) * 12;
            AddImage(place, ctx.Sprite("Common", "over_star_empty")).RaycastTarget = false;
        }
        for (int i = 0; i < 3; i++)
        {
            // Stars start small and clear near the middle; the pop-up flies them out to their places.
            var star = Child(root, "s" + (i + 1), new Vector2(190, 190), new Vector2(0, 200));
            star.LocalScale = new Vector2(0.4f, 0.4f);
            AddImage(star, ctx.Sprite("Common", "over_star"), color: new Color(1, 1, 1, 0)).RaycastTarget = false;
            var glow = Child(star, "jiesuan_xx", new Vector2(330, 330));
            AddImage(glow, ctx.Sprite("Common", "over_glow"), color: new Color(1, 1, 1, 0.7f)).RaycastTarget = false;
            glow.SetActive(false);
            star.SetActive(false);
        }
        return form;
    }

    public static Node BuildSafeboxLayer(FormContext ctx)
    {
        var form = FormRoot("GameOverSafeboxShowLayer");
        AddGameComponent(form, "GameOverSafeboxShowLayer");
        var root = Child(form, "Root", new Vector2(820, 1000));
        AddImage(Stretched(root, "Panel"), ctx.Sprite("Common", "com_panel"), sliced: true).RaycastTarget = false;
        var ribbon = Child(root, "TitleRibbon", new Vector2(640, 130), new Vector2(0, 500));
        AddImage(ribbon, ctx.Sprite("Common", "com_ribbon"), sliced: true).RaycastTarget = false;
        ShrinkToFit(AddLabel(Stretched(ribbon, "Title", 10), ctx.TitleFont, "BONUS", 64, Color.White, outline: true), 40);
        AddImage(Child(root, "Light3", new Vector2(620, 620), new Vector2(0, 150)), ctx.Sprite("Common", "over_glow"), color: new Color(1, 1, 1, 0)).RaycastTarget = false;
        AddImage(Child(root, "SafeboxAni", new Vector2(300, 300), new Vector2(0, 150)), ctx.Sprite("Common", "over_safebox")).RaycastTarget = false;
        // The shine that sweeps in under the box as the coins settle.
        AddImage(Child(root, "L", new Vector2(360, 40), new Vector2(-330, -10)), ctx.Sprite("Common", "over_bar_fill")).RaycastTarget = false;
        var coinBg = Child(root, "CoinBg", new Vector2(320, 100), new Vector2(0, -90));
        AddImage(coinBg, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        AddImage(Child(coinBg, "Icon", new Vector2(84, 84), new Vector2(-100, 0)), ctx.Sprite("Common", "com_coin")).RaycastTarget = false;
        AddLabel(Child(coinBg, "CoinText", new Vector2(180, 80), new Vector2(40, 0)), ctx.TitleFont, "100", 52, Color.White, outline: true);
        var (back, fill) = FormPieces.ProgressBar(ctx, root, "ProgressBack", "Progress", new Vector2(620, 60), new Vector2(0, -230), 6);
        fill.FillAmount = 1;
        AddLabel(Stretched(back, "ProgressStr"), ctx.TitleFont, "0/10000", 40, Color.White, outline: true);
        AddLabel(Child(root, "TapTip", new Vector2(720, 70), new Vector2(0, -400)), ctx.TitleFont, "Tap to continue", 40, Plum);
        // Last, so a tap anywhere lands on it.
        AddImage(Stretched(form, "Click"), null, color: new Color(1, 1, 1, 0));
        return form;
    }

    public static Node BuildVideoLoading(FormContext ctx)
    {
        var form = FormRoot("GameVideoLoading");
        AddGameComponent(form, "GameVideoLoading");
        var panel = Child(form, "root", new Vector2(600, 440));
        AddImage(panel, ctx.Sprite("Common", "com_panel"), sliced: true);
        AddImage(Child(panel, "Clock", new Vector2(150, 150), new Vector2(-100, 60)), ctx.Sprite("Common", "over_clock")).RaycastTarget = false;
        AddLabel(Child(panel, "Sec", new Vector2(160, 150), new Vector2(90, 60)), ctx.TitleFont, "5", 110, Gold, outline: true);
        var loading = AddLabel(Child(panel, "Loading", new Vector2(540, 110), new Vector2(0, -120)), ctx.TitleFont, "Loading…", 42, Plum);
        loading.Wrap = true;
        var tip = Child(form, "novideoTip", new Vector2(820, 140));
        AddImage(tip, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        var tipText = AddLabel(Stretched(tip, "novideoTipStr", 16), ctx.TitleFont, "No video right now.", 42, Cream);
        tipText.Wrap = true;
        tip.AddComponent<FadeGroup>();
        tip.SetActive(false);
        return form;
    }

    // ---------- pieces ----------

    private static Node FormRoot(string name)
    {
        var root = Node.CreateDetached(name);
        RectTransform.Of(root).Stretch();
        return root;
    }

    private static Node Icon(FormContext ctx, Node parent, string name, string sprite, float size, Vector2 at)
    {
        var n = Child(parent, name, new Vector2(size, size), at);
        AddImage(n, ctx.Sprite("Common", sprite));
        return n;
    }

    // The piggy bank and the daily task share the column's top place: the form shows one of them at most.
    private static readonly Vector2 SideItemPlace = new(0, 100);
    private const float SideColumnScale = 0.9f;

    /// <summary>
    /// A column of side items (the tournament entrance, the piggy bank, the daily task) inside the panel, beside the
    /// video and Continue buttons, its items between the two buttons' heights: at the panel's edges they hung over
    /// it, and beside the stars there is no room.
    /// </summary>
    private static Node SideColumn(Node root, string name, int side, Vector2 contentAt)
    {
        // Half the panel (460) less a margin and half the scaled item (196 wide at most: the entrance's band).
        float x = side * (460 - 17 - 98 * SideColumnScale);
        float itemY = contentAt.Y - 415;
        var column = Child(root, name, new Vector2(200, 420), new Vector2(x, itemY - SideItemPlace.Y * SideColumnScale));
        column.LocalScale = new Vector2(SideColumnScale);
        return column;
    }

    /// <summary>A side item: a clear hit area the size of the item with a soft glow behind what it shows.</summary>
    private static Node SideItemRoot(FormContext ctx, Node parent, string name)
    {
        var item = Child(parent, name, new Vector2(190, 190), SideItemPlace);
        AddImage(item, null, color: new Color(1, 1, 1, 0));
        AddImage(Child(item, "Glow", new Vector2(230, 230), new Vector2(0, 10)), ctx.Sprite("Common", "over_glow"), color: new Color(1, 1, 1, 0.55f)).RaycastTarget = false;
        item.SetActive(false);
        return item;
    }

    private static void Countdown(FormContext ctx, Node item)
    {
        AddLabel(Child(item, "CountdownStr", new Vector2(210, 46), new Vector2(0, -118)), ctx.TitleFont, "", 30, Color.White, outline: true);
    }

    private static void PigItem(FormContext ctx, Node parent)
    {
        var item = SideItemRoot(ctx, parent, "Item2");
        // The pig is a skeleton the form puts on this node; 0.42 of its own size fits the item.
        Child(item, "Cunqianguang", new Vector2(150, 126), new Vector2(0, 20)).LocalScale = new Vector2(0.42f);
        var (back, _) = FormPieces.ProgressBar(ctx, item, "ProgressBack", "Progress", new Vector2(186, 44), new Vector2(0, -72), 4);
        AddLabel(Stretched(back, "ProgressStr"), ctx.TitleFont, "0/6000", 28, Color.White, outline: true);
        Countdown(ctx, item);
    }

    private static void DailyItem(FormContext ctx, Node parent)
    {
        var item = SideItemRoot(ctx, parent, "Item3");
        // The task's ring pulses behind its picture; both are drawn at half size.
        var icon = Child(item, "Icon", new Vector2(120, 120), new Vector2(0, 20));
        icon.LocalScale = new Vector2(0.5f);
        AddImage(Child(icon, "IconPic", new Vector2(230, 230)), ctx.Sprite("MainTex_4", "daily_1")).RaycastTarget = false;
        FormPieces.ProgressBar(ctx, item, "ProgressBack", "Progress", new Vector2(186, 36), new Vector2(0, -72), 4);
        Countdown(ctx, item);
        // The day's gain: the task's picture and "+ N" rising over the item.
        var gain = Child(item, "AniRoot", new Vector2(200, 90), new Vector2(0, 130));
        // The form gives the picture its native size; this holder brings it down to the gain's size.
        var fit = Child(gain, "IconFit", new Vector2(300, 300), new Vector2(-50, 0));
        fit.LocalScale = new Vector2(0.27f);
        AddImage(Child(fit, "IconAni", new Vector2(300, 300)), ctx.Sprite("MainTex_4", "daily_1")).RaycastTarget = false;
        AddLabel(Child(gain, "Text", new Vector2(120, 80), new Vector2(45, 0)), ctx.TitleFont, "+ 1", 44, Gold, outline: true).Alignment = TextAnchor.MiddleLeft;
        gain.SetActive(false);
    }
}
