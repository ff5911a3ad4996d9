using Pondrel.Engine;
using Pondrel.Game.Collection;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.MainPage;

/// <summary>The main page's notifications: tab switches, badges, level start and return, and the pop-up queue.</summary>
public sealed class GameMainLayerMediator : Mediator
{
    public const string NAME = nameof(GameMainLayerMediator);
    public const float PopCheckDelayAfterLevel = 0.05f;

    private readonly GameMainLayer _gameMain;

    public GameMainLayerMediator(GameMainLayer view) : base(NAME, view) => _gameMain = view;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_MOVEOUT_TOPANDBOTTOM,
        ApplicationFacade.CMD_MOVEBACK_TOPANDBOTTOM,
        ApplicationFacade.CMD_COIN_REFRESH,
        ApplicationFacade.CMD_HOME_PLAY,
        ApplicationFacade.CMD_PLAY_MAIN,
        ApplicationFacade.CMD_GAME_LOAD_SUC,
        ApplicationFacade.CMD_TO_MAIN_SHOP,
        ApplicationFacade.CMD_ACTIVE_MAIN,
        ApplicationFacade.CMD_STAR_REFRESH,
        ApplicationFacade.CMD_MISSION_TIP_REFRESH,
        ApplicationFacade.CMD_THEME_TIP_CHECK,
        ApplicationFacade.CMD_REFRESH_LANGUAGE,
        ApplicationFacade.CMD_TO_MAIN_THEME_IMAGE,
        ApplicationFacade.CMD_TO_MAIN_THEME_BACKGROUND,
        ApplicationFacade.CMD_MAIN_POP_CHECK,
        ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE,
        ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER,
        ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER_CANCEL,
        ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME,
        ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN,
        ApplicationFacade.CMD_TO_MAIN_EVENT,
        ApplicationFacade.CMD_IMAGE_CHECK,
        ApplicationFacade.CMD_MAIN_SHOW_EVENT_TIP,
        ApplicationFacade.CMD_MAIN_POP_LAYER_OPEN,
        ApplicationFacade.CMD_TO_MAIN_MISSION,
        ApplicationFacade.CMD_IMAGE_ALLPREICON_FINISH,
        ApplicationFacade.CMD_PAGE_TO_MAIN,
    };

    public override void HandleNotification(INotification n)
    {
        // A view left behind in a discarded scene answers nothing.
        if (_gameMain.IsDestroyed || _gameMain.Node.Scene != Pondrel.Engine.Scene.Current) return;
        var model = GameGlobalDataModel.GetInstance();
        switch (n.Name)
        {
            case ApplicationFacade.CMD_MOVEOUT_TOPANDBOTTOM: _gameMain.OnOpenSetMoveUI(); break;
            case ApplicationFacade.CMD_MOVEBACK_TOPANDBOTTOM: _gameMain.OnCloseSetMoveUI(); break;
            case ApplicationFacade.CMD_HOME_PLAY:
                model.IfInMainLayer = false;
                _gameMain.SetPageShown(false);
                AudioHelper.GetInstance().PlayBgm(1);
                MySdkTool.GetInstance()?.MyShowBanner(MySdkTool.BANNER_INDEX.Level);
                break;
            case ApplicationFacade.CMD_PLAY_MAIN:
                BackToMain(model, MySdkTool.BANNER_INDEX.Null);
                _gameMain.Invoke(_gameMain.MainPopLayerCheck, PopCheckDelayAfterLevel);
                break;
            case ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN:
                BackToMain(model, MySdkTool.BANNER_INDEX.Null);
                _gameMain.MainPopLayerCheck();
                break;
            case ApplicationFacade.CMD_GAME_LOAD_SUC: _gameMain.GameLoadMainLayerSuc(); break;
            case ApplicationFacade.CMD_TO_MAIN_SHOP: _gameMain.LayerChange(GameMainLayer.ShopTab); break;
            case ApplicationFacade.CMD_ACTIVE_MAIN:
                if (ToBool(n.Body))
                {
                    _gameMain.Redisplay();
                    _gameMain.DoShow(null);
                }
                else _gameMain.DoHide(() => { if (!_gameMain.IsDestroyed) _gameMain.Hiding(); });
                break;
            case ApplicationFacade.CMD_STAR_REFRESH: _gameMain.RefreshStarProgress(); break;
            case ApplicationFacade.CMD_MISSION_TIP_REFRESH: _gameMain.SetClaimTip(MissionDataModel.GetInstance().GetClaimCount()); break;
            case ApplicationFacade.CMD_THEME_TIP_CHECK: GameRedTipHelper.GetInstance().CheckTip(RedTipIndex.ThemeNewTip, n.BodyAsInt()); break;
            case ApplicationFacade.CMD_REFRESH_LANGUAGE: _gameMain.RefreshLauguage(); break;
            case ApplicationFacade.CMD_TO_MAIN_THEME_IMAGE:
            case ApplicationFacade.CMD_TO_MAIN_THEME_BACKGROUND:
                _gameMain.ThemeFunc();
                break;
            case ApplicationFacade.CMD_MAIN_POP_CHECK: _gameMain.MainPopLayerCheck(); break;
            case ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE: _gameMain.MainPopLayerClose(); break;
            case ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER: Trigger(n); break;
            case ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER_CANCEL: _gameMain.MainPopLayerTriggerCancel(n.BodyAsInt()); break;
            case ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME:
                MySdkTool.GetInstance()?.MyShowBanner(MySdkTool.BANNER_INDEX.EventLevel);
                model.IfInMainLayer = false;
                _gameMain.SetPageShown(false);
                break;
            case ApplicationFacade.CMD_TO_MAIN_EVENT: _gameMain.LayerChange(GameMainLayer.EventsTab); break;
            case ApplicationFacade.CMD_IMAGE_CHECK: GameRedTipHelper.GetInstance().CheckTip(RedTipIndex.ImageNewTip, ToBool(n.Body)); break;
            case ApplicationFacade.CMD_MAIN_SHOW_EVENT_TIP: _gameMain.RefeshEventTip(n.BodyAsInt()); break;
            case ApplicationFacade.CMD_MAIN_POP_LAYER_OPEN: _gameMain.MainPopLayerOpen(); break;
            case ApplicationFacade.CMD_TO_MAIN_MISSION:
                if (model.IfInMainLayer) _gameMain.LayerChange(GameMainLayer.MissionTab);
                break;
            case ApplicationFacade.CMD_IMAGE_ALLPREICON_FINISH: _gameMain.CheckMemory(); break;
            case ApplicationFacade.CMD_PAGE_TO_MAIN: _gameMain.LayerChange(GameMainLayer.HomeTab); break;
        }
    }

    private void BackToMain(GameGlobalDataModel model, MySdkTool.BANNER_INDEX _)
    {
        MySdkTool.GetInstance()?.MyHideBanner();
        model.CurGameIndex = 0;
        model.IfInMainLayer = true;
        _gameMain.SetPageShown(true);
        AudioHelper.GetInstance().PlayBgm(0);
    }

    // Events file "id*eventId" texts; the wheel's and the gift bags' requests name their entry by type.
    private void Trigger(INotification n)
    {
        switch (n.Type)
        {
            case "Event":
                var parts = Extensions.ConvertToString(n.Body).Split('*', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 2 || !int.TryParse(parts[0], out int id) || !int.TryParse(parts[1], out int eventId))
                {
                    Log.Warn($"GameMainLayerMediator: event pop-up request '{n.Body}' is not 'id*event'; ignored.");
                    return;
                }
                _gameMain.MainPopLayerTrigger(id, eventId);
                break;
            case "Turntable": _gameMain.MainPopLayerTrigger(-1, n.BodyAsInt(), true); break;
            case "EventGiftPag": _gameMain.MainPopLayerTrigger(10, n.BodyAsInt()); break;
            default: _gameMain.MainPopLayerTrigger(n.BodyAsInt()); break;
        }
    }

    private static bool ToBool(object? body) => body switch
    {
        bool b => b,
        string s => bool.TryParse(s, out var b) && b,
        int i => i != 0,
        _ => false,
    };
}
