/*
 * Connects game notifications to the event play screen. A win and cleared theme tiles go through
 * GamePlayEvent, which also updates the host's data, while booster counts and the extra seat go
 * straight to the layer. Build it after the event proxy is registered, as the constructor
 * retrieves that proxy by name.
 */
using Pondrel.Engine;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>The event play screen's notifications: the win's data, the booster counts, the bought seat, the theme tiles.</summary>
public sealed class GamePlayEventMediator : Mediator
{
    public const string NAME = "GamePlayEventMediator";

    private readonly GamePlayDataModelEventProxy? _gameGlobalDataModelEvent;

    public GamePlayEventMediator(GamePlayEventLayer layer) : base(NAME, layer)
    {
        _gameGlobalDataModelEvent = ApplicationFacade.Current.RetrieveProxy(GamePlayDataModelEventProxy.NAME) as GamePlayDataModelEventProxy;
        // May be null when the node has no GamePlayEvent; the win and theme tile notifications are
        // then ignored.
        var play = layer.Node.GetComponent<GamePlayEvent>();
        On(ApplicationFacade.EventgameSuc, () => play?.GameSuc());
        // These counts refresh at once; the bottom video's wait 2.5 seconds and check that the
        // layer still exists.
        On([ApplicationFacade.GamepropsHitChanceChange, ApplicationFacade.GamepropsShuffleChanceChange, ApplicationFacade.GamepropsBackChanceChange], layer.CheckChance);
        // After the reward's flight to the booster.
        On(
            [ApplicationFacade.GamepropsHitChanceChangeBottomVideo, ApplicationFacade.GamepropsShuffleChanceChangeBottomVideo, ApplicationFacade.GamepropsBackChanceChangeBottomVideo],
            () => Tween.DelayedCall(2.5f, () => { if (!layer.IsDestroyed) layer.CheckChance(); }));
        On(ApplicationFacade.SelectviewAddingseat, layer.GamePlayAddExtraSeat);
        On(GamePlayNotices.ClearThemecell, (List<CellInfoBase> tiles) => play?.ThemeCellClearAnim(tiles));
    }

    public GamePlayDataModelEventProxy? Proxy => _gameGlobalDataModelEvent;
}
