using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The forms that borrow a main-page panel: "GameMainPageShowShopLayer", "GameMainPageShowMissionLayer" and
/// "GameMainPageShowThemeLayer" of "layer_1". Each is the sky of the main page, an empty "Root" the lent panel goes
/// into, and in place of the tab bar a bar "BottomBg" with the back button "BackBt" and its label "BackStr".
/// </summary>
public static class PanelShowForms
{
    public const float BarHeight = 235;

    public static Node BuildShop(FormContext ctx) => Build(ctx, "GameMainPageShowShopLayer");
    public static Node BuildMission(FormContext ctx) => Build(ctx, "GameMainPageShowMissionLayer");
    public static Node BuildTheme(FormContext ctx) => Build(ctx, "GameMainPageShowThemeLayer");

    private static Node Build(FormContext ctx, string name)
    {
        var form = FormPieces.DialogRoot(name);
        AddImage(Stretched(form, "Bg"), ctx.Sprite("MainTex_2", "gift_back"));
        Root("Root", form);

        var bottom = EdgeStrip(form, "Bottom", top: false);
        var bar = Child(bottom, "BottomBg", new Vector2(1080, BarHeight));
        bar.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        var shadow = bar.AddComponent<ShadowEffect>();
        shadow.EffectColor = Plum.WithAlpha(0.25f);
        shadow.Distance = new Vector2(0, 8);
        AddImage(bar, ctx.Sprite(Atlas, "main_bar"), sliced: true).RaycastTarget = false;

        var back = Child(bottom, "BackBt", new Vector2(420, 130), new Vector2(0, BarHeight / 2 - 5));
        var image = AddImage(back, ctx.Sprite("Common", "com_btn_orange"), sliced: true);
        back.AddComponent<Button>().TargetGraphic = image;
        // The arrow points back, to the left.
        Picture(ctx, back, "BackIcon", "MainTex_1", "Mission_back", new Vector2(72, 72), new Vector2(-140, 4)).LocalRotation = 90;
        Label(back, "BackStr", "Back", 52, Color.White, new Vector2(280, 110), new Vector2(30, 4), outline: true);
        return form;
    }
}
