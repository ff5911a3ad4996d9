/*
 * Exercises the theme list against small tables written in each test: its order and node count,
 * the stages that hold back pack rows, the marks on a slot, tapping, scrolling and a broken table.
 * A test first sets the built-in table, and any pack or stage it needs at the start, because
 * building the list reads them. Later changes go through the list's own refresh, unlock and select
 * methods. Results are read from the records, the visible slots and the notifications sent.
 */
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;
using Pondrel.Testing;
using static Pondrel.Game.Collection.ImageScrollView;

namespace Pondrel.Game.Tests.Collection;

[Collection("GameState")]
public sealed class ThemeScrollViewTests : IDisposable
{
    private readonly ThemeListRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static GameGlobalDataModel Model => ThemeListRig.Model;
    private static int[] Ids(ThemeScrollView list) => list.mAllThemeItemDic.Keys.ToArray();

    private RecordingMediator Listen(params string[] names)
    {
        var recorder = new RecordingMediator("ThemeListRecorder", null, names);
        GameStateSandbox.Facade.RegisterMediator(recorder);
        return recorder;
    }

    [Fact]
    public void Seven_themes_give_four_nodes_showing_six_and_two_more_bring_the_seventh_in_as_new()
    {
        // Groups in table order 2, 1, 2: the list orders them by group and keeps the read order within one.
        ThemeListRig.BuiltIn("1,0,0,2", "2,0,0,2", "3,0,0,2", "4,1,100,1", "5,1,100,1", "6,1,100,1", "7,1,100,3");
        var list = _rig.Build();

        Assert.True(Model.GameMainPageLoadSuc[5]);
        Assert.Equal(new[] { 4, 5, 6, 1, 2, 3, 7 }, Ids(list));
        // The count fits two nodes, a row and a spacer, for each full three: 7 themes give 2
        // threes and 4 nodes, and 9 give 3 and 6. Theme 7 is listed but has no slot until its row
        // is full.
        Assert.Equal(4, list.GetItemCount());
        Assert.Equal((list.mScrollNoedSize, list.mEmptyNodeSize), (list.SetItemSize(2), list.SetItemSize(3)));
        Assert.All(new[] { 4, 5, 6, 1, 2, 3 }, id => Assert.NotNull(_rig.Slot(id)));
        Assert.Null(_rig.Slot(7));

        // Group sort 4 puts both pack themes behind theme 7, whose sort is 3, so they complete its
        // row.
        _rig.Pack(1, "5001,1,600,4", "5002,2,900,4");
        list.RefreshDownLoad(1);
        Assert.Equal(6, list.GetItemCount());
        Assert.NotNull(_rig.Slot(7));
        Assert.Equal(new[] { 5001, 5002 }, list.mNewTipList);
        Assert.Equal(5002, list.mCurUpdataThemeId);
        Assert.Equal("Lock LockType1 New LoadingMask", _rig.Marks(5001));
        // Clearing removes the New mark and empties the tip list, but leaves the lock and loading
        // marks in place.
        list.ClearThemeNew();
        Assert.Empty(list.mNewTipList);
        Assert.Equal("Lock LockType2 LoadingMask", _rig.Marks(5002));
    }

    [Fact]
    public void A_pack_lists_its_rows_up_to_the_first_of_a_stage_not_reached_and_the_rest_comes_new_with_that_stage()
    {
        ThemeListRig.BuiltIn(ThemeListRig.Free(3));
        UserFileData.GetInstance().SetIntForKey(GameDef.MISSION_CURRENT_STAGE, 2);
        // The fifth row's stage is reached, but it follows a row of a later stage.
        _rig.Pack(1, "5001,2,10,2,1", "5002,2,20,2,2", "5003,2,30,2,2", "5004,2,40,2,3", "5005,2,50,2,1");
        var list = _rig.Build();
        Assert.Equal(new[] { 1, 2, 3, 5001, 5002, 5003 }, Ids(list));
        Assert.All(new[] { 5001, 5002, 5003 }, id => Assert.True(list.mAllThemeItemDic[id].IfLoading));

        // Stage 3 admits 5004, and with it 5005, which was only blocked by standing behind it.
        // Only these two count as new, as the first three were already listed.
        UserFileData.GetInstance().SetIntForKey(GameDef.MISSION_CURRENT_STAGE, 3);
        list.RefreshStage(1);
        Assert.Equal(new[] { 1, 2, 3, 5001, 5002, 5003, 5004, 5005 }, Ids(list));
        Assert.Equal(new[] { 5004, 5005 }, list.mNewTipList);
        Assert.False(list.mAllThemeItemDic[5003].IfNew);
    }

    [Fact]
    public void A_downloaded_group_clears_the_loading_of_its_own_three_themes_only()
    {
        ThemeListRig.BuiltIn(ThemeListRig.Free(3));
        // 5003 is filed under another group; 5004 belongs to group 5002.
        _rig.Pack(1, "5001,0,0,2,1", "5002,0,0,2,1", "5003,0,0,2,1,5009", "5004,0,0,3,1", "5005,0,0,3,1", "5006,0,0,3,1");
        var list = _rig.Build();
        Assert.Contains(ThemeScrollView.LoadingMaskName, _rig.Marks(5001));

        // The id alone does not decide: 5003 lies in the same three as 5001, yet keeps loading
        // because its row names group 5009.
        list.RefresItemLoading(5001);
        Assert.Equal(new[] { false, false, true, true }, new[] { 5001, 5002, 5003, 5004 }.Select(id => list.mAllThemeItemDic[id].IfLoading));
        Assert.DoesNotContain(ThemeScrollView.LoadingMaskName, _rig.Marks(5001));
        Assert.Contains(ThemeScrollView.LoadingMaskName, _rig.Marks(5003));
        // A restore reads the tables again but keeps what is still downloading.
        list.RefreshCloudData();
        Assert.True(list.mAllThemeItemDic[5003].IfLoading);
        Assert.False(list.mAllThemeItemDic[5001].IfLoading);
    }

    [Fact]
    public void Tapping_an_owned_theme_puts_it_behind_the_board_once_and_a_locked_one_shows_its_way_to_it()
    {
        ThemeListRig.BuiltIn("1,0,0", "2,0,0", "3,1,300", "4,2,185", "5,3,40", "6,1,500");
        var coins = OpenedForm.Register(_rig.Forms.UI, "GameCoinThemeLayer");
        var list = _rig.Build();
        // Listening starts after the build, so only changes caused by the taps below are recorded.
        var changes = Listen(ApplicationFacade.CMD_THEME_CHANGE);
        Assert.Equal(("SelectIcon", "SelectBg", "Lock LockType1", "Lock LockType2"), (_rig.Marks(1), _rig.Marks(2), _rig.Marks(3), _rig.Marks(4)));
        Assert.Equal("300", _rig.Target(3));

        list.ClickThemeCallBack(1); // the current theme
        list.ClickThemeCallBack(42); // not listed
        Assert.Empty(changes.Received);

        list.ClickThemeCallBack(2);
        Assert.Equal(new object?[] { 2 }, changes.Received.Select(n => n.Body));
        // The choice has to reach both the model and the background tool, or the board and the
        // list would disagree.
        Assert.Equal((2, 2), (Model.ThemeIndex, _rig.Tool.mCurBackgroundLoadID));
        Assert.Equal(("SelectBg", "SelectIcon"), (_rig.Marks(1), _rig.Marks(2)));

        // The unlock type picks the response: type 1 opens the coin form with the theme's id,
        // price and archive index, while types 2 and 3 show a tip with the star target. None of
        // them sends a theme change.
        list.ClickThemeCallBack(3);
        Assert.Equal((3, 300, 1), (coins.UnlockIndex, coins.UnlockCoin, coins.ABIndex));
        list.ClickThemeCallBack(4);
        list.ClickThemeCallBack(5);
        Assert.Equal(new[] { "Collect <color=#FFC53D>185</color> stars on the mission track", "Collect <color=#FFC53D>40</color> stars on the mission track" },
            _rig.Tips("Mission_LockTip"));
        Assert.Single(changes.Received);
    }

    [Fact]
    public void Unlocks_and_selections_from_outside_move_the_marks_and_ignore_unknown_themes()
    {
        ThemeListRig.BuiltIn("1,0,0", "2,1,300", "3,1,500");
        var list = _rig.Build();

        // Unlocking removes the lock and adds New without selecting; selecting afterwards keeps
        // New.
        list.UnlockTheme(2);
        Assert.Equal("SelectBg New", _rig.Marks(2));
        Assert.Equal(2, list.mCurUpdataThemeId);
        list.SelectTheme(2);
        Assert.Equal(("SelectBg", "SelectIcon New"), (_rig.Marks(1), _rig.Marks(2)));
        // Theme 9 is not in the table, so the selection and last updated theme both stay at 2, and
        // its archive index reads 0.
        list.UnlockTheme(9);
        list.SelectTheme(9);
        Assert.Equal((2, 2), (list.mCurSelect, list.mCurUpdataThemeId));
        Assert.Equal(0, list.GetThemeIdToAbIndex(9));
        Assert.Equal(1, list.GetThemeIdToAbIndex(3));
    }

    [Fact]
    public void Scrolling_goes_to_the_top_for_the_first_row_and_moves_only_to_a_far_row()
    {
        ThemeListRig.BuiltIn(ThemeListRig.Free(18));
        var list = _rig.Build();
        var content = list.mContent!;
        Assert.Equal(0, list.ScrollTarget(2));
        Assert.Equal(0, list.ScrollTarget(3)); // the row below the first still fits from the top
        float far = list.ScrollTarget(16);
        // The upper bound is the content height less the view height, the furthest the list can
        // scroll without running past its end.
        Assert.InRange(far, 1000, content.Size.Y - RectTransform.Of(list.Node).Size.Y);

        list.mCurUpdataThemeId = 16;
        // An unlisted id resets the last updated theme to 0, replacing the 16 set just above.
        list.ScrollToTheme(42);
        Assert.Equal(0, list.mCurUpdataThemeId);
        list.ScrollToTheme(16);
        _rig.Forms.Seconds(0.4f);
        Assert.Equal(0, content.AnchoredPosition.Y); // it waits half a second
        _rig.Forms.Seconds(1.7f);
        Assert.Equal(far, content.AnchoredPosition.Y, 0.5f);
        Assert.NotNull(_rig.Slot(16));

        // Starting 500 short of the target counts as near enough, so the same call that scrolled
        // from the top now leaves the position alone.
        content.AnchoredPosition = new System.Numerics.Vector2(0, far - 500);
        list.ScrollToTheme(16);
        _rig.Forms.Seconds(2.1f);
        Assert.Equal(far - 500, content.AnchoredPosition.Y, 0.01f);
    }

    [Fact]
    public void A_table_that_breaks_keeps_the_rows_read_before_it_and_the_list_still_reports_ready()
    {
        var table = ThemeListRig.Table("ThemeConfig", ThemeListRig.Free(4));
        // Rows are keyed by their ID column, which the rig numbers from 1, so this spoils theme 3.
        // Its type no longer reads as a number: themes 1 and 2 survive, and the intact theme 4 is
        // lost because reading stops there.
        table["3"]!["Type"] = "coins";
        Model.ThemeConfig = table;
        // The expected error is announced before the build, since the table is read and the error
        // logged during it.
        var errors = TestLog.ExpectErrors("CheckThemeConfig: ");
        var list = _rig.Build();
        Assert.Equal(new[] { 1, 2 }, Ids(list));
        Assert.Single(errors.Lines);
        Assert.True(Model.GameMainPageLoadSuc[5]);
    }
}
