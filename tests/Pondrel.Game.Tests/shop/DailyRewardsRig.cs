using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Shop;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.Shop;

/// <summary>
/// The shipped lucky wheel and daily task pop-ups on a headless host in English with the shop tables, the clock
/// at <c>now</c>, the SDK facade on a recording platform, the notifications the pop-ups send in order, and the
/// analytics they ask for. The wheel's slot draws come from <see cref="Draws"/> and its coin tosses from
/// <see cref="Tosses"/> (the range's lowest when a queue is empty).
/// </summary>
internal sealed class DailyRewardsRig : IDisposable
{
    public static readonly string[] Watched =
    {
        ApplicationFacade.CMD_COIN_CHANGE, ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE, ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE,
        ApplicationFacade.CMD_MAIN_POP_LAYER_OPEN, ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE, ApplicationFacade.CMD_SPIN_ALLFINISH,
        ApplicationFacade.CMD_OVER_MISSION_CLOSE, ApplicationFacade.CMD_DAILYTASK_ALLFINISHED,
    };

    public readonly FormsRig Forms = new();
    public readonly RecordingNativePlatform Native = new();
    public readonly RecordingMediator Watch = new("DailyRewardsWatch", null, Watched);
    public readonly Queue<int> Draws = new();
    public readonly Queue<int> Tosses = new();
    /// <summary>The numbered analytics events asked for, in order.</summary>
    public readonly List<int> Tga = new();
    /// <summary>The analytics events logged, as "name{properties}".</summary>
    public readonly List<string> Events = new();
    public readonly MySdkTool Sdk;
    private readonly IDisposable _platform;

    public DailyRewardsRig(DateTime now)
    {
        TestLog.ExpectErrors(KnownErrors.TablesNotShippedYet);
        _platform = QVSDK.UseScopedPlatform(Native);
        GameClock.UseLocal(() => now);
        Forms.Load(("csvconfig", "csvconfig"));
        Model.CurLanguage = GameLauguage.EN;
        Model.IfInMainLayer = true;
        Model.LoadConfig();
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
        Log.Written += Capture;
        Sdk = new Node("MySdkTool").AddComponent<MySdkTool>();
        MySdkTool.AnalyticsProbe = (stream, id, _) => { if (stream == "TGA") Tga.Add(id); };
        Wheel.RandomRange = (min, max) => max == 1000
            ? Draws.Count > 0 ? Draws.Dequeue() : min
            : Tosses.Count > 0 ? Tosses.Dequeue() : min;
        Facade.RegisterMediator(Watch);
        Forms.Frames(1);
    }

    private void Capture(LogLevel level, string message)
    {
        const string Mark = "MyTGAEvent-";
        int at = message.IndexOf(Mark, StringComparison.Ordinal);
        if (at >= 0) Events.Add(message[(at + Mark.Length)..].Replace("-", "", StringComparison.Ordinal));
    }

    public static GameGlobalDataModel Model => GameStateSandbox.Model;
    public static UserFileData Store => GameStateSandbox.Store;
    public static ApplicationFacade Facade => GameStateSandbox.Facade;
    public static GameTurntableLayerDataModel Wheel => GameTurntableLayerDataModel.GetInstance();
    public static GameDailyTaskLayerDataModel Daily => GameDailyTaskLayerDataModel.GetInstance();

    public T Open<T>(string name, Action<T>? inputs = null) where T : BaseUIForm => Forms.Open(name, inputs);
    public bool IsOpen(string name) => Forms.IsOpen(name);

    /// <summary>What was sent since the last call, as "name" or "name body".</summary>
    public string[] Take()
    {
        var sent = Watch.Received.Select(n => n.Body == null ? n.Name : n.Name + " " + n.Body).ToArray();
        Watch.Received.Clear();
        return sent;
    }

    public static Node Find(BaseUIForm form, string path) => SceneHelper.FindTheChildNode(form.Node, path) ?? throw new InvalidOperationException($"no '{path}'");
    public static string TextOf(BaseUIForm form, string path) => Find(form, path).GetComponent<Text>()!.Value;
    public static string? SpriteOf(BaseUIForm form, string path) => Find(form, path).GetComponent<Image>()?.Sprite?.Name;

    public void Send(string name, object? body = null) => Facade.SendNotification(name, body);
    public void Frames(int n) => Forms.Frames(n);
    public void Seconds(float s) => Forms.Seconds(s);
    public void Tap(BaseUIForm form, string path) => Forms.Host.Tap(Find(form, path));

    public void Dispose()
    {
        Log.Written -= Capture;
        MySdkTool.AnalyticsProbe = null;
        Facade.RemoveMediator(Watch.MediatorName);
        Forms.Dispose();
        _platform.Dispose();
    }
}
