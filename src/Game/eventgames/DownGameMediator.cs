using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>The falling board's notifications: the tray's takes, clears and combos, the failures and the extra seat.</summary>
public sealed class DownGameMediator : Mediator
{
    /// <summary>The host's play-view registration, which the rising-rows mediator owns.</summary>
    public const string NAME = RisingGameMediator.NAME;

    public readonly DownGamePlayView downGameView;

    public DownGameMediator(DownGamePlayView view) : base(NAME, view)
    {
        downGameView = view;
        On(EventGameNotices.SelectviewAddcell, view.Falling);
        On(EventGameNotices.SelectviewCellclear, view.OnClear);
        On(ApplicationFacade.SelectviewCombo, (int combo) => view.GameData.score += combo);
        On([ApplicationFacade.SelectviewGamefailFull, ApplicationFacade.SelectviewGamefailReachtop, ApplicationFacade.EventgameRisinggameGamefailTimeup], view.OnFail);
        On(ApplicationFacade.SelectviewAddingseat, () => view.SelectedView?.HasExtraAdded(true));
        On(ApplicationFacade.SelectviewChangeextraseat, view.MapPause);
    }
}
