namespace Pondrel.Game.Events;

/// <summary>The picture-unlocked pop-up of an event's archive: told the prize picture and the event's type before it starts.</summary>
public interface IEventClaimImageForm
{
    /// <summary>Sets the form's <c>mUnlockIndex</c> and <c>mEventType</c>.</summary>
    void SetUnlock(int imageId, EVENT_TYPE eventType);
}
