/*
 * Drives the collection tab inside a main page rig and checks its theme and picture lists,
 * counters, badges and links to the content updaters. The constructor seeds updaters,
 * configuration and store, registers a recorder, announces that loading succeeded and opens the
 * tab on its theme side. Tests then act through taps, notifications or updater hooks, let frames
 * or seconds pass, and read back nodes, store keys, list items and recorded notifications. Store,
 * model, facade and updaters are reached statically, so each test builds on what the constructor
 * put there.
 */
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Popups;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;
using Pondrel.Game.Tests.MainPage;

namespace Pondrel.Game.Tests.Collection;

/// <summary>The collection tab inside the shipped main page, with both content updaters in the scene.</summary>
[Collection("GameState")]
public sealed class GameThemeAndImageLayerTests : IDisposable
{
    /// <summary>
    /// The recorder is registered with these names, and the tests compare what it received as exact
    /// sequences. A name added here can therefore break an expected sequence, and an empty result
    /// speaks only for the names listed.
    /// </summary>
    private static readonly string[] Heard =
    {
        ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, ApplicationFacade.CMD_IMAGE_ALLPREICON_FINISH, ApplicationFacade.CMD_IMAGE_CHECK,
        ApplicationFacade.CMD_MAIN_POP_CHECK, ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE, ApplicationFacade.CMD_OVER_MISSION_CLOSE,
        ApplicationFacade.CMD_TO_MAIN_SHOP, ApplicationFacade.CMD_SHOP_SCROLLTO_COIN,
    };

    private readonly MainPageRig _rig;
    private readonly RecordingMediator _heard = new("CollectionTabRecorder", null, Heard);

    /// <summary>
    /// Content and store values are seeded in the rig's callback, ahead of the load notification
    /// and the switch to the tab. The stored badge value 3 has to be there before the tab opens,
    /// because the first test checks that opening it on the theme side turned it into -1.
    /// </summary>
    public GameThemeAndImageLayerTests()
    {
        _rig = new MainPageRig(forms =>
        {
            forms.Load((GameDef.UILAYER_PATH_BACKGROUND, "themeicon"));
            BackgroundUpdateTool.EnsureInScene();
            var images = ImagesUpdateTool.EnsureInScene();
            ThemeListRig.BuiltIn(ThemeListRig.Free(18));
            PictureListRig.BuiltIn("1,0,0,1,1");
            // Picture 5001 comes from a pack table registered under key 1 and is also marked as
            // local. Tests use it as the one downloaded picture, and its archive index is expected
            // to read back as 1.
            images.mLocalPreInfo[1] = new ImagesUpdateTool.PREINFO("imageiconpre1.ab", PictureListRig.Table("ImageAssetConfigPre1", "5001,0,0,1,2"));
            images.mLocalImage.Add(5001);
            UserFileData.GetInstance().SetIntForKey(GameDef.MISSION_STAR_COUNT_NEW, 1234);
            // A theme pack won on the mission track waits behind the new-theme badge.
            UserFileData.GetInstance().SetIntForKey(GameDef.THEME_NEW_TIP, 3);
        });
        GameStateSandbox.Facade.RegisterMediator(_heard);
        // Past the first level: the player is on the main page.
        Model.IfInMainLayer = true;
        _rig.Send(ApplicationFacade.CMD_GAME_LOAD_SUC);
        _rig.Page.LayerChange(GameMainLayer.ThemeTab);
        _rig.Forms.Frames(2);
    }

    public void Dispose()
    {
        // Both mediators are removed by name while the rig still exists. Left registered on the
        // statically reached facade, they could go on hearing notifications.
        GameStateSandbox.Facade.RemoveMediator(_heard.MediatorName);
        GameStateSandbox.Facade.RemoveMediator(GameThemeAndImageLayerMediator.NAME);
        _rig.Dispose();
    }

    private GameThemeAndImageLayer Tab => _rig.Page.Panel(GameMainLayer.ThemeTab)!.GetComponent<GameThemeAndImageLayer>()!;
    // The home tab has counters of the same names.
    private Node Find(string name) => SceneHelper.FindTheChildNode(Tab.Node, name) ?? throw new InvalidOperationException($"no node '{name}' in the tab");
    private static GameGlobalDataModel Model => GameStateSandbox.Model;
    private static UserFileData Store => UserFileData.GetInstance();

    /// <summary>
    /// Returns what was heard since the last call and empties the recorder. ToList has to run
    /// before Clear: Select is lazy, and without the copy the result would come out empty. Tests
    /// also call it just to drop what start-up or their own preparation sent.
    /// </summary>
    private List<(string Name, object? Body)> Take()
    {
        var list = _heard.Received.Select(n => (n.Name, n.Body)).ToList();
        _heard.Received.Clear();
        return list;
    }

    [Fact]
    public void The_started_tab_shows_the_themes_its_counters_and_badges_and_hands_every_updater_hook_to_its_lists()
    {
        var tab = Tab;
        Assert.Equal(GameThemeAndImageLayer.ThemeSide, tab.CurLayerIndex);
        Assert.True(Find("ThemeScrollView").ActiveSelf);
        Assert.False(Find("ImageScrollView").ActiveSelf);
        Assert.Equal((Model.MyCoins.ToString(), "1234"), (Find("CoinNum").GetComponent<Text>()!.Value, Find("StarNum").GetComponent<Text>()!.Value));
        // Entering the tab on the theme side cleared the new-theme badge; a new player has not seen the pictures.
        Assert.Equal(-1, Store.GetIntForKey(GameDef.THEME_NEW_TIP, 0));
        Assert.False(Find("ThemeBtTip").ActiveSelf);
        Assert.True(Find("ImageBtTip").ActiveSelf);
        Assert.Same(tab.Node, GameLayerHelper.GetInstance().ThemeLayer);
        Assert.True(tab.ImageList!.mIsInitComplete);

        var images = ImagesUpdateTool.GetInstance()!;
        var backgrounds = BackgroundUpdateTool.GetInstance()!;
        // These callbacks are how the updaters report to the tab's lists. The steps below rely on
        // them, so a hook left unset shows up here first.
        Assert.All(new object?[]
        {
            images.mOnPreIconloadFinish, images.mOnDownloadFinish, images.mOnAllPreIconloadFinish, images.mOnGetImageAbIndex,
            images.mOnDeleteImageComplete, images.mIdIfEventType, backgrounds.mDownLoadPreFinish, backgrounds.mDownloadGroupFinish,
            backgrounds.mRefreshStage, backgrounds.mBackgIdToAbIndex,
        }, Assert.NotNull);
        Assert.Equal(1, images.GetImageABIndex(5001));

        // Downloads of the content update reach the lists through the hooks.
        tab.ImageList.mAllImageItemDic[5001].IfLoading = true;
        // The loading flag was set by hand on the line above, so finding it cleared shows that the
        // updater's report for 5001 reached the list's item.
        images.OnArchiveDownloaded(new DownloadUnit { name = "image_5001.ab", info = 5001 });
        Assert.False(tab.ImageList.mAllImageItemDic[5001].IfLoading);
        // The table must be in place before the hook runs, since the hook is handed only the key 1
        // and takes the three themes from there.
        backgrounds.mLocalPreInfo[1] = new BackgroundUpdateTool.PREINFO("backgroundiconpre1.ab", ThemeListRig.Table("ThemeConfigPre1", "5001,0,0,7", "5002,0,0,7", "5003,0,0,7"));
        backgrounds.mDownLoadPreFinish!(1);
        Assert.True(tab.ThemeList!.mAllThemeItemDic[5002] is { IfLoading: true, IfNew: true });
        // The report names theme 5001 while the check reads 5002: one finished download ends the
        // loading state of another theme from the same table.
        backgrounds.OnArchiveDownloaded(new DownloadUnit { name = "background_5001.ab", info = new BackgroundUpdateTool.LOAD_INFO(5001, 1, 1) });
        Assert.False(tab.ThemeList.mAllThemeItemDic[5002].IfLoading);
        Assert.Equal(1, backgrounds.mBackgIdToAbIndex!(5002));
    }

    [Fact]
    public void The_side_already_shown_ignores_its_button_and_each_switch_clears_the_badge_of_the_side_it_opens()
    {
        var highlight = Find("ThemeAndImageScBtBg");
        // Raises the theme badge again while the themes are showing. The tap that follows must
        // leave the stored 3 alone, because only a real change of side clears a badge.
        GameRedTipHelper.GetInstance().CheckTip(RedTipIndex.ThemeNewTip, 3);
        _rig.Forms.Host.Tap(Find("ThemeScBt"));
        _rig.Forms.Seconds(0.6f);
        Assert.Equal(3, Store.GetIntForKey(GameDef.THEME_NEW_TIP, -1));
        Assert.True(Find("ThemeBtTip").ActiveSelf);
        Assert.Equal(-GameThemeAndImageLayer.HighlightX, highlight.LocalPosition.X, 0.01f);

        _rig.Forms.Host.Tap(Find("ImageScBt"));
        _rig.Forms.Seconds(0.6f);
        Assert.Equal(GameThemeAndImageLayer.ImageSide, Tab.CurLayerIndex);
        // The highlight sits at minus HighlightX for the themes and plus HighlightX for the
        // pictures. It is read after 0.6 seconds, with a small tolerance.
        Assert.Equal(GameThemeAndImageLayer.HighlightX, highlight.LocalPosition.X, 0.01f);
        Assert.True(Find("ImageScrollView").ActiveSelf && !Find("ThemeScrollView").ActiveSelf);
        Assert.False(Store.GetBoolForKey(GameDef.IMAGE_BT_TIP, true));
        Assert.False(Find("ImageBtTip").ActiveSelf);
        // Opening the pictures clears only their own badge; the theme badge waits until the themes
        // are opened.
        Assert.True(Find("ThemeBtTip").ActiveSelf);
        // Opening the pictures sets this flag, the same one the notice test below sets to mean
        // that the player has seen them.
        Assert.True(Model.mIfToNewTheme);
        Assert.Equal(Color.White, Find("ImageStr").GetComponent<Text>()!.Color);
        Assert.Equal(GameThemeAndImageLayer.DimSideText, Find("ThemeStr").GetComponent<Text>()!.Color);

        // A theme to show from elsewhere: back to the themes, badge cleared, and the list goes to it.
        _rig.Send(ApplicationFacade.CMD_TO_MAIN_THEME_BACKGROUND, 17);
        Assert.Equal(GameThemeAndImageLayer.ThemeSide, Tab.CurLayerIndex);
        // The fallback is 0, so -1 can only be a value that was written, not a missing key.
        Assert.Equal(-1, Store.GetIntForKey(GameDef.THEME_NEW_TIP, 0));
        Assert.False(Find("ThemeBtTip").ActiveSelf);
        _rig.Forms.Seconds(2.2f);
        // Theme 17 is near the end of the 18 seeded ones, so reaching it moves the content well
        // past 1000. The 2.2 seconds before give the scroll time to arrive.
        Assert.True(Tab.ThemeList!.mContent!.AnchoredPosition.Y > 1000);
    }

    [Fact]
    public void All_preview_icons_in_with_a_new_picture_queue_the_notice_and_raise_the_badge_and_without_one_do_nothing()
    {
        var images = ImagesUpdateTool.GetInstance()!;
        Take();
        // With no updated picture id set on the list, the hook sends none of the recorded
        // notifications and the pending id stays -1.
        images.mOnAllPreIconloadFinish!();
        Assert.Empty(Take());
        Assert.Equal(-1, Tab.AllDownloadCheckId);

        Tab.ImageList!.mCurUpdataImageId = 5001;
        images.mOnAllPreIconloadFinish!();
        // Order and bodies both count: the notice is queued first and the pop-up check comes last,
        // so the check finds the new entry.
        Assert.Equal(new (string, object?)[]
        {
            (ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, GameMainPopIds.ImageUpdate),
            (ApplicationFacade.CMD_IMAGE_ALLPREICON_FINISH, null),
            (ApplicationFacade.CMD_IMAGE_CHECK, true),
            (ApplicationFacade.CMD_MAIN_POP_CHECK, null),
        }, Take());
        Assert.Equal(5001, Tab.AllDownloadCheckId);
        Assert.True(Model.MainPopLayerCheckDir.ContainsKey(GameMainPopIds.ImageUpdate));
        Assert.Equal(1, GameRedTipHelper.GetInstance().GetInfo(RedTipIndex.ImageNewTip)!.State);
    }

    [Theory]
    [InlineData(5, false, false, 5001)] // too early: the queue goes on and the notice waits
    [InlineData(6, true, false, -1)] // the player looked at the pictures since: dropped
    [InlineData(6, false, true, 5001)]
    public void The_new_pictures_notice_shows_past_level_5_unless_the_pictures_were_seen(int level, bool seen, bool notice, int pending)
    {
        // The id must be set before the call, which otherwise leaves nothing pending. Afterwards
        // 5001 is pending, and Take drops the notifications this preparation sent.
        Tab.ImageList!.mCurUpdataImageId = 5001;
        Tab.OnAllPreIconDownLoadFinish();
        Model.CurLevel = level;
        Model.mIfToNewTheme = seen;
        Take();

        _rig.Send(ApplicationFacade.CMD_IMAGE_DOWNLOAD_FINISH_CHECK_TIP);
        // At level 5 the id stays 5001 for a later check; at level 6 with the flag set it falls
        // back to -1; at level 6 without the flag the notice opens and the id is still 5001.
        Assert.Equal(pending, Tab.AllDownloadCheckId);
        Assert.Equal(notice, _rig.Forms.IsOpen(GameNewImageUpdateLayer.NAME));
        var released = new (string, object?)[] { (ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE, null), (ApplicationFacade.CMD_OVER_MISSION_CLOSE, null) };
        // When no notice opens, the tab itself sends the two closing notifications so the pop-up
        // queue can move on. With the notice open it sends neither.
        Assert.Equal(notice ? Array.Empty<(string, object?)>() : released, Take());
        if (notice) Assert.Equal(5001, _rig.UI.GetCachedForm(GameNewImageUpdateLayer.NAME)!.GetComponent<GameNewImageUpdateLayer>()!.ImageID);
        else Assert.False(Model.mIfToNewTheme);
    }

    [Fact]
    public void The_coin_button_leads_to_the_shop_tab_and_while_the_tab_is_lent_to_the_borrowed_shop()
    {
        Take();
        _rig.Forms.Host.Tap(Find("CoinClick"));
        _rig.Forms.Frames(2);
        Assert.Equal(new (string, object?)[] { (ApplicationFacade.CMD_TO_MAIN_SHOP, null), (ApplicationFacade.CMD_SHOP_SCROLLTO_COIN, null) }, Take());
        Assert.Equal(GameMainLayer.ShopTab, _rig.Page.CurIndex);

        var shop = _rig.Forms.StandIn<GameMainPageShowShopLayer>(GameDef.UILAYER_GAMEMAINPAGESHOWSHOPLAYER);
        // IfInMainLayer decides the route: true sends the two shop notifications, false opens the
        // separate shop form and sends nothing recorded. ShopFunc is called directly because the
        // tap above has already moved the page to the shop tab.
        Model.IfInMainLayer = false;
        Tab.ShopFunc();
        Assert.Empty(Take());
        Assert.Equal(9, shop.ShowIndex);
        Assert.True(_rig.Forms.IsOpen(GameDef.UILAYER_GAMEMAINPAGESHOWSHOPLAYER));
    }

    [Fact]
    public void The_notifications_reach_the_counters_and_the_lists_and_leaving_the_tab_clears_the_new_marks()
    {
        Store.SetIntForKey(GameDef.MYCOIN, 4321);
        // The counter takes its value from the store when this notification arrives, so the new
        // amount has to be stored first.
        _rig.Send(ApplicationFacade.CMD_COIN_REFRESH);
        _rig.Send(ApplicationFacade.CMD_HIDE_COIN_PLUS);
        Assert.Equal("4321", Find("CoinNum").GetComponent<Text>()!.Value);
        Assert.False(Find("CoinAdd").ActiveSelf);
        _rig.Send(ApplicationFacade.CMD_SHOW_COIN_PLUS);
        Assert.True(Find("CoinAdd").ActiveSelf);

        var themes = Tab.ThemeList!;
        // The model records the unlock before the notifications go out, so listeners find theme 4
        // already unlocked. Selecting it must also deselect theme 1.
        Model.SetUnlockTheme(4);
        _rig.Send(ApplicationFacade.CMD_THEME_UNLOCK, 4);
        _rig.Send(ApplicationFacade.CMD_THEME_CHANGE, 4);
        Assert.True(themes.mAllThemeItemDic[4] is { IfNew: true, IfSelect: true });
        Assert.False(themes.mAllThemeItemDic[1].IfSelect);
        Assert.Equal(4, themes.mCurUpdataThemeId);
        _rig.Send(ApplicationFacade.CMD_IMAGE_UNLOCK, 5001);
        Assert.True(Tab.ImageList!.mAllImageItemDic[5001].IfNew);

        // Leaving the tab clears the marks of both lists, although the picture side was never
        // opened in this test.
        _rig.Page.LayerChange(GameMainLayer.HomeTab);
        Assert.False(themes.mAllThemeItemDic[4].IfNew);
        Assert.False(Tab.ImageList.mAllImageItemDic[5001].IfNew);
        Assert.Equal((0, 0), (themes.mCurUpdataThemeId, Tab.ImageList.mCurUpdataImageId));
        Assert.Equal(-1, Store.GetIntForKey(GameDef.THEME_NEW_TIP, 0));
    }

    [Fact]
    public void The_tab_and_the_shipped_theme_groups_keep_their_words_in_their_boxes_in_every_language()
    {
        _rig.Forms.Load((GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG));
        // Replaces the small built-in theme table with the shipped one, and RefreshCloudData then
        // brings it into the lists. Without this the texts measured would not be those of the
        // shipped groups.
        Model.ThemeConfig = CSVDataManager.GetInstance().LoadFromArchive(GameDef.UILAYER_PATH_CSVCONFIG, GameDef.UILAYER_PATH_CSVCONFIG, "ThemeConfig", false);
        Tab.RefreshCloudData();
        // Overflows are gathered over the whole run, so one failure names each language and text
        // involved.
        var overflows = new List<string>();
        foreach (var language in TextFit.Languages)
        {
            TextFit.UseLanguage(language);
            _rig.Send(ApplicationFacade.CMD_REFRESH_LANGUAGE);
            // Every group's title comes into view as the list goes down.
            for (int theme = 1; theme <= 18; theme += 3)
            {
                Tab.ThemeList!.mContent!.AnchoredPosition = new System.Numerics.Vector2(0, Tab.ThemeList.ScrollTarget(theme));
                _rig.Forms.Frames(1);
                overflows.AddRange(TextFit.Overflows(Tab.Node).Select(o => $"{language}: {o}"));
            }
        }
        // Text that stays in view at several stops is reported more than once; Distinct folds
        // those repeats together.
        Assert.Empty(overflows.Distinct());
    }
}
