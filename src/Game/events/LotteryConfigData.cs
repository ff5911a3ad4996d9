using Pondrel.Game.Model;

namespace Pondrel.Game.Events;

/// <summary>A collected event: complete once the player owns all 25 fragments of its prize picture.</summary>
public class LotteryConfigData : ConfigDataBase
{
    /// <summary>Events after this id carry a second, drawn-anew reward table.</summary>
    public const int LastIdWithoutSecondTable = 22;
    public const int PictureFragments = 25;

    public LotteryConfigData(CONFIGITEM item) : base(item) { }

    public override void RefreshCompleteState() =>
        mEventState.curCompleteState = GameGlobalDataModel.GetInstance().GetCollectImageFragments(mConfigItem.ThemeIndex).Count == PictureFragments
            ? EVENT_COMPLETE.COMPLETE : EVENT_COMPLETE.NO_COMPLETE;

    public override void ParseAbConfig(string abName)
    {
        ParseRewardConfig(ArchiveText(abName, "EventsReward"));
        mRewardDataList_noFix = mConfigItem.Id > LastIdWithoutSecondTable ? ArchiveText(abName, "EventsReward_noFix") : null;
        ParseLevelConfig(ArchiveText(abName, "EventsLevelConfig"));
    }
}
