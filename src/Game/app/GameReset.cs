using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Content;
using Pondrel.Game.EventGames;
using Pondrel.Game.Events;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;
using Pondrel.Game.Shop;

namespace Pondrel.Game.App;

/// <summary>
/// The game's process-wide state in one place, put back as a fresh start of the process finds it: the scene
/// (and with it every scene singleton), the plain singletons, the facade, the save store, the clocks, the open
/// archives with their manifest and the in-process content host. Tests reset through here and nowhere else.
/// </summary>
public static class GameReset
{
    /// <summary>Everything: a new empty scene, a new facade, no player state, no archive open, the real clocks.</summary>
    public static Scene Reset()
    {
        LocalContentHost.Stop();
        SingleABLoader.BeforeRead = null;
        ArchiveReadAhead.Forget();
        DownloadedFileCheck.Forget();
        AssetArchive.UnloadAll(true);
        ABManifestLoader.Reset();
        ForgetPlayerState();
        ResetClocks();
        ApplicationFacade.Reinstall();
        MySdkToolExtra.Instance = null;
        MySdkTool.UseRealFreeStorage();
        AttTool.Instance = null;
        AttManager.Reset();
        GDPRTcfTools.Instance = null;
        AboutTheGameLayer.isBtnLimit = false;
        DeleteProgressLayer.Deletion = AccountDeletion.Run;
        WebViewTools.ResetForTests();
        LeaderboardRun.ResetForTests();
        TournamentUIController.ResetForTests();
        TournamentLanguageControl.ResetForTests();
        ParamDefine.ResetForTests();
        CellPoolManager.Instance = null;
        BoardOverlapAhead.Reset();
        LauguageMgr.ResetForTests();
        RemoteCsVEventManager.ResetForTests();
        EventsLanguageMgr.ResetForTests();
        EventsGiftLanguageMgr.ResetForTests();
        GamePlayLayer.tStart = false;
        GamePlayLayer.gameTime = 0;
        Application.PaceFrames();
        return Scene.Reset();
    }

    /// <summary>
    /// The player's state as a new start reads it from the files: the save store writes what it holds and is
    /// forgotten, with the data models built from it and the screen metrics.
    /// </summary>
    public static void ForgetPlayerState()
    {
        WriteBehind.FlushAll();
        UserFileData.CloseInstance();
        Preferences.Save();
        GameGlobalDataModel.Instance = null;
        MissionDataModel.Instance = null;
        MissionDataModel.DownloadedTable = MissionDataModel.StoredStages;
        GameSubscribeDataModel.Instance = null;
        GameDailyTaskLayerDataModel.Instance = null;
        GameTurntableLayerDataModel.Instance = null;
        // Models register their mediators themselves; a dropped model must not hear the next run's notifications.
        ApplicationFacade.Current.RemoveMediator(GameSubscribeDataMediator.NAME);
        ApplicationFacade.Current.RemoveMediator(GameDailyTaskLayerMediator.NAME);
        EventGameDataModel.Instance = null;
        TournamentDataModel.Forget();
        GameDef.Instance = null;
        CloudSyncManager.ResetForTests();
        DeepLinkManager.ResetState();
        DeepLinkSettings.Reset();
    }

    /// <summary>The real clocks back in place of any a test set.</summary>
    public static void ResetClocks()
    {
        GameClock.Reset();
        GameGlobalDataModel.SystemCulture = () => CultureInfo.CurrentUICulture;
        CloudSyncManager.RealTime = () => Time.realtimeSinceStartup;
    }
}
