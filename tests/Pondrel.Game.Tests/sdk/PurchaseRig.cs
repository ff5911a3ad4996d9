using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Sdk;

/// <summary>
/// The facade on a fresh game state with the shipped shop table loaded, a recording native SDK, and a
/// recorder of the store notifications and the analytics requests. Results are fed in as the native SDK's
/// messages, so they travel through the callback core as in the game.
/// </summary>
public sealed class PurchaseRig : IDisposable
{
    public static readonly string[] Notices =
    {
        ApplicationFacade.CMD_SHOP_PURCHASE_SUC, ApplicationFacade.CMD_REFRESH_PRICE,
        ApplicationFacade.CMD_MAIN_POP_CHECK_TRIGGER, ApplicationFacade.CMD_GET_REDEEMCALLBACK,
    };

    public readonly SdkFacadeSandbox S = new();
    public MySdkTool Tool { get; private set; } = null!;
    public RecordingMediator Notes { get; private set; } = null!;
    public readonly List<(string stream, int id, object? value)> Analytics = new();

    public PurchaseRig(bool loaded = true)
    {
        MySdkTool.AnalyticsProbe = (stream, id, value) => Analytics.Add((stream, id, value));
        Start(loaded);
    }

    public static string ShippedShopCsv
    {
        get
        {
            var dir = AppContext.BaseDirectory;
            while (dir != null && !File.Exists(Path.Combine(dir, "Pondrel.slnx"))) dir = Path.GetDirectoryName(dir);
            return Path.Combine(dir!, "assets", "csvconfig", "ShopConfig.csv");
        }
    }

    /// <summary>The store product id of a shop row in the shipped table.</summary>
    public static string Id(int row) => Model.ShopConfig![row.ToString(CultureInfo.InvariantCulture)]!["IAPKey"];

    public static GameGlobalDataModel Model => GameGlobalDataModel.GetInstance();

    private void Start(bool loaded)
    {
        MySdkTool.ForgetSubscriptionProducts();
        LoadShopTable();
        Model.IfLoadAllSuc = loaded;
        SesionEventManager.GetInstance();
        Tool = new Node("MySdkTool").AddComponent<MySdkTool>();
        Notes = new RecordingMediator("PurchaseNotes", null, Notices);
        ApplicationFacade.GetInstance()!.RegisterMediator(Notes);
        S.Frames(1);
    }

    /// <summary>The shop table and the default prices, as the start-up's table load leaves them.</summary>
    private static void LoadShopTable()
    {
        var model = Model;
        model.ShopConfig = CSVTable.CreateTable("ShopConfig", File.ReadAllText(ShippedShopCsv));
        model.PriceDic.Clear();
        for (int row = 1; row <= GameGlobalDataModel.ShopRowCount; row++)
        {
            var data = model.ShopConfig![row.ToString(CultureInfo.InvariantCulture)]!;
            model.PriceDic[data["IAPKey"]] = new PirceInfo(row, data["DefPriceStr"], float.Parse(data["DefPrice"], CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Quits and starts the game again on the same save files.</summary>
    public void Restart(bool loaded = true)
    {
        ApplicationFacade.GetInstance()!.RemoveMediator("PurchaseNotes");
        S.Restart();
        Analytics.Clear();
        Start(loaded);
    }

    public QVSDKCallBackHelper Native => QVSDKCallBackHelper.GetInstance();

    /// <summary>A purchase result message, as the native SDK sends it.</summary>
    public void Result(int row, bool success, string order, bool restore = false) =>
        Native.PurchaseCallBack(string.Join("##", Id(row), success ? "1" : "0", "", order, restore ? "1" : "0"));

    public void Price(int row, string price) => Native.GetPriceCallBack(Id(row) + "#EUR#" + price + "#1");

    public void Frames(int n = 2) => S.Frames(n);

    public (string name, object? body, string? type)[] Received =>
        Notes.Received.Select(n => (n.Name, n.Body, n.Type)).ToArray();

    public int[] Delivered => Notes.Received.Where(n => n.Name == ApplicationFacade.CMD_SHOP_PURCHASE_SUC).Select(n => (int)n.Body!).ToArray();

    public (int id, object? value)[] PurchaseReports => Analytics.Where(a => a.stream == "TGA" && a.id == 39).Select(a => (a.id, a.value)).ToArray();

    public void Dispose()
    {
        ApplicationFacade.GetInstance()?.RemoveMediator("PurchaseNotes");
        MySdkTool.AnalyticsProbe = null;
        MySdkTool.ForgetSubscriptionProducts();
        S.Dispose();
    }
}
