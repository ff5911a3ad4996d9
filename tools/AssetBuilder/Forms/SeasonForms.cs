using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The season-change screen "GameNewSeasonLayer" of "layer_1": the drifting star pattern "GiftBg" over the sky, a
/// glow, the finished stage's trophy "Finish" in the middle and the next one's "Next" waiting to its right (each
/// with its cup "JB", plate "Bot", "StageText", "StarText" and glows), the safe box "SafeboxAni" with its coins
/// "SafeText", the coin target "CoinRoot", the tap hint and the full-screen "Click". The box is a skeleton the
/// form builds.
/// </summary>
public static class SeasonForms
{
    private const string Tex = "MainTex_1";
    private static readonly Color Gold = Color.FromHex("#FFC53D");

    public static Node BuildNewSeasonLayer(FormContext ctx)
    {
        var form = Root("GameNewSeasonLayer");
        AddGameComponent(form, "GameNewSeasonLayer");
        AddImage(Stretched(form, "GiftBack"), ctx.Sprite("MainTex_2", "gift_back"));
        // Repeated and drifting: the form gives it its tiling material.
        AddImage(Stretched(form, "GiftBg"), ctx.Sprite("MainTex_2", "gift_pattern")).RaycastTarget = false;
        Picture(ctx, form, "BGGlow", "Common", "over_glow", new Vector2(1600, 1600), new Vector2(0, 140)).GetComponent<Image>()!.Color = new Color(1, 1, 1, 0);

        var root = Child(form, "Root", new Vector2(1080, 1920));
        ShrinkToFit(Label(root, "Title", "NEW SEASON!", 76, Gold, new Vector2(1000, 140), new Vector2(0, 620), outline: true), 48);
        Trophy(ctx, root, "Finish", new Vector2(0, 100), next: false);
        Trophy(ctx, root, "Next", new Vector2(500, 100), next: true);
        Child(root, "SafeboxRoot", new Vector2(600, 600), new Vector2(0, 100));
        var box = Child(root, "SafeboxAni", new Vector2(420, 420), new Vector2(0, 120));
        var coins = Label(box, "SafeText", "0", 72, Gold, new Vector2(420, 100), new Vector2(40, -250), outline: true);
        Picture(ctx, coins.Node, "SafeCoin", "Common", "com_coin", new Vector2(90, 90), new Vector2(-150, 0));
        Label(root, "TapTip", "Tap to continue", 46, Color.White, new Vector2(900, 80), new Vector2(0, -700), outline: true);

        // Where the box's coins fly: the coin badge at the top right.
        var top = EdgeStrip(form, "Top", top: true, offset: -120);
        var coinRoot = Child(top, "CoinRoot", new Vector2(120, 120), new Vector2(420, 0));
        AddImage(coinRoot, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        Picture(ctx, coinRoot, "CoinIcon", "Common", "com_coin", new Vector2(100, 100), Vector2.Zero);

        TouchArea(ctx, form, "Click", Vector2.Zero, Vector2.Zero).GetComponent<RectTransform>()!.Stretch();
        return form;
    }

    /// <summary>One stage's trophy: rays and a glow behind the cup, the plate with the stage's name, the star count.</summary>
    private static void Trophy(FormContext ctx, Node root, string name, Vector2 at, bool next)
    {
        var panel = Child(root, name, new Vector2(600, 760), at);
        if (next) Picture(ctx, panel, "jbglow", Tex, "Mission_ray", new Vector2(720, 720), new Vector2(0, 60)).SetActive(false);
        Picture(ctx, panel, "glow", Tex, "Mission_glow", new Vector2(560, 560), new Vector2(0, 60)).SetActive(false);
        // The cup takes its picture's own size; the holder makes it large.
        var holder = Child(panel, "JBHolder", new Vector2(240, 240), new Vector2(0, 60));
        holder.LocalScale = new Vector2(1.7f);
        Picture(ctx, holder, "JB", Tex, "Mission_trophy", new Vector2(240, 240), Vector2.Zero);
        var plate = Child(panel, "Bot", new Vector2(540, 130), new Vector2(0, -240));
        AddImage(plate, ctx.Sprite(Tex, "season_plate"), sliced: true).RaycastTarget = false;
        Label(panel, "StageText", "Season I", 58, Color.White, new Vector2(500, 110), new Vector2(0, -236), outline: true);
        var stars = Child(panel, "Stars", new Vector2(300, 80), new Vector2(0, -345));
        Picture(ctx, stars, "StarIcon", "Common", "com_star", new Vector2(70, 70), new Vector2(-90, 0));
        Label(stars, "StarText", "0", 52, Color.White, new Vector2(200, 80), new Vector2(30, 0), outline: true).Alignment = TextAnchor.MiddleLeft;
    }
}
