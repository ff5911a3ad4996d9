using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The daily task "GameDailyTaskLayer": a cream panel "Root" whose ribbon holds the task's title "Tip1", the
/// task picture "taskshow" with its turning glow "Glow" and its animation "SkeletonIcon", what is left "Tip2",
/// the bar "Progress" with the gift boxes under "RewardBoxes" (the holder's own image first, then boxes 1 to 3
/// where the bar rests on them: 33 %, 60 % and its end) and their glows "Glow1".."Glow3" beside it, the time left
/// today "Countdown" and the button "ClaimBt". The English texts are stand-ins.
/// </summary>
public static class DailyTaskForms
{
    public const float BarWidth = 720;
    /// <summary>Where the boxes stand along the bar.</summary>
    public static readonly float[] BoxAt = { 0.33f, 0.6f, 1f };

    public static Node BuildDailyTaskLayer(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameDailyTaskLayer");
        var root = FormPieces.DialogPanel(ctx, form, "Tip1", "Star Collector", new Vector2(900, 1240), new Vector2(0, 20));
        FormPieces.DropShadow(root);

        var glow = Child(root, "Glow", new Vector2(600, 600), new Vector2(0, 300));
        RewardForms.Lights(ctx, glow, Vector2.Zero, 620);
        Picture(ctx, root, "taskshow", "MainTex_4", "daily_1", new Vector2(300, 300), new Vector2(0, 300));
        Child(root, "SkeletonIcon", new Vector2(320, 320), new Vector2(0, 300));

        var tip = Label(root, "Tip2", "Collect 10 stars in levels", 46, Plum, new Vector2(780, 150), new Vector2(0, 45));
        tip.Wrap = true;

        var track = Child(root, "Track", new Vector2(BarWidth + 100, 200), new Vector2(-30, -180));
        var (_, fill) = FormPieces.ProgressBar(ctx, track, "ProgressBack", "Progress", new Vector2(BarWidth, 52), Vector2.Zero, 6);
        fill.FillAmount = 0.2f;
        for (int k = 1; k <= 3; k++)
        {
            var light = Child(track, "Glow" + k, new Vector2(240, 240), new Vector2(BoxX(k), 6));
            RewardForms.Lights(ctx, light, Vector2.Zero, 230);
            light.SetActive(false);
        }
        var boxes = Child(track, "RewardBoxes", new Vector2(BarWidth, 200));
        AddImage(boxes, ctx.Sprite("Common", "com_white"), color: new Color(1, 1, 1, 0)).RaycastTarget = false;
        for (int k = 1; k <= 3; k++)
        {
            var size = ctx.Sprite("MainTex_4", "daily_gift_" + (2 * k - 1)).NativeSize;
            Picture(ctx, boxes, "Box" + k, "MainTex_4", "daily_gift_" + (2 * k - 1), size, new Vector2(BoxX(k), 16));
        }

        var clock = Child(root, "Clock", new Vector2(360, 80), new Vector2(0, -360));
        AddImage(clock, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        Picture(ctx, clock, "ClockIcon", "MainTex_2", "shop_clock", new Vector2(64, 64), new Vector2(-130, 2));
        Label(clock, "Countdown", "12:00:00", 42, Color.White, new Vector2(240, 64), new Vector2(30, 0), outline: true);

        FormPieces.NamedLabelButton(ctx, root, "ClaimBt", "ClaimStr", "Claim", new Vector2(480, 140), new Vector2(0, -510), "com_btn_green");
        root.Find("TitleBg")?.SetAsLastSibling();
        return form;
    }

    private static float BoxX(int k) => -BarWidth / 2 + BarWidth * BoxAt[k - 1];
}
