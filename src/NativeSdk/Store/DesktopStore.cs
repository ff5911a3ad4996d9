using System.Globalization;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>What the store sells a product as.</summary>
public enum StoreProductKind { Consumable, NonConsumable, Subscription }

/// <summary>One purchase the game asked for, as the dialog shows it.</summary>
public sealed record StorePurchaseRequest(string ProductId, int ItemType, string CustomData, StoreProductKind Kind,
    string? Price, OwnedProduct? Owned, TimeSpan Length);

/// <summary>
/// The stand-in's store: prices from <see cref="StoreSettings"/>, purchases asked for in a dialog drawn over the
/// game (<see cref="PurchaseDialogOverlay"/>) and answered with the result messages the phone's SDK sends, and a
/// <see cref="StoreLedger"/> of the non-consumables and subscriptions owned, reported as restored when the game
/// asks for its products at start. A subscription that runs out is reported with the state of every
/// subscription, as a store's status refresh does. The purchase operations come from the game's main thread,
/// which is where the dialog is built.
/// </summary>
public sealed class DesktopStore : IDisposable
{
    public const int KindPrice = 1;
    public const int KindPurchaseTimeout = 87;
    public const int KindPurchase = 88;
    private const int NormalItem = 0;
    private const int SubscriptionItem = 2;
    private static readonly TimeSpan ExpiryCheckPeriod = TimeSpan.FromSeconds(10);

    private readonly Action<int, string> _post;
    private readonly Func<DateTimeOffset> _clock;
    private readonly object _gate = new();
    private readonly HashSet<string> _reportedExpired = new();
    private Timer? _expiryTimer;

    internal DesktopStore(string folder, Action<int, string> post, Func<DateTimeOffset> clock)
    {
        _post = post;
        _clock = clock;
        Settings = StoreSettings.Load(folder);
        Ledger = new StoreLedger(folder);
    }

    /// <summary>Prices and the answer mode; tests and the developer may change them while running.</summary>
    public StoreSettings Settings { get; set; }
    public StoreLedger Ledger { get; }
    /// <summary>The purchase dialog on screen, if any.</summary>
    public PurchaseDialogOverlay? Dialog { get; private set; }

    /// <summary>Puts the store operations into the stand-in's table of operation codes.</summary>
    internal void Install(Dictionary<string, Func<object[], object?>> ops)
    {
        ops["QVpae"] = a => { Purchase(NativeCallArgs.Text(a, 0, "QVpae"), NativeCallArgs.Int(a, 1, "QVpae"), ""); return null; };
        ops["QVpaeS"] = a => { Purchase(NativeCallArgs.Text(a, 0, "QVpaeS"), NativeCallArgs.Int(a, 1, "QVpaeS"), NativeCallArgs.Text(a, 2, "QVpaeS")); return null; };
        ops["gAPIN"] = a => { ProductsInfo(NativeCallArgs.Texts(a, 0, "gAPIN"), NativeCallArgs.Texts(a, 2, "gAPIN")); return null; };
        ops["dcNCP"] = a => { Ledger.DeclareNonConsumables(NativeCallArgs.Texts(a, 0, "dcNCP")); return null; };
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _expiryTimer?.Dispose();
            _expiryTimer = null;
        }
        if (!Ledger.WaitWritten(TimeSpan.FromSeconds(5))) Log.Error("NativeSdk: the purchase ledger was not written within 5 s of closing.");
    }

    // ---------- prices and restore ----------

    private void ProductsInfo(string[] inApp, string[] subscriptions)
    {
        Ledger.DeclareSubscriptions(subscriptions);
        foreach (var id in inApp.Concat(subscriptions)) Post(KindPrice, PriceMessage(id));
        RestoreOwned();
        lock (_gate) _expiryTimer ??= new Timer(_ => CheckExpiriesSafely(), null, ExpiryCheckPeriod, ExpiryCheckPeriod);
    }

    private string PriceMessage(string id)
    {
        var currency = Clean(Settings.Currency, "currency");
        if (Settings.Prices.TryGetValue(id, out var price) && price.Length > 0)
            return string.Join("#", id, currency, Clean(price, "price of " + id), "1");
        return string.Join("#", id, currency, "", "0");
    }

    // The price message is split at "#", so a "#" inside a field would break it.
    private static string Clean(string text, string what)
    {
        if (!text.Contains('#')) return text;
        Log.Warn($"NativeSdk: the store's {what} '{text}' holds '#'; it is dropped from the text.");
        return text.Replace("#", "");
    }

    /// <summary>What the player owns, reported as restored: owned products and live subscriptions, then the subscriptions that are not live.</summary>
    private void RestoreOwned()
    {
        var now = _clock();
        var owned = Ledger.All();
        foreach (var (id, p) in owned)
            if (p.ExpiresAt == null || p.ExpiresAt > now) Post(KindPurchase, Result(id, true, "", p.OrderId, restore: true));
        lock (_gate)
            foreach (var (_, p) in owned)
                if (p.ExpiresAt is { } end && end <= now) _reportedExpired.Add(p.OrderId);
        ReportIdleSubscriptions(now, restore: true);
    }

    private void ReportIdleSubscriptions(DateTimeOffset now, bool restore)
    {
        foreach (var id in Ledger.Subscriptions)
        {
            var p = Ledger.Find(id);
            if (p?.ExpiresAt is { } end && end > now) continue;
            Post(KindPurchase, Result(id, false, "", p?.OrderId ?? "", restore));
        }
    }

    // A failure on the timer's thread would end the process; it is logged and the next look tries again.
    private void CheckExpiriesSafely()
    {
        try { CheckExpiries(); }
        catch (Exception e) { Log.Exception(e, "NativeSdk: checking the subscriptions' expiry"); }
    }

    /// <summary>Reports the subscriptions that ran out since the last look (the timer calls it; tests too).</summary>
    public void CheckExpiries()
    {
        var now = _clock();
        bool any = false;
        foreach (var (id, p) in Ledger.All())
        {
            if (p.ExpiresAt is not { } end || end > now) continue;
            lock (_gate) if (!_reportedExpired.Add(p.OrderId)) continue;
            Log.Info($"NativeSdk: the subscription '{id}' ran out at {end:u}.");
            any = true;
        }
        if (any) ReportIdleSubscriptions(now, restore: false);
    }

    // ---------- purchases ----------

    private void Purchase(string productId, int itemType, string customData)
    {
        if (customData.Contains("##")) Log.Warn($"NativeSdk: custom data '{customData}' holds '##'; the game will not read the result.");
        var request = Describe(productId, itemType, customData);
        if (Settings.Answer != StoreAnswer.Dialog)
        {
            Answer(request, Settings.Answer);
            return;
        }
        if (Dialog is { IsClosed: false, IsDestroyed: false })
        {
            Log.Info($"NativeSdk: a purchase is already being asked; '{productId}' fails.");
            Answer(request, StoreAnswer.Cancel);
            return;
        }
        var node = new Node("NativeSdk PurchaseDialog");
        node.SetParent(Scene.Current.PersistentRoot);
        Dialog = node.AddComponent<PurchaseDialogOverlay>();
        Dialog.Open(this, request);
    }

    /// <summary>What the store knows of a product: how it sells it, its price, whether it is owned.</summary>
    public StorePurchaseRequest Describe(string productId, int itemType, string customData = "")
    {
        var kind = itemType == SubscriptionItem || Ledger.IsSubscription(productId) ? StoreProductKind.Subscription
            : itemType == NormalItem || Ledger.IsNonConsumable(productId) ? StoreProductKind.NonConsumable
            : StoreProductKind.Consumable;
        Settings.Prices.TryGetValue(productId, out var price);
        var owned = kind == StoreProductKind.Consumable ? null : Ledger.Find(productId);
        if (owned?.ExpiresAt is { } end && end <= _clock()) owned = null;
        var length = kind == StoreProductKind.Subscription ? SubscriptionLength(productId) : TimeSpan.Zero;
        return new StorePurchaseRequest(productId, itemType, customData, kind, string.IsNullOrEmpty(price) ? null : price, owned, length);
    }

    private TimeSpan SubscriptionLength(string productId)
    {
        if (Settings.SubscriptionMinutes > 0) return TimeSpan.FromMinutes(Settings.SubscriptionMinutes);
        var id = productId.ToLowerInvariant();
        if (id.Contains("week")) return TimeSpan.FromDays(7);
        if (id.Contains("year")) return TimeSpan.FromDays(365);
        return TimeSpan.FromDays(30);
    }

    /// <summary>Answers a purchase as the player chose; the dialog calls it once it is down.</summary>
    internal void Answer(StorePurchaseRequest request, StoreAnswer answer)
    {
        var id = request.ProductId;
        switch (answer)
        {
            case StoreAnswer.Timeout:
                Log.Info($"NativeSdk: the purchase of '{id}' timed out.");
                Post(KindPurchaseTimeout, id);
                return;
            case StoreAnswer.Cancel:
            case StoreAnswer.Dialog:
                Log.Info($"NativeSdk: the purchase of '{id}' was cancelled.");
                Post(KindPurchase, Result(id, false, request.CustomData, "", restore: false));
                return;
        }
        var now = _clock();
        if (request.Kind == StoreProductKind.NonConsumable && Ledger.Find(id) is { } had)
        {
            Log.Info($"NativeSdk: '{id}' is owned already (order {had.OrderId}); restored.");
            Post(KindPurchase, Result(id, true, request.CustomData, had.OrderId, restore: true));
            return;
        }
        var order = NewOrderId(now);
        if (request.Kind == StoreProductKind.Subscription)
        {
            // A renewal runs on from the end of the time still left.
            var from = Ledger.Find(id)?.ExpiresAt is { } end && end > now ? end : now;
            Ledger.Record(id, new OwnedProduct { OrderId = order, PurchasedAt = now, ExpiresAt = from + request.Length });
        }
        else if (request.Kind == StoreProductKind.NonConsumable)
            Ledger.Record(id, new OwnedProduct { OrderId = order, PurchasedAt = now });
        Log.Info($"NativeSdk: '{id}' bought, order {order}.");
        Post(KindPurchase, Result(id, true, request.CustomData, order, restore: false));
    }

    // The ledger reaches the disk on a worker: what the store tells waits for what it has recorded until then, so a
    // purchase is never told before it is kept, and the messages keep their order.
    private void Post(int kind, string text) => Ledger.AfterWritten(() => _post(kind, text));

    internal void DialogClosed(PurchaseDialogOverlay dialog)
    {
        if (Dialog == dialog) Dialog = null;
    }

    private static string Result(string id, bool success, string customData, string orderId, bool restore) =>
        string.Join("##", id, success ? "1" : "0", customData, orderId, restore ? "1" : "0");

    private static string NewOrderId(DateTimeOffset now) =>
        "DSK." + now.UtcDateTime.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N")[..10];
}
