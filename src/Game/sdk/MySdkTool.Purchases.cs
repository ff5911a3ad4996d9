using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;

namespace Pondrel.Game.Sdk;

/// <summary>One successful store result waiting for delivery.</summary>
public readonly record struct PurchaseSucEntry(string ProductId, bool IsNew, string OrderId);

// The store side of the facade: product declarations and prices at start-up, buying, the results held
// until loading has finished, the pending list of the purchases that need their own screen, and the
// subscription grant and expiry.
public sealed partial class MySdkTool
{
    public const int TurntableShopRow = 12;
    public const int GiftBagShopRow = 16;
    /// <summary>The shop rows declared to the store as bought once (ad removal and the three subscriptions).</summary>
    public static readonly int[] NonConsumableShopRows = { 1, 13, 14, 15 };
    /// <summary>The subscription rows: weekly, monthly, yearly.</summary>
    public static readonly int[] SubscriptionShopRows = { 13, 14, 15 };
    private static readonly int[] InAppShopRows = { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 16 };

    /// <summary>
    /// The type of a "CMD_SHOP_PURCHASE_SUC" for a restored purchase: what the player owns already, reported again,
    /// which confirms an owned product but pays nothing new.
    /// </summary>
    public const string RestoredPurchase = "Restore";

    /// <summary>Save key of the order ids of consumables already delivered, so a store that reports one again cannot grant it twice.</summary>
    public const string DeliveredOrdersKey = "purchase_delivered_orders";
    private const int DeliveredOrdersKept = 200;

    /// <summary>Successful results not yet delivered, in arrival order; a product may wait more than once.</summary>
    public readonly List<PurchaseSucEntry> PurchaseSucKey = new();
    /// <summary>Shop rows 12 and 16 delivered this run whose screen has not taken them yet.</summary>
    public readonly List<int> mUntreatedPurchaseSucKey = new();
    /// <summary>Set when a purchase is delivered; the tab change and the shop's back button read and clear it.</summary>
    public bool IfPurchaseInOtherPageShowVideo;
    /// <summary>Products whose store price has arrived, in arrival order; the first <see cref="_priceDicState"/> are announced.</summary>
    public readonly List<string> PriceDicRefresh = new();
    public int _priceDicState;

    private static Dictionary<string, int>? subscribeDic;
    private static string[]? subsriptionIds;
    private static bool[]? subsciptionBools;

    /// <summary>Order ids delivered in this run, of every kind of product.</summary>
    private readonly HashSet<string> _deliveredThisRun = new();

    /// <summary>Forgets the subscription products and their flags (a new run in tests).</summary>
    internal static void ForgetSubscriptionProducts()
    {
        subscribeDic = null;
        subsriptionIds = null;
        subsciptionBools = null;
    }

    partial void AddPurchaseResultHandlers(QVSDKCallBackHelper helper)
    {
        helper.delGetPrice += GetPriceCallBack;
        helper.delPurchaseCustom += PurchaseCallBack;
    }

    partial void AddRedeemResultHandler(QVSDKCallBackHelper helper) => helper.delUseRedeem += OnGetRedeemCallBack;

    // ---------- start-up ----------

    /// <summary>Once the tables are loaded: the local notifications, then the products declared to the store and their prices asked.</summary>
    public void GetSDKConfig()
    {
        MyPushNotification();
        if (Model.ShopConfig == null)
        {
            Log.Error("MySdkTool.GetSDKConfig: the shop table is not loaded; no products are declared to the store.");
            return;
        }
        var nonConsumables = ProductIds(NonConsumableShopRows);
        QVSDK.declareNoneConsumableProducts(nonConsumables, nonConsumables.Length);
        var inApp = ProductIds(InAppShopRows);
        var subscriptions = ProductIds(SubscriptionShopRows);
        QVSDK.getAllProductsInfo(inApp, inApp.Length, subscriptions, subscriptions.Length);
    }

    partial void CountPurchaseForRemoteRules();

    /// <summary>The store product id of a shop row; empty (logged) when the table lacks it.</summary>
    private static string ProductId(int row)
    {
        var id = Model.ShopConfig?[row.ToString(CultureInfo.InvariantCulture)]?["IAPKey"] ?? "";
        if (id.Length == 0) Log.Error($"MySdkTool: the shop table has no store product id for row {row}.");
        return id;
    }

    private static string[] ProductIds(int[] rows) => rows.Select(ProductId).Where(id => id.Length > 0).ToArray();

    // ---------- buying ----------

    /// <summary>Starts a store purchase behind the short waiting pop-up; the result comes back later.</summary>
    public void MyPuchase(string id, int type)
    {
        UIManager.GetInstance().ShowUIForms(GameDef.UILAYER_GAMEPURCHASEWAITING, GameDef.UILAYER_PATH_LAYER_1, false, null);
        SesionEventManager.QVSDKPurchase(id, type);
    }

    public void OnGetRedeemCallBack(string str) =>
        ApplicationFacade.Notify(ApplicationFacade.GetRedeemcallback, str);

    // ---------- results ----------

    public void GetPriceCallBack(string ret_purchaseid, string currencyshortname, string productprice, int ifgetproduct_success)
    {
        if (!Model.PriceDic.TryGetValue(ret_purchaseid, out var info)) return;
        // A store that has no price for the product keeps the table's default in view.
        if (string.IsNullOrEmpty(productprice))
        {
            MyDebugLog("+++++++++++++++GetPriceCallBack++++++++++++++" + ret_purchaseid + " has no store price");
            return;
        }
        info.RealPrice = productprice;
        if (!PriceDicRefresh.Contains(ret_purchaseid)) PriceDicRefresh.Add(ret_purchaseid);
        MyDebugLog("+++++++++++++++GetPriceCallBack++++++++++++++" + ret_purchaseid + "++++++++++++" + productprice);
    }

    public void PurchaseCallBack(string purchaseid, int ifpurchase_success, string customData, string orderid, int isRestore)
    {
        Log.Info("*** PurchaseCallBack enter");
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "*** PurchaseCallBack: purchaseid:{0} ifpurchase_success:{1} customData:{2} orderid:{3} isRestore:{4}",
            purchaseid, ifpurchase_success, customData, orderid, isRestore));
        subscribeDic ??= SubscriptionShopRows.Select(row => (id: ProductId(row), row)).Where(p => p.id.Length > 0)
            .GroupBy(p => p.id).ToDictionary(g => g.Key, g => g.First().row);

        bool success = ifpurchase_success == 1;
        if (success)
        {
            MyDebugLog("--------PurchaseCallBack_success------" + purchaseid);
            if (isRestore == 1) MyDebugLog("-----PurchaseCallBack---isRestore------" + purchaseid);
            QueueForDelivery(new PurchaseSucEntry(purchaseid, isRestore != 1, orderid ?? ""));
            if (subscribeDic.TryGetValue(purchaseid, out int row)) GameSubscribeDataModel.GetInstance().BuySuccess(row, true);
        }
        CheckSubscriptionExpires(purchaseid, success);
    }

    /// <summary>
    /// Every success waits for its own delivery, so a second purchase of a product is not lost behind the first;
    /// one order is delivered once, and a consumable delivered in an earlier run is not granted again.
    /// </summary>
    private void QueueForDelivery(PurchaseSucEntry entry)
    {
        if (entry.OrderId.Length > 0)
        {
            string? why = PurchaseSucKey.Any(e => e.OrderId == entry.OrderId) ? "is already waiting"
                : _deliveredThisRun.Contains(entry.OrderId) ? "was delivered in this run"
                : DeliveredOrders().Contains(entry.OrderId) ? "was delivered before"
                : null;
            if (why != null)
            {
                Log.Info($"MySdkTool: the order {entry.OrderId} of '{entry.ProductId}' {why}; not granted again.");
                return;
            }
        }
        PurchaseSucKey.Add(entry);
    }

    private static List<string> DeliveredOrders() =>
        Store.GetStringForKey(DeliveredOrdersKey, "").Split('|', StringSplitOptions.RemoveEmptyEntries).ToList();

    private void RememberDelivered(PurchaseSucEntry entry, int row)
    {
        if (entry.OrderId.Length == 0) return;
        _deliveredThisRun.Add(entry.OrderId);
        // Owned products and subscriptions are reported again at every start on purpose; only consumables are remembered.
        if (Array.IndexOf(NonConsumableShopRows, row) >= 0) return;
        var orders = DeliveredOrders();
        orders.Add(entry.OrderId);
        if (orders.Count > DeliveredOrdersKept) orders.RemoveRange(0, orders.Count - DeliveredOrdersKept);
        Store.SetStringForKey(DeliveredOrdersKey, string.Join("|", orders));
    }

    /// <summary>Ends the subscription once the store has reported all three subscription products inactive.</summary>
    public static void CheckSubscriptionExpires(string purchaseid, bool ifpurchasesuccess)
    {
        if (!Model.IsSubcribe) return;
        subsriptionIds ??= SubscriptionShopRows.Select(ProductId).ToArray();
        subsciptionBools ??= new[] { true, true, true };
        int at = Array.IndexOf(subsriptionIds, purchaseid);
        if (at >= 0 && purchaseid.Length > 0) subsciptionBools[at] = ifpurchasesuccess;
        if (subsciptionBools.Any(active => active)) return;
        Log.Info("MySdkTool: no subscription product is active any more; the subscription ends.");
        Model.SubscribeGroupTest = 2;
        var subscription = GameSubscribeDataModel.GetInstance();
        subscription.mySubscribeType = SubscribeType.None;
        subscription.HasExprerenced = true;
        subscription.SaveData();
    }

    // ---------- delivery, once loading has finished ----------

    partial void UpdatePurchases()
    {
        if (PurchaseSucKey.Count > 0) PurchaseSuc();
        if (mUntreatedPurchaseSucKey.Count > 0) CheckUntreatedPurchaseSucKey();
        for (int i = _priceDicState; i < PriceDicRefresh.Count; i++)
        {
            if (!Model.PriceDic.TryGetValue(PriceDicRefresh[i], out var info)) continue;
            ApplicationFacade.Notify(ApplicationFacade.RefreshPrice, info.ID.ToString(CultureInfo.InvariantCulture) + "#" + info.RealPrice);
        }
        _priceDicState = PriceDicRefresh.Count;
    }

    public void PurchaseSuc()
    {
        while (PurchaseSucKey.Count > 0)
        {
            // Taken off first: a screen that fails on one purchase must not stop the others or repeat it.
            var entry = PurchaseSucKey[0];
            PurchaseSucKey.RemoveAt(0);
            if (!Model.PriceDic.TryGetValue(entry.ProductId, out var info))
            {
                Log.Warn($"MySdkTool.PurchaseSuc: the store product '{entry.ProductId}' is not in the shop table; dropped.");
                continue;
            }
            int row = info.ID;
            // A consumable is paid for once, by its own purchase: a store that reports one as restored (bought on
            // another device, or granted before this save) is not paid again.
            if (!entry.IsNew && Array.IndexOf(NonConsumableShopRows, row) < 0)
            {
                Log.Info($"MySdkTool.PurchaseSuc: the restored consumable '{entry.ProductId}' (order {entry.OrderId}) is not granted.");
                continue;
            }
            if (row == TurntableShopRow || row == GiftBagShopRow)
            {
                mUntreatedPurchaseSucKey.Add(row);
                Model.SetUntreatedPurchaseSucKey(row);
            }
            try
            {
                ApplicationFacade.Notify(ApplicationFacade.ShopPurchaseSuc, row, entry.IsNew ? null : RestoredPurchase);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"MySdkTool.PurchaseSuc: granting shop row {row}");
            }
            RememberDelivered(entry, row);
            IfPurchaseInOtherPageShowVideo = true;
            if (entry.IsNew) MyTGAEventTrigger(39, entry.ProductId, info.DefPrice);
        }
        try
        {
            CountPurchaseForRemoteRules();
        }
        catch (Exception e)
        {
            Log.Error("MySdkTool update:RemoteCsVEventManager SendEvent error!" + e.Message);
        }
    }

    /// <summary>Hands the paid wheel spins and gift bags that wait in the save store to their screens.</summary>
    public void CheckUntreatedPurchaseSucKey()
    {
        foreach (int id in Model.GetUntreatedPurchaseSucKey())
        {
            if (id == TurntableShopRow)
                ApplicationFacade.Notify(ApplicationFacade.MainPopCheckTrigger, TurntableShopRow, "Turntable");
            else if (id == GiftBagShopRow)
            {
                if (!FeatureHooks.GiftBagPurchased(GiftBagShopRow)) Log.Warn("MySdkTool: a gift-bag purchase waits, but the gift-bag runtime is not up; it is offered again later.");
            }
        }
        mUntreatedPurchaseSucKey.Clear();
    }

    /// <summary>A screen took its purchase: it no longer waits, in this run or in the save store.</summary>
    public void RemoveUntreatedPurchaseSucKey(int id)
    {
        mUntreatedPurchaseSucKey.Remove(id);
        Model.RemoveUntreatedPurchaseSucKey(id);
    }
}
