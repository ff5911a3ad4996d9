using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.MainPage;

/// <summary>The background canvas's notifications: blur, hiding during levels, the event picture.</summary>
public sealed class GameBackgroundLayerMediator : Mediator
{
    public const string NAME = nameof(GameBackgroundLayerMediator);

    private readonly GameBackgroundLayer _gamBack;

    public GameBackgroundLayerMediator(GameBackgroundLayer view) : base(NAME, view) => _gamBack = view;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_SET_GRABPASSBLURMODEL,
        ApplicationFacade.CMD_HOME_PLAY,
        ApplicationFacade.CMD_PLAY_MAIN,
        ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME,
        ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN,
        ApplicationFacade.CMD_ACTIVITY_LAYER_SUC,
    };

    public override void HandleNotification(INotification notification)
    {
        // A view left behind in a discarded scene answers nothing.
        if (_gamBack.IsDestroyed || _gamBack.Node.Scene != Pondrel.Engine.Scene.Current) return;
        switch (notification.Name)
        {
            case ApplicationFacade.CMD_SET_GRABPASSBLURMODEL:
                _gamBack.GrabPassBlurTrigger(Extensions.ConvertToString(notification.Body));
                break;
            case ApplicationFacade.CMD_HOME_PLAY:
            case ApplicationFacade.CMD_EVENTGAME_MAIN_ENTERGAME:
                _gamBack.SetShown(false);
                break;
            case ApplicationFacade.CMD_PLAY_MAIN:
            case ApplicationFacade.CMD_EVENTGAME_BACKTOMAIN:
                _gamBack.SetShown(true);
                break;
            case ApplicationFacade.CMD_ACTIVITY_LAYER_SUC:
                _gamBack.ChangeHomeBg(notification.BodyAsInt());
                break;
        }
    }
}
