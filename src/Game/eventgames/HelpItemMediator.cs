using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>The bar's mediator: it hears nothing; it holds the name the host's own mediator also uses.</summary>
public sealed class HelpItemMediator : Mediator
{
    public HelpItemMediator() : base(EventGamePlayMediator.NAME, null) { }
}
