using Pondrel.Game.Model;

namespace Pondrel.Game.EventGames;

/// <summary>
/// The notices whose bodies are the mini-games' own tiles, which the hub below the features cannot name; their names
/// stay in <see cref="ApplicationFacade"/> with all the others.
/// </summary>
public static class EventGameNotices
{
    public static readonly Notice<NewCellInfo> SelectviewAddcell = new(ApplicationFacade.CMD_SELECTVIEW_ADDCELL);
    public static readonly Notice<List<NewCellInfo>> SelectviewCellclear = new(ApplicationFacade.CMD_SELECTVIEW_CELLCLEAR);
}
