/*
 * Exercises three shop pop-ups: the timed pack, the piggy bank pop-up shown after a win, and the
 * bank's offer. Tests set the shared models up, mostly in the callback given to OfferRig, open a
 * form, then tap it, send a purchase notification or let time pass. Results are read from the
 * form's nodes, the saved state and Take, which returns the notifications since its last call, so
 * the order of Take calls matters. Purchase notifications carry the product's row: 8 to 10 for the
 * packs, 11 for the bank.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Shop;

namespace Pondrel.Game.Tests.Shop;

/// <summary>The timed pack's pop-up, the piggy bank's win pop-up and its offer, from their shipped templates.</summary>
[Collection("GameState")]
public class OfferPopUpTests
{
    /// <summary>
    /// Target is the point the panel flies to on closing, and closeBack runs when the player closes
    /// the form, not when a purchase takes it away. Earlier notifications are dropped first, so the
    /// next Take starts with what opening sent.
    /// </summary>
    private static GameShopPackLayer OpenPack(OfferRig r, int pack, Vector2? target = null, Action? closeBack = null)
    {
        r.Take();
        var form = GameShopPackLayer.Open(pack, target, closeBack)!;
        Assert.NotNull(form);
        r.Frames(2);
        return form;
    }

    private static GamePigPackLayer OpenPig(OfferRig r, Vector2? target = null, Action? closeBack = null)
    {
        r.Take();
        var form = GamePigPackLayer.Open(target, closeBack)!;
        Assert.NotNull(form);
        r.Frames(2);
        return form;
    }

    /// <summary>
    /// State 1 is a bank still filling and 2 a full one, which holds 6000 coins; a bought bank is
    /// in state 4. The two values are set independently, so callers must pass a pair that fits.
    /// </summary>
    private static void Bank(int state, int progress)
    {
        OfferRig.Bank.State = state;
        OfferRig.Bank.Progress = progress;
    }

    // ---------- the pack offer ----------

    [Theory]
    [InlineData(8, GameLauguage.EN, "xinshou", "sd_cx", "Beginner Pack", "1,000", "x2", "-60%", 0, 0)]
    [InlineData(9, GameLauguage.ES, "jinjie", "sd_cx2", "Pack avanzado", "3,000", "x3", "-70%", GameShopPackLayer.SpanishTitleSize, 0)]
    [InlineData(10, GameLauguage.FR, "dashi", "sd_cx3", "Pack maître", "8,000", "x5", "-80%", 0, GameShopPackLayer.FrenchValueSize)]
    public void The_pack_pop_up_shows_its_packs_bundle_title_contents_and_price(int pack, GameLauguage language, string skin, string animation,
        string title, string coins, string boosters, string off, int titleSize, int valueSize)
    {
        // Pack 10 is put in state 4 and the others in 1, and the pop-up has to show and sell from
        // either.
        using var r = new OfferRig(() =>
        {
            OfferRig.Model.CurLanguage = language;
            OfferRig.Model.ShopPackStateInfoDic[pack].State = pack == 10 ? 4 : 1;
        });
        LauguageMgr.GetInstance().LoadLauguageCache((int)language);
        // Checked before opening, so the true value afterwards must come from showing the pop-up.
        Assert.False(UserFileData.GetInstance().GetBoolForKey(GameDef.SHOPPACK_FIRST_SHOW, false));
        var form = OpenPack(r, pack);

        Assert.True(UserFileData.GetInstance().GetBoolForKey(GameDef.SHOPPACK_FIRST_SHOW, false));
        Assert.Equal((skin, animation), (form.Icon!.Skin, form.Icon.GetCurrent(0)?.AnimationName));
        Assert.Equal(title, OfferRig.TextOf(form, "Title"));
        Assert.Equal((coins, boosters, boosters, boosters, off), (OfferRig.TextOf(form, "Coins"), OfferRig.TextOf(form, "Hit"),
            OfferRig.TextOf(form, "Shu"), OfferRig.TextOf(form, "Back"), OfferRig.TextOf(form, "OffStr")));
        Assert.Equal(OfferRig.Model.PriceDic[form.PackInfo!.IapKey].RealPrice, OfferRig.TextOf(form, "Price"));
        var template = (Title: OfferRig.Find(form, "Title").GetComponent<Text>()!.FontSize, Value: OfferRig.Find(form, "ValueStr").GetComponent<Text>()!.FontSize);
        // Zero in a case means the size is not checked; only the Spanish title and the French
        // value line expect a size of their own.
        if (titleSize > 0) Assert.Equal(titleSize, template.Title);
        if (valueSize > 0) Assert.Equal(valueSize, template.Value);
        // On the main page the queue counts it as up; the label shows the shared pack countdown, a repeat offer's too.
        Assert.Equal(new[] { ApplicationFacade.CMD_MAIN_POP_LAYER_OPEN }, r.Take());
        r.Timer.CurCountdownTipStr = "12:34:56";
        r.Frames(1);
        Assert.Equal("12:34:56", OfferRig.TextOf(form, "Countdown"));

        // The purchase must ask for the same key whose price was shown above.
        r.Tap(form, "Buy");
        Assert.Equal(new[] { form.PackInfo.IapKey }, r.Purchases);
    }

    [Fact]
    public void A_bought_pack_takes_the_pop_up_away_at_once_and_other_products_leave_it_open()
    {
        using var r = new OfferRig();
        int closed = 0;
        OpenPack(r, 8, closeBack: () => closed++);
        // Rows 2, 11 and 13 belong to other products, so each has to pass by the open pack without
        // closing it.
        foreach (int other in new[] { 2, 11, 13 }) r.Send(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, other);
        r.Frames(1);
        Assert.True(r.IsOpen(GameShopPackLayer.NAME));

        r.Take();
        r.Send(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, 8);
        r.Frames(1);
        Assert.False(r.IsOpen(GameShopPackLayer.NAME));
        Assert.Contains(ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE, r.Take());
        // A purchase closes the form without the opener's callback, unlike the close button.
        Assert.Equal(0, closed);
        // The shop tab granted it.
        Assert.Equal(3, OfferRig.Model.ShopPackStateInfoDic[8].State);
    }

    [Fact]
    public void Closing_flies_the_panel_into_the_entrance_tells_the_queue_and_the_opener_once()
    {
        using var r = new OfferRig();
        int closed = 0;
        var form = OpenPack(r, 9, new Vector2(-300, 700), () => closed++);
        // Lets the opening finish and drops its notification, so that the distances and the
        // messages below belong to the closing alone.
        r.Seconds(1);
        r.Take();
        var root = OfferRig.Find(form, "Root");
        // The root's LocalPosition is relative to its parent, so the target is converted into the
        // parent's space before distances are measured.
        var target = root.Parent!.InverseTransformPoint(new Vector2(-300, 700));

        // While another action holds the input gate, the close waits.
        OfferRig.Model.CanTouch = false;
        r.Tap(form, "CloseBt");
        Assert.Equal(0, closed);
        OfferRig.Model.CanTouch = true;

        r.Tap(form, "CloseBt");
        // A second request to close while the panel is already leaving must neither run the
        // callback nor notify the queue again.
        form.BackMsg();
        Assert.Equal(1, closed);
        Assert.Equal(new[] { ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE }, r.Take());
        // The input gate stays shut during the flight and opens again once the form is gone, as
        // the last line checks.
        Assert.False(OfferRig.Model.CanTouch);
        r.Seconds(0.1f);
        float halfway = Vector2.Distance(root.LocalPosition, target);
        // After 0.1 seconds the panel must be at least one unit away from both its resting place
        // at zero and the target, which proves that it moves and does not jump.
        Assert.InRange(halfway, 1, Vector2.Distance(Vector2.Zero, target) - 1);
        r.Seconds(0.2f);
        Assert.False(r.IsOpen(GameShopPackLayer.NAME));
        Assert.True(OfferRig.Model.CanTouch);
    }

    // ---------- the win pop-up ----------

    [Theory]
    [InlineData(1, 1500, 1800, false)]
    [InlineData(1, 5700, 6000, true)]
    [InlineData(2, 6000, 6000, false)]
    public void A_win_drops_300_coins_into_a_filling_bank_and_the_fifteenth_fills_it(int state, int before, int after, bool fills)
    {
        // Each win adds 300, so 5700 becomes 6000 and the state goes from 1 to 2. Counted from
        // 1500, that is (6000 - 1500) / 300 = 15 wins.
        using var r = new OfferRig(() => Bank(state, before));
        r.Take();
        var store = UserFileData.GetInstance();
        // Read before the form opens, because a full bank has to leave this string exactly as it
        // was.
        string saved = store.GetStringForKey(GameDef.PIG_PACK_STATE, "");
        var show = r.Open<GameOverPigShowLayer>(GameOverPigShowLayer.NAME);

        // Stored the moment it starts: the count only shows it. A full bank stores nothing.
        Assert.Equal(after, OfferRig.Bank.Progress);
        Assert.Equal(fills || state == 2 ? 2 : 1, OfferRig.Bank.State);
        // The record starts with row, state and coins, so the first case gives "11^1^1800^".
        if (state == 1) Assert.StartsWith($"11^{OfferRig.Bank.State}^{after}^", store.GetStringForKey(GameDef.PIG_PACK_STATE, ""));
        else Assert.Equal(saved, store.GetStringForKey(GameDef.PIG_PACK_STATE, ""));
        // Builds the expected notifications in sending order: a filling bank asks for a refresh,
        // the win that fills it also starts countdown 11 and queues pop-up check 3, and an already
        // full bank sends nothing.
        var said = state == 1 ? new List<string> { ApplicationFacade.CMD_REFRESH_PIGPACK } : new List<string>();
        if (fills) said.AddRange(new[] { ApplicationFacade.CMD_PIGPACK_COUNTDOWN + " 11", ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER + " 3" });
        Assert.Equal(said, r.Take());
        Assert.Equal(fills, OfferRig.Model.MainPopLayerCheckDir.ContainsKey(GameMainPopIds.PiggyBank));
        Assert.Equal(state == 1 ? PiggyBankArt.Collect : PiggyBankArt.CollectFull, show.Pig!.GetCurrent(0)?.AnimationName);

        // The label still starts at the old amount although the bank already holds the new one,
        // and has caught up 1.3 seconds later.
        Assert.Equal(state == 1 ? before : 6000, int.Parse(OfferRig.TextOf(show, "CoinStr")!, System.Globalization.CultureInfo.InvariantCulture));
        r.Seconds(1.3f);
        Assert.Equal(after.ToString(System.Globalization.CultureInfo.InvariantCulture), OfferRig.TextOf(show, "CoinStr"));
        Assert.Equal("Tap to skip", OfferRig.TextOf(show, "Skip"));
    }

    [Theory]
    [InlineData(1, ApplicationFacade.CMD_GAMEPLAY_SUCCESS_PIGOVER)]
    [InlineData(2, ApplicationFacade.CMD_EVENTGAME_SUCCESS_PIGOVER)]
    public void A_tap_skips_the_win_pop_up_once_before_its_count_ends_and_keeps_the_coins(int gameIndex, string resumes)
    {
        using var r = new OfferRig(() => Bank(1, 2400));
        OfferRig.Model.CurGameIndex = gameIndex;
        var show = r.Open<GameOverPigShowLayer>(GameOverPigShowLayer.NAME);
        r.Take();
        r.TapForm(show);
        // Three seconds reach past the moment the pop-up would go on by itself, so the single
        // notification also proves that the tap cancels that second one.
        r.Seconds(3);
        Assert.Equal(new[] { resumes }, r.Take());
        Assert.False(r.IsOpen(GameOverPigShowLayer.NAME));
        Assert.Equal(2700, OfferRig.Bank.Progress);
    }

    [Fact]
    public void Left_alone_the_win_pop_up_goes_on_by_itself_after_two_and_a_half_seconds()
    {
        using var r = new OfferRig(() => Bank(1, 1500));
        r.Open<GameOverPigShowLayer>(GameOverPigShowLayer.NAME);
        r.Take();
        // 2.3 seconds must still be silent and 2.6 must not, which brackets the two and a half
        // seconds.
        r.Seconds(2.3f);
        Assert.Empty(r.Take());
        r.Seconds(0.3f);
        Assert.Equal(new[] { ApplicationFacade.CMD_GAMEPLAY_SUCCESS_PIGOVER }, r.Take());
    }

    // ---------- the bank's offer ----------

    [Theory]
    [InlineData(1, 4500, "Shop_button_2", -380f, -480f, false, "shop_piggy_tip")]
    [InlineData(2, 6000, "Shop_button", -313.5f, -417.5f, true, "shop_piggy_tip_1")]
    public void The_offer_shows_how_full_the_bank_is_and_sells_it_only_when_full(int state, int progress, string button, float tip2Y, float buyY,
        bool countdown, string tipKey)
    {
        using var r = new OfferRig(() => Bank(state, progress));
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
        var form = OpenPig(r);

        Assert.Equal(button, OfferRig.Find(form, "Buy").GetComponent<Image>()!.Sprite?.Name);
        Assert.Equal((tip2Y, buyY), (OfferRig.Find(form, "Tip2").LocalPosition.Y, OfferRig.Find(form, "Buy").LocalPosition.Y));
        Assert.Equal(countdown, OfferRig.Find(form, "Countdown").Parent!.ActiveSelf);
        Assert.Equal(LauguageMgr.GetInstance().ShowText(tipKey), OfferRig.TextOf(form, "Tip"));
        // The bar is the share of 6000: 4500 gives 0.75 and a full bank gives 1.
        Assert.Equal(progress / 6000f, OfferRig.Find(form, "Progress").GetComponent<Image>()!.FillAmount, 3);
        Assert.Equal($"{progress}/6000", OfferRig.TextOf(form, "ProgressStr"));
        Assert.Equal("$9.99", OfferRig.TextOf(form, "Tip2"));
        Assert.Equal("$3.99", OfferRig.TextOf(form, "Price"));
        Assert.Equal("Piggy Bank", OfferRig.TextOf(form, "Title"));
        // The pig pops in, then keeps moving.
        Assert.Equal(state == 2 ? PiggyBankArt.FullOfferEnter : PiggyBankArt.OfferEnter, form.Icon!.GetCurrent(0)?.AnimationName);
        r.Seconds(1);
        Assert.Equal(state == 2 ? PiggyBankArt.FullOfferLoop : PiggyBankArt.OfferLoop, form.Icon.GetCurrent(0)?.AnimationName);

        r.Tap(form, "Buy");
        // The button is tapped in both cases, but a bank that is still filling must not start a
        // purchase.
        Assert.Equal(state == 2 ? new[] { "pondrelapp.piggybank" } : Array.Empty<string>(), r.Purchases);
    }

    [Fact]
    public void A_bought_bank_is_marked_bought_and_the_offer_goes_at_once_telling_the_queue()
    {
        using var r = new OfferRig(() => Bank(2, 6000));
        // Set before the purchase, because buying the bank records the current level as its
        // EndLevel.
        OfferRig.Model.CurLevel = 23;
        int closed = 0;
        OpenPig(r, closeBack: () => closed++);
        Assert.Equal(new[] { ApplicationFacade.CMD_MAIN_POP_LAYER_OPEN }, r.Take());

        r.Send(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, 11);
        r.Frames(1);
        Assert.Equal((4, 23), (OfferRig.Bank.State, OfferRig.Bank.EndLevel));
        Assert.StartsWith("11^4^6000^", UserFileData.GetInstance().GetStringForKey(GameDef.PIG_PACK_STATE, ""));
        // The home tab's daily tasks take the bought bank's place and ask for their pop-up.
        Assert.Equal(new[] { "CMD_MAIN_POP_CHECK_TRIGGER 5", ApplicationFacade.CMD_SHOP_PIGPACK_PURCHASE_SUC, ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE }, r.Take());
        Assert.False(r.IsOpen(GamePigPackLayer.NAME));
        Assert.Equal(0, closed);
        Assert.Equal(5000, OfferRig.Model.MyCoins);
    }

    [Fact]
    public void A_bank_paid_for_while_its_offer_was_closed_is_off_sale_too()
    {
        using var r = new OfferRig(() => Bank(2, 6000));
        // Puts the bank's pop-up in the main page queue. The purchase has to take it out again, or
        // the page would still offer a bank already bought.
        OfferRig.Model.MainPopLayerCheckDir[GameMainPopIds.PiggyBank] = 2;
        // No offer is open here, so marking the bank bought cannot depend on that form listening.
        r.Send(ApplicationFacade.CMD_SHOP_PURCHASE_SUC, 11);
        Assert.Equal(4, OfferRig.Bank.State);
        Assert.StartsWith("11^4^", UserFileData.GetInstance().GetStringForKey(GameDef.PIG_PACK_STATE, ""));
        Assert.False(OfferRig.Model.MainPopLayerCheckDir.ContainsKey(GameMainPopIds.PiggyBank));
        Assert.Equal(5000, OfferRig.Model.MyCoins);
    }

    [Fact]
    public void Over_the_level_won_form_closing_the_offer_lets_that_form_go_on_and_leaves_the_queue_alone()
    {
        using var r = new OfferRig(() => Bank(1, 3000));
        // Away from the main page the offer sends no open notification, and closing it resumes the
        // level-won form instead of the pop-up queue.
        OfferRig.Model.IfInMainLayer = false;
        int closed = 0;
        var form = OpenPig(r, new Vector2(200, -300), () => closed++);
        r.Seconds(1);
        Assert.Empty(r.Take());
        r.Tap(form, "CloseBt");
        // The callback runs with the tap itself, before the 0.3 seconds in which the form goes
        // away.
        Assert.Equal(1, closed);
        Assert.Equal(new[] { ApplicationFacade.CMD_OVER_MISSION_CLOSE }, r.Take());
        r.Seconds(0.3f);
        Assert.False(r.IsOpen(GamePigPackLayer.NAME));
    }
}
