/*
 * Checks what is rebuilt and what is kept when services are dropped at three widths: the whole
 * root, the player's state, or a single type. Each test takes instances, drops some, then asks
 * again and compares references: a different object was rebuilt, the same one was kept. The
 * constructor and Dispose renew the root around each test, so instances and static values do not
 * leak into the next one.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Content;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public sealed class GameServicesTests : IDisposable
{
    /// <summary>
    /// The slot itself is static and outlives a root, but the list it hands out belongs to the
    /// current root, so a renewal must give an empty one.
    /// </summary>
    private static readonly ServiceSlot<List<string>> Seen = new(() => new List<string>());

    public GameServicesTests() => GameRoot.Renew();

    public void Dispose() => GameRoot.Renew();

    [Fact]
    public void A_new_root_starts_every_kind_of_singleton_and_static_state_afresh()
    {
        var model = GameGlobalDataModel.GetInstance();
        var plain = CellPoolManager.GetInstance();
        var handRolled = NotificationCenter.GetInstance();
        var scene = DownloadManager.GetInstance();
        var facade = ApplicationFacade.Current;
        Seen.Get().Add("before");
        AboutTheGameLayer.isBtnLimit = true;

        GameRoot.Renew();

        Assert.NotSame(model, GameGlobalDataModel.GetInstance());
        Assert.NotSame(plain, CellPoolManager.GetInstance());
        Assert.NotSame(handRolled, NotificationCenter.GetInstance());
        Assert.NotSame(scene, DownloadManager.GetInstance());
        Assert.NotSame(facade, ApplicationFacade.Current);
        // The new facade must come with its start-up command already registered, not merely be a
        // different object.
        Assert.True(ApplicationFacade.Current.HasCommand(ApplicationFacade.CMD_START_UP));
        Assert.Empty(Seen.Get());
        Assert.False(AboutTheGameLayer.isBtnLimit);
    }

    [Fact]
    public void Forgetting_the_player_state_writes_the_store_and_lets_go_only_of_what_was_built_from_the_files()
    {
        using var sandbox = new GameStateSandbox();
        var store = UserFileData.GetInstance();
        store.SetIntForKey("services_probe", 777);
        var model = GameGlobalDataModel.GetInstance();
        var daily = GameDailyTaskLayerDataModel.GetInstance();
        daily.InitDataModel();
        var plain = CellPoolManager.GetInstance();
        var facade = ApplicationFacade.Current;
        // Proves the mediator is there beforehand, so that its absence after the call means it was
        // removed.
        Assert.True(facade.HasMediator(GameDailyTaskLayerMediator.NAME));

        GameServices.Current.ForgetPlayerState();

        Assert.False(facade.HasMediator(GameDailyTaskLayerMediator.NAME));
        Assert.NotSame(store, UserFileData.GetInstance());
        // The store is a new object by now, so 777 can only come back if the old one was written
        // out before it was let go.
        Assert.Equal(777, UserFileData.GetInstance().GetIntForKey("services_probe", 0));
        Assert.NotSame(model, GameGlobalDataModel.GetInstance());
        Assert.Same(plain, CellPoolManager.GetInstance());
        Assert.Same(facade, ApplicationFacade.Current);
    }

    [Fact]
    public void Forgetting_one_type_leaves_the_rest_of_the_root()
    {
        var texts = LauguageMgr.GetInstance();
        var pool = CellPoolManager.GetInstance();
        // Moves the static language away from EN, so that reading EN at the end shows a reset and
        // not an untouched default.
        EventsLanguageMgr.mCurLanguageType = LanguageType.DE;

        GameServices.Current.Forget(typeof(LauguageMgr));
        GameServices.Current.Forget(typeof(EventsLanguageMgr));

        Assert.NotSame(texts, LauguageMgr.GetInstance());
        Assert.Same(pool, CellPoolManager.GetInstance());
        Assert.Equal(LanguageType.EN, EventsLanguageMgr.mCurLanguageType);
    }
}
