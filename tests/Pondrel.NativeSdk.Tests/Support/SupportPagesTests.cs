/*
 * Exercises the parts of DesktopNativeSdk around the store: notifications, mail, rating, social
 * page and help centre. Start opens a run on the test's folder and P calls the current one, so
 * calling Start again shows what was saved. Pages change only while the host runs frames, which is
 * why each click or key press is followed by some. The help centre reports through its own
 * companion class into _support, and pause notices collect in _pauses, where true then false means
 * one pause and one resume.
 */
using Pondrel.Engine;
using Pondrel.NativeSdk;

namespace Pondrel.NativeSdk.Tests.Support;

/// <summary>
/// The stand-in's notifications, mail outbox, rating sheet, social page, settings page and help centre in a headless
/// scene, clicked as a player would, with the support listeners' calls and the pause notices recorded.
/// </summary>
[Collection("Scene")]
public sealed class SupportPagesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-support-" + Guid.NewGuid().ToString("N"));
    private readonly NativeMessageRouter _router = new();
    private readonly List<(int kind, string text)> _support = new();
    private readonly List<bool> _pauses = new();
    private readonly HeadlessBackend _backend;
    private readonly GameHost _host;
    private DesktopNativeSdk? _sdk;
    /// <summary>
    /// Tests move this on to make notifications due; it is also the date written into a mail.
    /// </summary>
    private DateTimeOffset _now = new(2026, 3, 1, 18, 30, 0, TimeSpan.Zero);

    public SupportPagesTests()
    {
        Scene.Reset();
        _backend = new HeadlessBackend(frameSeconds: 0.25f);
        _host = new GameHost(_backend, Scene.Current);
        Application.Paused += OnPaused;
    }

    private void OnPaused(bool paused) => _pauses.Add(paused);

    public void Dispose()
    {
        Application.Paused -= OnPaused;
        _sdk?.Dispose();
        _host.Dispose();
        Scene.Reset();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private string Folder => Path.Combine(_dir, DesktopNativeSdk.FolderName);

    /// <summary>A stand-in on the test's folder (a new run each call).</summary>
    private DesktopNativeSdk Start(string? notificationsJson = null)
    {
        _sdk?.Dispose();
        if (notificationsJson != null)
        {
            Directory.CreateDirectory(Folder);
            // Without json the file of an earlier run is left alone, which the settings page test
            // relies on.
            File.WriteAllText(Path.Combine(Folder, NotificationSettings.FileName), notificationsJson);
        }
        _sdk = new DesktopNativeSdk(_dir, new DesktopNativeSdkOptions { NetworkConnected = true, CountryCode = "US", Clock = () => _now }, _router);
        // The support listeners subscribe on the companion class, apart from the main platform
        // object.
        INativePlatform support = _sdk.GetCompanionClass(DesktopSupport.ClassName)!;
        foreach (int kind in new[] { 1, 2, 3 })
        {
            int k = kind;
            _router.Register("Probe", "Session" + k, text => { lock (_support) _support.Add((k, text)); });
            support.CallVoid("SubscribeCallBackFunctions", k, "Probe", "Session" + k);
        }
        return _sdk;
    }

    /// <summary>
    /// Valid only after Start, and it follows the newest run.
    /// </summary>
    private INativePlatform P => _sdk!;

    private void Click(StandInOverlay page, string target)
    {
        _backend.Click(page.TargetRect(target).Center);
        _host.RunFrame();
        _host.RunFrame();
    }

    private (int kind, string text)[] SupportCalls()
    {
        // Waits for the support messages before copying, so that none still on its way is missed.
        Assert.True(_sdk!.Support.WaitForMessages(TimeSpan.FromSeconds(10)));
        lock (_support) return _support.ToArray();
    }

    /// <summary>
    /// The delay counts from the clock's present time. The text is made from the title: "first"
    /// shows "first text".
    /// </summary>
    private void Schedule(int id, int days, int hours, int minutes, string title) =>
        P.CallVoid("QVStNca", id, days, hours, minutes, title, title + " text");

    // ---------- notifications ----------

    [Fact]
    public void A_notification_that_comes_due_while_the_game_runs_shows_as_a_toast_once()
    {
        var sdk = Start();
        Schedule(1, 0, 1, 30, "first");
        Schedule(2, 1, 1, 30, "tomorrow");
        Schedule(3, 0, 1, 30, "cancelled");
        // The third is due at the same minute as the first, so only the cancelling keeps it from
        // showing.
        P.CallVoid("ccNcaBI", 3);
        _host.RunFrame();
        Assert.Null(sdk.Toasts.Current);

        // 91 minutes pass the first one's 90, but not the 25 hours 30 minutes of "tomorrow".
        _now += TimeSpan.FromMinutes(91);
        _host.Run(8);

        var toast = sdk.Toasts.Current!;
        Assert.Equal(("first", "first text"), (toast.Title, toast.Text));
        Assert.Equal(new[] { "tomorrow" }, sdk.Notifications.Scheduled.Select(n => n.Title));
        // A toast takes nothing from the game but the taps on itself, and goes by itself.
        Assert.Empty(_pauses);
        _host.RunSeconds(ToastOverlay.ShowSeconds + 0.5f);
        Assert.Null(sdk.Toasts.Current);
        // Shown keeps its entries after the toast has gone, so a single entry proves that it was
        // shown once.
        Assert.Equal(new[] { "first" }, sdk.Toasts.Shown.Select(s => s.Title));
    }

    [Fact]
    public void Notifications_due_while_the_game_was_closed_are_dropped_at_start()
    {
        var sdk = Start();
        Schedule(1, 0, 0, 10, "missed");
        Schedule(2, 2, 0, 0, "later");
        // No frame runs between this and the next Start, so the first run has no chance to show
        // the ten-minute notification.
        _now += TimeSpan.FromHours(1);

        sdk = Start();
        _host.Run(8);

        Assert.Equal(new[] { "later" }, sdk.Notifications.Scheduled.Select(n => n.Title));
        Assert.Empty(sdk.Toasts.Shown);
    }

    /// <summary>
    /// Only "not allowed" blocks, in upper or lower case. A missing file, an unknown word or broken
    /// JSON all leave notifications allowed.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData("{\"notifications\": \"not allowed\"}", 0)]
    [InlineData("{\"notifications\": \"Not Allowed\"}", 0)]
    [InlineData("{\"notifications\": \"allowed\"}", 1)]
    [InlineData("{\"notifications\": \"sometimes\"}", 1)]
    [InlineData("{ broken", 1)]
    public void The_settings_file_says_whether_notifications_are_allowed(string? json, int answer)
    {
        var unreadable = TestLog.ExpectErrors("notification settings");
        Start(json);
        // Only the broken JSON logs an error; the unknown word "sometimes" is accepted in silence.
        Assert.Equal(json == "{ broken" ? 1 : 0, unreadable.Lines.Count);
        Assert.Equal(answer, P.CallInt("QVINcaE"));
        Assert.True(File.Exists(Path.Combine(Folder, NotificationSettings.FileName)));
    }

    [Fact]
    public void A_blocked_notification_comes_due_without_a_toast()
    {
        var sdk = Start("{\"notifications\": \"not allowed\"}");
        Schedule(1, 0, 0, 0, "now");
        _host.Run(4);
        Assert.Empty(sdk.Toasts.Shown);
        // Blocking hides the toast but still uses the notification up, so it can't appear later
        // once they are allowed.
        Assert.Empty(sdk.Notifications.Scheduled);
    }

    [Fact]
    public void The_settings_page_switches_notifications_and_writes_the_file()
    {
        var sdk = Start();
        P.CallVoid("QVGTSe");
        _host.Run(2);
        var page = sdk.Notifications.SettingsPage!;

        Click(page, SystemSettingsOverlay.SwitchTarget);
        // The switch works at once, before Done is clicked.
        Assert.Equal(0, P.CallInt("QVINcaE"));
        Click(page, SystemSettingsOverlay.DoneTarget);

        Assert.Null(sdk.Notifications.SettingsPage);
        Assert.Equal(new[] { true, false }, _pauses);
        // A new run without json has to read the choice from the file that the page wrote.
        Start();
        Assert.Equal(0, P.CallInt("QVINcaE"));
    }

    // ---------- mail ----------

    [Fact]
    public void A_mail_with_attachments_lands_in_the_outbox_with_copies_of_the_files_that_exist()
    {
        var sdk = Start();
        var files = Path.Combine(_dir, "files");
        Directory.CreateDirectory(Path.Combine(files, "a"));
        File.WriteAllText(Path.Combine(files, "save.dat"), "save");
        // Two attachments share a name, and a third is called message.txt like the mail's own
        // file, so copying by bare name would overwrite something.
        File.WriteAllText(Path.Combine(files, "a", "save.dat"), "other save");
        File.WriteAllText(Path.Combine(files, "message.txt"), "a file named like the message");

        P.CallVoid("mlWMA", "help@example.com", "Game_android_1.0_Emergency / again", "Tell us:\nDevice: desk",
            new[] { Path.Combine(files, "save.dat"), Path.Combine(files, "missing.txt"), Path.Combine(files, "a", "save.dat"), Path.Combine(files, "message.txt") });

        var box = Assert.Single(Directory.GetDirectories(sdk.Pages.Outbox.Folder));
        // The folder name swaps the space, slash and space for three underscores; the Subject line
        // in the message keeps them.
        Assert.EndsWith("Game_android_1.0_Emergency___again", box);
        // The missing file is left out, and clashing names get -2. Ordinal order puts "-" before
        // ".", so message-2.txt comes first.
        Assert.Equal(new[] { "message-2.txt", "message.txt", "save-2.dat", "save.dat" }, Directory.GetFiles(box).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal));
        Assert.Equal("other save", File.ReadAllText(Path.Combine(box, "save-2.dat")));
        var message = File.ReadAllText(Path.Combine(box, MailOutbox.MessageFileName));
        Assert.StartsWith("To: help@example.com\nSubject: Game_android_1.0_Emergency / again\nDate: 2026-03-01 18:30:00Z\n" +
            "Attachments: save.dat, save-2.dat, message-2.txt\n\nTell us:\nDevice: desk", message);
        Assert.Equal("Mail saved in the outbox", sdk.Toasts.Current?.Title);
    }

    // ---------- rating and the social page ----------

    [Fact]
    public void The_rating_sheet_keeps_the_stars_given_and_the_game_resumes()
    {
        var sdk = Start();
        P.CallVoid("sRaAp", "app", "123");
        _host.Run(2);
        var sheet = (RatingOverlay)sdk.Pages.Page!;

        Click(sheet, RatingOverlay.SubmitTarget);
        // Submitting with no star chosen must leave the same sheet open.
        Assert.Same(sheet, sdk.Pages.Page);
        Click(sheet, RatingOverlay.StarTarget + 4);
        Click(sheet, RatingOverlay.SubmitTarget);

        Assert.Null(sdk.Pages.Page);
        Assert.Equal(4, sdk.Pages.StoreRating);
        Assert.Equal(new[] { true, false }, _pauses);
        // Read by a new run, so the rating must have reached the disk.
        Assert.Equal(4, Start().Pages.StoreRating);
    }

    [Fact]
    public void The_social_page_shows_its_name_remembers_following_and_the_back_key_returns()
    {
        var sdk = Start();
        P.CallVoid("QVFB", "pondrelgame", "42");
        _host.Run(2);
        var page = (SocialPageOverlay)sdk.Pages.Page!;
        Assert.Equal(("pondrelgame", "42"), (page.PageName, page.PageId));

        Click(page, SocialPageOverlay.FollowTarget);
        Assert.True(page.Following);
        // The page is left by the back key with no confirming button, so following has to be saved
        // by then.
        _backend.PressBack();
        _host.Run(2);

        Assert.Null(sdk.Pages.Page);
        Assert.True(Start().Pages.Following);
    }

    // ---------- the help centre ----------

    [Fact]
    public void The_help_centre_shows_the_players_facts_and_its_session_reaches_the_listeners()
    {
        var sdk = Start();
        INativePlatform support = sdk.GetCompanionClass(DesktopSupport.ClassName)!;
        // Keys and values are parallel arrays matched by index, followed by their count: "userid"
        // goes with "p1", "level" with "9".
        support.CallVoid("ShowFAQsWithMetadata", 1, new[] { "userid", "level" }, new[] { "p1", "9" }, 2, Array.Empty<string>(), 0);
        _host.Run(2);
        var centre = sdk.Support.Page!;
        Assert.Equal(new[] { ("userid", "p1"), ("level", "9") }, centre.Metadata);

        Click(centre, SupportOverlay.QuestionTarget + 1);
        Assert.Equal(1, centre.OpenQuestion);
        Click(centre, SupportOverlay.ContactTarget);
        Assert.True(centre.InConversation);
        // Back goes from the conversation to the questions, then out.
        _backend.PressBack();
        _host.Run(2);
        Assert.False(centre.InConversation);
        _backend.PressBack();
        _host.Run(2);

        Assert.Null(sdk.Support.Page);
        // Kind 1 comes with the opening, 3 with the conversation and 2 with the closing. The visit
        // without contact below gets only 1 and 2.
        Assert.Equal(new[] { (1, ""), (3, "1"), (2, "") }, SupportCalls());
        Assert.Equal(new[] { true, false }, _pauses);
    }

    [Fact]
    public void Without_contact_the_help_centre_offers_no_conversation()
    {
        var sdk = Start();
        ((INativePlatform)sdk.Support).CallVoid("ShowFAQs", 0);
        _host.Run(2);
        var centre = sdk.Support.Page!;
        Assert.DoesNotContain(SupportOverlay.ContactTarget, TargetNames(centre));
        Click(centre, SupportOverlay.CloseTarget);
        Assert.Equal(new[] { (1, ""), (2, "") }, SupportCalls());
    }

    /// <summary>
    /// TargetRect throws InvalidOperationException for a target the page doesn't have, and that is
    /// how presence is tested. Only the three names listed here are tried, so another target would
    /// not be found.
    /// </summary>
    private static IEnumerable<string> TargetNames(StandInOverlay page)
    {
        var names = new List<string>();
        foreach (var name in new[] { SupportOverlay.CloseTarget, SupportOverlay.ContactTarget, SupportOverlay.QuestionTarget + 0 })
        {
            try { page.TargetRect(name); names.Add(name); }
            catch (InvalidOperationException) { }
        }
        return names;
    }
}
