using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>The rising-rows view's notifications: the tray's takes, clears and combos, the failures, the seat, the booster counts.</summary>
public sealed class RisingGameMediator : Mediator
{
    /// <summary>Also the falling board's registration: the host holds one play view at a time, and its mediator under this name.</summary>
    public const string NAME = "RisingGameMediator";
    public const float BottomVideoCountDelay = 2.5f;

    public readonly RisingGamePlayView risingGameView;

    public RisingGameMediator(RisingGamePlayView view) : base(NAME, view)
    {
        risingGameView = view;
        On(EventGameNotices.SelectviewAddcell, view.Falling);
        On(EventGameNotices.SelectviewCellclear, view.OnClear);
        On(ApplicationFacade.SelectviewCombo, view.AddScore);
        On(ApplicationFacade.SelectviewGamefailReachtop, view.OnReachTop);
        On(ApplicationFacade.SelectviewGamefailFull, view.OnTrayFull);
        On(ApplicationFacade.SelectviewChangeextraseat, view.MapPause);
        On(ApplicationFacade.SelectviewAddingseat, view.AddSeat);
        On([ApplicationFacade.GamepropsHitChanceChange, ApplicationFacade.GamepropsShuffleChanceChange, ApplicationFacade.GamepropsBackChanceChange], view.UpdateItemCount);
        On(
            [ApplicationFacade.GamepropsHitChanceChangeBottomVideo, ApplicationFacade.GamepropsShuffleChanceChangeBottomVideo, ApplicationFacade.GamepropsBackChanceChangeBottomVideo],
            () => Tween.DelayedCall(BottomVideoCountDelay, () => { if (!view.IsDestroyed) view.UpdateItemCount(); }).SetTarget(view));
        On(ApplicationFacade.ShopPurchaseSuc, (int row) => { if (row is 13 or 14 or 15) view.BottomVideoStateRefresh(); });
    }
}
