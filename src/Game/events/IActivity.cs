namespace Pondrel.Game;

/// <summary>The controller of one live event; the runtime and the screens reach an event only through it.</summary>
public class IActivity
{
    public int mEventId;

    public IActivity(int eventId) { mEventId = eventId; }

    /// <summary>The event's prize picture has been downloaded.</summary>
    public virtual void ImageDownLoadComplete() { }
    /// <summary>The player chose a level of the event.</summary>
    public virtual void LevelClick(int level) { }
}
