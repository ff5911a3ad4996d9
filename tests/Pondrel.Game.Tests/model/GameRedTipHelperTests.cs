/*
 * Tests the registry that turns red badge nodes on and off for three kinds of news: storage full,
 * new picture and new theme. AddTip ties a node to a kind, CheckTip evaluates the kind and updates
 * its nodes, and TriggerTip clears it once the player has looked. Two kinds share one main page
 * node, so the order of evaluation decides what is seen. State lives in the registry while marks
 * live in the store, and the tests compare the two.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Model;

[Collection("GameState")]
public sealed class GameRedTipHelperTests : IDisposable
{
    private readonly GameStateSandbox _state = new();
    private readonly GameRedTipHelper _tips;
    private readonly Node _mainThemeTip, _memoryTip, _tabThemeTip;

    public GameRedTipHelperTests()
    {
        GameRoot.Renew();
        _ = GameStateSandbox.Model; // first-run defaults: the new-picture mark is pending
        // Must follow Renew, because the registry belongs to the game root and a new root starts
        // with nobody registered.
        _tips = GameRedTipHelper.GetInstance();
        _mainThemeTip = new Node("ThemeTip");
        _memoryTip = new Node("ThemeTip1");
        _tabThemeTip = new Node("ThemeBtTip");
    }

    public void Dispose()
    {
        GameRoot.Renew();
        _state.Dispose();
    }

    private static UserFileData Store => GameStateSandbox.Store;

    /// <summary>
    /// The main node is registered for pictures and then for themes, so the theme evaluation has
    /// the last word on whether it shows.
    /// </summary>
    private void RegisterAsTheMainPageDoes(bool storageFull = false)
    {
        _tips.AddTip(RedTipIndex.MemoryTip, _memoryTip, true);
        _tips.AddTip(RedTipIndex.ImageNewTip, _mainThemeTip, true);
        _tips.AddTip(RedTipIndex.ThemeNewTip, _mainThemeTip, true);
        if (storageFull) _tips.CheckTip(RedTipIndex.MemoryTip, true);
    }

    [Fact]
    public void The_shared_main_page_badge_follows_the_last_evaluation_of_either_kind()
    {
        RegisterAsTheMainPageDoes();
        // New picture pending, no new theme: the theme evaluation came last and hid the shared node.
        Assert.Equal(1, _tips.GetInfo(RedTipIndex.ImageNewTip)!.State);
        Assert.False(_mainThemeTip.ActiveSelf);

        _tips.AddTip(RedTipIndex.ThemeNewTip, _tabThemeTip, false);
        _tips.CheckTip(RedTipIndex.ThemeNewTip, 0); // 0 is an id: on
        Assert.True(_mainThemeTip.ActiveSelf && _tabThemeTip.ActiveSelf);
        Assert.Equal(0, Store.GetIntForKey(GameDef.THEME_NEW_TIP, -5));

        // Turning pictures off hides the shared node although a theme is still on; the tab's own
        // node is registered for themes only and stays lit.
        _tips.CheckTip(RedTipIndex.ImageNewTip, false);
        Assert.False(_mainThemeTip.ActiveSelf);
        Assert.True(_tabThemeTip.ActiveSelf);
        Assert.Equal(1, _tips.GetInfo(RedTipIndex.ThemeNewTip)!.State);
        // The parameter is not saved.
        Assert.True(Store.GetBoolForKey(GameDef.IMAGE_BT_TIP, false));

        // -1 means no new theme: it turns the kind off and, unlike the picture parameter, is
        // written to the store.
        _tips.CheckTip(RedTipIndex.ThemeNewTip, -1);
        Assert.Equal(0, _tips.GetInfo(RedTipIndex.ThemeNewTip)!.State);
        Assert.Equal(-1, Store.GetIntForKey(GameDef.THEME_NEW_TIP, 5));
    }

    [Fact]
    public void The_storage_full_badge_wins_and_is_not_raised_over_a_new_item()
    {
        // Saved before registering, because registering evaluates the theme from the stored id.
        Store.SetIntForKey(GameDef.THEME_NEW_TIP, 7);
        RegisterAsTheMainPageDoes(storageFull: true);
        // A new theme is on: the storage-full badge stays down.
        Assert.Equal(0, _tips.GetInfo(RedTipIndex.MemoryTip)!.State);
        Assert.False(_memoryTip.ActiveSelf);
        Assert.True(_mainThemeTip.ActiveSelf);

        // Both kinds of new item are cleared first, since either could keep the storage badge
        // down.
        _tips.TriggerTip(RedTipIndex.ThemeNewTip);
        _tips.TriggerTip(RedTipIndex.ImageNewTip);
        _tips.CheckTip(RedTipIndex.MemoryTip, true);
        Assert.True(_memoryTip.ActiveSelf);

        // While storage is full a new picture stays off, and does not come back when the badge is cleared.
        _tips.CheckTip(RedTipIndex.ImageNewTip, true);
        Assert.Equal(0, _tips.GetInfo(RedTipIndex.ImageNewTip)!.State);
        Assert.False(_mainThemeTip.ActiveSelf);
        _tips.TriggerTip(RedTipIndex.MemoryTip);
        Assert.False(_memoryTip.ActiveSelf);
        Assert.False(_mainThemeTip.ActiveSelf);
    }

    [Fact]
    public void Looking_clears_the_saved_marks_only_for_a_kind_that_is_on()
    {
        RegisterAsTheMainPageDoes();
        Assert.Equal(-1, Store.GetIntForKey(GameDef.THEME_NEW_TIP, 5));
        Store.SetIntForKey(GameDef.THEME_NEW_TIP, 12); // written behind the registry's back
        _tips.TriggerTip(RedTipIndex.ThemeNewTip); // its State is 0: the save is not touched
        Assert.Equal(12, Store.GetIntForKey(GameDef.THEME_NEW_TIP, 5));

        _tips.TriggerTip(RedTipIndex.ImageNewTip);
        Assert.False(Store.GetBoolForKey(GameDef.IMAGE_BT_TIP, true));
        Assert.Equal(0, _tips.GetInfo(RedTipIndex.ImageNewTip)!.State);

        // Nobody registered: nothing happens.
        GameStateSandbox.Store.SetIntForKey(GameDef.THEME_NEW_TIP, 3);
        GameRoot.Renew();
        // With no node registered the call stops before saving, so the stored 3 is not replaced by
        // 9.
        GameRedTipHelper.GetInstance().CheckTip(RedTipIndex.ThemeNewTip, 9);
        Assert.Equal(3, Store.GetIntForKey(GameDef.THEME_NEW_TIP, 5));
    }
}
