namespace Pondrel.Game;

/// <summary>
/// The level map of a level event, from the event's own archive: its controller opens it, names the event and
/// says whether the player comes back from a won level. Its screen, levels and rewards are the map's own work.
/// </summary>
public class EventsSelectLevelLayer : BaseUIForm
{
#pragma warning disable IDE1006
    public int mEventsId;
    /// <summary>Set by the opener: the current level's node plays the advance animation once.</summary>
    public bool mIfGameOverBack;
#pragma warning restore IDE1006

    protected override void Awake()
    {
        CurrentUIType.UIForms_Type = UIFormType.PopUp;
        CurrentUIType.UIForms_ShowMode = UIFormShowMode.Normal;
    }

    public virtual void SetEventId(int id) => mEventsId = id;
}
