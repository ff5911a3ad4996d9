using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>The falling board's notifications: the tray's takes, clears and combos, the failures and the extra seat.</summary>
public sealed class DownGameMediator : Mediator
{
    // The rising-rows mediator bears the same name: the host never holds both views at once.
    public const string NAME = "RisingGameMediator";

    public readonly DownGamePlayView downGameView;

    public DownGameMediator(DownGamePlayView view) : base(NAME, view) => downGameView = view;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_SELECTVIEW_ADDCELL,
        ApplicationFacade.CMD_SELECTVIEW_CELLCLEAR,
        ApplicationFacade.CMD_SELECTVIEW_COMBO,
        ApplicationFacade.CMD_SELECTVIEW_GAMEFAIL_FULL,
        ApplicationFacade.CMD_SELECTVIEW_GAMEFAIL_REACHTOP,
        ApplicationFacade.CMD_EVENTGAME_RISINGGAME_GAMEFAIL_TIMEUP,
        ApplicationFacade.CMD_SELECTVIEW_ADDINGSEAT,
        ApplicationFacade.CMD_SELECTVIEW_CHANGEEXTRASEAT,
    };

    public override void HandleNotification(INotification n)
    {
        var view = downGameView;
        if (view.IsDestroyed || view.Node.Scene != Scene.Current) return;
        switch (n.Name)
        {
            case ApplicationFacade.CMD_SELECTVIEW_ADDCELL:
                if (n.Body is NewCellInfo copy) view.Falling(copy);
                break;
            case ApplicationFacade.CMD_SELECTVIEW_CELLCLEAR:
                if (n.Body is IEnumerable<NewCellInfo> cleared) view.OnClear(cleared.ToList());
                break;
            case ApplicationFacade.CMD_SELECTVIEW_COMBO:
                view.GameData.score += Notification.BodyToInt(n.Body, n.Name);
                break;
            case ApplicationFacade.CMD_SELECTVIEW_GAMEFAIL_FULL:
            case ApplicationFacade.CMD_SELECTVIEW_GAMEFAIL_REACHTOP:
            case ApplicationFacade.CMD_EVENTGAME_RISINGGAME_GAMEFAIL_TIMEUP:
                view.OnFail();
                break;
            case ApplicationFacade.CMD_SELECTVIEW_ADDINGSEAT:
                view.SelectedView?.HasExtraAdded(true);
                break;
            case ApplicationFacade.CMD_SELECTVIEW_CHANGEEXTRASEAT:
                view.MapPause(n.Body is true);
                break;
        }
    }
}
