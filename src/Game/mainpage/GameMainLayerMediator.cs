/*
 * Connects game-wide notifications to the main page. The constructor subscribes every handler;
 * most call straight into the page, while those for entering and leaving a level also keep the
 * model's main-page flag, the banner and, for most of them, the music in step with the page's
 * visibility. Requests for pop-ups arrive in several forms and are brought to one kind of call
 * before they reach the page's queue.
 */
using Pondrel.Engine;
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

    /// <summary>
    /// Runs from the page's Awake, before its Start has bound any node, so a handler added here
    /// must cope with node fields that are still null.
    /// </summary>
    public GameMainLayerMediator(GameMainLayer main) : base(NAME, main)
    {
        _gameMain = main;
        On(ApplicationFacade.MoveoutTopandbottom, main.OnOpenSetMoveUI);
        On(ApplicationFacade.MovebackTopandbottom, main.OnCloseSetMoveUI);
        // A level starts: the flag goes down and the page is hidden, not closed, so the chosen tab
        // is kept. BackToMain reverses each of these steps.
        On(ApplicationFacade.HomePlay, () =>
        {
            Model.IfInMainLayer = false;
            main.SetPageShown(false);
            AudioHelper.GetInstance().PlayBgm(1);
            MySdkTool.GetInstance()?.MyShowBanner(MySdkTool.BANNER_INDEX.Level);
        });
        // The pop-up check waits 0.05 seconds after an ordinary level, whereas the return from an
        // event game below checks at once.
        On(ApplicationFacade.PlayMain, () =>
        {
            BackToMain();
            main.Invoke(main.MainPopLayerCheck, PopCheckDelayAfterLevel);
        });
        On(ApplicationFacade.EventgameBacktomain, () =>
        {
            BackToMain();
            main.MainPopLayerCheck();
        });
        On(ApplicationFacade.GameLoadSuc, main.GameLoadMainLayerSuc);
        On(ApplicationFacade.ToMainShop, () => main.LayerChange(GameMainLayer.ShopTab));
        // Showing restores the form first and then fades it in. Hiding works the other way round:
        // Hiding runs only when the fade has ended, and as the page may be destroyed during those
        // 0.2 seconds, it is tested first.
        On(ApplicationFacade.ActiveMain, (bool shown) =>
        {
            if (shown)
            {
                main.Redisplay();
                main.DoShow(null);
            }
            else main.DoHide(() => { if (!main.IsDestroyed) main.Hiding(); });
        });
        On(ApplicationFacade.StarRefresh, main.RefreshStarProgress);
        // Updates the badge alone; StarRefresh above recomputes the star fill as well.
        On(ApplicationFacade.MissionTipRefresh, () => main.SetClaimTip(MissionDataModel.GetInstance().GetClaimCount()));
        On(ApplicationFacade.ThemeTipCheck, (int theme) => GameRedTipHelper.GetInstance().CheckTip(RedTipIndex.ThemeNewTip, theme));
        On(ApplicationFacade.RefreshLanguage, main.RefreshLauguage);
        On([ApplicationFacade.ToMainThemeImage, ApplicationFacade.ToMainThemeBackground], main.ThemeFunc);
        On(ApplicationFacade.MainPopCheck, main.MainPopLayerCheck);
        On(ApplicationFacade.MainPopCheckLayerClose, main.MainPopLayerClose);
        On(ApplicationFacade.MainPopCheckTrigger, Trigger);
        On(ApplicationFacade.MainPopCheckTriggerCancel, main.MainPopLayerTriggerCancel);
        On(ApplicationFacade.EventgameMainEntergame, () =>
        {
            MySdkTool.GetInstance()?.MyShowBanner(MySdkTool.BANNER_INDEX.EventLevel);
            Model.IfInMainLayer = false;
            main.SetPageShown(false);
        });
        On(ApplicationFacade.ToMainEvent, () => main.LayerChange(GameMainLayer.EventsTab));
        On(ApplicationFacade.ImageCheck, (bool unseen) => GameRedTipHelper.GetInstance().CheckTip(RedTipIndex.ImageNewTip, unseen));
        On(ApplicationFacade.MainShowEventTip, main.RefeshEventTip);
        On(ApplicationFacade.MainPopLayerOpen, main.MainPopLayerOpen);
        // Ignored while a level runs, because LayerChange would otherwise announce the missions
        // tab behind a hidden page. The requests for the other tabs have no such test.
        On(ApplicationFacade.ToMainMission, () => { if (Model.IfInMainLayer) main.LayerChange(GameMainLayer.MissionTab); });
        On(ApplicationFacade.ImageAllpreiconFinish, main.CheckMemory);
        On(ApplicationFacade.PageToMain, () => main.LayerChange(GameMainLayer.HomeTab));
    }

    private static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    /// <summary>
    /// Shared by both ways back from a level. It does not touch the tab, so the page returns as it
    /// was left; callers run the pop-up check afterwards, when the page is active and the flag is
    /// set again.
    /// </summary>
    private void BackToMain()
    {
        MySdkTool.GetInstance()?.MyHideBanner();
        var model = Model;
        model.CurGameIndex = 0;
        model.IfInMainLayer = true;
        _gameMain.SetPageShown(true);
        AudioHelper.GetInstance().PlayBgm(0);
    }

    // Events file "id*eventId" texts; the wheel's and the gift bags' requests name their entry by type.
    private void Trigger(object body, string? type)
    {
        switch (type)
        {
            case "Event":
                // "10*3" asks for pop-up 10 with event 3. Empty pieces are dropped, so "10*"
                // yields a single part and is logged and ignored, as is a part that is not a
                // number; parts after the second are not read.
                var parts = Extensions.ConvertToString(body).Split('*', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 2 || !int.TryParse(parts[0], out int id) || !int.TryParse(parts[1], out int eventId))
                {
                    Log.Warn($"GameMainLayerMediator: event pop-up request '{body}' is not 'id*event'; ignored.");
                    return;
                }
                _gameMain.MainPopLayerTrigger(id, eventId);
                break;
            // Here the body carries the event and the pop-up id is fixed: -1 for the wheel, 10 for
            // the gift bags. With any other type, or none, the body itself is the pop-up id.
            case "Turntable": _gameMain.MainPopLayerTrigger(-1, Notification.BodyToInt(body, ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER), true); break;
            case "EventGiftPag": _gameMain.MainPopLayerTrigger(10, Notification.BodyToInt(body, ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER)); break;
            default: _gameMain.MainPopLayerTrigger(Notification.BodyToInt(body, ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER)); break;
        }
    }
}
