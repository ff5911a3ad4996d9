/*
 * Drives a private desktop store through purchases and shows the outcome of each on a card. Build
 * picks the mode and starting product, then StartStore creates the SDK and subscribes to its
 * purchase and timeout messages. Those messages land in a locked inbox; Update drains it through
 * TakeAnswers into the answers that Render draws, then decides from the dialog's state whether to
 * ask for the next product. Build has to call StartStore before the component updates or renders,
 * since both read the SDK without a null check.
 */
using System.Globalization;
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.NativeSdk;

namespace Pondrel.Game.DevTools;

/// <summary>
/// Developer view of the stand-in store's purchase dialog over the placeholder board, with a card of a few
/// products and what the store answered for each. "store" asks for one product after another to be bought
/// by hand, starting with a coin pack ("store:noads" and "store:vip" start with the ad removal or the weekly
/// subscription); "store:demo" buys a coin pack and cancels another by itself (for screenshots). It runs its own
/// stand-in on a folder of its own and touches no player data. Debug builds only.
/// </summary>
public sealed class StorePreview : Component, IDrawRoot
{
    public static readonly string[] Modes = { "coins", "noads", "vip", "demo" };

    /// <summary>
    /// Order matters: Build starts at index 2 for "noads" and 3 for "vip", and Render colours the
    /// dots by index. Ids must be unique, because StartStore turns them into dictionary keys.
    /// </summary>
    private static readonly (string id, int type, string name, string price)[] Products =
    {
        ("pondrelapp.coins200", QVSDK.PARAM_PURCHASE_ITEM_TYPE_CONSUMPTIVE, "200 coins", "$0.99"),
        ("pondrelapp.coins600", QVSDK.PARAM_PURCHASE_ITEM_TYPE_CONSUMPTIVE, "600 coins", "$2.99"),
        ("pondrelapp.removeads", QVSDK.PARAM_PURCHASE_ITEM_TYPE_NORAML, "Remove ads", "$2.99"),
        ("pondrelapp.subscriptionweek", QVSDK.PARAM_PURCHASE_ITEM_TYPE_SUBSCRIPTION, "Weekly VIP", "$2.99"),
    };

    private static readonly Color Plum = Color.FromHex("#3B2454");
    private static readonly Color Cream = Color.FromHex("#FFF6E5");
    private static readonly Color Green = Color.FromHex("#46C26B");
    private static readonly Color Coral = Color.FromHex("#FF6B6B");
    private static readonly Color Orange = Color.FromHex("#FF9F3F");
    private static readonly Color Gold = Color.FromHex("#FFC53D");
    private const string Receiver = "StorePreview";

    private DesktopNativeSdk _sdk = null!;
    private readonly NativeMessageRouter _router = new();
    private readonly List<(int kind, string text)> _inbox = new();
    /// <summary>
    /// Parallel to Products; an entry stays null until that product is first answered, and a later
    /// answer replaces it.
    /// </summary>
    private readonly string[] _answers = new string[Products.Length];
    private bool _demo;
    private int _next;
    private int _frame;
    private int _openedAt = -1;
    /// <summary>
    /// Frame at which the dialog was first seen missing, or -1 while one is up.
    /// </summary>
    private int _closedAt = -1;

    public long SortKey => long.MaxValue - 30;

    public static Node Build(Scene scene, string arg)
    {
        var board = PlaceholderScene.Build(scene);
        if (!Application.IsDebugBuild)
        {
            Log.Warn("StorePreview: a developer view; not available in a release build.");
            return board;
        }
        var mode = string.IsNullOrWhiteSpace(arg) ? "coins" : arg.Trim().ToLowerInvariant();
        if (Array.IndexOf(Modes, mode) < 0)
        {
            Log.Error($"StorePreview: unknown mode '{mode}'; use {string.Join(", ", Modes)}. Showing a coin pack.");
            mode = "coins";
        }
        var node = new Node("StorePreview");
        var preview = node.AddComponent<StorePreview>();
        preview._demo = mode == "demo";
        preview._next = mode == "noads" ? 2 : mode == "vip" ? 3 : 0;
        preview.StartStore();
        return node;
    }

    private INativePlatform Platform => _sdk;

    private void StartStore()
    {
        var folder = Path.Combine(Application.StoragePath, "StorePreview");
        _sdk = new DesktopNativeSdk(folder, messages: _router);
        _sdk.Store.Settings = new StoreSettings { Prices = Products.ToDictionary(p => p.id, p => p.price) };
        foreach (int kind in new[] { DesktopStore.KindPurchase, DesktopStore.KindPurchaseTimeout })
        {
            int k = kind;
            // Only queues the text, under the lock, so a message may arrive on another thread
            // without touching the answers being drawn.
            _router.Register(Receiver, "On" + k, text => { lock (_inbox) _inbox.Add((k, text)); });
            Platform.CallVoid("sbUCBFns", k, Receiver, "On" + k);
        }
        // These ids repeat the two entries of Products that are not coin packs, so a renamed id
        // has to change in both places.
        Platform.CallVoid("dcNCP", new object[] { new[] { "pondrelapp.removeads", "pondrelapp.subscriptionweek" }, 2 });
    }

    protected override void Update()
    {
        _frame++;
        TakeAnswers();
        var dialog = _sdk.Store.Dialog;
        if (dialog == null)
        {
            if (_closedAt < 0) _closedAt = _frame;
            // The opening frames skip the pause, so the first request goes out at once. Later ones
            // wait 45 frames: a dialog first found gone at frame 200 is followed by a request at
            // 245. The demo stops after two requests.
            if (_frame - _closedAt >= (_frame < 5 ? 0 : 45) && (!_demo || _next < 2)) Ask();
            return;
        }
        _closedAt = -1;
        // The demo presses Buy on the first product and Cancel on the second, a second after each dialog is up.
        if (_demo && _frame - _openedAt == 60) dialog.Choose(_next == 1 ? PurchaseDialogOverlay.BuyTarget : PurchaseDialogOverlay.CancelTarget);
    }

    private void Ask()
    {
        // The index wraps, so starting at 2 asks for products 2, 3, 0, 1 and round again. Since
        // _next is raised here, it is already 1 while the first dialog is up, which is what the
        // demo's choice in Update tests.
        var (id, type, _, _) = Products[_next % Products.Length];
        _next++;
        _openedAt = _frame;
        Platform.CallVoid("QVpaeS", id, type, "preview");
    }

    private void TakeAnswers()
    {
        (int kind, string text)[] got;
        lock (_inbox)
        {
            // Copying and clearing under one lock loses no message that arrives meanwhile, and
            // parsing happens after the lock is released.
            got = _inbox.ToArray();
            _inbox.Clear();
        }
        foreach (var (kind, text) in got)
        {
            // Fields are parted by "##": the product id first, "1" in the second for success, the
            // order in the fourth, "1" in the fifth for a restore. So
            // "pondrelapp.coins200##1##x##A123##0" gives "Bought A123". Unknown ids are skipped.
            var f = text.Split("##");
            int at = Array.FindIndex(Products, p => p.id == f[0]);
            if (at < 0) continue;
            _answers[at] = kind == DesktopStore.KindPurchaseTimeout ? "Timed out"
                : f.Length == 5 && f[1] == "1" ? (f[4] == "1" ? "Restored " : "Bought ") + ShortOrder(f[3])
                : "Cancelled";
        }
    }

    /// <summary>
    /// Up to 12 characters stay whole; a longer order keeps its last 8 after an ellipsis.
    /// </summary>
    private static string ShortOrder(string order) => order.Length > 12 ? "…" + order[^8..] : order;

    protected override void OnDestroy() => _sdk?.Dispose();

    public void Render(IRenderer r)
    {
        var card = new RectF(60, 1400, 960, 480);
        r.DrawRoundedRect(new RectF(card.X, card.Y - 8, card.Width, card.Height), 36, Plum.WithAlpha(0.25f));
        r.DrawRoundedRect(card, 36, Cream);
        r.DrawText(r.DefaultFont, "Shop (store preview)", new Vector2(100, 1800), 48, 1, Plum);
        for (int i = 0; i < Products.Length; i++)
        {
            // Y grows upwards, so rows step down from 1712 to 1496 for four products; a fifth at
            // 1424 would run into the ledger line at 1428.
            float y = 1712 - i * 72;
            var (_, _, name, price) = Products[i];
            r.DrawCircle(new Vector2(120, y + 18), 22, i < 2 ? Gold : i == 2 ? Coral : Orange);
            r.DrawText(r.DefaultFont, name, new Vector2(160, y), 40, 1, Plum);
            r.DrawText(r.DefaultFont, price, new Vector2(480, y), 40, 1, Plum.WithAlpha(0.8f));
            var answer = _answers[i] ?? "—";
            // Matches the wording TakeAnswers writes, so changing "Bought" or "Restored" there
            // would turn successes coral.
            var color = answer.StartsWith("Bought", StringComparison.Ordinal) || answer.StartsWith("Restored", StringComparison.Ordinal) ? Green
                : answer == "—" ? Plum.WithAlpha(0.5f) : Coral;
            r.DrawText(r.DefaultFont, answer, new Vector2(640, y), 34, 1, color);
        }
        var owned = _sdk.Store.Ledger.All().Count.ToString(CultureInfo.InvariantCulture);
        r.DrawText(r.DefaultFont, "Owned in the ledger: " + owned, new Vector2(100, 1428), 30, 1, Plum.WithAlpha(0.7f));
    }
}
