using Pondrel.Engine;
using Pondrel.Game.Model;

namespace Pondrel.Game.Collection;

/// <summary>The missions tab's link to the notifications: stars, the tab, language, cloud restores, downloads and the season change.</summary>
public sealed class GameMissionLayerMediator : Mediator
{
    public const string NAME = nameof(GameMissionLayerMediator);

    public GameMissionLayerMediator(GameMissionLayer? layer = null) : base(NAME, layer)
    {
        On(ApplicationFacade.RefreshLanguage, () => layer?.ReFreshLanguage());
        On(ApplicationFacade.MissionCloudRefresh, () =>
        {
            Missions.CloudSucRefresh();
            layer?.MissionScroll?.CloudSync();
        });
        On(ApplicationFacade.MainNodeActive, (int tab) => { if (tab == MainTabs.Mission) layer?.MissionScroll?.MissionScrollEnter(); });
        On(ApplicationFacade.StarChange, () => layer?.UpdateProgress());
        On(ApplicationFacade.BackgroundLoadFinish, () =>
        {
            // The model first, so the season screen and the rebuilt list see the stages that just arrived.
            Missions.DownloadSucRefresh();
            layer?.MissionScroll?.LoadedShowAnim();
            layer?.MissionScroll?.DoloadSucRefresh();
        });
        On(ApplicationFacade.ToMainMission, () => layer?.MissionScroll?.NewSeasonAnim());
        On(ApplicationFacade.HomePopNewseason, () => Missions.ShowNewSeasonAnim());
        On(ApplicationFacade.WaitNewSeasonAnim, () => layer?.MissionScroll?.WaitForNewSeasonAnim());
    }

    private static MissionDataModel Missions => MissionDataModel.GetInstance();
}
