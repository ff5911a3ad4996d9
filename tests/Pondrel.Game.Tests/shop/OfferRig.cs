using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Shop;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Shop;

/// <summary>
/// The shop rig with what the offer pop-ups say recorded, a countdown runner (destroyed with the rig) and a
/// stand-in native SDK whose calls are recorded, so that a purchase the pop-ups start can be seen.
/// </summary>
internal sealed class OfferRig : IDisposable
{
    public const string WatchName = "OfferRigWatch";

    public static readonly string[] Watched =
    {
        ApplicationFacade.CMD_MAIN_POP_LAYER_OPEN, ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE, ApplicationFacade.CMD_REFRESH_PIGPACK,
        ApplicationFacade.CMD_PIGPACK_COUNTDOWN, ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, ApplicationFacade.CMD_GAMEPLAY_SUCCESS_PIGOVER,
        ApplicationFacade.CMD_EVENTGAME_SUCCESS_PIGOVER, ApplicationFacade.CMD_SHOP_PIGPACK_PURCHASE_SUC, ApplicationFacade.CMD_OVER_MISSION_CLOSE,
    };

    private readonly IDisposable _platform;
    public readonly RecordingNativePlatform Native = new();
    public readonly ShopRig Shop;
    public readonly RecordingMediator Watch = new(WatchName, null, Watched);
    public readonly GameTimeManager Timer;

    public OfferRig(Action? before = null)
    {
        _platform = QVSDK.UseScopedPlatform(Native);
        Shop = new ShopRig(before: before);
        GameStateSandbox.Facade.RegisterMediator(Watch);
        SesionEventManager.GetInstance();
        new Node("MySdkTool").AddComponent<MySdkTool>();
        Timer = new Node("GameTimeManager").AddComponent<GameTimeManager>();
        // The main page is the active screen (a first run starts in a level).
        Model.IfInMainLayer = true;
        Frames(1);
        Native.Clear();
    }

    public static GameGlobalDataModel Model => GameStateSandbox.Model;
    public static PigPackStateInfo Bank => Model.PigPackStateInfoDic[GamePigPackLayer.BankId];

    public T Open<T>(string name, Action<T>? inputs = null) where T : BaseUIForm
    {
        var form = Shop.Page.Forms.Open(name, inputs);
        Frames(1);
        return form;
    }

    public bool IsOpen(string name) => Shop.Page.Forms.IsOpen(name);

    public static Node Find(BaseUIForm form, string name) => SceneHelper.FindTheChildNode(form.Node, name) ?? throw new InvalidOperationException($"no {name}");
    public static string? TextOf(BaseUIForm form, string name) => Find(form, name).GetComponent<Text>()?.Value;

    /// <summary>What the pop-ups said since the last call, as "name" or "name body".</summary>
    public string[] Take()
    {
        var said = Watch.Received.Select(n => n.Body == null ? n.Name : n.Name + " " + n.Body).ToArray();
        Watch.Received.Clear();
        return said;
    }

    /// <summary>The store purchases asked of the native SDK, by store product id.</summary>
    public string[] Purchases => Native.Calls.Where(c => c.Code == "QVpae").Select(c => (string)c.Args[0]).ToArray();

    public void Send(string name, object? body = null) => GameStateSandbox.Facade.SendNotification(name, body);
    public void Frames(int n) => Shop.Frames(n);
    public void Seconds(float s) => Shop.Seconds(s);
    public void Tap(BaseUIForm form, string name) => Shop.Tap(Find(form, name));
    public void TapForm(BaseUIForm form) => Shop.Tap(form.Node);

    public void Dispose()
    {
        Timer.Node.DestroyImmediate();
        GameStateSandbox.Facade.RemoveMediator(WatchName);
        Shop.Dispose();
        _platform.Dispose();
    }
}
