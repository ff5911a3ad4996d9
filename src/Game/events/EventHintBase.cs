namespace Pondrel.Game;

/// <summary>The base of the events' hint pop-ups: the opener hands them the event, the close action and the callback before they start.</summary>
public abstract class EventHintBase : BaseUIForm
{
#pragma warning disable IDE1006
    public int mEventsId;
    /// <summary>Closing also runs the close animation and the callback's action.</summary>
    public bool mIsRunCloseAct;
#pragma warning restore IDE1006
    /// <summary>Run when the player leaves the hint by its go button.</summary>
    public Action? GoEndCallBack;
}
