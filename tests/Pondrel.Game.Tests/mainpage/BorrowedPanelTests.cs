/*
 * Checks how the main page's shop, mission and theme panels are lent to pop-up forms and handed
 * back. A rig loads the main page and records a chosen set of commands; a test then opens a show
 * form with an index, checks that the panel moved under the form, and closes it by GoBack, the
 * back key or the helper's BackFunc. Afterwards the panel must be hidden under MainPop again, and
 * the commands must have gone out in the expected order. The index a form is opened with decides
 * which commands follow.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.MainPage;

/// <summary>The main page after loading, on its home tab, lending its panels to the show forms, with what they send recorded.</summary>
internal sealed class LendingRig : IDisposable
{
    public readonly MainPageRig Page = new();
    /// <summary>
    /// Records only the commands listed here, so Sent says nothing about others that may go out.
    /// </summary>
    public readonly RecordingMediator Watch = new("LendingWatch", null,
        ApplicationFacade.CMD_SHOP_NOMORECOINSTIP, ApplicationFacade.CMD_SHOP_SCROLLTO_BOOSTER, ApplicationFacade.CMD_GAME_REVIVE_COUNTDOWN_CONTINUE,
        ApplicationFacade.CMD_EVENTGAME_PAUSE, ApplicationFacade.CMD_ACTIVE_GAMEPLAY_BACKGROUND_EFF, ApplicationFacade.CMD_OVERSUCCESS_CONTINUE,
        ApplicationFacade.CMD_GAME_SUCCESS_START_EFF, ApplicationFacade.CMD_OVER_MISSION_CLOSE, ApplicationFacade.CMD_CHECK_EVENT_CLAIMREWARD,
        ApplicationFacade.CMD_CLEAR_IMAGE_TIP_NEW);

    public LendingRig()
    {
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
        // Loading is finished before the watcher is registered, so commands sent while loading do
        // not get into Sent.
        Page.Send(ApplicationFacade.CMD_GAME_LOAD_SUC);
        GameStateSandbox.Facade.RegisterMediator(Watch);
    }

    public Node MainPop => Page.Find("MainPop");
    /// <summary>
    /// A command without a body is its bare name; otherwise the body follows after a space, as in
    /// "CMD_ACTIVE_GAMEPLAY_BACKGROUND_EFF False".
    /// </summary>
    public string[] Sent => Watch.Received.Select(n => n.Body == null ? n.Name : n.Name + " " + n.Body).ToArray();

    /// <summary>
    /// ShowIndex is set through the callback given to the rig, as the form's choice of closing
    /// commands depends on it.
    /// </summary>
    public T Open<T>(string name, int showIndex) where T : MainPagePanelPopUp => Page.Forms.Open<T>(name, f => f.ShowIndex = showIndex);

    public void Dispose()
    {
        // The facade outlives the rig, so the watcher is taken off it before the page goes.
        GameStateSandbox.Facade.RemoveMediator(Watch.MediatorName);
        Page.Dispose();
    }
}

[Collection("GameState")]
public sealed class BorrowedPanelTests
{
    /// <summary>
    /// Lent means the very same node now sits under the form's Root and is visible through all its
    /// parents, and the form's back label is filled in.
    /// </summary>
    private static void AssertLent(MainPagePanelPopUp form, Node panel)
    {
        Assert.Same(SceneHelper.FindTheChildNode(form.Node, "Root"), panel.Parent);
        Assert.True(panel.ActiveInHierarchy);
        Assert.Equal("Back", SceneHelper.FindTheChildNode(form.Node, "BackStr")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Handed back means under MainPop again and switched off itself, so that it does not cover the
    /// home tab.
    /// </summary>
    private static void AssertHandedBack(LendingRig r, Node panel)
    {
        Assert.Same(r.MainPop, panel.Parent);
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// The index decides both results. With 10, the revive countdown continues and no coin offer
    /// opens. With 5, no watched command is sent, but the offer opens with index 5. With 1 and 3, a
    /// shop command is sent and the offer carries the same index.
    /// </summary>
    [Theory]
    [InlineData(10, "CMD_GAME_REVIVE_COUNTDOWN_CONTINUE", null)]
    [InlineData(5, "", 5)]
    [InlineData(1, "CMD_SHOP_NOMORECOINSTIP", 1)]
    [InlineData(3, "CMD_SHOP_SCROLLTO_BOOSTER", 3)]
    public void The_lent_shop_goes_back_hidden_with_its_settings_and_offers_free_coins_unless_lent_to_the_revive(int showIndex, string sent, int? offered)
    {
        using var r = new LendingRig();
        var panel = GameLayerHelper.GetInstance().ShopLayer!;
        // The shop's top bar: its settings button gives way to the back bar while lent.
        var settings = SceneHelper.FindTheChildNode(panel, "SetBt");
        // Adds the button when the panel has none, so that the hide and show checks below have a
        // node to look at.
        if (settings == null)
        {
            settings = new Node("SetBt");
            settings.SetParent(panel);
        }
        var shop = r.Open<GameMainPageShowShopLayer>(GameDef.UILAYER_GAMEMAINPAGESHOWSHOPLAYER, showIndex);
        AssertLent(shop, panel);
        Assert.False(settings.ActiveSelf);

        shop.GoBack();
        AssertHandedBack(r, panel);
        Assert.True(settings.ActiveSelf);
        Assert.Equal(sent, string.Join("|", r.Sent));
        var coins = r.Page.UI.GetCachedForm(GameNoMoreCoinLayer.NAME) as GameNoMoreCoinLayer;
        // The offer form is looked up in the cache; when it never opened the lookup gives null,
        // which matches the revive case.
        Assert.Equal(offered, coins?.ShowIndex);
        r.Page.Forms.Frames(2);
        // Closing takes frames, so the form is checked only after two of them, while the panel is
        // already back right after GoBack.
        Assert.False(r.Page.Forms.IsOpen(GameDef.UILAYER_GAMEMAINPAGESHOWSHOPLAYER));
    }

    [Fact]
    public void The_lent_mission_track_blurs_the_board_holds_the_win_chain_and_releases_it_on_the_back_key()
    {
        using var r = new LendingRig();
        var panel = GameLayerHelper.GetInstance().MissionLayer!;
        var track = r.Open<GameMainPageShowMissionLayer>(GameDef.UILAYER_GAMEMAINPAGESHOWMISSIONLAYER, 0);
        AssertLent(track, panel);
        Assert.True(GameStateSandbox.Model.mIfGameOverPop);
        // Opening sets the game-over flag and sends two commands. The form must not yet send the
        // ones that start the success effect, which come only when it closes.
        Assert.Equal(new[] { "CMD_ACTIVE_GAMEPLAY_BACKGROUND_EFF False", "CMD_OVERSUCCESS_CONTINUE" }, r.Sent);

        r.Page.Forms.Backend.PressBack();
        r.Page.Forms.Frames(2);
        AssertHandedBack(r, panel);
        Assert.False(GameStateSandbox.Model.mIfGameOverPop);
        // The whole list is compared, so closing must add exactly these three commands, in this
        // order, and not repeat the opening ones.
        Assert.Equal(new[] { "CMD_ACTIVE_GAMEPLAY_BACKGROUND_EFF False", "CMD_OVERSUCCESS_CONTINUE",
            "CMD_ACTIVE_GAMEPLAY_BACKGROUND_EFF True", "CMD_GAME_SUCCESS_START_EFF", "CMD_OVER_MISSION_CLOSE" }, r.Sent);
    }

    [Theory]
    [InlineData(15, "CMD_CHECK_EVENT_CLAIMREWARD")]
    [InlineData(6, "CMD_OVER_MISSION_CLOSE")]
    public void An_event_hint_leaving_the_level_hands_the_lent_collection_back_once(int showIndex, string closing)
    {
        using var r = new LendingRig();
        var helper = GameLayerHelper.GetInstance();
        var panel = helper.ThemeLayer!;
        var collection = r.Open<GameMainPageShowThemeLayer>(GameDef.UILAYER_GAMEMAINPAGESHOWTHEMELAYER, showIndex);
        AssertLent(collection, panel);
        // Only index 15 raises the game-over flag here; with 6 it stays down. After the return it
        // must be down in both cases.
        Assert.Equal(showIndex == 15, GameStateSandbox.Model.mIfGameOverPop);
        Assert.True(GameStateSandbox.Model.mIfToNewTheme);

        helper.BackFunc();
        AssertHandedBack(r, panel);
        Assert.False(GameStateSandbox.Model.mIfGameOverPop);
        Assert.Equal(new[] { closing, "CMD_CLEAR_IMAGE_TIP_NEW" }, r.Sent);
        // A second BackFunc has nothing left to hand back, so the count stays at the two commands
        // already sent.
        helper.BackFunc();
        Assert.Equal(2, r.Sent.Length);
    }

    [Fact]
    public void A_panel_handed_back_that_was_never_lent_is_hidden_where_it_belongs_and_a_wrong_index_is_refused()
    {
        using var r = new LendingRig();
        var helper = GameLayerHelper.GetInstance();
        var panel = helper.MissionLayer!;
        // Shown by hand without being lent, so the reset has something to hide while the parent is
        // already right.
        panel.SetActive(true);
        helper.ResetMainLayerRoot(GameLayerHelper.MissionIndex);
        AssertHandedBack(r, panel);
        // Index 1 names no lendable panel. The expected error is announced first so that the
        // logged line does not fail the test.
        TestLog.ExpectErrors("GameLayerHelper: no panel 1");
        helper.ResetMainLayerRoot(1);
    }
}
