using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.LevelEnd;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.LevelEnd;

/// <summary>
/// The shipped free-gift forms on a headless host in English: the SDK facade over a recording native SDK whose
/// videos are always ready, the player's letter and video record, the remote limits, four fly targets where the
/// play screen keeps its booster buttons and coin counter, and the notifications and analytics recorded.
/// </summary>
internal sealed class FreeGiftRig : IDisposable
{
    public static readonly string[] Watched =
    {
        ApplicationFacade.CMD_COIN_CHANGE, ApplicationFacade.CMD_COIN_REFRESH,
        ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE_BOTTOM_VIDEO, ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE_BOTTOM_VIDEO,
        ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE_BOTTOM_VIDEO, ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_COUNTDOWN,
        ApplicationFacade.CMD_GAMEPLAY_BOTTOM_COINVIDEO_REFRESH, ApplicationFacade.CMD_EVENTGAME_PAUSE,
    };

    public readonly FormsRig Forms = new();
    public readonly RecordingNativePlatform Native = new();
    private readonly IDisposable _platform;
    public readonly RecordingMediator Watch;
    public readonly MySdkTool Sdk;
    public readonly List<(string Stream, int Id, object? Value)> Analytics = new();
    /// <summary>Stand-ins for the play screen's "HitRoot", "ShuffleRoot", "FrontStepRoot" and "StCoinRoot".</summary>
    public readonly Node Hit, Shuffle, Back, Coin;

    public FreeGiftRig(string letter = "C", long dailyLimit = 5, int count = 0, long triggerTime = 0, bool eventLevel = false)
    {
        _platform = QVSDK.UseScopedPlatform(Native);
        Native.Answer("iCSRVG", 1);
        SesionEventManager.GetInstance();
        Sdk = new Node("MySdkTool").AddComponent<MySdkTool>();
        MySdkTool.AnalyticsProbe = (stream, id, value) => Analytics.Add((stream, id, value));
        LevelWonRig.UseRemoteConfig(dailyLimit: dailyLimit);
        Model.CurGameBottomCoinVideotTest = letter;
        Model.GamePlayBottomCoinVideoInfo = new GamePlayBottomCoinVideoState { Count = count, TriggerTime = triggerTime };
        Model.CurLevel = 12;
        Model.CurGameIndex = eventLevel ? 2 : 1;
        Watch = new RecordingMediator("FreeGiftWatch", null, Watched);
        Facade.RegisterMediator(Watch);
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
        Hit = Target("HitRoot", new Vector2(200, -760));
        Shuffle = Target("ShuffleRoot", new Vector2(0, -760));
        Back = Target("FrontStepRoot", new Vector2(-200, -760));
        Coin = Target("StCoinRoot", new Vector2(340, 840));
        Forms.Frames(1);
    }

    private Node Target(string name, Vector2 at)
    {
        var node = new Node(name);
        node.SetParent(Forms.UI.NormalNode);
        node.LocalPosition = at;
        return node;
    }

    public static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();
    public static ApplicationFacade Facade => ApplicationFacade.GetInstance()!;
    public static GamePlayBottomCoinVideoState Record => Model.GamePlayBottomCoinVideoInfo!;

    /// <summary>Opens a gift form with these fly targets and its draws scripted (each draw answers the next value).</summary>
    public T OpenGift<T>(string name, params int[] draws) where T : BottomVideoRewardForm => Forms.Open<T>(name, f =>
    {
        f.SetClaimActionPos(Hit, Shuffle, Back, Coin);
        if (draws.Length > 0) f.RandomRange = Scripted(draws);
    });

    /// <summary>A random source that answers the values given, in order, and checks each lies in the range asked.</summary>
    public static Func<int, int, int> Scripted(params int[] values)
    {
        var queue = new Queue<int>(values);
        return (min, max) =>
        {
            int v = queue.Dequeue();
            Assert.InRange(v, min, max - 1);
            return v;
        };
    }

    public bool IsOpen(string name) => Forms.IsOpen(name);
    public T? Shown<T>(string name) where T : BaseUIForm => IsOpen(name) ? Forms.UI.GetCachedForm(name) as T : null;

    public string[] Sent => Watch.Received.Select(n => n.Body == null ? n.Name : n.Name + " " + n.Body).ToArray();

    /// <summary>The rewarded videos asked of the native SDK, by placement.</summary>
    public string[] VideosShown => Native.Calls.Where(c => c.Code == "shRVG" && c.Args.Length > 0).Select(c => (string)c.Args[0]).ToArray();

    /// <summary>The facade's video finishes: its placement's notification follows on the next frames.</summary>
    public void FinishVideo()
    {
        Sdk.OnRewardedVideoFinishCallBack(Sdk.CurVideoIndex.ToString());
        Forms.Frames(3);
    }

    public static string? TextOf(BaseUIForm form, string path) => SceneHelper.FindTheChildNode(form.Node, path)?.GetComponent<Text>()?.Value;
    public static Node? Find(BaseUIForm form, string path) => SceneHelper.FindTheChildNode(form.Node, path);

    public void Frames(int n) => Forms.Frames(n);
    public void Seconds(float s) => Forms.Seconds(s);
    public void Tap(string node) => Forms.Host.Tap(node);

    public void Dispose()
    {
        MySdkTool.AnalyticsProbe = null;
        Facade.RemoveMediator("FreeGiftWatch");
        Forms.Dispose();
        _platform.Dispose();
    }
}
