using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.MainPage;
using Pondrel.Game.Model;
using Pondrel.Game.Shop;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.MainPage;

namespace Pondrel.Game.Tests.Shop;

/// <summary>
/// The main page with the shipped tables, opened on the shop tab in English, and a recorder of what the shop
/// sends and hears. <c>before</c> sets the player state (coins, offers) before the page and its list are built.
/// </summary>
internal sealed class ShopRig : IDisposable
{
    public const string WatchName = "ShopRigWatch";

    public static readonly string[] Watched =
    {
        ApplicationFacade.CMD_COIN_CHANGE, ApplicationFacade.CMD_COIN_REFRESH, ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE, ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE,
        ApplicationFacade.CMD_SHOP_NOMORECOINSTIP, ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER_CANCEL,
        ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN, ApplicationFacade.CMD_SHOP_PACK_COUNTDOWN_PERMANENT,
        ApplicationFacade.CMD_SUBCRIBE_STATE, ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE,
    };

    public readonly MainPageRig Page;
    public readonly RecordingMediator Watch = new(WatchName, null, Watched);

    public ShopRig(int coins = 0, Action? before = null)
    {
        TestLog.ExpectErrors(KnownErrors.TablesNotShippedYet);
        Page = new MainPageRig(forms =>
        {
            forms.Load(("csvconfig", "csvconfig"), (GameDef.UILAYER_PATH_BACKGROUND, "themeicon"));
            Model.CurLanguage = GameLauguage.EN;
            Model.LoadConfig();
            Store.SetIntForKey(GameDef.MYCOIN, coins);
            before?.Invoke();
            GameStateSandbox.Facade.RegisterMediator(Watch);
        });
        // As loading ends: every panel but home goes, then the player opens the shop.
        Page.Send(ApplicationFacade.CMD_GAME_LOAD_SUC);
        Page.Page.LayerChange(GameMainLayer.ShopTab);
        Page.Forms.Frames(2);
    }

    public static GameGlobalDataModel Model => GameStateSandbox.Model;
    public static UserFileData Store => GameStateSandbox.Store;

    public GameShopLayer Shop => Scene.Current.FindComponent<GameShopLayer>() ?? throw new InvalidOperationException("no shop tab");
    public ShopScrollView List => Shop.List ?? throw new InvalidOperationException("no shop list");

    /// <summary>The built groups, top down.</summary>
    public int[] Groups => List.GroupFrames.Keys.ToArray();

    /// <summary>How far below the frames' root a group's frame hangs.</summary>
    public float OffsetOf(int group) => -RectTransform.Of(List.GroupFrames[group]).AnchoredPosition.Y;

    public Node Row(int id) => List.Items[id].ItemObj ?? throw new InvalidOperationException($"row {id} is not built");

    public static string? TextOf(Node root, string name) => SceneHelper.FindTheChildNode(root, name)?.GetComponent<Text>()?.Value;

    public string CoinLabel => TextOf(SceneHelper.FindTheChildNode(Shop.Node, "Top")!, "CoinNum")!;

    /// <summary>What the shop sent since the last call, as "name" or "name body".</summary>
    public string[] Take()
    {
        var sent = Watch.Received.Select(n => n.Body == null ? n.Name : n.Name + " " + n.Body).ToArray();
        Watch.Received.Clear();
        return sent;
    }

    public void Send(string name, object? body = null, string? type = null) => GameStateSandbox.Facade.SendNotification(name, body, type);

    public void Frames(int n) => Page.Forms.Frames(n);
    public void Seconds(float s) => Page.Forms.Seconds(s);
    public void Tap(Node node) => Page.Forms.Host.Tap(node);

    public T? Shown<T>(string name) where T : BaseUIForm => Page.Forms.IsOpen(name) ? Page.UI.GetCachedForm(name) as T : null;

    /// <summary>Scrolls the list so that a group's frame hangs just below the title, and lets the visibility pass run.</summary>
    public void ScrollTo(int group)
    {
        List.Content!.AnchoredPosition = new Vector2(0, OffsetOf(group));
        Frames(2);
    }

    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator(WatchName);
        Page.Dispose();
    }
}
