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
        _gameGlobalDataModel = ApplicationFacade.Current.RetrieveProxy(GamePlayDataModelProxy.NAME) as GamePlayDataModelProxy;
    }

    private GamePlayDataModelProxy Proxy => _gameGlobalDataModel ?? _gamePlay.Proxy;
    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_INIT_GAMELAYER,
        ApplicationFacade.CMD_GAMEPLAY_COMBO,
        ApplicationFacade.CMD_GAMEPLAY_FAIL,
        ApplicationFacade.CMD_GAMEPLAY_PAUSE_REPLAY,
        ApplicationFacade.CMD_GAMEPLAY_REVIVE,
        ApplicationFacade.CMD_GAMEPLAY_SUCCESS,
        ApplicationFacade.CMD_COIN_REFRESH,
        ApplicationFacade.CMD_GAMEPLAY_FAIL_REPLAY,
        ApplicationFacade.CMD_GAME_RATE,
        ApplicationFacade.CMD_GAME_LEVEL_SKIP_VIDEO_SUC,
        ApplicationFacade.CMD_PLAY_MAIN,
        ApplicationFacade.CMD_HOME_PLAY,
        ApplicationFacade.CMD_GAMEOVER_NEXTLEVEL,
        ApplicationFacade.CMD_GAME_FAIL_SKIP_VIDEO_SUC,
        ApplicationFacade.CMD_GAME_PLAY_ADDSEAT,
        ApplicationFacade.CMD_GAMEPLAY_PAUSE,
        ApplicationFacade.CMD_REFRESH_LANGUAGE,
        ApplicationFacade.CMD_CLOUD_DATA_REFRESH,
        ApplicationFacade.CMD_GAMEPLAY_FAIL_REVIVE,
        ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPLAY_COIN_SKIP,
        ApplicationFacade.CMD_GAMEFAIL_COIN_SKIP,
        ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN_OVER,
        ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN,
        ApplicationFacade.CMD_GAME_VIDEO_GAMEPLAY_BOTTOM_COINVIDEO,
        ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_REFRESH,
        ApplicationFacade.CMD_GAMEPLAY_SUCCESS_PIGOVER,
        ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE_BOTTOM_VIDEO,
        ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE_BOTTOM_VIDEO,
        ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE_BOTTOM_VIDEO,
        ApplicationFacade.CMD_ATT_AGREE_CLICKED,
        ApplicationFacade.CMD_SHOP_PURCHASE_SUC,
    };

    public override void HandleNotification(INotification n)
    {
        // A screen destroyed, or left in a scene that is gone, takes no more orders.
        if (_gamePlay.IsDestroyed || _gamePlay.Node.Scene != Scene.Current) return;
        int level = Model.CurLevel;
        switch (n.Name)
        {
            case ApplicationFacade.CMD_GAMEPLAY_FAIL:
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
                break;
            case ApplicationFacade.CMD_GAMEPLAY_PAUSE_REPLAY:
                Proxy.CheckReplayFailByDiffLevel(level, _gamePlay.ClearCellCount);
                Proxy.ChecResetPlayerPowerkByDiffLevel(level);
                Proxy.CheckFailSelectFirstRange(level);
                Proxy.CheckImageCountAfterFailByLevel(level);
                _gamePlay.Replay();
                MySdkTool.MyTGAEventTrigger(44, level);
                MySdkTool.MyTGAEventTrigger(49);
                break;
            case ApplicationFacade.CMD_GAMEPLAY_REVIVE:
                _gamePlay.Revive();
                break;
            case ApplicationFacade.CMD_GAMEPLAY_SUCCESS:
                {
                    Model.CurLevelReviveCount = 0;
                    int step = Notification.BodyToInt(n.Body, n.Name);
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
                    break;
                }
            case ApplicationFacade.CMD_GAMEPLAY_FAIL_REPLAY:
                Proxy.CheckImageCountAfterFailByLevel(level);
                _gamePlay.FailReplay();
                MySdkTool.MyTGAEventTrigger(44, level);
                break;
            case ApplicationFacade.CMD_GAME_RATE:
                _gamePlay.OpenRateForm(Notification.BodyToInt(n.Body, n.Name) == 4);
                break;
            case ApplicationFacade.CMD_GAME_LEVEL_SKIP_VIDEO_SUC:
            case ApplicationFacade.CMD_GAMEPLAY_COIN_SKIP:
                SkipToNext();
                break;
            case ApplicationFacade.CMD_GAMEFAIL_COIN_SKIP:
                SkipToNext();
                _gamePlay.DoShow();
                break;
            case ApplicationFacade.CMD_PLAY_MAIN:
                _gamePlay.GoHome();
                break;
            case ApplicationFacade.CMD_HOME_PLAY:
                if (_gamePlay.IfInit) _gamePlay.ComeBack();
                _gamePlay.IfGamePause = false;
                MySdkTool.MyTGAEventTrigger(44, level);
                break;
            case ApplicationFacade.CMD_GAMEOVER_NEXTLEVEL:
                MySdkTool.GetInstance()?.MyShowBanner(MySdkTool.BANNER_INDEX.Level);
                _gamePlay.LoadLevel(Proxy.GetCurLevel());
                _gamePlay.GamePlayLayerEnter(false);
                MySdkTool.MyTGAEventTrigger(44, level);
                _gamePlay.IsShowVideo();
                break;
            case ApplicationFacade.CMD_GAME_FAIL_SKIP_VIDEO_SUC:
                _gamePlay.SkipLevel(Proxy.GetCurLevel() + 1);
                Model.CurLevel = Proxy.GetCurLevel();
                _gamePlay.DoShow();
                break;
            case ApplicationFacade.CMD_GAME_PLAY_ADDSEAT:
                _gamePlay.GamePlayAddExtraSeat();
                break;
            case ApplicationFacade.CMD_GAMEPLAY_PAUSE:
                _gamePlay.IfGamePause = n.Body is bool b && b;
                break;
            case ApplicationFacade.CMD_REFRESH_LANGUAGE:
                _gamePlay.RefreshLauguage();
                break;
            case ApplicationFacade.CMD_CLOUD_DATA_REFRESH:
                _gamePlay.RefreshCloudData();
                if (_gamePlay.IfPlaying()) _gamePlay.OpenChangeCurtain();
                break;
            case ApplicationFacade.CMD_GAMEPLAY_FAIL_REVIVE:
                Model.CurLevelReviveCount += 1;
                _gamePlay.OpenReviveForm();
                break;
            case ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE:
            case ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE:
            case ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE:
                _gamePlay.CheckChance();
                break;
            case ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN_OVER:
            case ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN:
            case ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_REFRESH:
                _gamePlay.RefreshGameBottomCoinVideoTest(false);
                break;
            case ApplicationFacade.CMD_GAME_VIDEO_GAMEPLAY_BOTTOM_COINVIDEO:
                if (Notification.BodyToInt(n.Body, n.Name) == 1)
                {
                    _gamePlay.CoinVideoSuc();
                    _gamePlay.RefreshGameBottomCoinVideoTest(true);
                }
                break;
            case ApplicationFacade.CMD_GAMEPLAY_SUCCESS_PIGOVER:
                _gamePlay.CheckOverPop(4);
                break;
            case ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE_BOTTOM_VIDEO:
            case ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE_BOTTOM_VIDEO:
            case ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE_BOTTOM_VIDEO:
                // After the reward's flight to the booster.
                Pondrel.Engine.Tween.DelayedCall(2.5f, () => { if (!_gamePlay.IsDestroyed) _gamePlay.CheckChance(); });
                break;
            case ApplicationFacade.CMD_SHOP_PURCHASE_SUC:
                if (Notification.BodyToInt(n.Body, n.Name) is 13 or 14 or 15) _gamePlay.RefreshGameBottomCoinVideoTest(false);
                break;
        }
    }

    private void SkipToNext()
    {
        MySdkTool.MyTGAEventTrigger(8, Proxy.GetCurLevel());
        _gamePlay.SkipLevel(Proxy.GetCurLevel() + 1);
        Model.CurLevel = Proxy.GetCurLevel();
    }
}
