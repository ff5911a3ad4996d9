using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Events;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer entry point: installs the hosted events, loads them as start-up does (their prize pictures counted
/// as downloaded) and opens the main page on a tab once they are in, so the events tab and the home tab show the
/// events' cards and entrances. With an
/// event id the home tab also shows that event's picture, effect and music (the default picture for an event
/// that is not running); with a level the player stands at that level first (the hosted level event unlocks
/// after level 2).
/// </summary>
public static class EventHomePreview
{
    /// <summary><c>eventhome:ID</c>: the home tab with event <paramref name="id"/>'s home picture.</summary>
    public static void Build(Scene scene, int id) => Build(scene, MainTabs.Home, null, id);

    /// <summary><c>main:TAB[:LEVEL]</c> for the events and home tabs.</summary>
    public static void Build(Scene scene, int tab, int? level, int? announce, Action? ready = null)
    {
        // The events read the player's level as they register.
        if (level is { } l) GameGlobalDataModel.GetInstance().CurLevel = Math.Max(1, l);
        int archives = HostedEventsInstaller.Install();
        Log.Info($"EventHomePreview: {archives} hosted event archives installed.");
        var run = GameEventsRun.mInstance ?? new Node(nameof(GameEventsRun)).AddComponent<GameEventsRun>();
        var runner = new Node("EventHomePreview").AddComponent<Runner>();
        runner.EventId = announce;
        runner.Ready = ready;
        run.InitLocalAsset(_ => runner.EventsReady = true);
        // The events' prize pictures count as downloaded, as they would be once the picture update ran.
        var pictures = ImagesUpdateTool.EnsureInScene();
        foreach (var data in EventsDataManager.GetInstance().mConfigDataDic.Values) pictures.mLocalImage.Add(data.mConfigItem.ThemeIndex);
        MainPagePreview.Build(scene, tab);
    }

    /// <summary>"TAB[:LEVEL]" as the command line gives it.</summary>
    public static (int Tab, int? Level) ParseMain(string arg)
    {
        var parts = arg.Split(':');
        int tab = int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var t) ? t : MainTabs.Home;
        int? level = parts.Length > 1 && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : null;
        return (tab, level);
    }

    private sealed class Runner : Component
    {
        public int? EventId;
        public Action? Ready;
        public bool EventsReady;
        private bool _shown;

        protected override void Update()
        {
            if (_shown || !EventsReady || Scene.Current.FindComponent<GameBackgroundLayer>() == null) return;
            if (Scene.Current.FindComponent<GameMainLayer>() is not { } page || !page.Node.ActiveInHierarchy) return;
            _shown = true;
            // As the loading screen leaves the main page: the events' controllers are initialised now.
            var model = GameGlobalDataModel.GetInstance();
            model.IfLoadAllSuc = true;
            model.IfInMainLayer = true;
            if (EventId is { } id) ApplicationFacade.Notify(ApplicationFacade.ActivityLayerSuc, id);
            Ready?.Invoke();
        }
    }
}
