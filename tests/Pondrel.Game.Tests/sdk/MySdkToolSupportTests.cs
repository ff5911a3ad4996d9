/*
 * Exercises the static side of MySdkTool against a sandbox whose native platform records each call
 * as a short code with its arguments. A test scripts answers by code, sets switches or values in
 * the save store, calls the facade and then compares the recorded codes, arguments and order. Two
 * tests swap the recorder for DesktopNativeSdk, to follow a mail into its outbox folder and
 * support messages back to the facade. The singletons, the log and the URL handler are shared by
 * the whole process, so tests run in one collection and undo what they replace.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Sdk;
using Pondrel.NativeSdk;

namespace Pondrel.Game.Tests.Sdk;

/// <summary>Rating, mail, support, the daily notifications and vibration of the SDK facade.</summary>
[Collection("GameState")]
public class MySdkToolSupportTests
{
    /// <summary>
    /// Looked up on each use, so a test reads the store of its current sandbox and not one held
    /// from an earlier test.
    /// </summary>
    private static UserFileData Store => SdkFacadeSandbox.Store;

    /// <summary>
    /// Fetches the session event manager before adding the component, so that the facade finds it
    /// when it comes up. Only tests that need a live facade instance call this; the others use the
    /// static methods alone.
    /// </summary>
    private static MySdkTool Create()
    {
        SesionEventManager.GetInstance();
        return new Node("MySdkTool").AddComponent<MySdkTool>();
    }

    /// <summary>
    /// Keeps the order in which the calls were made, and copies them into an array, so a batch
    /// already taken is unaffected when the recorder is cleared.
    /// </summary>
    private static NativeCall[] Calls(SdkFacadeSandbox s, string code) => s.Native.Calls.Where(c => c.Code == code).ToArray();

    /// <summary>
    /// The target is 20:00. Before it, the rest is given in the usual form: 19:00 is (1, 0) and
    /// 7:15 is (12, 45). From 20:00 on, the target is tomorrow's and the minutes run to the next
    /// full hour: 23:59 gives (20, 1), and 20:00 sharp gives (23, 60), a full day with the 60
    /// minutes not carried into the hours.
    /// </summary>
    [Theory]
    [InlineData(19, 0, 1, 0)]
    [InlineData(19, 30, 0, 30)]
    [InlineData(20, 0, 23, 60)]
    [InlineData(23, 59, 20, 1)]
    [InlineData(0, 0, 20, 0)]
    [InlineData(7, 15, 12, 45)]
    public void The_delay_runs_to_the_next_eight_in_the_evening(int hour, int minute, int hours, int minutes)
    {
        Assert.Equal((hours, minutes), MySdkTool.DelayToNotificationHour(new DateTime(2026, 3, 10, hour, minute, 0)));
    }

    [Fact]
    public void Each_scheduling_cancels_the_last_batch_and_schedules_the_next_thirty_ids()
    {
        using var s = new SdkFacadeSandbox();
        // Half past seven leaves a delay of 0 hours and 30 minutes, the pair expected in arguments
        // 2 and 3 of each scheduled call.
        s.Now = new DateTime(2026, 3, 10, 19, 30, 0);
        Store.SetBoolForKey(GameDef.NOTIFIC_STATE, true);

        MySdkTool.MyPushNotification();

        // With no id saved, numbering starts at 1 and the thirty ids before it are cancelled: 1 -
        // 30 = -29 up to 0. No batch uses those ids, so the first cancel has nothing of its own to
        // remove.
        Assert.Equal(Enumerable.Range(-29, 30), Calls(s, "ccNcaBI").Select(c => (int)c.Args[0]));
        var first = Calls(s, "QVStNca");
        Assert.Equal(Enumerable.Range(1, 30), first.Select(c => (int)c.Args[0]));
        // Argument 1 is the position in the batch, 0 to 29. It is what sets the thirty calls apart
        // in time, as they share the same hours and minutes.
        Assert.Equal(Enumerable.Range(0, 30), first.Select(c => (int)c.Args[1]));
        Assert.All(first, c => Assert.Equal((0, 30), ((int)c.Args[2], (int)c.Args[3])));
        // The saved value is the next free id, one past the last one used. The next run derives
        // both its cancel range and its new ids from it.
        Assert.Equal(31, Store.GetIntForKey(GameDef.LOCAL_NOTIF_ID, 0));
        // The cancel comes before the new batch.
        Assert.True(s.Native.Calls.ToList().FindLastIndex(c => c.Code == "ccNcaBI") < s.Native.Calls.ToList().FindIndex(c => c.Code == "QVStNca"));

        // Emptying the recorder leaves only the second batch to compare. With 31 saved, it cancels
        // 1 to 30, schedules 31 to 60 and saves 61.
        s.Native.Clear();
        MySdkTool.MyPushNotification();

        Assert.Equal(Enumerable.Range(1, 30), Calls(s, "ccNcaBI").Select(c => (int)c.Args[0]));
        Assert.Equal(Enumerable.Range(31, 30), Calls(s, "QVStNca").Select(c => (int)c.Args[0]));
        Assert.Equal(61, Store.GetIntForKey(GameDef.LOCAL_NOTIF_ID, 0));
    }

    [Fact]
    public void With_the_switch_off_nothing_is_scheduled_or_cancelled()
    {
        using var s = new SdkFacadeSandbox();
        // The switch is left unset here, so an unset switch has to read as off.
        MySdkTool.MyPushNotification();
        Assert.Empty(Calls(s, "ccNcaBI"));
        Assert.Empty(Calls(s, "QVStNca"));
        // The fallback is 1, the first id, so a store without a saved id passes. A scheduled batch
        // would have left 31.
        Assert.Equal(1, Store.GetIntForKey(GameDef.LOCAL_NOTIF_ID, 1));
    }

    /// <summary>
    /// Title number is day mod 7 plus 1, content number is day mod 9 plus 1. Day 8 gives 8 mod 7 +
    /// 1 = 2 and 8 mod 9 + 1 = 9, so the titles have already wrapped while the contents are at
    /// their last text.
    /// </summary>
    [Theory]
    [InlineData(0, "T1 Pondrel!", "C1 Pondrel.", "T2 Pondrel!")]
    [InlineData(8, "T2 Pondrel!", "C9 Pondrel.", "T3 Pondrel!")]
    public void The_texts_cycle_seven_titles_and_nine_contents_from_the_game_day(int gameDay, string title, string content, string nextTitle)
    {
        using var s = new SdkFacadeSandbox();
        var texts = new Dictionary<string, string> { ["game_name"] = "Pondrel" };
        // The {0} in each text is filled with game_name, which is why the expected strings contain
        // Pondrel.
        for (int i = 1; i <= 7; i++) texts["push_title_" + i] = "T" + i + " {0}!";
        for (int i = 1; i <= 9; i++) texts["push_notifytion_" + i] = "C" + i + " {0}.";
        // These texts sit in a shared service. The finally block makes the registry forget it, or
        // later tests would read them.
        LauguageMgr.GetInstance().UseTextsForTests(texts);
        try
        {
            Store.SetBoolForKey(GameDef.NOTIFIC_STATE, true);
            GameGlobalDataModel.GetInstance().GameDay = gameDay;

            MySdkTool.MyPushNotification();

            var batch = Calls(s, "QVStNca");
            Assert.Equal((title, content), ((string)batch[0].Args[4], (string)batch[0].Args[5]));
            Assert.Equal(nextTitle, batch[1].Args[4]);
            // Thirty notifications are more than a full round of either list, so all seven titles
            // and all nine contents must turn up.
            Assert.Equal(7, batch.Select(c => c.Args[4]).Distinct().Count());
            Assert.Equal(9, batch.Select(c => c.Args[5]).Distinct().Count());
        }
        finally { GameServices.Current.Forget(typeof(LauguageMgr)); }
    }

    [Fact]
    public void Blocked_notifications_with_no_prompt_to_show_let_the_chain_go_on()
    {
        using var s = new SdkFacadeSandbox();
        // The sandbox has no form archives, so the attempt to show the prompt logs this known
        // error. It has to be announced beforehand to be accepted.
        TestLog.ExpectErrors(KnownErrors.NoFormArchives);
        // With 0 as the answer to the permission query and no prompt to wait for, the check must
        // return 1, or the caller would wait for a prompt that never closes.
        s.Native.Answer("QVINcaE", 0);
        Assert.Equal(1, MySdkTool.CheckNotifPermission());
    }

    [Fact]
    public void The_feedback_mail_names_the_platform_and_the_version_in_its_subject()
    {
        using var s = new SdkFacadeSandbox();
        s.Native.Answer("QVgVeN", "1.4.2").Answer("gElBd", "Device: test");
        var opened = new List<string>();
        var oldHandler = UrlOpener.Handler;
        // Collects the mailto links in a list in place of opening them. The handler is static, so
        // the old one is put back in the finally block.
        UrlOpener.Handler = opened.Add;
        try
        {
            // The first mail goes out before a facade component exists and names windows in its
            // subject. After Create the same call names android, so the platform word depends on
            // the live instance.
            MySdkTool.MyEmail();
            Create();
            MySdkTool.MyEmail();
        }
        finally { UrlOpener.Handler = oldHandler; }

        Assert.Equal(QVSDK.BuildMailto("Device: test", QVSDK.FEEDBACK_EMAIL, "Pondrel_windows_1.4.2_FeedBack"), opened[0]);
        Assert.Equal(QVSDK.BuildMailto("Device: test", QVSDK.FEEDBACK_EMAIL, "Pondrel_android_1.4.2_FeedBack"), opened[1]);
    }

    [Fact]
    public void The_emergency_mail_attaches_the_files_that_exist_and_this_runs_newest_report()
    {
        using var s = new SdkFacadeSandbox();
        // The answer to GInPth points the facade at the sandbox folder, where the test writes the
        // files to attach. The other answers supply the version, the device text and the user id
        // seen in the mail.
        s.Native.Answer("GInPth", s.Dir).Answer("QVgVeN", "1.2.3").Answer("gElBd", "Device: test").Answer("gtTGDID", "p1");
        var texts = new Dictionary<string, string> { ["loadingemail"] = "Tell us:" };
        LauguageMgr.GetInstance().UseTextsForTests(texts);
        var reporter = new Node("ExceptionManager").AddComponent<ExceptionManager>();
        try
        {
            File.WriteAllText(Path.Combine(s.Dir, UserFileData.fileName), "save");
            File.WriteAllText(Path.Combine(s.Dir, GameLoadingLayer.ProgressFileName), "record");
            // Makes sure the unencrypted feedback file is missing, so the mail has to skip it and
            // still attach the other two.
            File.Delete(Path.Combine(s.Dir, UserFileData.fileFeedBackNoEncryptName));

            MySdkTool.MyMailWithMultiAttach();
            // Taken before an exception has been logged, so this mail shows the list without a
            // report. The second mail differs only by the report.
            var withoutReport = Calls(s, "mlWMA").Last();
            TestLog.ExpectErrors("test: System.InvalidOperationException: boom");
            // The exception is really thrown, which gives it a stack trace, and is then logged so
            // that the ExceptionManager node writes a report file for it.
            try { throw new InvalidOperationException("boom"); }
            catch (InvalidOperationException e) { Log.Exception(e, "test"); }
            MySdkTool.MyMailWithMultiAttach();
            var mail = Calls(s, "mlWMA").Last();

            // Argument 3 holds full paths. Only the file names are compared, because the sandbox
            // folder varies.
            static string[] Names(NativeCall c) => ((string[])c.Args[3]).Select(Path.GetFileName).ToArray()!;
            Assert.Equal(new[] { "userdata.dat", "LoadingProgress.txt" }, Names(withoutReport));
            Assert.Equal(new[] { "userdata.dat", "LoadingProgress.txt", "p1#2" }, Names(mail));
            Assert.Equal(MySdkToolSettings.EmergencyEmail, mail.Args[0]);
            Assert.Equal("Pondrel_windows_1.2.3_Emergency", mail.Args[1]);
            // The body is a dash line, the loadingemail text and the device text joined without
            // line breaks.
            Assert.Equal("-----------------Tell us:Device: test", mail.Args[2]);
        }
        finally
        {
            // Removed at once, so that this reporter does not react to errors logged by later
            // tests.
            reporter.Node.DestroyImmediate();
            GameServices.Current.Forget(typeof(LauguageMgr));
        }
    }

    [Fact]
    public void The_emergency_mail_reaches_the_stand_ins_outbox_with_its_attachments()
    {
        using var s = new SdkFacadeSandbox();
        using var desktop = new DesktopNativeSdk(s.Dir, new DesktopNativeSdkOptions { NetworkConnected = false, CountryCode = "US" }, new NativeMessageRouter());
        // Puts the desktop platform in place of the recorder until the scope is disposed. Using
        // declarations are disposed in reverse order, so the scope ends first, then the desktop
        // platform, then the sandbox whose folder it uses.
        using var scope = QVSDK.UseScopedPlatform(desktop);
        var reporter = new Node("ExceptionManager").AddComponent<ExceptionManager>();
        try
        {
            // Unlike in the recorder test, the unencrypted file exists here and must therefore be
            // attached.
            File.WriteAllText(Path.Combine(s.Dir, UserFileData.fileFeedBackNoEncryptName), "{\"id_2\":3}");
            File.WriteAllText(Path.Combine(s.Dir, GameLoadingLayer.ProgressFileName), "stopped at step 4");
            TestLog.ExpectErrors("loading: System.InvalidOperationException: the loading broke");
            try { throw new InvalidOperationException("the loading broke"); }
            catch (InvalidOperationException e) { Log.Exception(e, "loading"); }

            MySdkTool.MyMailWithMultiAttach();

            // One mail makes one folder in the outbox, holding copies of the attachments beside
            // the message file.
            var box = Assert.Single(Directory.GetDirectories(desktop.Pages.Outbox.Folder));
            var names = Directory.GetFiles(box).Select(Path.GetFileName).ToHashSet();
            Assert.Contains(UserFileData.fileFeedBackNoEncryptName, names);
            Assert.Contains(GameLoadingLayer.ProgressFileName, names);
            Assert.Contains(Path.GetFileName(reporter.GetLastestFilePath()), names);
            Assert.Contains("the loading broke", File.ReadAllText(Path.Combine(box, Path.GetFileName(reporter.GetLastestFilePath()))));
            var message = File.ReadAllText(Path.Combine(box, MailOutbox.MessageFileName));
            Assert.StartsWith("To: " + MySdkToolSettings.EmergencyEmail + "\nSubject: Pondrel_windows_1.0.0_Emergency\n", message);
            Assert.True(desktop.WaitForMessages(TimeSpan.FromSeconds(10)));
        }
        finally { reporter.Node.DestroyImmediate(); }
    }

    [Fact]
    public void Rating_the_social_page_the_settings_and_links_reach_the_sdk_with_the_builds_values()
    {
        using var s = new SdkFacadeSandbox();
        MySdkTool.MyRate();
        MySdkTool.MyFacebook();
        MySdkTool.MyGotoSet();
        MySdkTool.MyOpenUrl("https://pondrel.game/terms");
        MySdkTool.MyRestore();

        // Five methods are called but four codes are expected: MyRestore sends nothing to the SDK
        // here. The comparison also fixes the order, which the index lookups below rely on.
        Assert.Equal(new[] { "sRaAp", "QVFB", "QVGTSe", "QVOnU" }, s.Native.Calls.Select(c => c.Code));
        Assert.Equal(new object[] { MySdkTool.ANDROID_PACK_NAME, MySdkTool.ANDROID_APP_ID }, s.Native.Calls[0].Args);
        Assert.Equal(new object[] { "pondrelgame", MySdkToolSettings.FacebookPageId }, s.Native.Calls[1].Args);
        Assert.Equal("https://pondrel.game/terms", s.Native.Calls[3].Args[0]);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Vibration_follows_the_settings_switch(bool on, int calls)
    {
        using var s = new SdkFacadeSandbox();
        Store.SetBoolForKey(GameDef.VIBRATE_STATE, on);
        MySdkTool.MyVibrate();
        var vibrations = Calls(s, "QVVba");
        // The count has to be checked on its own, because Assert.All passes on an empty array when
        // the switch is off.
        Assert.Equal(calls, vibrations.Length);
        Assert.All(vibrations, v => Assert.Equal(new object[] { 50L }, v.Args));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void The_network_facts_count_only_an_answer_of_one(int answer, bool connected)
    {
        using var s = new SdkFacadeSandbox();
        s.Native.Answer("iNCn", answer);
        // IsNetwork hands the native answer through unchanged, while IsNetworkConnected is true
        // for 1 alone. A 2 is therefore not connected, although it is positive.
        Assert.Equal(answer, MySdkTool.IsNetwork());
        Assert.Equal(connected, MySdkTool.IsNetworkConnected());
        // 90005 seconds are 86400 + 3600 + 5: one day, one hour and five seconds after the start
        // of 1970.
        Assert.Equal(new DateTime(1970, 1, 2, 1, 0, 5), MySdkTool.ConvertToNormalDateTime(90005));
    }

    [Fact]
    public void The_support_faq_and_its_session_listeners_go_through_the_support_helper()
    {
        using var s = new SdkFacadeSandbox();
        var helper = new RecordingNativePlatform();
        // The helper gets a recorder of its own, so its calls can be told from those to the main
        // SDK. It must be registered before Create, since the facade subscribes while it comes up.
        s.Native.AddCompanion(HelpshiftWrapper.HelperClassName, helper);
        s.Native.Answer("gtTGDID", "p9");
        GameGlobalDataModel.GetInstance().CurLevel = 14;
        Store.SetIntForKey(GameDef.MYCOIN, 250);

        var tool = Create();
        MySdkTool.ShowFAQsWithMetadata();

        var subscriptions = helper.Calls.Where(c => c.Code == "SubscribeCallBackFunctions").Select(c => $"{c.Args[0]} {c.Args[1]} {c.Args[2]}");
        // Each subscription passes the node's name and a method name, which is how the helper
        // addresses its message back to the facade. Renaming a listener method breaks that route.
        Assert.Equal(new[]
        {
            $"1 {tool.Name} onSessionBeganListener", $"2 {tool.Name} onSessionEndedListener", $"3 {tool.Name} onDidReceiveNotificationListener",
        }, subscriptions);
        var faq = helper.Calls.Single(c => c.Code == "ShowFAQsWithMetadata");
        Assert.Equal(1, faq.Args[0]);
        // Keys and values travel as two parallel arrays, matched by position. The 3 and the 0 in
        // the later arguments equal the lengths of the key array and of the empty array.
        Assert.Equal(new[] { "userid", "level", "coins" }, faq.Args[1]);
        Assert.Equal(new[] { "p9", "14", GameGlobalDataModel.GetInstance().MyCoins.ToString() }, faq.Args[2]);
        Assert.Equal(3, faq.Args[3]);
        Assert.Empty((string[])faq.Args[4]);
        Assert.Equal(0, faq.Args[5]);
        // The support SDK's own object calls aside, nothing of this went to the main SDK.
        Assert.DoesNotContain(s.Native.Calls, c => c.Code == "ShowFAQsWithMetadata");
    }

    [Fact]
    public void The_stand_ins_help_centre_reaches_the_facades_session_listeners_on_the_main_thread()
    {
        using var s = new SdkFacadeSandbox();
        // Uses the shared router, unlike the outbox test with its own, because the messages must
        // reach the facade's node.
        using var desktop = new DesktopNativeSdk(s.Dir, new DesktopNativeSdkOptions { NetworkConnected = false, CountryCode = "US" }, NativeMessageRouter.Shared);
        using var scope = QVSDK.UseScopedPlatform(desktop);
        var heard = new List<(string, int)>();
        void Listen(LogLevel level, string text)
        {
            if (text.StartsWith("onSession", StringComparison.Ordinal) || text.StartsWith("onDidReceive", StringComparison.Ordinal))
                lock (heard) heard.Add((text, Environment.CurrentManagedThreadId));
        }
        Log.Written += Listen;
        try
        {
            Create();
            MySdkTool.ShowFAQsWithMetadata();
            s.Frames(2);
            desktop.Support.Page!.Choose(SupportOverlay.ContactTarget);
            desktop.Support.Page!.Choose(SupportOverlay.CloseTarget);
            // Waiting comes first, so the messages are queued before the frames below deliver
            // them. Frames run too early would find nothing to deliver.
            Assert.True(desktop.Support.WaitForMessages(TimeSpan.FromSeconds(10)));
            s.Frames(2);
        }
        finally { Log.Written -= Listen; }

        Assert.Equal(new[] { "onSessionBeganListener", "onDidReceiveNotificationListener 1", "onSessionEndedListener" }, heard.Select(h => h.Item1));
        // The test thread runs the frames, so it counts as the main thread here.
        Assert.All(heard, h => Assert.Equal(Environment.CurrentManagedThreadId, h.Item2));
    }

    [Fact]
    public void A_failing_support_registration_is_logged_and_the_facade_comes_up()
    {
        using var s = new SdkFacadeSandbox();
        // Must be in place before Create, because the failure has to hit the registration made
        // while the component comes up.
        s.Native.AddCompanion(HelpshiftWrapper.HelperClassName, new RecordingNativePlatform().Fail("SubscribeCallBackFunctions", "no support SDK"));
        TestLog.ExpectErrors("Error when HelpshiftWrapper.SubscribeCallBackFunctions:no support SDK");
        var tool = Create();
        Assert.Same(tool, MySdkTool.GetInstance());
        // Three errors for three subscriptions: each is guarded on its own, and the first failure
        // does not keep the others from being tried.
        Assert.Equal(3, TestLog.Errors.Count(e => e == "Error when HelpshiftWrapper.SubscribeCallBackFunctions:no support SDK"));
    }
}
