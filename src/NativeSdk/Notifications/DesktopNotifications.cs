using System.Globalization;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// The stand-in's local notifications: scheduled ones are kept in its state file; one that comes due while the
/// game runs is shown as a toast, unless the player does not allow notifications (<see cref="NotificationSettings"/>);
/// one that came due while the game was closed was the phone's to show and is dropped at start. The settings page
/// ("QVGTSe") lets the player change the permission.
/// </summary>
public sealed class DesktopNotifications
{
    /// <summary>How often the running game looks for due notifications, in seconds.</summary>
    public const float CheckPeriod = 1f;

    private readonly NativeSdkStateStore _state;
    private readonly Func<DateTimeOffset> _clock;
    private readonly Toaster _toaster;
    private readonly string _appName;
    private NotificationClock? _tick;

    internal DesktopNotifications(string folder, NativeSdkStateStore state, Func<DateTimeOffset> clock, Toaster toaster, string appName)
    {
        _state = state;
        _clock = clock;
        _toaster = toaster;
        _appName = appName;
        Settings = NotificationSettings.Load(folder);
        DropMissed();
    }

    public NotificationSettings Settings { get; set; }
    /// <summary>The settings page on screen, if any.</summary>
    public SystemSettingsOverlay? SettingsPage { get; private set; }

    /// <summary>The scheduled notifications, soonest first.</summary>
    public IReadOnlyList<ScheduledNotification> Scheduled => _state.Read(s => s.Notifications.Values.OrderBy(n => n.Due).ToList());

    internal void Install(Dictionary<string, Func<object[], object?>> ops)
    {
        ops["QVINcaE"] = _ => Settings.Allowed ? 1 : 0;
        ops["QVGTSe"] = _ => { OpenSettingsPage(); return null; };
        ops["QVStNca"] = a => { Schedule(a); return null; };
        ops["ccNcaBI"] = a => { var id = NativeCallArgs.Int(a, 0, "ccNcaBI"); _state.Change(s => s.Notifications.Remove(Key(id))); return null; };
    }

    private void Schedule(object[] a)
    {
        const string code = "QVStNca";
        int id = NativeCallArgs.Int(a, 0, code), days = NativeCallArgs.Int(a, 1, code), hours = NativeCallArgs.Int(a, 2, code), minutes = NativeCallArgs.Int(a, 3, code);
        var note = new ScheduledNotification
        {
            Id = id,
            Due = _clock() + new TimeSpan(days, hours, minutes, 0),
            Title = NativeCallArgs.Text(a, 4, code),
            Content = NativeCallArgs.Text(a, 5, code),
        };
        _state.Change(s => s.Notifications[Key(id)] = note);
        // The game schedules on its main thread, where the clock that shows them can be set up.
        EnsureClock();
    }

    /// <summary>Shows the notifications that are due now (the clock calls it every second; tests too).</summary>
    public void ShowDue()
    {
        var now = _clock();
        var due = TakeDue(now);
        foreach (var note in due)
        {
            if (Settings.Allowed) _toaster.Show(_appName, note.Title, note.Content);
            else Log.Info($"NativeSdk: notification {note.Id} came due but notifications are not allowed; not shown.");
        }
    }

    private List<ScheduledNotification> TakeDue(DateTimeOffset now)
    {
        var due = new List<ScheduledNotification>();
        if (_state.Read(s => !s.Notifications.Values.Any(n => n.Due <= now))) return due;
        _state.Change(s =>
        {
            foreach (var (key, note) in s.Notifications.Where(p => p.Value.Due <= now).ToList())
            {
                due.Add(note);
                s.Notifications.Remove(key);
            }
        });
        due.Sort((x, y) => x.Due.CompareTo(y.Due));
        return due;
    }

    private void DropMissed()
    {
        int missed = TakeDue(_clock()).Count;
        if (missed > 0) Log.Info($"NativeSdk: {missed.ToString(CultureInfo.InvariantCulture)} notifications came due while the game was closed.");
    }

    private void EnsureClock()
    {
        if (_tick is { IsDestroyed: false } t && t.Node.Scene == Scene.Current) return;
        var node = new Node("NativeSdk Notifications");
        node.SetParent(Scene.Current.PersistentRoot);
        _tick = node.AddComponent<NotificationClock>();
        _tick.Owner = this;
    }

    private void OpenSettingsPage()
    {
        if (SettingsPage is { IsClosed: false, IsDestroyed: false }) return;
        var node = new Node("NativeSdk Settings");
        node.SetParent(Scene.Current.PersistentRoot);
        SettingsPage = node.AddComponent<SystemSettingsOverlay>();
        SettingsPage.Open(this, _appName);
    }

    internal void SettingsPageClosed(SystemSettingsOverlay page)
    {
        if (SettingsPage == page) SettingsPage = null;
    }

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);
}

/// <summary>Looks for due notifications once a second while the game runs.</summary>
internal sealed class NotificationClock : Component
{
    public DesktopNotifications Owner = null!;
    private float _wait;

    protected override void Update()
    {
        _wait -= Time.unscaledDeltaTime;
        if (_wait > 0) return;
        _wait = DesktopNotifications.CheckPeriod;
        Owner.ShowDue();
    }
}
