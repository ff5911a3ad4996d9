/*
 * Judges a level event's completion from saved progress against its config row, and fills its
 * reward and level tables from the event's opened archive.
 */
namespace Pondrel.Game.Events;

/// <summary>A level event: complete once every level is won.</summary>
public class EventsConfigData : ConfigDataBase
{
    public EventsConfigData(CONFIGITEM item) : base(item) { }

    /// <summary>
    /// The current level must pass the count: with 20 levels, 20 is still incomplete and 21 is
    /// complete.
    /// </summary>
    public override void RefreshCompleteState() =>
        mEventState.curCompleteState = mConfigItem.LevelCount < GetCurLevel() ? EVENT_COMPLETE.COMPLETE : EVENT_COMPLETE.NO_COMPLETE;

    public override void ParseAbConfig(string abName)
    {
        ParseRewardConfig(ArchiveText(abName, "EventsReward"));
        ParseLevelConfig(ArchiveText(abName, "EventsLevelConfig"));
    }
}
