using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.MainPage;

/// <summary>The settings pop-up re-reads its texts on a language change and its cloud row on a sign-in or sign-out.</summary>
public sealed class GameSetLayerMediator : Mediator
{
    public const string NAME = nameof(GameSetLayerMediator);

    public GameSetLayerMediator(GameSetLayer set) : base(NAME, set)
    {
        On(ApplicationFacade.RefreshLanguage, set.RefreshLauguage);
        On([ApplicationFacade.CloudSignInSuc, ApplicationFacade.CloudSignOut], set.CheckCloudState);
    }
}
