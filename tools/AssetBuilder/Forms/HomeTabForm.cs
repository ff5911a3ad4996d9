/*
 * Assembles the home tab under the page node it is given and returns the tab's root. Build works
 * from top to bottom: the strip of buttons and coins, the sign, the mascot, then the play buttons.
 * The entrance columns and the test panel come from HomeEntranceForms and TestPanelForm, which
 * receive the same home node and add their own children to it. Texts such as the coin total and
 * the level are only starting values, and node names serve as the handles by which parts can be
 * found later.
 */
using System.Numerics;
using Pondrel.Engine;
using static Pondrel.AssetBuilder.FormNodes;
using static Pondrel.AssetBuilder.MainPageNodes;

namespace Pondrel.AssetBuilder;

/// <summary>
/// The home tab "GameHomeLayer" inside the main page: the top row (settings, support, cloud, coins), the title
/// sign, the mascot, the entrance columns beside it and the play button with the level.
/// </summary>
public static class HomeTabForm
{
    public static Node Build(FormContext ctx, Node page)
    {
        var home = Root("GameHomeLayer", page);
        AddGameComponent(home, "GameHomeLayer");

        var top = EdgeStrip(home, "Top", top: true, offset: -110);
        // The round buttons are 112 wide and stand 130 apart, which leaves gaps of 18. The first
        // spans -506 to -394, inside the left edge at -540 of a 1080 wide layout.
        RoundButton(ctx, top, "SetBt", "home_set", new Vector2(-450, 0));
        RoundButton(ctx, top, "SupportBt", "home_support", new Vector2(-320, 0));
        RoundButton(ctx, top, "CloudDataBt", "home_cloud", new Vector2(-190, 0));
        var coins = Child(top, "CoinRoot", new Vector2(330, 92), new Vector2(300, 0));
        AddImage(coins, ctx.Sprite("Common", "com_bar"), sliced: true).RaycastTarget = false;
        // The icon is centred near the bar's left end at -165, so it spans -200 to -100 and sticks
        // out by 35.
        Picture(ctx, coins, "CoinIcon", "Common", "com_coin", new Vector2(100, 100), new Vector2(-150, 0));
        // The label's 200 units run from -100 to 100, exactly from the icon's right edge to just
        // short of the plus sign, which starts at 115. A wider label would run under the icon.
        FitTotal(Label(coins, "CoinNum", "0", 50, Color.White, new Vector2(200, 72), new Vector2(0, 0), outline: true));
        Picture(ctx, coins, "CoinAdd", Atlas, "home_plus", new Vector2(60, 60), new Vector2(145, 0));
        // One touch area of 360 by 110 reaches past the 330 by 92 bar and covers the plus sign
        // too, so the bar's own image can leave RaycastTarget off. It is added last, after the
        // pictures it covers.
        TouchArea(ctx, coins, "CoinClick", new Vector2(360, 110), Vector2.Zero);

        var board = Child(home, "SignBoard", new Vector2(700, 160), new Vector2(0, 560));
        var boardShadow = board.AddComponent<ShadowEffect>();
        boardShadow.EffectColor = Plum.WithAlpha(0.25f);
        boardShadow.Distance = new Vector2(0, -8);
        AddImage(board, ctx.Sprite("Common", "com_ribbon"), sliced: true).RaycastTarget = false;
        Label(board, "Sign", "Pondrel", 60, Color.White, new Vector2(660, 130), new Vector2(0, 4), outline: true);

        // The mascot spans -230 to 230, which leaves room for the entrance columns centred at -420
        // and 420; a much wider picture would reach them.
        Picture(ctx, home, "Mascot", Atlas, "home_mascot", new Vector2(460, 460), new Vector2(0, 120));
        Picture(ctx, home, "Sparkle1", Atlas, "home_sparkle", new Vector2(80, 80), new Vector2(-200, 320));
        Picture(ctx, home, "Sparkle2", Atlas, "home_sparkle", new Vector2(60, 60), new Vector2(215, 250));

        HomeEntranceForms.Build(ctx, home);

        var play = Child(home, "PlayBt", new Vector2(580, 190), new Vector2(0, -480));
        var playShadow = play.AddComponent<ShadowEffect>();
        playShadow.EffectColor = Plum.WithAlpha(0.25f);
        playShadow.Distance = new Vector2(0, -8);
        AddImage(play, ctx.Sprite("Common", "com_btn_green"), sliced: true);
        // The group lets the button's picture and caption fade together.
        play.AddComponent<FadeGroup>();
        Label(play, "PlayStr", "Level 1", 70, Color.White, new Vector2(540, 150), new Vector2(0, 6), outline: true);
        // Each running collection event puts its own play button here; two or more stand side by side.
        var eventPlay = Child(home, "EventPlayBt", new Vector2(600, 260), new Vector2(0, -300)).AddComponent<HorizontalLayoutGroup>();
        eventPlay.ChildAlignment = TextAnchor.MiddleCenter;
        eventPlay.Spacing = 20;
        // Built last, so its nodes follow the rest of the tab in child order.
        TestPanelForm.Build(ctx, home);
        return home;
    }

    private static void RoundButton(FormContext ctx, Node parent, string name, string sprite, Vector2 at)
    {
        var bt = Child(parent, name, new Vector2(112, 112), at);
        // The image keeps its RaycastTarget setting, unlike the coin bar's, since this node is
        // meant to be tapped.
        AddImage(bt, ctx.Sprite(Atlas, sprite));
    }
}
