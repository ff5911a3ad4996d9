using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The event level host "EventGameLayer" (background, the parent of the play views, the win effect), the event
/// board "GamePlayEventLayer" (the play screen plus the theme score), the board-variant tutorial
/// "GameHelpModelLayer" and the mini-games' seven-seat tray "SelectedCellView".
/// </summary>
public static class EventGameForms
{
    private static readonly Color Gold = Color.FromHex("#FFC53D");
    private static readonly Color Sky = Color.FromHex("#7EC8F2");

    public static Node BuildHost(FormContext ctx)
    {
        var root = Node.CreateDetached("EventGameLayer");
        RectTransform.Of(root).Stretch();
        AddGameComponent(root, "EventGameLayer");
        // The event's own picture replaces this sky when its archive has one.
        var bg = Child(root, "BgImage", new Vector2(Screen.DesignWidth, Screen.DesignHeight));
        AddImage(bg, null, color: Sky).RaycastTarget = false;
        Stretched(root, "EventRoot");
        var win = Child(root, "EventSuccessEff", new Vector2(720, 720), new Vector2(0, 130));
        AddImage(win, ctx.Sprite("MainTex_2", "GamePlay_win_burst")).RaycastTarget = false;
        AddLabel(Child(win, "Text", new Vector2(800, 120)), ctx.TitleFont, "Well done!", 96, Gold, outline: true);
        win.SetActive(false);
        return root;
    }

    public static Node BuildBoard(FormContext ctx)
    {
        var root = PlayForms.BuildPlayScreen(ctx, "GamePlayEventLayer", "GamePlayEvent", "GamePlayEventLayer");
        var top = root.Find("TopUI")!;
        // The theme mode's score bar is shorter, leaving room for the theme score at its right.
        var themeBar = PlayForms.ScoreArea(ctx, top, "ScoreRoot_Theme", 440, -20, -370);
        themeBar.SetActive(false);
        var theme = Child(top, "ThemeScore", new Vector2(190, 110), new Vector2(380, -50));
        AddImage(theme, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        AddImage(Child(theme, "Theme", new Vector2(96, 96), new Vector2(-50, 4)), null).RaycastTarget = false;
        AddLabel(Child(theme, "Score", new Vector2(90, 70), new Vector2(45, 0)), ctx.TitleFont, "0", 50, Color.White, outline: true);
        theme.SetActive(false);
        return root;
    }

    public static Node BuildHelpModel(FormContext ctx)
    {
        var form = FormPieces.DialogRoot("GameHelpModelLayer");
        var root = FormPieces.DialogPanel(ctx, form, "Title", "HELP", new Vector2(860, 900), Vector2.Zero);
        FormPieces.CloseButton(ctx, root, new Vector2(400, 420));
        var stage = Child(root, "Stage", new Vector2(740, 420), new Vector2(0, 90));
        AddImage(stage, ctx.Sprite("Common", "com_bar"), sliced: true, color: Color.White.WithAlpha(0.35f)).RaycastTarget = false;
        Child(stage, "Anim", new Vector2(600, 360), new Vector2(0, -40));
        FormPieces.NamedLabelButton(ctx, root, "OKBt", "OKStr", "CONTINUE", new Vector2(520, 140), new Vector2(0, -320), "com_btn_green");
        return form;
    }

    /// <summary>The tray on its own (the mini-game views carry it through <see cref="Tray"/>).</summary>
    public static Node BuildTray(FormContext ctx)
    {
        var root = Node.CreateDetached("SelectedCellView");
        RectTransform.Of(root).SizeDelta = new Vector2(1020, 260);
        Tray(ctx, root);
        return root;
    }

    /// <summary>The tray's parts on <paramref name="root"/>: its bar, the tile root, the combo bar and number, the add-seat button.</summary>
    public static void Tray(FormContext ctx, Node root)
    {
        AddGameComponent(root, "SelectedCellView");
        AddImage(Child(root, "TrayBg", new Vector2(1010, 168), new Vector2(-9, 20)), ctx.Sprite("MainTex_2", "GamePlay_diban_2"), sliced: true).RaycastTarget = false;
        Child(root, "SelectCellPool");
        var combo = AddImage(Child(root, "comboprogress", new Vector2(300, 26), new Vector2(-200, 130)), ctx.Sprite("MainTex_2", "GamePlay_combo_1_schedule"));
        combo.Type = ImageType.Filled;
        combo.FillMethod = FillMethod.Horizontal;
        combo.RaycastTarget = false;
        AddImage(Child(root, "comboNum", new Vector2(110, 110), new Vector2(10, 130)), ctx.Sprite("MainTex_2", "GamePlay_combo_2")).RaycastTarget = false;
        var seat = Child(root, "AddSeat", new Vector2(100, 100), new Vector2(418, 20));
        var img = AddImage(seat, ctx.Sprite("MainTex_2", "GamePlay_addseat"));
        seat.AddComponent<Button>().TargetGraphic = img;
    }
}
