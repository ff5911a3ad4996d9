using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The mission track list of the missions tab.</summary>
[TemplateComponent]
public sealed class MissionScrollViewInreegular : Component
{
    /// <summary>The list has started: the loading screen may stop waiting for it.</summary>
    protected override void Start() => GameGlobalDataModel.GetInstance().GameMainPageLoadSuc[3] = true;
}
