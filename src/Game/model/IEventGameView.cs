namespace Pondrel.Game.Model;

/// <summary>The view of the event game now shown, as the running event game holds it.</summary>
public interface IEventGameView
{
    /// <summary>Pauses the view's play, or lets it go on.</summary>
    void GamePause(bool isPause);
}
