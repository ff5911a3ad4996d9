/*
 * Exercises the game's main page and its five tabs through a MainPageRig, which hosts the page and
 * records the notifications it sends. A test puts values into the shared GameStateSandbox, sends a
 * command or calls LayerChange, lets frames or seconds pass, and then reads panels, badges, texts
 * or the pop-up queue. Most checks of tab switching first send CMD_GAME_LOAD_SUC, because until
 * then the five panels stay active together. The second class replaces two static delegates before
 * the page starts, so that the storage check already sees nearly full storage during start-up.
 */
using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Shop;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.MainPage;

/// <summary>
/// The tests read and write the static state behind GameStateSandbox. xUnit does not run classes of
/// one collection in parallel, so sharing this name keeps another class from changing that state
/// halfway through a test.
/// </summary>
[Collection("GameState")]
public sealed class GameMainLayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and each theory row, so a rig serves
    /// one run only and Dispose ends it afterwards.
    /// </summary>
    private readonly MainPageRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private GameMainLayer Page => _rig.Page;

    [Fact]
    public void The_page_starts_on_home_with_every_panel_up_until_loading_ends()
    {
        Assert.Equal(GameMainLayer.HomeTab, Page.CurIndex);
        // The model carries the same index as the page, and home is 2. Other code that reads
        // mCurMainIndex relies on the two agreeing.
        Assert.Equal(2, GameStateSandbox.Model.mCurMainIndex);
        for (int i = 0; i < 5; i++) Assert.True(Page.Panel(i)!.ActiveSelf, GameMainLayer.PanelNames[i]);
        // Every tab's list reported ready (the missions list 0.2 s after its start).
        _rig.Forms.Seconds(0.25f);
        Assert.All(GameStateSandbox.Model.GameMainPageLoadSuc, Assert.True);

        // The end of loading is what hides the other panels. Before this command the panels at 0,
        // 1, 3 and 4 are active as well, afterwards only 2 is.
        _rig.Send(ApplicationFacade.CMD_GAME_LOAD_SUC);
        for (int i = 0; i < 5; i++) Assert.Equal(i == 2, Page.Panel(i)!.ActiveSelf);
        Assert.Empty(_rig.Forms.Errors);
    }

    [Fact]
    public void While_loading_only_home_draws_and_each_tab_draws_its_pictures_when_first_opened()
    {
        // The pictures each panel alone shows: a headless texture is made only when something draws from it.
        var shown = Enumerable.Range(0, 5).Select(i => Page.Panel(i)!.GetComponentsInChildren<Image>()
            .Where(im => im.Node.ActiveInHierarchy && im.Enabled && im.Sprite?.TextureSource != null)
            .Select(im => im.Sprite!.TextureSource!).ToHashSet()).ToArray();
        // Keeps for a panel only the textures that no other panel shows. A picture used by both
        // home and the shop would be loaded by home's drawing and would say nothing about the
        // shop, so it drops out of both lists.
        var own = Enumerable.Range(0, 5).Select(i => shown[i].Where(t => !shown.Where((_, j) => j != i).Any(o => o.Contains(t))).ToList()).ToArray();
        int[] others = { GameMainLayer.ShopTab, GameMainLayer.EventsTab, GameMainLayer.MissionTab, GameMainLayer.ThemeTab };

        _rig.Forms.Frames(2);
        Assert.All(shown[GameMainLayer.HomeTab], t => Assert.True(t.HoldsTexture, t.Name));
        foreach (int tab in others)
        {
            // The panel is active and still has not drawn, so being active alone must not be taken
            // as proof that its textures are loaded.
            Assert.True(Page.Panel(tab)!.ActiveSelf);
            Assert.All(own[tab], t => Assert.False(t.HoldsTexture, $"{GameMainLayer.PanelNames[tab]}: {t.Name}"));
        }
        // Assert.All passes on an empty list. This line makes sure at least one tab has pictures
        // of its own, or the checks above would prove nothing.
        Assert.Contains(others, tab => own[tab].Count > 0);

        _rig.Forms.Seconds(0.25f);
        _rig.Send(ApplicationFacade.CMD_GAME_LOAD_SUC);
        foreach (int tab in others)
        {
            Page.LayerChange(tab);
            // One frame has to run after the switch, since the texture is made by the drawing and
            // not by LayerChange itself.
            _rig.Forms.Frames(1);
            Assert.All(own[tab], t => Assert.True(t.HoldsTexture, $"{GameMainLayer.PanelNames[tab]}: {t.Name}"));
        }
        Assert.Empty(_rig.Forms.Errors);
    }

    [Fact]
    public void Switching_tabs_shows_one_panel_blurs_off_home_and_sends_the_entry_notifications()
    {
        _rig.Send(ApplicationFacade.CMD_GAME_LOAD_SUC);
        // Throws away what loading sent. Take hands over the notifications gathered so far and
        // starts afresh, so the next call returns those of the switch alone.
        _rig.Take();

        Page.LayerChange(1);
        var sent = _rig.Take();
        // Compares the whole list, so both the order and the absence of further notifications
        // count here: the tab index goes out first, then the request to turn the blur on.
        Assert.Equal(new (string, object?)[]
        {
            (ApplicationFacade.CMD_MAIN_NODE_ACTIVE, 1),
            (ApplicationFacade.CMD_SET_GRABPASSBLURMODEL, "true#0"),
        }, sent);
        Assert.True(Page.Panel(1)!.ActiveSelf);
        Assert.False(Page.Panel(2)!.ActiveSelf);
        Assert.Equal(1, GameStateSandbox.Model.mCurMainIndex);

        Page.LayerChange(3);
        // Only the first entry is compared from here on. The entry notification must lead, while
        // the ones that follow it are left open.
        Assert.Equal(ApplicationFacade.CMD_MISSION_ENTER, _rig.Take()[0].Name);

        // Again on the shown tab: only the entry notification.
        Page.LayerChange(3);
        Assert.Equal(new (string, object?)[] { (ApplicationFacade.CMD_MISSION_ENTER, null) }, _rig.Take());

        // Outside 0..4: nothing.
        Page.LayerChange(5);
        Page.LayerChange(-1);
        Assert.Empty(_rig.Take());
        // The two refused indexes must leave the page where it was, on tab 3, besides sending
        // nothing.
        Assert.Equal(3, Page.CurIndex);

        Page.LayerChange(4);
        Assert.Equal(ApplicationFacade.CMD_CHECK_THEMEANDIMAGE_TIP, _rig.Take()[0].Name);
        Page.LayerChange(2);
        var home = _rig.Take();
        Assert.Equal(ApplicationFacade.CMD_CLEAR_IMAGE_TIP_NEW, home[0].Name);
        // The blur request may stand anywhere after the entry notification, hence Contains instead
        // of a fixed position.
        Assert.Contains((ApplicationFacade.CMD_SET_GRABPASSBLURMODEL, (object?)"false#0"), home);

        // The background followed: blur and mask are off on home.
        Assert.False(_rig.Background.BlurShown);
    }

    [Theory]
    [InlineData(GameMainLayer.HomeTab)]
    [InlineData(GameMainLayer.ShopTab)]
    [InlineData(GameMainLayer.MissionTab)]
    public void The_chosen_tab_takes_its_labels_colour_and_its_letters_stay_clear_of_its_icon(int tab)
    {
        _rig.Send(ApplicationFacade.CMD_GAME_LOAD_SUC);
        // Starts from a different tab so that the switch under test really happens: the home row
        // comes from the shop, the other rows come from home. Without this the home row would ask
        // for the tab already shown.
        Page.LayerChange(tab == GameMainLayer.HomeTab ? GameMainLayer.ShopTab : GameMainLayer.HomeTab);
        _rig.Forms.Seconds(0.6f);
        Page.LayerChange(tab);
        _rig.Forms.Seconds(0.6f);

        // The template's colours: the chosen label on its highlight, the others on the bar.
        Assert.NotEqual(Page.TabLabelIdle, Page.TabLabelChosen);
        for (int i = 0; i < 5; i++)
            Assert.Equal(i == tab ? Page.TabLabelChosen : Page.TabLabelIdle, _rig.Find(GameMainLayer.LabelNames[i]).GetComponent<Text>()!.Color);

        var label = _rig.Find(GameMainLayer.LabelNames[tab]).GetComponent<Text>()!;
        var icon = _rig.Find(GameMainLayer.ButtonNames[tab]).Find("Icon")!;
        // Takes the label node's position as the middle of the letters and adds half the font size
        // to get their top. With Y growing upwards, a label at 100 with font size 40 reaches 120,
        // so the icon's lower edge has to be at 120 or higher.
        float lettersTop = label.Node.Position.Y + label.FontSize / 2;
        var iconBox = RectTransform.Of(icon).WorldRect;
        Assert.True(lettersTop <= iconBox.Y, $"the label's letters reach {lettersTop}, the icon comes down to {iconBox.Y}");
    }

    [Fact]
    public void A_mission_switch_needs_the_main_page_on_screen_and_the_back_key_leads_home()
    {
        // With the flag off the command must be ignored and the page stays on 2. The same command
        // with the flag on then moves it to 3, which shows that the flag alone made the
        // difference.
        GameStateSandbox.Model.IfInMainLayer = false;
        _rig.Send(ApplicationFacade.CMD_TO_MAIN_MISSION);
        Assert.Equal(2, Page.CurIndex);
        GameStateSandbox.Model.IfInMainLayer = true;
        _rig.Send(ApplicationFacade.CMD_TO_MAIN_MISSION);
        Assert.Equal(3, Page.CurIndex);

        _rig.Forms.Backend.PressBack();
        _rig.Forms.Frames(2);
        Assert.Equal(2, Page.CurIndex);
        // A second press, now on home, has no tab to go back to and must leave the index at 2.
        _rig.Forms.Backend.PressBack();
        _rig.Forms.Frames(2);
        Assert.Equal(2, Page.CurIndex);
    }

    /// <summary>
    /// A count of 1 uses Tip2, while 7 uses Tip1 although it also has one digit. In Tip1 the font
    /// shrinks with the length of the number: 50 for 7, 40 for 12 and 30 for 150. The 0 in the
    /// first row is not compared, because the font is checked only when Tip1 is expected.
    /// </summary>
    [Theory]
    [InlineData(1, true, false, 0)]
    [InlineData(12, false, true, 40)]
    [InlineData(150, false, true, 30)]
    [InlineData(7, false, true, 50)]
    public void The_missions_badge_shows_the_count(int count, bool tip2, bool tip1, int font)
    {
        Page.SetClaimTip(count);
        var badge = _rig.Find("MissionClaimTip");
        Assert.True(badge.ActiveSelf);
        Assert.Equal(tip2, SceneHelper.FindTheChildNode(badge, "Tip2")!.ActiveSelf);
        Assert.Equal(tip1, SceneHelper.FindTheChildNode(badge, "Tip1")!.ActiveSelf);
        var number = _rig.Find("MissionClaimTipNum").GetComponent<Text>()!;
        Assert.Equal(count.ToString(), number.Value);
        if (tip1) Assert.Equal(font, number.FontSize);

        // A count of zero takes the badge down again. It was up just before, so this checks the
        // hiding and not merely a badge that had not been raised.
        Page.SetClaimTip(0);
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void The_events_badge_keeps_its_number_until_the_tab_is_entered()
    {
        var badge = _rig.Find("EventsClaimTip");
        Assert.False(badge.ActiveSelf);
        _rig.Send(ApplicationFacade.CMD_MAIN_SHOW_EVENT_TIP, 3);
        // The 5 arrives while the badge already shows 3 and must not replace it. Entering the
        // events tab, index 1, is what takes the badge down.
        _rig.Send(ApplicationFacade.CMD_MAIN_SHOW_EVENT_TIP, 5);
        Assert.True(badge.ActiveSelf);
        Assert.Equal("3", _rig.Find("EventsClaimTipNum").GetComponent<Text>()!.Value);
        Page.LayerChange(1);
        Assert.False(badge.ActiveSelf);
    }

    [Fact]
    public void The_star_progress_shows_the_stars_past_the_previous_target()
    {
        // Both values go into the store before the command, because the page works out the fill
        // when CMD_STAR_REFRESH arrives.
        GameStateSandbox.Store.SetIntForKey(GameDef.MISSION_STAR_COUNT_NEW, 75);
        GameStateSandbox.Store.SetIntForKey(GameDef.MISSION_SAFEBOX_PROGRESS, 500);
        _rig.Send(ApplicationFacade.CMD_STAR_REFRESH);
        var fill = _rig.Find("MissionProgressIcon").GetComponent<Image>()!;
        Assert.Equal(0.5f, fill.FillAmount, 3);
        Assert.True(fill.Node.ActiveSelf);

        // The row 25, 40, 10, 0 gives 0.5, which is 25 - 10 = 15 stars out of the 40 - 10 = 30
        // between the two targets. The second part of the result tells whether the fill is
        // visible: the row ending in 10000 hides it, while the row of zeros keeps it visible but
        // empty.
        Assert.Equal((0.5f, true), GameMainLayer.StarProgress(90, 60, 15, 500));
        Assert.Equal((0.5f, true), GameMainLayer.StarProgress(25, 40, 10, 0));
        Assert.Equal((0f, false), GameMainLayer.StarProgress(75, 100, 0, 10000));
        Assert.Equal((0f, true), GameMainLayer.StarProgress(0, 0, 0, 0)); // no items yet: no division by zero
    }

    [Fact]
    public void Pop_up_requests_are_queued_one_per_id_by_their_kind()
    {
        var queue = GameStateSandbox.Model.MainPopLayerCheckDir;
        Assert.True(queue.ContainsKey(GameMainPopIds.ShopPack)); // filed by the page's start
        // An "Event" request carries its key and value in one string: "4*1002" files 1002 under
        // key 4. The second request has the same key, so 1003 is dropped and the first value
        // stays.
        _rig.Send(ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, "4*1002", "Event");
        _rig.Send(ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, "4*1003", "Event");
        Assert.Equal(1002, queue[4]);
        GameStateSandbox.Model.CurLevel = 10; // the wheel is open, from today
        GameTurntableLayerDataModel.GetInstance().SaveData(default);
        _rig.Send(ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, -1);
        _rig.Send(ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, 12, "Turntable");
        // The Turntable kind files its number as the value under key -1, not as a key of its own.
        // The plain -1 sent just before does not keep the 12 out.
        Assert.Equal(12, queue[-1]);
        // A plain 11 without a kind is not queued in this state, so sending a request does not
        // guarantee an entry.
        _rig.Send(ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, 11);
        Assert.False(queue.ContainsKey(11));
        // Cancelling goes by the key, so 4 removes the event entry whatever value it holds.
        _rig.Send(ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER_CANCEL, 4);
        Assert.False(queue.ContainsKey(4));
    }
}

[Collection("GameState")]
public sealed class GameMainLayerStorageTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so these two hold the delegates as
    /// they were before the rig and the test replaced them.
    /// </summary>
    private readonly Func<long> _oldFree = MySdkTool.FreeStorageMegabytes;
    private readonly Func<int> _oldPacks = GameMainLayer.LocalPicturePackCount;
    private readonly MainPageRig _rig;

    public GameMainLayerStorageTests()
    {
        // Set after the rig's reset, which puts the real free-space reading back.
        _rig = new MainPageRig(_ =>
        {
            // Little free space and one stored pack together are the state in which the check
            // raises the badge. They must be in place inside this callback, since the page already
            // runs the check while the rig is being built.
            MySdkTool.FreeStorageMegabytes = () => 10;
            GameMainLayer.LocalPicturePackCount = () => 1;
        });
    }

    public void Dispose()
    {
        _rig.Dispose();
        // The delegates are static and would otherwise reach later tests. They go back after the
        // rig is disposed, so the rig's own clean-up cannot overwrite them.
        MySdkTool.FreeStorageMegabytes = _oldFree;
        GameMainLayer.LocalPicturePackCount = _oldPacks;
    }

    /// <summary>
    /// Takes the stamp from the advice form itself, so the stored text has exactly the form the
    /// check compares with.
    /// </summary>
    private static string Today() => GameDeleteUnuseLayer.TodayStamp();

    [Fact]
    public void Full_storage_with_a_stored_pack_raises_the_badge_and_asks_for_the_advice_once_a_day()
    {
        // The page's own start ran the check and queued the advice (not given today); the badge stayed down
        // because a fresh player's new-picture badge is on.
        var queue = GameStateSandbox.Model.MainPopLayerCheckDir;
        Assert.True(queue.ContainsKey(GameMainPopIds.StorageFull));
        Assert.False(_rig.Find("ThemeTip1").ActiveSelf);
        // Triggering this tip takes the new-picture badge out of the way. The next check, started
        // by CMD_IMAGE_ALLPREICON_FINISH, can then raise the storage badge.
        GameRedTipHelper.GetInstance().TriggerTip(RedTipIndex.ImageNewTip);
        _rig.Send(ApplicationFacade.CMD_IMAGE_ALLPREICON_FINISH);
        Assert.True(_rig.Find("ThemeTip1").ActiveSelf);

        // The entry from start-up has to go first, otherwise it would still be found below. With
        // today's stamp stored, the check must not file it again.
        queue.Remove(GameMainPopIds.StorageFull);
        GameStateSandbox.Store.SetStringForKey(GameDef.MEMORY_POP_COUNT, Today());
        _rig.Send(ApplicationFacade.CMD_IMAGE_ALLPREICON_FINISH);
        Assert.False(queue.ContainsKey(GameMainPopIds.StorageFull));

        // Free space still reads 10, but without a stored pack the badge must stay down after the
        // tip has been triggered.
        GameMainLayer.LocalPicturePackCount = () => 0;
        GameRedTipHelper.GetInstance().TriggerTip(RedTipIndex.MemoryTip);
        _rig.Send(ApplicationFacade.CMD_IMAGE_ALLPREICON_FINISH);
        Assert.False(_rig.Find("ThemeTip1").ActiveSelf);
    }

    [Theory]
    [InlineData("2026-01-11", null, "2026-11-01", true)] // both days read "2026111" unpadded
    [InlineData("2026-11-01", null, "2026-11-01", false)]
    [InlineData(null, "2026111", "2026-11-01", true)] // a stamp of the old form is simply another day
    public void The_storage_advice_comes_at_most_once_a_network_day(string? shownOn, string? stored, string checkedOn, bool asked)
    {
        var queue = GameStateSandbox.Model.MainPopLayerCheckDir;
        queue.Clear();
        GameStateSandbox.Model.mHomeIfHavePop = true; // the queue holds what it is asked for
        // A row marks the earlier day in one of two ways. With shownOn the real form is opened
        // under that date and writes its own stamp; otherwise the given text goes straight into
        // the store. Noon is used so that the time lies well away from a change of day.
        if (shownOn != null)
        {
            GameClock.UseLocal(() => DateTime.Parse(shownOn, CultureInfo.InvariantCulture).AddHours(12));
            _rig.Forms.Open<GameDeleteUnuseLayer>(GameDeleteUnuseLayer.NAME);
        }
        else GameStateSandbox.Store.SetStringForKey(GameDef.MEMORY_POP_COUNT, stored!);
        GameClock.UseLocal(() => DateTime.Parse(checkedOn, CultureInfo.InvariantCulture).AddHours(12));
        // Cleared again right before the check, so an entry found afterwards can only come from
        // CheckMemory.
        queue.Clear();
        _rig.Page.CheckMemory();
        Assert.Equal(asked, queue.ContainsKey(GameMainPopIds.StorageFull));
    }

    [Fact]
    public void Leaving_the_shop_right_after_a_purchase_offers_nothing_and_clears_the_mark()
    {
        var sdk = new Node("MySdkTool").AddComponent<MySdkTool>();
        _rig.Page.LayerChange(GameMainLayer.ShopTab);
        // The mark is set while the shop is open, because leaving the shop is the moment that
        // reads and clears it.
        sdk.IfPurchaseInOtherPageShowVideo = true;
        _rig.Page.LayerChange(GameMainLayer.HomeTab);
        Assert.False(sdk.IfPurchaseInOtherPageShowVideo);
        Assert.DoesNotContain(_rig.Forms.Errors, e => e.Contains(GameDef.UILAYER_GAMENOMORECOINS));

        // The wheel's test group 3 takes the free-coins offer away.
        Assert.Equal(3, GameStateSandbox.Model.CurGameTurntableTest);
        _rig.Page.LayerChange(GameMainLayer.ShopTab);
        _rig.Page.LayerChange(GameMainLayer.HomeTab);
        Assert.Null(_rig.UI.GetCachedForm(GameDef.UILAYER_GAMENOMORECOINS));

        // Otherwise, without a purchase, the free-coins form opens (and closes at once, showing the counters' "+").
        GameStateSandbox.Model.CurGameTurntableTest = 1;
        // The form closes at once, so looking for it afterwards would be unreliable. The mediator
        // records the CMD_SHOW_COIN_PLUS that its closing sends, and exactly one is expected.
        var plus = new RecordingMediator("PlusWatch", null, ApplicationFacade.CMD_SHOW_COIN_PLUS);
        GameStateSandbox.Facade.RegisterMediator(plus);
        try
        {
            _rig.Page.LayerChange(GameMainLayer.ShopTab);
            _rig.Page.LayerChange(GameMainLayer.HomeTab);
            _rig.Forms.Frames(2);
            Assert.Single(plus.Received);
        }
        finally { GameStateSandbox.Facade.RemoveMediator("PlusWatch"); }
    }
}
