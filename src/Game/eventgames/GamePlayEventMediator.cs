using Pondrel.Engine;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>The event play screen's notifications: the win's data, the booster counts, the bought seat, the theme tiles.</summary>
public sealed class GamePlayEventMediator : Mediator
{
    public const string NAME = "GamePlayEventMediator";

    private readonly GamePlayEventLayer _layer;
    private readonly GamePlayDataModelEventProxy? _gameGlobalDataModelEvent;
    private readonly GamePlayEvent? _gamePlayEvent;

    public GamePlayEventMediator(GamePlayEventLayer layer) : base(NAME, layer)
    {
        _layer = layer;
        _gameGlobalDataModelEvent = ApplicationFacade.Current.RetrieveProxy(GamePlayDataModelEventProxy.NAME) as GamePlayDataModelEventProxy;
        _gamePlayEvent = layer.Node.GetComponent<GamePlayEvent>();
    }

    public GamePlayDataModelEventProxy? Proxy => _gameGlobalDataModelEvent;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_EVENTGAME_SUC,
        ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE_BOTTOM_VIDEO,
        ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE_BOTTOM_VIDEO,
        ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE_BOTTOM_VIDEO,
        ApplicationFacade.CMD_SELECTVIEW_ADDINGSEAT,
        ApplicationFacade.CMD_CLEAR_THEMECELL,
    };

    public override void HandleNotification(INotification n)
    {
        if (_layer.IsDestroyed || _layer.Node.Scene != Scene.Current) return;
        switch (n.Name)
        {
            case ApplicationFacade.CMD_EVENTGAME_SUC:
                _gamePlayEvent?.GameSuc();
                break;
            case ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE:
            case ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE:
            case ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE:
                _layer.CheckChance();
                break;
            case ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE_BOTTOM_VIDEO:
            case ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE_BOTTOM_VIDEO:
            case ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE_BOTTOM_VIDEO:
                // After the reward's flight to the booster.
                Tween.DelayedCall(2.5f, () => { if (!_layer.IsDestroyed) _layer.CheckChance(); });
                break;
            case ApplicationFacade.CMD_SELECTVIEW_ADDINGSEAT:
                _layer.GamePlayAddExtraSeat();
                break;
            case ApplicationFacade.CMD_CLEAR_THEMECELL:
                if (n.Body is List<CellInfoBase> tiles) _gamePlayEvent?.ThemeCellClearAnim(tiles);
                break;
        }
    }
}
