namespace Pondrel.Game;

/// <summary>The event play screen's link to the notifications: cleared theme triples count toward the event.</summary>
public sealed class GamePlayEventMediator : Mediator
{
    public const string NAME = nameof(GamePlayEventMediator);
    public const int ScorePerTriple = 3;
    public const int MaxThemeScore = 15;

    public GamePlayEventMediator(object? viewComponent = null) : base(NAME, viewComponent) { }

    /// <summary>The theme score of the level being played.</summary>
    public int ThemeScore { get; private set; }

    public override IList<string> ListNotificationInterests() => new[] { ApplicationFacade.CMD_CLEAR_THEMECELL };

    public override void HandleNotification(INotification notification)
    {
        if (notification.Name == ApplicationFacade.CMD_CLEAR_THEMECELL)
            ThemeScore = Math.Min(MaxThemeScore, ThemeScore + ScorePerTriple);
    }
}
