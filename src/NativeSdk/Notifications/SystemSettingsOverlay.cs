/*
 * Draws a full-screen page with one notification switch and a Done button, and turns taps on them
 * into changes of the owner's settings. Open must come first, since drawing, toggling and closing
 * all go through the owner it stores. Targets gives the tappable areas and Activate receives the
 * name of the one chosen. The page keeps no copy of the switch state, so Render shows whatever the
 * settings hold at that moment.
 */
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// The app's page of the phone's settings, as "QVGTSe" opens it: the game goes to the background under it, and its
/// one switch allows or blocks the app's notifications. "Done" and the back key return to the game.
/// </summary>
public sealed class SystemSettingsOverlay : StandInOverlay
{
    public const string SwitchTarget = "notifications";
    public const string DoneTarget = "done";

    /// <summary>
    /// Tappable as a whole: it spans x 60 to 1020 and encloses SwitchRect (820 to 980), so a tap on
    /// the label toggles too.
    /// </summary>
    private static readonly RectF Row = new(60, 1160, 960, 140);
    private static readonly RectF SwitchRect = new(820, 1190, 160, 80);
    private static readonly RectF DoneRect = new(330, 260, 420, 130);
    private static readonly Color Page = Color.FromHex("#F2EEF7");

    /// <summary>
    /// Null until Open runs, despite the declared type; only OnDestroy allows for that.
    /// </summary>
    private DesktopNotifications _owner = null!;
    private string _appName = "";

    protected override bool FillsScreen => true;
    public override long SortKey => long.MaxValue - 4;

    public bool NotificationsAllowed => _owner.Settings.Allowed;

    internal void Open(DesktopNotifications owner, string appName)
    {
        _owner = owner;
        _appName = appName;
        TakePointer();
    }

    protected override IEnumerable<(string, RectF)> Targets()
    {
        yield return (SwitchTarget, Row);
        yield return (DoneTarget, DoneRect);
    }

    protected override void Activate(string target)
    {
        if (target == SwitchTarget)
        {
            _owner.Settings.SetAllowed(!_owner.Settings.Allowed);
            // Read back after the change, so the log names the new state.
            Log.Info($"NativeSdk: notifications are now {(_owner.Settings.Allowed ? NotificationSettings.AllowedText : NotificationSettings.NotAllowedText)}.");
        }
        else if (target == DoneTarget) Close();
    }

    protected override void OnBackKey() => Close();

    protected override void OnClosed() => _owner.SettingsPageClosed(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // OnClosed reports the same page as well, so the owner can hear of it twice. The null
        // check covers a page destroyed before Open.
        _owner?.SettingsPageClosed(this);
    }

    public override void Render(IRenderer r)
    {
        r.DrawRect(new RectF(0, 0, Screen.DesignWidth, Screen.DesignHeight), Page);
        r.DrawRect(new RectF(0, 1700, Screen.DesignWidth, 220), SkyDeep);
        TextAt(r, "‹ Settings", new Vector2(50, 1790), 40, Color.White.WithAlpha(0.85f));
        TextCentered(r, "App info", new Vector2(540, 1800), 52, Color.White);

        var icon = new Vector2(540, 1570);
        // The shadow goes first, shifted by 8, so the icon covers all but its edge.
        r.DrawRoundedRect(new RectF(icon.X - 80, icon.Y - 80 - 8, 160, 160), 40, Plum.WithAlpha(0.25f));
        r.DrawRoundedRect(new RectF(icon.X - 80, icon.Y - 80, 160, 160), 40, Sky);
        Tile(r, icon, 104, Gold);
        TextCentered(r, _appName, new Vector2(540, 1455), 48, Plum);

        r.DrawRoundedRect(Row, 28, Color.White);
        TextAt(r, "Allow notifications", new Vector2(Row.X + 40, Row.Y + 52), 42, Plum);
        bool on = NotificationsAllowed;
        r.DrawRoundedRect(SwitchRect, 40, on ? Green : Grey);
        // The knob's centre sits 40 in from either end: x is 940 when on, 860 when off.
        r.DrawCircle(new Vector2(on ? SwitchRect.X + SwitchRect.Width - 40 : SwitchRect.X + 40, SwitchRect.Center.Y), 32, Color.White);
        TextAt(r, on ? "The app may show you notifications." : "Notifications from the app are blocked.",
            new Vector2(Row.X + 20, Row.Y - 60), 32, Plum.WithAlpha(0.6f));

        Button(r, DoneRect, SkyDeep, "Done", 52);
        TextCentered(r, "Stand-in system settings", new Vector2(540, 180), 30, Plum.WithAlpha(0.5f));
    }
}
