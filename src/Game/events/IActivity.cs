namespace Pondrel.Game;

/// <summary>The controller of one live event; the runtime and the screens reach an event only through it.</summary>
public class IActivity
{
    public int mEventId;

    public IActivity(int eventId) { mEventId = eventId; }

    /// <summary>The event's prize picture has been downloaded.</summary>
    public virtual void ImageDownLoadComplete() { }
    /// <summary>Shows the event's hint pop-up (how to take part and what it awards).</summary>
    public virtual void ShowEventHint() { }
    /// <summary>The player chose a level of the event.</summary>
    public virtual void LevelClick(int level) { }
    /// <summary>The player opened the events tab: the event counts as looked at.</summary>
    public virtual void EnterEventPage() { }
    /// <summary>Hides and forgets the "new" badge of the event's home entrance.</summary>
    public virtual void ClearNewTip() { }
    /// <summary>Fades the home entrance's animated icon in (true) or out (false).</summary>
    public virtual void HomePageEnterSetPage(bool show) { }
    /// <summary>Plays the collection fly-back of the items won in the last level on the home page.</summary>
    public virtual void ReturnHomeAnima(int count) { }
}
