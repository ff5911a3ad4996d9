using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The offer pop-ups of "layer_1": the timed pack "GameShopPackLayer", the piggy bank's win pop-up
/// "GameOverPigShowLayer" and its offer "GamePigPackLayer". Their pack and pig are skeletons the forms put on
/// the nodes "Icon", "Pig" and "Clock". The English texts are stand-ins; the forms set theirs from the
/// language tables and the shop table.
/// </summary>
public static class OfferForms
{
    private const string Tex = ShopForms.Tex;
    private static readonly Color Gold = Color.FromHex("#FFC53D");
    private static readonly Color Coral = Color.FromHex("#FF6B6B");

    /// <summary>
    /// The pack on offer: the bundle "Icon" in its lights on a coloured header, the discount "Off", the value line,
    /// the coins and the three boosters, the time left beside the "Clock", and the buy button.
    /// </summary>
    public static Node BuildShopPackLayer(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameShopPackLayer");
        var root = FormPieces.DialogPanel(ctx, form, "Title", "BEGINNER PACK", new Vector2(900, 1260), new Vector2(0, 20));
        var header = Child(root, "Header", new Vector2(840, 560), new Vector2(0, 300));
        AddImage(header, ctx.Sprite(Tex, "shop_pack_card_2"), sliced: true).RaycastTarget = false;
        RewardForms.Lights(ctx, header, new Vector2(0, 10), 560);
        Child(header, "Icon", new Vector2(360, 360), new Vector2(0, 10));
        var off = Picture(ctx, header, "Off", Tex, "shop_off", new Vector2(260, 260), new Vector2(300, 190));
        off.LocalRotation = 12;
        off.LocalScale = new Vector2(0.68f);
        Label(off, "OffStr", "-60%", 66, Color.White, new Vector2(230, 110), new Vector2(0, 3), outline: true);

        Label(root, "ValueStr", "Great value", 46, Coral, new Vector2(760, 70), new Vector2(0, -30), outline: false);
        var contents = Child(root, "Contents", new Vector2(760, 300), new Vector2(0, -220));
        AddImage(contents, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        Picture(ctx, contents, "CoinIcon", "Common", "com_coin", new Vector2(110, 110), new Vector2(-150, 72));
        Label(contents, "Coins", "1,000", 84, Gold, new Vector2(330, 110), new Vector2(60, 74), outline: true);
        (string Sprite, string Name, float X)[] boosters = { ("game_hint", "Hit", -230), ("game_shuffle", "Shu", 0), ("game_back", "Back", 230) };
        foreach (var (sprite, name, x) in boosters)
        {
            Picture(ctx, contents, name + "Icon", "MainTex_1", sprite, new Vector2(110, 110), new Vector2(x - 30, -62));
            Label(contents, name, "x2", 48, Color.White, new Vector2(110, 64), new Vector2(x + 50, -86), outline: true);
        }

        var countdown = Child(root, "CountdownRoot", new Vector2(460, 84), new Vector2(0, -425));
        AddImage(countdown, ctx.Sprite(Tex, "shop_strip"), sliced: true).RaycastTarget = false;
        Child(countdown, "Clock", new Vector2(76, 76), new Vector2(-170, 2));
        Label(countdown, "Countdown", "47:59:59", 48, Color.White, new Vector2(320, 70), new Vector2(36, 2), outline: true);

        Buy(ctx, root, "Shop_button", new Vector2(0, -545));
        FormPieces.CloseButton(ctx, root, new Vector2(410, 590));
        root.Find("TitleBg")?.SetAsLastSibling();
        return form;
    }

    /// <summary>
    /// After a win: the "Pig" in its lights, the "Coin" of this win over it, the bank's count "CoinStr" on the badge
    /// "Progress" under it and the line "Skip"; a tap anywhere on the form goes on.
    /// </summary>
    public static Node BuildPigShowLayer(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GameOverPigShowLayer");
        var root = Child(form, "Root", new Vector2(1080, 1920));
        RewardForms.Lights(ctx, root, new Vector2(0, 160), 820);
        Child(root, "Pig", new Vector2(420, 420), new Vector2(0, 140));

        var coin = Child(root, "Coin", new Vector2(360, 150), new Vector2(0, 520));
        Picture(ctx, coin, "CoinIcon", "Common", "com_coin", new Vector2(120, 120), new Vector2(-90, 0));
        FitTotal(Label(coin, "CoinNum", "+300", 84, Gold, new Vector2(240, 120), new Vector2(70, 0), outline: true), 30);

        var progress = Child(root, "Progress", new Vector2(620, 180), new Vector2(0, -200));
        AddImage(progress, ctx.Sprite(Tex, "shop_strip"), sliced: true).RaycastTarget = false;
        Picture(ctx, progress, "ProgressCoin", "Common", "com_coin", new Vector2(130, 130), new Vector2(-200, 0));
        Label(progress, "CoinStr", "1500", 112, Gold, new Vector2(400, 150), new Vector2(60, 2), outline: true);

        Label(root, "Skip", "Tap to skip", 44, Color.White, new Vector2(900, 80), new Vector2(0, -720), outline: true);
        return form;
    }

    /// <summary>
    /// The bank's offer: the pig "Icon" in its lights, the sentence "Tip", the bar "Progress" with "ProgressStr" in
    /// "ProgressRoot", the time left ("Countdown" in its row), the master pack's price "Tip2" struck out, and the
    /// buy button; the form moves the last two and swaps the button's picture by the bank's state.
    /// </summary>
    public static Node BuildPigPackLayer(FormContext ctx)
    {
        var form = RewardForms.FormRoot(ctx, "GamePigPackLayer");
        var root = FormPieces.DialogPanel(ctx, form, "Title", "PIGGY BANK", new Vector2(900, 1180), new Vector2(0, 30));
        RewardForms.Lights(ctx, root, new Vector2(0, 330), 600);
        Child(root, "Icon", new Vector2(420, 420), new Vector2(0, 320));

        // Under the pig: shown only while the full bank counts its day down.
        var countdown = Child(root, "CountdownRoot", new Vector2(420, 80), new Vector2(0, 120));
        AddImage(countdown, ctx.Sprite(Tex, "shop_strip"), sliced: true).RaycastTarget = false;
        Picture(ctx, countdown, "Clock", Tex, "shop_clock", new Vector2(64, 64), new Vector2(-150, 2));
        Label(countdown, "Countdown", "23:59:59", 46, Color.White, new Vector2(300, 66), new Vector2(36, 2), outline: true);

        var tip = ShrinkToFit(Label(root, "Tip", "Win levels to fill the piggy bank!", 44, Plum, new Vector2(760, 160), new Vector2(0, -5)), 30);
        tip.Wrap = true;
        tip.RichText = true;

        var progress = Child(root, "ProgressRoot", new Vector2(720, 100), new Vector2(0, -190));
        var back = Child(progress, "ProgressBg", new Vector2(640, 70), new Vector2(30, 0));
        AddImage(back, ctx.Sprite("Common", "over_bar_back"), sliced: true).RaycastTarget = false;
        var fill = AddImage(Stretched(back, "Progress", 8), ctx.Sprite(Tex, "piggy_bar_fill"));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0.25f;
        fill.RaycastTarget = false;
        Picture(ctx, progress, "ProgressCoin", "Common", "com_coin", new Vector2(110, 110), new Vector2(-320, 0));
        Label(progress, "ProgressStr", "1500/6000", 44, Color.White, new Vector2(600, 64), new Vector2(30, 2), outline: true);

        var was = Label(root, "Tip2", "$9.99", 46, Plum.WithAlpha(0.6f), new Vector2(300, 64), new Vector2(0, -313.5f));
        Picture(ctx, was.Node, "Strike", Tex, "offer_strike", new Vector2(150, 10), new Vector2(0, 0), sliced: true).LocalRotation = -8;

        Buy(ctx, root, "Shop_button", new Vector2(0, -417.5f));
        FormPieces.CloseButton(ctx, root, new Vector2(410, 580));
        root.Find("TitleBg")?.SetAsLastSibling();
        return form;
    }

    /// <summary>The buy button "Buy" with its label "Price".</summary>
    private static void Buy(FormContext ctx, Node root, string sprite, Vector2 at)
    {
        var buy = Child(root, "Buy", new Vector2(480, 140), at);
        FormPieces.DropShadow(buy, 6);
        AddImage(buy, ctx.Sprite(Tex, sprite), sliced: true);
        Label(buy, "Price", "$3.99", 62, Color.White, new Vector2(440, 110), new Vector2(0, 5), outline: true);
    }
}
