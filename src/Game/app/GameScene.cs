using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Events;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.App;

/// <summary>
/// The game's one scene as it is laid out before the first frame: the start-up object first (its creation brings
/// up the singletons in their order), then the objects that live beside it for the whole run.
/// </summary>
public static class GameScene
{
    public static Node Build(Scene scene)
    {
        var run = new Node("GameRun");
        run.AddComponent<GameRun>();
        Place<MySdkTool>("MySdkTool");
        Place<DeepLinkManager>("DeepLinkManager");
        Place<ExceptionManager>("ExceptionManager");
        Place<GameTimeManager>("GameTimeManager");
        Place<GameEventsRun>("GameEventsRun");
        Place<GameGiftbagRun>("GameGiftbagRun");
        // Before the first frame, so it is there when the start-up's remote pass starts it.
        Place<LeaderboardSDK>("LeaderboardSDK");
        Place<LeaderboardHead>("LeaderboardHead");
        Place<BackgroundUpdateTool>("BackgroundUpdateTool");
        Place<ImagesUpdateTool>("ImagesUpdateTool");
        Place<WebViewTools>("WebViewTools");
        return run;
    }

    private static void Place<T>(string name) where T : Component, new() => new Node(name).AddComponent<T>();
}
