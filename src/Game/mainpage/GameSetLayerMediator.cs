using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.MainPage;

/// <summary>The settings pop-up re-reads its texts on a language change and its cloud row on a sign-in or sign-out.</summary>
public sealed class GameSetLayerMediator : Mediator
{
    public const string NAME = nameof(GameSetLayerMediator);

    private readonly GameSetLayer _set;

    public GameSetLayerMediator(GameSetLayer set) : base(NAME, set) => _set = set;

    public override IList<string> ListNotificationInterests() => new[]
    {
        ApplicationFacade.CMD_REFRESH_LANGUAGE, ApplicationFacade.CMD_CLOUD_SIGN_IN_SUC, ApplicationFacade.CMD_CLOUD_SIGN_OUT,
    };

    public override void HandleNotification(INotification notification)
    {
        if (_set.IsDestroyed) return;
        if (notification.Name == ApplicationFacade.CMD_REFRESH_LANGUAGE) _set.RefreshLauguage();
        else _set.CheckCloudState();
    }
}
