using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>The rising-rows view's notifications: the tray's takes, clears and combos, the failures, the seat, the booster counts.</summary>
public sealed class RisingGameMediator : Mediator
{
    public const string NAME = "RisingGameMediator";
    public const float BottomVideoCountDelay = 2.5f;

    public readonly RisingGamePlayView risingGameView;

    public RisingGameMediator(RisingGamePlayView view) : base(NAME, view) => risingGameView = view;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_SELECTVIEW_ADDCELL,
        ApplicationFacade.CMD_SELECTVIEW_CELLCLEAR,
        ApplicationFacade.CMD_SELECTVIEW_COMBO,
        ApplicationFacade.CMD_SELECTVIEW_GAMEFAIL_REACHTOP,
        ApplicationFacade.CMD_SELECTVIEW_GAMEFAIL_FULL,
        ApplicationFacade.CMD_SELECTVIEW_CHANGEEXTRASEAT,
        ApplicationFacade.CMD_SELECTVIEW_ADDINGSEAT,
        ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE_BOTTOM_VIDEO,
        ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE_BOTTOM_VIDEO,
        ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE_BOTTOM_VIDEO,
        ApplicationFacade.CMD_SHOP_PURCHASE_SUC,
    };

    public override void HandleNotification(INotification n)
    {
        var view = risingGameView;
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
                view.AddScore(Notification.BodyToInt(n.Body, n.Name));
                break;
            case ApplicationFacade.CMD_SELECTVIEW_GAMEFAIL_REACHTOP: view.OnReachTop(); break;
            case ApplicationFacade.CMD_SELECTVIEW_GAMEFAIL_FULL: view.OnTrayFull(); break;
            case ApplicationFacade.CMD_SELECTVIEW_CHANGEEXTRASEAT:
                view.MapPause(n.Body is true);
                break;
            case ApplicationFacade.CMD_SELECTVIEW_ADDINGSEAT: view.AddSeat(); break;
            case ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE:
            case ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE:
            case ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE:
                view.UpdateItemCount();
                break;
            case ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE_BOTTOM_VIDEO:
            case ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE_BOTTOM_VIDEO:
            case ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE_BOTTOM_VIDEO:
                Tween.DelayedCall(BottomVideoCountDelay, () => { if (!view.IsDestroyed) view.UpdateItemCount(); }).SetTarget(view);
                break;
            case ApplicationFacade.CMD_SHOP_PURCHASE_SUC:
                if (Notification.BodyToInt(n.Body, n.Name) is 13 or 14 or 15) view.BottomVideoStateRefresh();
                break;
        }
    }
}
