using System.Globalization;
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// The store's purchase sheet: what is being bought and for how much, with Buy, Cancel and Time-out. It covers
/// the game (pause and resume notices around it, as the phone's store sheet does) and answers once it is down;
/// the back key cancels.
/// </summary>
public sealed class PurchaseDialogOverlay : StandInOverlay
{
    public const string BuyTarget = "buy";
    public const string CancelTarget = "cancel";
    public const string TimeoutTarget = "timeout";

    private static readonly RectF Card = new(90, 520, 900, 980);
    private static readonly RectF Ribbon = new(90, 1380, 900, 120);
    private static readonly RectF BuyRect = new(170, 720, 740, 140);
    private static readonly RectF CancelRect = new(170, 560, 350, 120);
    private static readonly RectF TimeoutRect = new(560, 560, 350, 120);

    private DesktopStore _store = null!;
    private StoreAnswer? _choice;

    public StorePurchaseRequest Request { get; private set; } = null!;

    protected override bool FillsScreen => true;
    public override long SortKey => long.MaxValue - 5;

    internal void Open(DesktopStore store, StorePurchaseRequest request)
    {
        _store = store;
        Request = request;
        TakePointer();
    }

    protected override IEnumerable<(string, RectF)> Targets()
    {
        yield return (BuyTarget, BuyRect);
        yield return (CancelTarget, CancelRect);
        yield return (TimeoutTarget, TimeoutRect);
    }

    protected override void Activate(string target)
    {
        _choice = target switch { BuyTarget => StoreAnswer.Buy, TimeoutTarget => StoreAnswer.Timeout, _ => StoreAnswer.Cancel };
        Close();
    }

    protected override void OnBackKey() => Activate(CancelTarget);

    // The answer follows the resume notice, as the store's result reaches a game that is back in front.
    protected override void OnClosed()
    {
        _store.DialogClosed(this);
        _store.Answer(Request, _choice ?? StoreAnswer.Cancel);
    }

    /// <summary>A sheet gone with its scene counts as cancelled, so the purchase is not left unanswered.</summary>
    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (IsClosed) return;
        _store.DialogClosed(this);
        _store.Answer(Request, StoreAnswer.Cancel);
    }

    public override void Render(IRenderer r)
    {
        r.DrawRect(new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight), Plum.WithAlpha(0.78f));
        r.DrawRoundedRect(new RectF(Card.X, Card.Y - 8, Card.Width, Card.Height), 36, Plum.WithAlpha(0.25f));
        r.DrawRoundedRect(Card, 36, Cream);
        r.DrawRoundedRect(Ribbon, 36, SkyDeep);
        r.DrawRect(new RectF(Ribbon.X, Ribbon.Y, Ribbon.Width, 40), SkyDeep);
        TextCentered(r, "Pondrel Store", Ribbon.Center, 64, Color.White);

        var kind = Request.Kind;
        DrawIcon(r, new Vector2(540, 1235), kind);
        TextCentered(r, Request.ProductId, new Vector2(540, 1110), 40, Plum);
        TextCentered(r, KindText(), new Vector2(540, 1050), 34, Plum.WithAlpha(0.7f));
        if (Request.Price is { } price) TextCentered(r, price, new Vector2(540, 970), 72, Plum);
        else TextCentered(r, "Price as shown in the game", new Vector2(540, 960), 40, Plum.WithAlpha(0.8f));
        if (Request.Owned != null) TextCentered(r, OwnedText(), new Vector2(540, 903), 32, Green);

        Button(r, BuyRect, Green, BuyLabel(), 56);
        Button(r, CancelRect, Coral, "Cancel", 48);
        Button(r, TimeoutRect, Orange, "Time-out", 48);
        TextCentered(r, "Stand-in store: no money is charged", new Vector2(540, 440), 32, Color.White.WithAlpha(0.75f));
    }

    private string BuyLabel() => Request.Owned == null ? "Buy"
        : Request.Kind == StoreProductKind.Subscription ? "Renew" : "Restore";

    private string KindText() => Request.Kind switch
    {
        StoreProductKind.Subscription => "Subscription, " + Period(Request.Length),
        StoreProductKind.NonConsumable => "Bought once, kept for good",
        _ => "Consumable",
    };

    private string OwnedText() => Request.Owned?.ExpiresAt is { } end
        ? "Subscribed until " + end.LocalDateTime.ToString("d MMM yyyy HH:mm", CultureInfo.InvariantCulture)
        : "You own this already";

    private static string Period(TimeSpan length) =>
        length.TotalDays >= 1
            ? Math.Round(length.TotalDays).ToString(CultureInfo.InvariantCulture) + " days"
            : Math.Max(1, Math.Round(length.TotalMinutes)).ToString(CultureInfo.InvariantCulture) + " minutes";

    private static void DrawIcon(IRenderer r, Vector2 c, StoreProductKind kind)
    {
        r.DrawCircle(c + new Vector2(0, -8), 105, Plum.WithAlpha(0.25f));
        r.DrawCircle(c, 105, Sky);
        if (kind == StoreProductKind.Consumable)
        {
            // A small pile of coins.
            foreach (var o in new[] { new Vector2(-38, -22), new Vector2(38, -22), new Vector2(0, 30) })
            {
                r.DrawCircle(c + o + new Vector2(0, -6), 46, Color.FromHex("#E0A92E"));
                r.DrawCircle(c + o, 46, Gold);
                r.DrawCircle(c + o, 30, Color.FromHex("#FFD96A"));
            }
        }
        else if (kind == StoreProductKind.Subscription)
        {
            r.DrawCircle(c, 62, Gold);
            TextCentered(r, "VIP", c, 48, Plum);
        }
        else Tile(r, c, 120, Coral);
    }
}
