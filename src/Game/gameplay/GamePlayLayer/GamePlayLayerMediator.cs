/*
 * Turns facade notifications into calls on the play screen. The constructor binds each
 * notification to a handler; short ones stand inline, while losing, winning and skipping have
 * methods of their own. Handlers read the level from two places, the global Model and the level
 * Proxy, and the skip handlers copy the proxy's level back to the model. Many also report numbered
 * analytics events, so the order of reads, screen calls and events decides which level is
 * reported.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Gameplay;

/// <summary>How the rest of the game drives the play screen.</summary>
public class GamePlayLayerMediator : Mediator
{
    public const string NAME = "GamePlayLayerMediator";

    private readonly GamePlayDataModelProxy? _gameGlobalDataModel;
    private readonly GamePlayLayer _gamePlay;

    public GamePlayLayerMediator(GamePlayLayer gamePlay) : base(NAME, gamePlay)
    {
        _gamePlay = gamePlay;
        // The proxy has to be registered before this constructor runs, as the screen's Awake does.
        // If the lookup gives nothing or another type, the field stays null and the Proxy property
        // asks the screen instead.
        _gameGlobalDataModel = ApplicationFacade.Current.RetrieveProxy(GamePlayDataModelProxy.NAME) as GamePlayDataModelProxy;
        On(ApplicationFacade.GameplayFail, Lost);
        // The level and ClearCellCount are read, and the checks run, before Replay starts the
        // level over, so they see the run being given up.
        On(ApplicationFacade.GameplayPauseReplay, () =>
        {
            int level = Model.CurLevel;
            Proxy.CheckReplayFailByDiffLevel(level, gamePlay.ClearCellCount);
            Proxy.ChecResetPlayerPowerkByDiffLevel(level);
            Proxy.CheckFailSelectFirstRange(level);
            Proxy.CheckImageCountAfterFailByLevel(level);
            gamePlay.Replay();
            MySdkTool.MyTGAEventTrigger(44, level);
            MySdkTool.MyTGAEventTrigger(49);
        });
        On(ApplicationFacade.GameplayRevive, gamePlay.Revive);
        On(ApplicationFacade.GameplaySuccess, Won);
        // Lost has already called CheckFailSelectFirstRange for the failed run, so this replay
        // calls just the image count check.
        On(ApplicationFacade.GameplayFailReplay, () =>
        {
            int level = Model.CurLevel;
            Proxy.CheckImageCountAfterFailByLevel(level);
            gamePlay.FailReplay();
            MySdkTool.MyTGAEventTrigger(44, level);
        });
        On(ApplicationFacade.GameRate, (int step) => gamePlay.OpenRateForm(step == 4));
        On([ApplicationFacade.GameLevelSkipVideoSuc, ApplicationFacade.GameplayCoinSkip], SkipToNext);
        // Lost hides the screen, so a skip from the fail form has to show it again; SkipToNext
        // alone doesn't.
        On(ApplicationFacade.GamefailCoinSkip, () =>
        {
            SkipToNext();
            gamePlay.DoShow();
        });
        On(ApplicationFacade.PlayMain, gamePlay.GoHome);
        On(ApplicationFacade.HomePlay, () =>
        {
            int level = Model.CurLevel;
            // Until GamePlayInit has finished there is no level to come back to, and the start
            // hook loads it; the pause is lifted either way.
            if (gamePlay.IfInit) gamePlay.ComeBack();
            gamePlay.IfGamePause = false;
            MySdkTool.MyTGAEventTrigger(44, level);
        });
        On(ApplicationFacade.GameoverNextlevel, () =>
        {
            int level = Model.CurLevel;
            MySdkTool.GetInstance()?.MyShowBanner(MySdkTool.BANNER_INDEX.Level);
            // The proxy already stands on the next level after a win, so its level is loaded
            // without adding one.
            gamePlay.LoadLevel(Proxy.GetCurLevel());
            gamePlay.GamePlayLayerEnter(false);
            MySdkTool.MyTGAEventTrigger(44, level);
            gamePlay.IsShowVideo();
        });
        On(ApplicationFacade.GameFailSkipVideoSuc, () =>
        {
            gamePlay.SkipLevel(Proxy.GetCurLevel() + 1);
            Model.CurLevel = Proxy.GetCurLevel();
            gamePlay.DoShow();
        });
        On(ApplicationFacade.GamePlayAddseat, gamePlay.GamePlayAddExtraSeat);
        On(ApplicationFacade.GameplayPause, (bool paused) => gamePlay.IfGamePause = paused);
        On(ApplicationFacade.RefreshLanguage, gamePlay.RefreshLauguage);
        On(ApplicationFacade.CloudDataRefresh, () =>
        {
            gamePlay.RefreshCloudData();
            // Asked after the refresh; a won, lost or paused game gets the new data without the
            // curtain.
            if (gamePlay.IfPlaying()) gamePlay.OpenChangeCurtain();
        });
        On(ApplicationFacade.GameplayFailRevive, () =>
        {
            // Counted before the form opens; the count goes back to zero in Won.
            Model.CurLevelReviveCount += 1;
            gamePlay.OpenReviveForm();
        });
        On([ApplicationFacade.GamepropsHitChanceChange, ApplicationFacade.GamepropsShuffleChanceChange, ApplicationFacade.GamepropsBackChanceChange], gamePlay.CheckChance);
        On(
            [ApplicationFacade.GameplayBottomCoinvideoCountdownOver, ApplicationFacade.GameplayBottomCoinvideoCountdown, ApplicationFacade.GameplayBottomCoinvideoRefresh],
            () => gamePlay.RefreshGameBottomCoinVideoTest(false));
        On(ApplicationFacade.GameVideoGameplayBottomCoinvideo, (int index) =>
        {
            if (index != 1) return;
            gamePlay.CoinVideoSuc();
            gamePlay.RefreshGameBottomCoinVideoTest(true);
        });
        On(ApplicationFacade.GameplaySuccessPigover, () => gamePlay.CheckOverPop(4));
        // After the reward's flight to the booster.
        On(
            [ApplicationFacade.GamepropsHitChanceChangeBottomVideo, ApplicationFacade.GamepropsShuffleChanceChangeBottomVideo, ApplicationFacade.GamepropsBackChanceChangeBottomVideo],
            () => Tween.DelayedCall(2.5f, () => { if (!gamePlay.IsDestroyed) gamePlay.CheckChance(); }));
        On(ApplicationFacade.ShopPurchaseSuc, (int row) => { if (row is 13 or 14 or 15) gamePlay.RefreshGameBottomCoinVideoTest(false); });
    }

    /// <summary>
    /// Looked up on each use, so the fallback follows a proxy the screen is given later through
    /// UseProxy.
    /// </summary>
    private GamePlayDataModelProxy Proxy => _gameGlobalDataModel ?? _gamePlay.Proxy;
    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    /// <summary>
    /// Counts the failure and runs the proxy's checks, then opens the fail form with zero stars and
    /// hides the screen. The power reset check runs only when CurGameIndex is 1.
    /// </summary>
    private void Lost()
    {
        int level = Model.CurLevel;
        Model.CurLevelFailCount += 1;
        if (Model.CurGameIndex == 1) Proxy.ChecResetPlayerPowerkByDiffLevel(level);
        Proxy.CheckFailSelectFirstRange(level);
        _gamePlay.OpenLevelEndForm(GamePlayLayer.FailForm, Proxy.GetCurLevel(), 0, 0);
        MySdkTool.MyTGAEventTrigger(3, Proxy.GetCurLevel());
        _gamePlay.DoHide();
        MySdkTool.MyYAMEventTrigger(21);
        _gamePlay.PlayEffect("clip_fail");
        AudioHelper.GetInstance().SetBgmVolume(0.7f);
        MySdkTool.MyTGAEventTrigger(57, level);
        MySdkTool.MyTGAEventTrigger(37);
    }

    private void Won(int step)
    {
        int level = Model.CurLevel;
        Model.CurLevelReviveCount = 0;
        // The proxy has moved on by the time of the win: after winning level 7 it holds 8, so the
        // form and the events get 8 - 1 = 7.
        int won = Proxy.GetCurLevel() - 1;
        _gamePlay.OpenLevelEndForm(GamePlayLayer.WinForm, won, Proxy.GetStarCount(), step);
        Log.Info("CMD_GAMEPLAY_SUCCESS  " + level);
        MySdkTool.MyTGAEventTrigger(4, Proxy.GetStarCount(), won);
        MySdkTool.MyTGAEventTrigger(27, won);
        MySdkTool.MyTGAEventTrigger(28);
        MySdkTool.MyTGAEventTrigger(29);
        MySdkTool.MyTGAEventTrigger(30);
        MySdkTool.MyTGAEventTrigger(37);
        QVSDK.SucPassLevel();
        MySdkTool.MyYAMEventTrigger(21);
    }

    private void SkipToNext()
    {
        // Sent before SkipLevel, so the event carries the level being left: on level 7 it reports
        // 7, then SkipLevel gets 8.
        MySdkTool.MyTGAEventTrigger(8, Proxy.GetCurLevel());
        _gamePlay.SkipLevel(Proxy.GetCurLevel() + 1);
        // Copied after the skip, so the model takes the level the proxy really holds then.
        Model.CurLevel = Proxy.GetCurLevel();
    }
}
