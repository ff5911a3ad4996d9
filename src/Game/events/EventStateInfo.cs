namespace Pondrel.Game;

/// <summary>A live event's state record as the event model keeps it; all zero for an unknown event.</summary>
public sealed class EventStateInfo
{
    public EventTimeState curTimeState;
    public int unlockState;
    public int type;
    public int lookState;
    public int completeState;
}
