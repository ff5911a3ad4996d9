using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The play screen "GamePlayLayer" with its effects "ClearEff" and "CellClearEff".
/// </summary>
public static class PlayForms
{
    private static readonly Color Gold = Color.FromHex("#FFC53D");
    private static readonly Color Cream = Color.FromHex("#FFF6E5");

    public static Node BuildPlayLayer(FormContext ctx) => BuildPlayScreen(ctx, "GamePlayLayer", "GamePlayLayer");

    /// <summary>The play screen's nodes under a root named <paramref name="name"/> carrying <paramref name="components"/>.</summary>
    public static Node BuildPlayScreen(FormContext ctx, string name, params string[] components)
    {
        var root = Node.CreateDetached(name);
        RectTransform.Of(root).Stretch();
        foreach (var component in components) AddGameComponent(root, component);
        root.AddComponent<FadeGroup>();

        var map = Child(root, "MapRoot", Vector2.Zero, new Vector2(0, 130));
        for (int i = 0; i < 21; i++) Child(map, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Child(root, "SelectEnter");

        // Top: pause, level, coins, the score bar with its stars, the combo timer.
        var top = Child(root, "TopUI", new Vector2(1000, 320), new Vector2(0, 790));
        Button(Child(top, "PauseBt", new Vector2(110, 110), new Vector2(-430, 50)), ctx.Sprite("MainTex_2", "GamePlay_pause"));
        // "Level" and "ScoreRoot" group what a banner shrinks as one piece.
        var level = Child(top, "Level", new Vector2(300, 130), new Vector2(0, 67));
        AddLabel(Child(level, "LevelStr", new Vector2(300, 50), new Vector2(0, 28)), ctx.TitleFont, "LEVEL", 38, Color.White, outline: true);
        AddLabel(Child(level, "LevelNum", new Vector2(300, 80), new Vector2(0, -27)), ctx.TitleFont, "1", 68, Color.White, outline: true);
        var coins = FormPieces.CoinCounter(ctx, top, new Vector2(340, 50));
        coins.Name = "StCoinRoot";
        AddGameComponent(coins, "PlayCoinCounter");

        ScoreArea(ctx, top, "ScoreRoot", 560, 40, -370);
        var combo = AddImage(Child(top, "comboprogress", new Vector2(300, 26), new Vector2(0, -120)), ctx.Sprite("MainTex_2", "GamePlay_combo_1_schedule"));
        combo.Type = ImageType.Filled;
        combo.FillMethod = FillMethod.Horizontal;
        combo.RaycastTarget = false;
        var comboNum = Child(top, "comboNum", new Vector2(110, 110), new Vector2(210, -120));
        AddImage(comboNum, ctx.Sprite("MainTex_2", "GamePlay_combo_2")).RaycastTarget = false;
        AddLabel(Child(comboNum, "Num", new Vector2(110, 60), new Vector2(0, -48)), ctx.TitleFont, "x2", 40, Color.White, outline: true);

        // The board's free band runs from the top bar's lower edge down to the slot bar's upper edge; a banner
        // narrows it, and the distance between these markers sets how much the tiles shrink.
        Child(root, "TopIndex", Vector2.Zero, new Vector2(0, 790 - 160));
        Child(root, "SelectIndex", Vector2.Zero, new Vector2(0, -520 + 85));

        var tip = Child(root, "LevelTip", new Vector2(600, 200), new Vector2(0, 130));
        AddLabel(Child(tip, "LevelTipStr", new Vector2(400, 70), new Vector2(-50, 0)), ctx.TitleFont, "Level", 72, Color.White, outline: true);
        AddLabel(Child(tip, "LevelTipNum", new Vector2(200, 70), new Vector2(170, 0)), ctx.TitleFont, "1", 72, Gold, outline: true);
        tip.SetActive(false);

        // The slot bar: eight places (the eighth is the extra slot) centred on the board's axis.
        var select = Child(root, "SelectRoot", new Vector2(1020, 170), new Vector2(0, -520));
        AddImage(Child(select, "SelectRootbg", new Vector2(1010, 168), new Vector2(-9, 0)), ctx.Sprite("MainTex_2", "GamePlay_diban_2"), sliced: true).RaycastTarget = false;
        Child(select, "SelectCell");
        Button(Child(select, "AddSeat", new Vector2(100, 100), new Vector2(418, 0)), ctx.Sprite("MainTex_2", "GamePlay_addseat"));
        Child(select, "SelectBottomIndex", Vector2.Zero, new Vector2(0, -85));

        // Two booster bars: the screen keeps the one its coin-video test group asks for and destroys the other.
        BoosterBar(ctx, root, "BottomUI", new[] { -360f, -120f, 120f, 360f });
        var videoBar = BoosterBar(ctx, root, "BottomUI_1", new[] { -200f, 0f, 200f, 400f });
        CoinVideoButton(ctx, videoBar, new Vector2(-400, 0));
        videoBar.SetActive(false);

        var win = Child(root, "SuccessEff", new Vector2(720, 720), new Vector2(0, 130));
        AddImage(win, ctx.Sprite("MainTex_2", "GamePlay_win_burst")).RaycastTarget = false;
        AddLabel(Child(win, "Text", new Vector2(800, 120)), ctx.TitleFont, "Well done!", 96, Gold, outline: true);
        win.SetActive(false);

        var mask = Stretched(root, "TouchMask");
        AddImage(mask, null, color: Color.White.WithAlpha(0f));
        mask.SetActive(false);

        foreach (var (devName, y) in new[] { ("EndTest", 330f), ("TestSkip", 230f) })
        {
            var dev = FormPieces.LabelButton(ctx, root, devName, devName, new Vector2(260, 84), new Vector2(380, y), "secondary");
            dev.SetActive(false);
        }
        return root;
    }

    /// <summary>The score bar with its three stars and the score, <paramref name="width"/> long, centred at <paramref name="barX"/>.</summary>
    public static Node ScoreArea(FormContext ctx, Node top, string name, float width, float barX, float scoreX)
    {
        var score = Child(top, name, new Vector2(1000, 144), new Vector2(0, -50));
        var bar = Child(score, "ScoreBar", new Vector2(width, 44), new Vector2(barX, 0));
        AddImage(bar, ctx.Sprite("MainTex_2", "GamePlay_score_bg")).RaycastTarget = false;
        float inner = width - 8;
        var fill = AddImage(Child(bar, "scoreprogress", new Vector2(inner, 36)), ctx.Sprite("MainTex_2", "GamePlay_score_fill"));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        fill.RaycastTarget = false;
        float[] at = { 0.33f, 0.66f, 1f };
        for (int i = 0; i < 3; i++)
        {
            var x = -inner / 2 + inner * at[i];
            AddImage(Child(bar, "e" + (i + 1), new Vector2(64, 64), new Vector2(x, 0)), ctx.Sprite("Common", "com_star_empty")).RaycastTarget = false;
            var flash = Child(bar, "progresslight" + (i + 1), new Vector2(120, 120), new Vector2(x, 0));
            AddImage(flash, ctx.Sprite("MainTex_2", "GamePlay_ring"), color: Gold).RaycastTarget = false;
            flash.SetActive(false);
            var star = Child(bar, "s" + (i + 1), new Vector2(76, 76), new Vector2(x, 0));
            AddImage(star, ctx.Sprite("Common", "com_star")).RaycastTarget = false;
            star.SetActive(false);
        }
        AddLabel(Child(score, "scoreNum", new Vector2(200, 60), new Vector2(scoreX, 0)), ctx.TitleFont, "0", 46, Gold, outline: true);
        return score;
    }

    // A booster's label sits on the bar's background, inside its lower edge (the background is 193 high at y 5).
    private const float LabelY = -70f, LabelHeight = 46f;

    private static Node BoosterBar(FormContext ctx, Node root, string name, float[] xs)
    {
        var bottom = Child(root, name, new Vector2(1000, 240), new Vector2(0, -760));
        // First child: drawn under the boosters; a banner squeezes it vertically.
        var btBg = AddImage(Child(bottom, "BtBg", new Vector2(1000, 193), new Vector2(0, 5)), ctx.Sprite("MainTex_2", "GamePlay_diban_2"), sliced: true, color: Color.White.WithAlpha(0.45f));
        btBg.RaycastTarget = false;
        (string Root, string Bt, string Name, string Sprite, string Label)[] boosters =
        {
            ("SkipRoot", "SkipBt", "SkipName", "GamePlay_booster_skip", "Skip"),
            ("FrontStepRoot", "FrontStepBt", "FrontName", "GamePlay_booster_undo", "Undo"),
            ("ShuffleRoot", "ShuffleBt", "ShuName", "GamePlay_booster_shuffle", "Shuffle"),
            ("HitRoot", "HitBt", "HitName", "GamePlay_booster_hint", "Hint"),
        };
        for (int i = 0; i < boosters.Length; i++)
        {
            var b = boosters[i];
            var r = Child(bottom, b.Root, new Vector2(170, 220), new Vector2(xs[i], 0));
            Button(Child(r, b.Bt, new Vector2(150, 150), new Vector2(0, 25)), ctx.Sprite("MainTex_2", b.Sprite));
            AddLabel(Child(r, b.Name, new Vector2(200, LabelHeight), new Vector2(0, LabelY)), ctx.TitleFont, b.Label, 32, Color.White, outline: true);
            if (BoosterCountLabels.TryGetValue(b.Bt, out var count)) BoosterCount(ctx, r, count);
        }
        Child(bottom, "BottomIndex", Vector2.Zero, new Vector2(0, 150));
        return bottom;
    }

    /// <summary>The rewarded-video button: "Video_tip_1" while a video is ready, "Video_tip_2" with the countdown while waiting.</summary>
    private static void CoinVideoButton(FormContext ctx, Node bar, Vector2 at)
    {
        // The whole button takes the press; its picture only shows.
        var button = Child(bar, "CoinVideo", new Vector2(170, 220), at);
        AddImage(button, null, color: Color.White.WithAlpha(0f));
        AddImage(Child(button, "VideoIcon", new Vector2(150, 150), new Vector2(0, 25)), ctx.Sprite("MainTex_2", "GamePlay_coinvideo")).RaycastTarget = false;
        var ready = Child(button, "Video_tip_1", new Vector2(200, LabelHeight), new Vector2(0, LabelY));
        AddLabel(Child(ready, "Tip_1", new Vector2(200, LabelHeight)), ctx.TitleFont, "FREE", 32, Gold, outline: true);
        var waiting = Child(button, "Video_tip_2", new Vector2(200, LabelHeight), new Vector2(0, LabelY));
        AddLabel(Child(waiting, "Tip_2", new Vector2(200, LabelHeight)), ctx.TitleFont, "00:00", 32, Color.White, outline: true);
        waiting.SetActive(false);
    }

    /// <summary>The booster count badges the screen fills in ("∞", the count, or "+" to buy more).</summary>
    private static readonly Dictionary<string, string> BoosterCountLabels = new() { ["HitBt"] = "HitNum", ["ShuffleBt"] = "ShuNum", ["FrontStepBt"] = "FrontNum" };

    private static void BoosterCount(FormContext ctx, Node boosterRoot, string label)
    {
        var badge = Child(boosterRoot, label + "Badge", new Vector2(64, 64), new Vector2(56, 82));
        AddImage(badge, ctx.Sprite("MainTex_2", "GamePlay_count_badge")).RaycastTarget = false;
        AddLabel(Child(badge, label, new Vector2(64, 56)), ctx.TitleFont, "0", 40, Color.White, outline: true);
    }

    public static Node BuildClearEff(FormContext ctx)
    {
        var root = Node.CreateDetached("ClearEff");
        RectTransform.Of(root).SizeDelta = new Vector2(600, 160);
        AddGameComponent(root, "ClearEffectWord");
        var spark = Child(root, "Spark", new Vector2(180, 180));
        AddImage(spark, ctx.Sprite("Common", "com_star")).RaycastTarget = false;
        AddLabel(Child(root, "Word", new Vector2(600, 120)), ctx.TitleFont, "", 84, Gold, outline: true);
        return root;
    }

    public static Node BuildCellClearEff(FormContext ctx)
    {
        // Made at scale 100 by the screen: one unit here is a hundred on the screen.
        var root = Node.CreateDetached("CellClearEff");
        RectTransform.Of(root).SizeDelta = new Vector2(1.4f, 1.4f);
        AddGameComponent(root, "CellClearBurst");
        AddImage(Child(root, "Ring", new Vector2(1.4f, 1.4f)), ctx.Sprite("MainTex_2", "GamePlay_ring"), color: Gold).RaycastTarget = false;
        return root;
    }

    private static void Button(Node n, Sprite sprite)
    {
        var img = AddImage(n, sprite);
        n.AddComponent<Pondrel.Engine.Button>().TargetGraphic = img;
    }
}
