using Pondrel.Engine;
using Pondrel.Game.DevTools;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.Online;

/// <summary>The developer road that drives whole-game cloud runs, on the shipped forms of a headless scene.</summary>
[Collection("GameState")]
public sealed class CloudSaveRoadTests
{
    [DebugBuildFact]
    public void The_offered_copy_is_written_with_the_choice_even_when_time_moves_on_within_a_frame()
    {
        using var rig = new FormsRig();
        using var platform = QVSDK.UseScopedPlatform(new RecordingNativePlatform().Answer("iFAlL", 1));
        var lines = new List<string>();
        void Note(LogLevel level, string message) => lines.Add(message);
        Log.Written += Note;
        try
        {
            // The home tab stands there without running; the player is signed in already.
            new Node("Home").AddComponent<GameHomeLayer>().Enabled = false;
            GameGlobalDataModel.GetInstance().IfLoadAllSuc = true;
            var road = new Node("CloudSaveRoad").AddComponent<CloudSaveRoad>();
            // A loaded machine: a third of a second passes between any two readings of the clock.
            var t = TimeSpan.Zero;
            road.Clock = () => t += TimeSpan.FromSeconds(0.35);
            rig.Frames(10);
            GameCloudDataSyncTool.GetInstance().InstanceSelectPanel(new CS_MyData(0, 1800, 0, 0, 0, 24, 0, 0, 0));
            Waiting.Until(() => lines.Any(l => l.Contains("GameCloudDataSyncSelectLayer / CloudBt")), () => rig.Frames(1), "the road's choice");
        }
        finally { Log.Written -= Note; }
        Assert.Contains(lines, l => l.Contains("CloudSaveRoad: offered the cloud copy: level 24 coins 1800"));
    }
}
