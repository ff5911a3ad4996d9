/*
 * Builds the view as a detached tree of nodes and hands its root back to the caller. Build sizes
 * the root to the design screen, puts the board window under it, then adds the top area, the tray
 * and the booster bar; the last two come from EventGameForms and RisingGameForms, so a change
 * there shows here too. Children are added from back to front, which makes the order of the calls
 * part of the layout. Texts such as "9" and "00:00:00" are only starting values.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The falling-board view "DownGame": the top area (pause, level, clock, up to four clear targets), the board
/// window, the tray, the booster bar and the input blocker.
/// </summary>
public static class DownGameForms
{
    public const string TemplateName = "DownGame";
    private static readonly Color Gold = Color.FromHex("#FFC53D");
    private static readonly Color Cream = Color.FromHex("#FFF6E5");
    /// <summary>
    /// Cells are 122 apart: 8 columns plus 24 give a width of 1000, 9 rows plus 12 a height of
    /// 1110.
    /// </summary>
    private const float BoardWidth = 8 * 122 + 24, BoardHeight = 9 * 122 + 12;

    public static Node Build(FormContext ctx)
    {
        var root = Node.CreateDetached(TemplateName);
        RectTransform.Of(root).SizeDelta = new Vector2(Screen.DesignWidth, Screen.DesignHeight);
        AddGameComponent(root, "DownGamePlayView");

        // Columns 0 to 7 stand at −436 … 418, rows 0 to 8 at 496 … −480: the window is centred on them.
        var select = Child(root, "MapSelect", new Vector2(BoardWidth, BoardHeight), new Vector2(0, 60));
        // The middle of −436 … 418 is −9 and that of 496 … −480 is 8, hence this offset; it has to
        // follow if the cells move.
        var frame = Child(select, "MapMask", new Vector2(BoardWidth, BoardHeight), new Vector2(-9, 8));
        AddImage(frame, ctx.Sprite("Common", "com_bar"), sliced: true, color: Cream.WithAlpha(0.35f)).RaycastTarget = false;
        Child(select, "MapRoot");
        Child(select, "SelectTemp");

        TopArea(ctx, root);

        var tray = Child(root, "SelectedCellView", new Vector2(1020, 260), new Vector2(0, -600));
        EventGameForms.Tray(ctx, tray);

        RisingGameForms.BoosterBar(ctx, root);

        // Added last so that it lies over everything else. Its image is fully transparent, so
        // while active it changes nothing on the screen.
        var touch = Stretched(root, "TouchMask");
        AddImage(touch, null, color: Color.White.WithAlpha(0f));
        touch.SetActive(false);
        return root;
    }

    private static void TopArea(FormContext ctx, Node root)
    {
        var top = Child(root, "TopArea", new Vector2(1000, 200), new Vector2(0, 800));
        var pause = Child(top, "Btn_Pause", new Vector2(110, 110), new Vector2(-440, 20));
        AddImage(pause, ctx.Sprite("MainTex_2", "GamePlay_pause"));

        var level = Child(top, "Level", new Vector2(180, 150), new Vector2(-275, 10));
        AddImage(level, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        AddLabel(Child(level, "Txt_Level", new Vector2(170, 130)), ctx.TitleFont, "Level\n1", 40, Color.White, outline: true).Wrap = true;

        var clock = Child(top, "Time", new Vector2(250, 150), new Vector2(-55, 10));
        AddImage(clock, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        AddLabel(Child(clock, "Txt_Time", new Vector2(240, 90)), ctx.TitleFont, "00:00:00", 48, Gold, outline: true);

        var targets = Child(top, "Targets", new Vector2(470, 150), new Vector2(285, 10));
        AddImage(targets, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        for (int i = 0; i < 4; i++)
        {
            // The slots stand at x = −172, −57, 58 and 173; at 110 wide that leaves 5 between
            // neighbours. Names count from 1, the loop from 0.
            var slot = Child(targets, "TargetCell" + (i + 1), new Vector2(110, 130), new Vector2(-172 + 115 * i, 0));
            AddImage(Child(slot, "icon", new Vector2(90, 90), new Vector2(0, 14)), null).RaycastTarget = false;
            AddLabel(Child(slot, "Progress", new Vector2(110, 50), new Vector2(0, -46)), ctx.TitleFont, "9", 40, Color.White, outline: true);
        }
    }
}
