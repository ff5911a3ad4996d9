/*
 * Checks the gift-bag runtime around the pop-up: the home entrance, closing a bag, purchases
 * waiting for their bag, the rows in view and the daily request for the pop-up. Most tests put a
 * bag's data into the shared manager and a controller into _run, call the runtime directly and let
 * _rig run frames where work is delayed. Results are read from the runtime's lists and from the
 * notifications _watch records. Unlike a draining reader, Sent leaves the record in place, so its
 * result grows through a test. The bags' periods are set around the dates the clock is given.
 */
using Pondrel.Engine;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.Events;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which these need
/// because they share the game's singletons.
/// </summary>
[Collection("GameState")]
public sealed class GiftbagRuntimeTests : IDisposable
{
    private readonly FormsRig _rig = new();
    private readonly NetClock _clock = new(new DateTime(2024, 3, 5, 12, 0, 0, DateTimeKind.Utc));
    private readonly RecordingMediator _watch = new("GiftbagWatch", null,
        ApplicationFacade.CMD_REFRESH_RIGHT_CONTENT, ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER);
    private readonly GameGiftbagRun _run;

    public GiftbagRuntimeTests()
    {
        GameStateSandbox.Facade.RegisterMediator(_watch);
        _run = new Node("GameGiftbagRun").AddComponent<GameGiftbagRun>();
    }

    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator(_watch.MediatorName);
        _clock.Dispose();
        _rig.Dispose();
    }

    private static EventGiftbagManager Bags => EventGiftbagManager.GetInstance();

    /// <summary>A running bag with a controller, whose one buy step sells <paramref name="iap"/>.</summary>
    private void Running(int id, string iap)
    {
        // The period from 1 to 7 March 2024 holds the clock's 5 March, so the bag is running.
        var data = new GiftBagConfigData(new GiftConfigItem(id, 1, 0, 20240301, 20240307, "", "", "bag_" + id, 1));
        // The step follows a heading line and a line of dashes. Its Type is 2, a buy step, and
        // Iap_android holds the product that a purchase is matched against.
        data.ParseRewardConfig("ID,Price,Iap_android,Coin,Hint,Back,Shuffle,ThemeIndex,Type,BgIndex,UnlockToCoin\n-,-,-,-,-,-,-,-,-,-,-\n1,$1,"
            + iap + ",100,0,0,0,0,2,0,0\n");
        Bags.mConfigDataDic.Add(id, data);
        _run.mGiftbagRunDic[id] = new EventGiftOneRun(id);
    }

    /// <summary>
    /// The type is added only when there is one, so a message reads "name body" or "name body
    /// type".
    /// </summary>
    private string[] Sent() => _watch.Received.Select(n => n.Name + " " + n.Body + (n.Type == null ? "" : " " + n.Type)).ToArray();

    [Fact]
    public void The_shipped_entrance_countdown_sits_on_a_band_like_the_other_entrances()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "HostedContent", "pondrel", "activitygift", "giftbag_3_1");
        AssetManager.GetInstance().SingleABLoaderSync("giftbag_3", path, null, null);
        var entrance = AssetManager.GetInstance().LoadResourceFromSubAsset<Node>("giftbag_3", EventGiftOneRun.EntranceTemplate, EventGiftOneRun.EntranceTemplate, false)!.Instantiate();
        var band = SceneHelper.FindTheChildNode(entrance, "timeBg");
        Assert.NotNull(band?.GetComponent<Image>()?.Sprite);
        var time = SceneHelper.FindTheChildNode(entrance, "timeTxt")!;
        // Siblings are drawn in order, so the lower index lies underneath.
        Assert.True(band!.SiblingIndex < time.SiblingIndex, "the band is drawn under the countdown");
        var (b, t) = (band.GetComponent<RectTransform>()!.Rect, time.GetComponent<RectTransform>()!.Rect);
        // The band may start up to 8 units to the right of the countdown's left edge, but must
        // cover it vertically.
        Assert.True(b.X <= t.X + 8 && b.Y <= t.Y && b.Height >= t.Height, $"the band {b} holds the countdown {t}");
        // The longest countdown of the shipped languages still fits the band.
        var label = time.GetComponent<Text>()!;
        label.Value = "Endet in 13 T. 14 Std";
        // Each letter's own quad is measured, with half a unit of tolerance, because the text's
        // rectangle would not show letters running past it.
        Assert.All(label.GlyphQuads(), q => Assert.True(q.V0.X >= t.X - 0.5f && q.V1.X <= t.XMax + 0.5f, $"a letter at {q.V0.X}..{q.V1.X} runs out of {t}"));
    }

    [Theory]
    [InlineData(true, EventGiftOneRun.IconPicture)]
    [InlineData(false, "event_gift")]
    public void The_home_entrance_shows_the_bags_picture_or_the_shipped_gift_badge_never_an_empty_white_square(bool bagHasPicture, string shown)
    {
        const string archive = "giftbag_9";
        // The error is expected just in the case without a picture; with one, the lookup succeeds.
        if (!bagHasPicture) TestLog.ExpectErrors("tmpTResources==null"); // the missing picture is logged
        var path = Path.Combine(Path.GetTempPath(), "pondrel-giftbag-" + Guid.NewGuid().ToString("N"));
        File.WriteAllBytes(path, GiftbagFixture.EntranceArchive(archive, bagHasPicture ? new[] { EventGiftOneRun.IconPicture } : Array.Empty<string>()));
        try { AssetManager.GetInstance().SingleABLoaderSync(archive, path, null, null); }
        finally { File.Delete(path); }
        try
        {
            Bags.mConfigDataDic.Add(9, new GiftBagConfigData(GiftbagFixture.Row(9)));
            var entrance = new EventGiftOneRun(9).CreateMainItem()!;
            // A disabled image draws nothing, so it may lack a sprite; an enabled one without a
            // sprite would show as a white square.
            var shownImages = entrance.GetComponentsInChildren<Image>(true).Where(i => i.Enabled).ToList();
            Assert.All(shownImages, i => Assert.NotNull(i.Sprite));
            Assert.Equal(shown, SceneHelper.FindTheChildNode(entrance, "icon")!.GetComponent<Image>()!.Sprite!.Name);
        }
        finally { AssetManager.GetInstance().DisposeSingleAb(archive); }
    }

    [Fact]
    public void Closing_a_bag_twice_in_one_frame_closes_it_once_two_frames_later()
    {
        Running(7, "pondrelapp.giftbag");
        _run.CloseGiftPag(7);
        _run.CloseGiftPag(7);
        // Both requests are listed, as the list does not filter duplicates.
        Assert.Equal(new[] { 7, 7 }, _run.GetWaitCloseGiftBagID());
        _rig.Frames(1);
        Assert.True(_run.mGiftbagRunDic.ContainsKey(7)); // an open pop-up of it closes first
        // The bag is still there after one frame and must be gone after four in all. Its data goes
        // with its controller, and a single refresh is sent for the two requests.
        _rig.Frames(3);
        Assert.False(_run.mGiftbagRunDic.ContainsKey(7));
        Assert.False(Bags.mConfigDataDic.ContainsKey(7));
        Assert.Equal(new[] { "CMD_REFRESH_RIGHT_CONTENT 0" }, Sent());
        Assert.Equal(new[] { 7 }, _run.GetWaitCloseGiftBagID()); // the second ask stays listed
    }

    [Fact]
    public void A_gift_bag_purchase_waits_for_the_pop_up_of_the_bag_that_sells_it()
    {
        // The purchase arrives as the number 16, and this price entry is what leads from it to the
        // product name.
        GameGlobalDataModel.GetInstance().PriceDic["pondrelapp.giftbag"] = new PirceInfo(16, "$1.99", 1.99f);
        _run.GiftBagPurchaseSuc(16);
        Assert.Equal(new[] { "pondrelapp.giftbag" }, _run.GetGiftBagPurchaseSucList());
        Assert.Empty(Sent()); // no bag sells it

        Running(7, "pondrelapp.giftbag");
        // The product is queued a second time, giving two equal entries, but now bag 7 sells it,
        // so its pop-up is requested.
        _run.GiftBagPurchaseSuc(16);
        Assert.Equal(new[] { "CMD_MAIN_POP_CHECK_TRIGGER 7 EventGiftPag" }, Sent());
        Assert.Equal(2, _run.GetGiftBagPurchaseSucList().Count);
    }

    /// <summary>
    /// Claimed rows leave from the top while more than three remain. With 5 steps and 3 claimed,
    /// rows 0 and 1 leave, three are left and the count stops at 2. With 3 steps nothing leaves,
    /// and with 4 steps and none claimed the first row already stops it.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 2)]
    [InlineData(5, 3, 2)] // only three rows would remain after row 2: it stays in view, claimed
    [InlineData(3, 2, 0)]
    [InlineData(4, 0, 0)]
    public void Three_rows_stay_in_view_claimed_rows_leaving_while_more_than_three_remain(int steps, int claimed, int first) =>
        Assert.Equal(first, EventGiftbagLayer_0.FirstInView(steps, i => i < claimed));

    [Fact]
    public void A_bag_asks_for_its_pop_up_once_a_day_of_the_year_and_only_as_its_entrance_turns_visible()
    {
        // The period spans all the dates used below, so a missing request can't be blamed on a bag
        // that has ended.
        var data = new GiftBagConfigData(GiftbagFixture.Row(7, start: 20241201, end: 20260301));
        data.ParseRewardConfig(GiftbagFixture.StepHeader + "1,,,100,0,0,0,0,1,0,0\n");
        Bags.mConfigDataDic.Add(7, data);
        data.InitTimeState();
        data.RefreshUnlockState();
        // A bare node serves as the entrance, so no archive has to be loaded.
        var controller = new EventGiftOneRun(7) { mMainItem = new Node("entrance") };
        int Asks() => _watch.Received.Count(n => n.Name == ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER);
        void ShowOn(DateTime day, bool hideFirst = true)
        {
            _clock.Now = day;
            Bags.RefreshTimeState(7);
            // Hiding the entrance first makes the refresh turn it visible again, which is the
            // change that triggers a request.
            if (hideFirst) controller.mMainItem!.SetActive(false);
            controller.RefreshHomeEventState();
            Assert.True(controller.mMainItem!.ActiveSelf);
        }

        ShowOn(new DateTime(2024, 12, 31, 12, 0, 0));
        Assert.Equal(1, Asks());
        ShowOn(new DateTime(2024, 12, 31, 20, 0, 0), hideFirst: false); // already visible
        ShowOn(new DateTime(2024, 12, 31, 21, 0, 0)); // visible again the same day
        Assert.Equal(1, Asks());
        ShowOn(new DateTime(2025, 1, 1, 9, 0, 0));
        Assert.Equal(2, Asks());
        // The dates fall on days 366, 1 and 1 of their years. The step from 366 to 1 asks again,
        // but 1 January 2026 matches the day remembered from 2025, so the count stays at 2.
        ShowOn(new DateTime(2026, 1, 1, 9, 0, 0)); // a year on, the same day of the year
        Assert.Equal(2, Asks());
        Assert.Equal("CMD_MAIN_POP_CHECK_TRIGGER 7 EventGiftPag", Sent().Last(n => n.StartsWith("CMD_MAIN_POP_CHECK_TRIGGER", StringComparison.Ordinal)));
    }
}
