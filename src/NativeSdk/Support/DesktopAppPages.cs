using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// What the phone opens outside the game for it: the store's rating sheet ("sRaAp"), the maker's social page
/// ("QVFB") and the mail program with attachments ("mlWMA", written to the <see cref="MailOutbox"/> and opened).
/// The pages are drawn over the game; their operations come from the game's main thread.
/// </summary>
public sealed class DesktopAppPages
{
    private readonly NativeSdkStateStore _state;
    private readonly Toaster _toaster;
    private readonly string _appName;

    internal DesktopAppPages(string folder, NativeSdkStateStore state, Func<DateTimeOffset> clock, Toaster toaster, string appName)
    {
        _state = state;
        _toaster = toaster;
        _appName = appName;
        Outbox = new MailOutbox(folder, clock);
    }

    public MailOutbox Outbox { get; }
    /// <summary>The rating sheet or social page on screen, if any.</summary>
    public StandInOverlay? Page { get; private set; }
    /// <summary>The stars the player gave in the store; 0 before any rating.</summary>
    public int StoreRating => _state.Read(s => s.StoreRating);

    public bool Following
    {
        get => _state.Read(s => s.FollowsSocialPage);
        set => _state.Change(s => s.FollowsSocialPage = value);
    }

    internal void Install(Dictionary<string, Func<object[], object?>> ops)
    {
        ops["sRaAp"] = a =>
        {
            NativeCallArgs.Text(a, 0, "sRaAp");
            NativeCallArgs.Text(a, 1, "sRaAp");
            Open<RatingOverlay>("NativeSdk Rating", p => p.Open(this, _appName, StoreRating));
            return null;
        };
        ops["QVFB"] = a =>
        {
            string name = NativeCallArgs.Text(a, 0, "QVFB"), id = NativeCallArgs.Text(a, 1, "QVFB");
            Open<SocialPageOverlay>("NativeSdk Social", p => p.Open(this, name, id));
            return null;
        };
        ops["mlWMA"] = a =>
        {
            const string code = "mlWMA";
            Mail(NativeCallArgs.Text(a, 0, code), NativeCallArgs.Text(a, 1, code), NativeCallArgs.Text(a, 2, code), NativeCallArgs.Texts(a, 3, code));
            return null;
        };
    }

    private void Open<T>(string nodeName, Action<T> open) where T : StandInOverlay, new()
    {
        if (Page is { IsClosed: false, IsDestroyed: false }) return;
        var node = new Node(nodeName);
        node.SetParent(Scene.Current.PersistentRoot);
        var page = node.AddComponent<T>();
        open(page);
        Page = page;
    }

    internal void PageClosed(StandInOverlay page)
    {
        if (Page == page) Page = null;
    }

    internal void Rated(int stars)
    {
        _state.Change(s => s.StoreRating = stars);
        _toaster.Show("Store", "Thanks for your rating", $"You gave {_appName} {stars} of 5 stars.");
    }

    private void Mail(string address, string subject, string body, string[] attachments)
    {
        var message = Outbox.Write(address, subject, body, attachments);
        UrlOpener.Open(new Uri(message).AbsoluteUri);
        _toaster.Show("Mail", "Mail saved in the outbox", subject);
    }
}
