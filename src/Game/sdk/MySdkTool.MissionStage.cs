using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

public sealed partial class MySdkTool
{
    /// <summary>The last mission stage the device knows (the milestone event reports it).</summary>
    static partial void ReadLastMissionStage(ref string stage)
    {
        var stages = MissionDataModel.GetInstance().StageData;
        if (stages.Count > 0) stage = stages.GetAt(stages.Count - 1).Key.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
