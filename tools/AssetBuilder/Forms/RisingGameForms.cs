/*
 * Assembles the node tree of the rising-rows view and hands it back detached, for the caller to
 * place. Build makes the root, then lets the private helpers each hang one branch under it. The
 * order of those calls is the sibling order, so later branches lie over earlier ones. Nothing is
 * kept between calls: the fields are constants and fixed tables, and each call makes new nodes.
 * Branches that are not wanted at the start are built in full and then switched off, so they are
 * present in the tree but inactive.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The rising-rows view "RisingGame": the masked board window, the top area (pause, goal, score, theme counter),
/// the tray, the booster bar in its two layouts (with and without the free-coins video), the target panel, the
/// success banner and the input blocker.
/// </summary>
public static class RisingGameForms
{
    public const string TemplateName = "RisingGame";
    private static readonly Color Gold = Color.FromHex("#FFC53D");
    private static readonly Color Cream = Color.FromHex("#FFF6E5");
    /// <summary>
    /// Cells are 122 apart, eight across and nine down, plus a small margin: 8 * 122 + 24 = 1000
    /// wide and 9 * 122 + 12 = 1110 high.
    /// </summary>
    private const float BoardWidth = 8 * 122 + 24, BoardHeight = 9 * 122 + 12;

    public static Node Build(FormContext ctx)
    {
        var root = Node.CreateDetached(TemplateName);
        RectTransform.Of(root).Stretch();
        AddGameComponent(root, "RisingGamePlayView");

        var select = Child(root, "MapSelect", new Vector2(BoardWidth, BoardHeight), new Vector2(0, 90));
        var mask = Child(select, "MapMask", new Vector2(BoardWidth, BoardHeight));
        AddImage(mask, ctx.Sprite("Common", "com_bar"), sliced: true, color: Cream.WithAlpha(0.35f)).RaycastTarget = false;
        mask.AddComponent<RectMask>();
        // Rows 0 to 8 stand at 496 … −480 from the board's centre; the window is centred on them.
        Child(mask, "MapRoot", Vector2.Zero, new Vector2(0, -8));
        // Has the same zero size and offset as MapRoot, so a local position means the same spot
        // under either node. Change both offsets together. The -8 turns the row centres 496 … -480
        // into 488 … -488; with half a cell (61) added they reach 549, inside the window's half
        // height of 555.
        Child(mask, "SelectTemp", Vector2.Zero, new Vector2(0, -8));

        TopArea(ctx, root);
        Child(root, "ClearEffect");

        var tray = Child(root, "SelectedCellView", new Vector2(1020, 260), new Vector2(0, -600));
        EventGameForms.Tray(ctx, tray);
        // A zero-size marker, placed relative to the tray: with the tray at -600 it stands at -495
        // from the view's centre, and SelectBottomIndex at -665.
        Child(tray, "SelectIndex", Vector2.Zero, new Vector2(0, 105));
        Child(tray, "SelectBottomIndex", Vector2.Zero, new Vector2(0, -65));

        BoosterBar(ctx, root);
        TargetPanel(ctx, root);
        SuccessBanner(ctx, root);

        // Added last so that it covers all the branches above. Its image is fully transparent but
        // keeps its raycast target, which is what lets it catch touches once the node is active.
        var touch = Stretched(root, "TouchMask");
        AddImage(touch, null, color: Color.White.WithAlpha(0f));
        touch.SetActive(false);
        return root;
    }

    private static void TopArea(FormContext ctx, Node root)
    {
        var top = Child(root, "TopArea", new Vector2(1000, 200), new Vector2(0, 800));
        var pause = Child(top, "Btn_Pause", new Vector2(110, 110), new Vector2(-430, 20));
        AddImage(pause, ctx.Sprite("MainTex_2", "GamePlay_pause"));

        var goal = Child(top, "Goal", new Vector2(300, 150), new Vector2(-120, 10));
        AddImage(goal, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        // GoalText and Score are siblings of the Goal plate, not its children, so moving or hiding
        // the plate leaves them where they are. They repeat its x of -120 by hand.
        AddLabel(Child(top, "GoalText", new Vector2(280, 50), new Vector2(-120, 45)), ctx.TitleFont, "Goal", 38, Color.White, outline: true);
        AddLabel(Child(top, "Score", new Vector2(280, 80), new Vector2(-120, -20)), ctx.TitleFont, "200", 64, Gold, outline: true);

        var level = Child(top, "Level", new Vector2(300, 150), new Vector2(220, 10));
        AddImage(level, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        // Caption and number share one label, split by the line break, so a new text must carry
        // both parts.
        var score = AddLabel(Child(level, "Txt_Level", new Vector2(280, 130)), ctx.TitleFont, "SCORE\n0", 44, Color.White, outline: true);
        score.Wrap = true;

        var theme = Child(top, "ThemeScore", new Vector2(150, 110), new Vector2(430, 20));
        AddImage(theme, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        AddImage(Child(theme, "Theme", new Vector2(80, 80), new Vector2(-32, 4)), null).RaycastTarget = false;
        // The second node named "Score" in this branch; the other hangs directly under TopArea. A
        // search by bare name could meet either one, so tell them apart by parent.
        AddLabel(Child(theme, "Score", new Vector2(70, 60), new Vector2(38, 0)), ctx.TitleFont, "0", 44, Color.White, outline: true);

        var endTest = Child(top, "EndTest", new Vector2(160, 70), new Vector2(430, -90));
        AddImage(endTest, ctx.Sprite("Common", "com_btn_orange"), sliced: true);
        AddLabel(Child(endTest, "Text", new Vector2(150, 60)), ctx.TitleFont, "WIN", 36, Color.White, outline: true);
        endTest.SetActive(false);
        // Marks the lower edge of the 200-high top area, 700 above the view's centre.
        Child(top, "TopIndex", Vector2.Zero, new Vector2(0, -100));
    }

    /// <summary>
    /// The order matters: entry i takes the i-th x position in both layouts. Count decides whether
    /// the button gets a number badge.
    /// </summary>
    private static readonly (string Root, string Sprite, string Label, bool Count)[] Items =
    {
        ("SkipRoot", "GamePlay_booster_skip", "Skip", false),
        ("FrontStepRoot", "GamePlay_booster_undo", "Undo", true),
        ("ShuffleRoot", "GamePlay_booster_shuffle", "Shuffle", true),
        ("HitRoot", "GamePlay_booster_hint", "Hint", true),
    };

    /// <summary>The booster bar "HelpItemRoot", shared with the falling board.</summary>
    public static void BoosterBar(FormContext ctx, Node root)
    {
        var bar = Child(root, "HelpItemRoot", new Vector2(1040, 240), new Vector2(0, -800));
        AddGameComponent(bar, "HelpItemView");
        // With the video button the five share the bar; without it the four spread over the wide one.
        var withVideo = BottomLayout(ctx, bar, "BottomRoot", new[] { -400f, -200f, 0f, 200f }, 840, -100);
        CoinVideo(ctx, withVideo, new Vector2(400, 0));
        var plain = BottomLayout(ctx, bar, "BottomRoot_1", new[] { -375f, -125f, 125f, 375f }, 1000, 0);
        // Only one layout should be active at a time, since both fill the same area. The one with
        // the video is active at the start.
        plain.SetActive(false);
        Child(bar, "BottomIndex", Vector2.Zero, new Vector2(0, 110));
    }

    /// <summary>
    /// Needs at least one x per entry in Items; a shorter array throws an index error, and extra
    /// values are ignored. Both layouts use the same child names, so a button is found through its
    /// layout node.
    /// </summary>
    private static Node BottomLayout(FormContext ctx, Node bar, string name, float[] xs, float width, float bgX)
    {
        var layout = Child(bar, name, new Vector2(1040, 240));
        var bg = AddImage(Child(layout, "BtBg", new Vector2(width, 193), new Vector2(bgX, 5)), ctx.Sprite("MainTex_2", "GamePlay_diban_2"), sliced: true, color: Color.White.WithAlpha(0.45f));
        bg.RaycastTarget = false;
        for (int i = 0; i < Items.Length; i++)
        {
            var item = Items[i];
            var r = Child(layout, item.Root, new Vector2(170, 220), new Vector2(xs[i], 0));
            AddImage(Child(r, "Image", new Vector2(150, 150), new Vector2(0, 25)), ctx.Sprite("MainTex_2", item.Sprite));
            AddLabel(Child(r, "ItemName", new Vector2(200, 46), new Vector2(0, -70)), ctx.TitleFont, item.Label, 42, Color.White, outline: true);
            // Skip has no count, so its root gets neither Badge nor ItemNum; code that walks the
            // buttons must allow for that.
            if (!item.Count) continue;
            var badge = Child(r, "Badge", new Vector2(64, 64), new Vector2(56, 82));
            AddImage(badge, ctx.Sprite("MainTex_2", "GamePlay_count_badge")).RaycastTarget = false;
            AddLabel(Child(badge, "ItemNum", new Vector2(64, 56)), ctx.TitleFont, "0", 40, Color.White, outline: true);
        }
        return layout;
    }

    private static void CoinVideo(FormContext ctx, Node layout, Vector2 at)
    {
        var button = Child(layout, "CoinVideo", new Vector2(170, 220), at);
        // The transparent image makes the whole 170 by 220 area touchable, and the icon above it
        // gives up its own raycast.
        AddImage(button, null, color: Color.White.WithAlpha(0f));
        AddImage(Child(button, "VideoIcon", new Vector2(150, 150), new Vector2(0, 25)), ctx.Sprite("MainTex_2", "GamePlay_coinvideo")).RaycastTarget = false;
        var ready = Child(button, "Video_tip_1", new Vector2(200, 46), new Vector2(0, -70));
        AddLabel(Child(ready, "Tip_1", new Vector2(200, 46)), ctx.TitleFont, "FREE", 32, Gold, outline: true);
        // Lies exactly over Video_tip_1, so the two must be switched in opposite directions or
        // their texts overlap.
        var waiting = Child(button, "Video_tip_2", new Vector2(200, 46), new Vector2(0, -70));
        AddLabel(Child(waiting, "Tip_2", new Vector2(200, 46)), ctx.TitleFont, "00:00", 32, Color.White, outline: true);
        waiting.SetActive(false);
    }

    private static void TargetPanel(FormContext ctx, Node root)
    {
        var view = Child(root, "TargetView", new Vector2(Screen.DesignWidth, Screen.DesignHeight));
        AddImage(view, ctx.Sprite("Common", "over_dim"), color: Color.White.WithAlpha(0.6f));
        var bg = Child(view, "BG", new Vector2(760, 420), new Vector2(0, 100));
        AddImage(bg, ctx.Sprite("Common", "com_panel"), sliced: true).RaycastTarget = false;
        var ribbon = Child(bg, "Ribbon", new Vector2(560, 130), new Vector2(0, 200));
        AddImage(ribbon, ctx.Sprite("Common", "com_ribbon"), sliced: true).RaycastTarget = false;
        AddLabel(Child(ribbon, "TargetText", new Vector2(520, 90), new Vector2(0, 8)), ctx.TitleFont, "Goal", 64, Color.White, outline: true);
        AddLabel(Child(bg, "ScoreTargetText", new Vector2(700, 120), new Vector2(0, -30)), ctx.TitleFont, "SCORE:200", 72, Plum);
        // Stretched over the whole view and added after the panel, so a tap anywhere confirms, not
        // just one on the card.
        var confirm = Stretched(view, "Button");
        AddImage(confirm, null, color: Color.White.WithAlpha(0f));
        confirm.AddComponent<Pondrel.Engine.Button>();
        view.SetActive(false);
    }

    private static void SuccessBanner(FormContext ctx, Node root)
    {
        var banner = Child(root, "SuccessView", new Vector2(Screen.DesignWidth, 300), new Vector2(0, 120));
        AddImage(banner, ctx.Sprite("Common", "com_white"), color: Plum).RaycastTarget = false;
        AddLabel(Child(banner, "Text", new Vector2(900, 160)), ctx.TitleFont, "Success!", 110, Gold, outline: true);
        banner.SetActive(false);
    }
}
