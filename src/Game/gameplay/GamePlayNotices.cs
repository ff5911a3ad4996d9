using Pondrel.Game.Model;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The notices whose bodies are the board's own tiles, which the hub below the features cannot name; their names
/// stay in <see cref="ApplicationFacade"/> with all the others.
/// </summary>
public static class GamePlayNotices
{
    public static readonly Notice<List<CellInfoBase>> ClearThemecell = new(ApplicationFacade.CMD_CLEAR_THEMECELL);
}
