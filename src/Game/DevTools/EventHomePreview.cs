using Pondrel.Engine;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer entry point: installs the hosted events, loads them as start-up does, opens the main page on the
/// home tab and shows event <c>id</c>'s home picture, effect and music (the default picture for an event that
/// is not running).
/// </summary>
public static class EventHomePreview
{
    public static void Build(Scene scene, int id)
    {
        int archives = HostedEventsInstaller.Install();
        Log.Info($"EventHomePreview: {archives} hosted event archives installed.");
        var run = GameEventsRun.mInstance ?? new Node(nameof(GameEventsRun)).AddComponent<GameEventsRun>();
        var runner = new Node("EventHomePreview").AddComponent<Runner>();
        runner.EventId = id;
        run.InitLocalAsset(_ => runner.EventsReady = true);
        MainPagePreview.Build(scene, GameMainLayer.HomeTab);
    }

    private sealed class Runner : Component
    {
        public int EventId;
        public bool EventsReady;
        private bool _shown;

        protected override void Update()
        {
            if (_shown || !EventsReady || Scene.Current.FindComponent<GameBackgroundLayer>() == null) return;
            if (Scene.Current.FindComponent<GameMainLayer>() is not { } page || !page.Node.ActiveInHierarchy) return;
            _shown = true;
            var model = GameGlobalDataModel.GetInstance();
            model.IfLoadAllSuc = true;
            model.IfInMainLayer = true;
            ApplicationFacade.Notify(ApplicationFacade.CMD_ACTIVITY_LAYER_SUC, EventId);
        }
    }
}
