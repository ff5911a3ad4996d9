namespace Pondrel.Game;

/// <summary>The running event game: its level, mode and event.</summary>
public sealed class EventGameDataModel : FrameSingleton<EventGameDataModel>
{
    private EventGameDataModel() { }

    /// <summary>The current event level.</summary>
    public int CurEventGameLevel;
    /// <summary>The mode of the event level host; None when no host is up.</summary>
    public EventGameMode currentGameMode = EventGameMode.None;
    /// <summary>The id of the event whose level is played.</summary>
    public int CurconfigID;
    /// <summary>The level table of the event whose level is played, handed over by the event as the level starts.</summary>
    public CSVTable? EventLevelConfig;

    /// <summary>0 in the main game, else the running event's id: the key of the per-mode revive and booster marks.</summary>
    public int PlayContextId => currentGameMode == EventGameMode.None ? 0 : CurconfigID;
}
