/*
 * Checks what the static QVSDK facade sends to the native platform and what it hands back.
 * QVSDK.UseScopedPlatform puts a RecordingNativePlatform in place for the length of a using scope;
 * the test makes its calls inside it and then compares the recorded Calls by operation code,
 * result kind and arguments. Values set with Answer and failures set with Fail, keyed by the same
 * codes, drive the return direction. The last two tests do the same for QVAWS and MySdkToolExtra,
 * which talk to companion platforms registered under their own class names. Log.Written and
 * MySdkToolExtra.Instance are static, so the tests that change them restore them in a finally
 * block.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Sdk;

namespace Pondrel.Game.Tests.Sdk;

/// <summary>
/// xUnit runs the tests of one collection one after another, which these need because they
/// subscribe to the static log event and replace a static instance.
/// </summary>
[Collection("GameState")]
public class QVSDKOperationTests
{
    /// <summary>
    /// The expected rows hold this array as one nested argument: new object[] { Units } has length
    /// 1, not 2. A facade that spread the list into separate arguments would fail the length check.
    /// </summary>
    private static readonly string[] Units = { "u1", "u2" };
    /// <summary>
    /// An empty list is not the same case as null: declareNoneConsumableProducts(Empty, 0) must
    /// send dcNCP with both arguments, while the null list in NoNativeCall must send nothing.
    /// </summary>
    private static readonly string[] Empty = Array.Empty<string>();

    // (what, the call, expected code, expected result kind, expected arguments)
    public static TheoryData<string, Action, string, NativeResultKind, object[]> Operations => new()
    {
        { "path", () => QVSDK.GetInternalPath(), "GInPth", NativeResultKind.Text, new object[0] },
        { "subscribe", () => QVSDK.subscribeCallBackFunctions(88, "Obj", "M"), "sbUCBFns", NativeResultKind.None, new object[] { 88, "Obj", "M" } },
        { "iIG only units", () => QVSDK.initInterstitialGroup(Units, 7), "iIG", NativeResultKind.None, new object[] { Units } },
        { "iRVG only units", () => QVSDK.initRewardVideoGroup(Units, 7), "iRVG", NativeResultKind.None, new object[] { Units } },
        { "iBNav", () => QVSDK.initBannerNav(Units, 2, 1, 0), "iBNav", NativeResultKind.None, new object[] { Units, 2, 1, 0 } },
        { "iAznVo", () => QVSDK.initAmazonVideo("k", "b", "i", "r"), "iAznVo", NativeResultKind.None, new object[] { "k", "b", "i", "r" } },
        { "shB", () => QVSDK.showBanner(), "shB", NativeResultKind.None, new object[0] },
        { "hdB", () => QVSDK.hideBanner(), "hdB", NativeResultKind.None, new object[0] },
        { "gBHPx", () => QVSDK.getBannerHeightPx(), "gBHPx", NativeResultKind.Int, new object[0] },
        { "iCSIG", () => QVSDK.isCanShowInterstitialGroup("Main"), "iCSIG", NativeResultKind.Int, new object[] { "Main" } },
        { "shIG", () => QVSDK.showInterstitialGroup(), "shIG", NativeResultKind.Text, new object[0] },
        { "shIG placement", () => QVSDK.showInterstitialGroup("End"), "shIG", NativeResultKind.Text, new object[] { "End" } },
        { "iCSRVG", () => QVSDK.isCanShowRewardVideoGroup("Skip"), "iCSRVG", NativeResultKind.Int, new object[] { "Skip" } },
        { "shRVG", () => QVSDK.showRewardVideoGroup("Skip"), "shRVG", NativeResultKind.None, new object[] { "Skip" } },
        { "rhPmtBr", () => QVSDK.reachPlacementBanner("p"), "rhPmtBr", NativeResultKind.None, new object[] { "p" } },
        { "rhPmtIl", () => QVSDK.reachPlacementInterstitial("p"), "rhPmtIl", NativeResultKind.None, new object[] { "p" } },
        { "rhPmtReo", () => QVSDK.reachPlacementRewardVideo("p"), "rhPmtReo", NativeResultKind.None, new object[] { "p" } },
        { "trPmtInl", () => QVSDK.triggerPlacementInterstitial("p"), "trPmtInl", NativeResultKind.None, new object[] { "p" } },
        { "trPmtReo", () => QVSDK.triggerPlacementRewardVideo("p"), "trPmtReo", NativeResultKind.None, new object[] { "p" } },
        { "QVpae", () => QVSDK.purchase("coins_1", 1), "QVpae", NativeResultKind.None, new object[] { "coins_1", 1 } },
        { "QVpaeS", () => QVSDK.purchase("sub", 2, "data"), "QVpaeS", NativeResultKind.None, new object[] { "sub", 2, "data" } },
        { "gAPIN", () => QVSDK.getAllProductsInfo(Units, 2, Empty, 0), "gAPIN", NativeResultKind.None, new object[] { Units, 2, Empty, 0 } },
        { "dcNCP empty list", () => QVSDK.declareNoneConsumableProducts(Empty, 0), "dcNCP", NativeResultKind.None, new object[] { Empty, 0 } },
        { "sRaAp", () => QVSDK.rateAppSystem("pkg", "123"), "sRaAp", NativeResultKind.None, new object[] { "pkg", "123" } },
        { "gElBd", () => QVSDK.getEmailBody(), "gElBd", NativeResultKind.Text, new object[0] },
        { "mlWMA", () => QVSDK.mailWithMultiAttach("a@b", "s", "b", Units), "mlWMA", NativeResultKind.None, new object[] { "a@b", "s", "b", Units } },
        { "QVFB", () => QVSDK.faceBook("page", "42"), "QVFB", NativeResultKind.None, new object[] { "page", "42" } },
        { "QVOnU", () => QVSDK.openUrl("https://x"), "QVOnU", NativeResultKind.None, new object[] { "https://x" } },
        { "iFAlL", () => QVSDK.isFacebookAlreadyLogin(), "iFAlL", NativeResultKind.Int, new object[0] },
        { "QVLgFb", () => QVSDK.loginFacebook(), "QVLgFb", NativeResultKind.None, new object[0] },
        { "QVLtFb", () => QVSDK.logoutFacebook(), "QVLtFb", NativeResultKind.None, new object[0] },
        { "gFbFdIg", () => QVSDK.getFacebookFriendsImage("u"), "gFbFdIg", NativeResultKind.None, new object[] { "u" } },
        { "gFbUId", () => QVSDK.getFacebookUserID(), "gFbUId", NativeResultKind.Text, new object[0] },
        { "gFbUNa", () => QVSDK.getFacebookUserName(), "gFbUNa", NativeResultKind.Text, new object[0] },
        { "iGgAlL", () => QVSDK.isGoogleAlreadyLogin(), "iGgAlL", NativeResultKind.Int, new object[0] },
        { "QVLgGg passes nothing", () => QVSDK.loginGoogle("client-id"), "QVLgGg", NativeResultKind.None, new object[0] },
        { "QVLtGg", () => QVSDK.logoutGoogle(), "QVLtGg", NativeResultKind.None, new object[0] },
        { "gGgUNa", () => QVSDK.getGoogleUserName(), "gGgUNa", NativeResultKind.Text, new object[0] },
        { "getFiCS", () => QVSDK.getFireBaseCfgString("k"), "getFiCS", NativeResultKind.Text, new object[] { "k" } },
        { "getFiCL", () => QVSDK.getFireBaseCfgLong("k"), "getFiCL", NativeResultKind.Long, new object[] { "k" } },
        { "gFiTV1", () => QVSDK.getFirebaseTestVaule1(3), "gFiTV1", NativeResultKind.Text, new object[] { 3 } },
        { "gFiTV2", () => QVSDK.getFirebaseTestVaule2(4), "gFiTV2", NativeResultKind.Text, new object[] { 4 } },
        { "gFiTGId", () => QVSDK.getFirebaseTestGroupID(), "gFiTGId", NativeResultKind.Text, new object[0] },
        { "gFiTTId", () => QVSDK.getFirebaseTestTestID(), "gFiTTId", NativeResultKind.Text, new object[0] },
        { "ulFiF", () => QVSDK.uploadFirebaseFile("g", "/p", "{}"), "ulFiF", NativeResultKind.None, new object[] { "g", "/p", "{}" } },
        { "fUlFiF", () => QVSDK.forceUploadFirebaseFile("g", "/p", "{}"), "fUlFiF", NativeResultKind.None, new object[] { "g", "/p", "{}" } },
        { "ulFiEF", () => QVSDK.uploadFirebaseExceptionFile("g", "/p"), "ulFiEF", NativeResultKind.None, new object[] { "g", "/p" } },
        { "fDlFiF", () => QVSDK.forceDownloadFirebaseFile("g", "f", "/t"), "fDlFiF", NativeResultKind.None, new object[] { "g", "f", "/t" } },
        { "deFiFe", () => QVSDK.DeleteFirebaseFile("g", "f"), "deFiFe", NativeResultKind.None, new object[] { "g", "f" } },
        { "sFiRpDC", () => QVSDK.setFirebaseReplaceDataComplete(), "sFiRpDC", NativeResultKind.None, new object[0] },
        { "gtFiMD", () => QVSDK.getFirebaseMetaData("g", "f", "{\"k\":1}"), "gtFiMD", NativeResultKind.None, new object[] { "g", "f", "{\"k\":1}" } },
        { "iNDlFiF", () => QVSDK.isNeedDownloadFirebaseFile("g", "f"), "iNDlFiF", NativeResultKind.None, new object[] { "g", "f" } },
        { "CmRd", () => QVSDK.ClaimReward(), "CmRd", NativeResultKind.None, new object[0] },
        { "GATAR", () => QVSDK.GetActiveTimeAndRank(), "GATAR", NativeResultKind.None, new object[0] },
        { "JAc", () => QVSDK.JoinActive("{}"), "JAc", NativeResultKind.None, new object[] { "{}" } },
        { "AUdSc", () => QVSDK.ActiveUploadScore("0", 120), "AUdSc", NativeResultKind.None, new object[] { "0", 120 } },
        { "AMdPy", () => QVSDK.ActiveModifyProperty("{}"), "AMdPy", NativeResultKind.None, new object[] { "{}" } },
        { "URdm", () => QVSDK.UseRedeem("CODE"), "URdm", NativeResultKind.None, new object[] { "CODE" } },
        { "QVINcaE", () => QVSDK.isNotificationEnabled(), "QVINcaE", NativeResultKind.Int, new object[0] },
        { "QVGTSe", () => QVSDK.goToSet(), "QVGTSe", NativeResultKind.None, new object[0] },
        { "QVStNca", () => QVSDK.startNotification(5, 1, 2, 3, "t", "c"), "QVStNca", NativeResultKind.None, new object[] { 5, 1, 2, 3, "t", "c" } },
        { "ccNcaBI", () => QVSDK.cancelNotificationById(5), "ccNcaBI", NativeResultKind.None, new object[] { 5 } },
        { "TGE", () => QVSDK.TGAEvent("wux_a", "{}"), "TGE", NativeResultKind.None, new object[] { "wux_a", "{}" } },
        { "setTGEPP", () => QVSDK.setTGAEventPublicProperties("{}"), "setTGEPP", NativeResultKind.None, new object[] { "{}" } },
        { "setTGUP", () => QVSDK.setTGAUserProperties("{}"), "setTGUP", NativeResultKind.None, new object[] { "{}" } },
        { "addTGUP", () => QVSDK.addTGAUserProperties("{}"), "addTGUP", NativeResultKind.None, new object[] { "{}" } },
        { "gtTGDID", () => QVSDK.getTGADistinctID(), "gtTGDID", NativeResultKind.Text, new object[0] },
        { "stTGDID", () => QVSDK.setTGADistinctID("id"), "stTGDID", NativeResultKind.None, new object[] { "id" } },
        { "AoDE", () => QVSDK.AmazonKDSEvent("e", "{}"), "AoDE", NativeResultKind.None, new object[] { "e", "{}" } },
        { "fiEV", () => QVSDK.firebaseEvent("e", "{}"), "fiEV", NativeResultKind.None, new object[] { "e", "{}" } },
        { "fiEBt", () => QVSDK.firebaseEventBatch("e", "{}"), "fiEBt", NativeResultKind.None, new object[] { "e", "{}" } },
        { "fiEBt name only", () => QVSDK.firebaseEventBatch("e"), "fiEBt", NativeResultKind.None, new object[] { "e", "" } },
        { "fiEBtOd", () => QVSDK.firebaseEventBatchOverride("e", "{}"), "fiEBtOd", NativeResultKind.None, new object[] { "e", "{}" } },
        { "fiEBtOd name only", () => QVSDK.firebaseEventBatchOverride("e"), "fiEBtOd", NativeResultKind.None, new object[] { "e", "" } },
        { "fiSUP", () => QVSDK.firebaseSetUserProperty("n", "v"), "fiSUP", NativeResultKind.None, new object[] { "n", "v" } },
        { "YAME", () => QVSDK.YAMEvent("AR", ""), "YAME", NativeResultKind.None, new object[] { "AR", "" } },
        { "YAMSUP", () => QVSDK.YAMSetUserProfile("{}"), "YAMSUP", NativeResultKind.None, new object[] { "{}" } },
        { "setIsNeUr", () => QVSDK.setIsNewUser(1), "setIsNeUr", NativeResultKind.None, new object[] { 1 } },
        { "aDClLl", () => QVSDK.addDayCompleteLevel(), "aDClLl", NativeResultKind.None, new object[0] },
        { "SPLl", () => QVSDK.SucPassLevel(), "SPLl", NativeResultKind.None, new object[0] },
        { "sGRRlt", () => QVSDK.setGDPRResult(1), "sGRRlt", NativeResultKind.None, new object[] { 1 } },
        { "isGDPRRegion", () => QVSDK.isGDPRRegion(), "isGDPRRegion", NativeResultKind.Int, new object[0] },
        { "crAlDt", () => QVSDK.clearQVSDKAllData(), "crAlDt", NativeResultKind.None, new object[0] },
        { "gtAMy", () => QVSDK.getAvailMemory(), "gtAMy", NativeResultKind.Long, new object[0] },
        { "iNCn", () => QVSDK.isNetworkConnected(), "iNCn", NativeResultKind.Int, new object[0] },
        { "sdShArDg", () => QVSDK.shouldShowAnrDialog(), "sdShArDg", NativeResultKind.Int, new object[0] },
        { "QVgVe", () => QVSDK.getVersion(), "QVgVe", NativeResultKind.Int, new object[0] },
        { "QVgVeN", () => QVSDK.getVersionName(), "QVgVeN", NativeResultKind.Text, new object[0] },
        { "getRNtUTS", () => QVSDK.getRealNetUTCTimeSec(), "getRNtUTS", NativeResultKind.Long, new object[0] },
        { "gCnCd", () => QVSDK.getCountryCode(), "gCnCd", NativeResultKind.Text, new object[0] },
        { "iIneX", () => QVSDK.isIphoneX(), "iIneX", NativeResultKind.Int, new object[0] },
        { "rtAm carries the float", () => QVSDK.reportAchievement("a1", 0.5f), "rtAm", NativeResultKind.None, new object[] { "a1", 0.5f } },
        { "iISG list", () => QVSDK.initInterstitialSyncGroup(Units), "iISG", NativeResultKind.None, new object[] { Units } },
        { "QVOpSoA shared code", () => QVSDK.openGameAppStore("pkg"), "QVOpSoA", NativeResultKind.None, new object[] { "pkg" } },
        { "isPad", () => QVSDK.isIphone(), "isPad", NativeResultKind.Int, new object[0] },
        { "getNtUTS", () => QVSDK.getNetUTCTimeSec(), "getNtUTS", NativeResultKind.Long, new object[0] },
        { "fiE name only", () => QVSDK.firebaseEvent("e"), "fiE", NativeResultKind.None, new object[] { "e" } },
        { "unused registration", () => QVSDK.setGetGlobalLeaderBoardCallBack("Obj", Shown), "sbUCBFns", NativeResultKind.None, new object[] { 78, "Obj", "Shown" } },
        { "QVVba only the length, as a long", () => QVSDK.vibrate(50, 2), "QVVba", NativeResultKind.None, new object[] { 50L } },
    };

    /// <summary>
    /// The rows carry delegates, which xUnit cannot serialize as separate discovered cases, so
    /// enumeration is left until the run. That is why each row also starts with a text that names
    /// it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations), DisableDiscoveryEnumeration = true)]
    public void Each_operation_sends_its_code_and_arguments(string what, Action call, string code, NativeResultKind kind, object[] args)
    {
        // A new recorder for each row keeps the call count at zero before the action, which the
        // single-call assertion relies on.
        var fake = new RecordingNativePlatform();
        // The action must run inside the scope to be recorded. Its return value is dropped, so
        // these rows pin only the outgoing side; the answers are checked by the tests further
        // down.
        using (QVSDK.UseScopedPlatform(fake)) call();

        // Assert.Single fails on zero calls as well as on two, so a facade method may neither skip
        // the platform nor make an extra query on the way.
        var sent = Assert.Single(fake.Calls);
        Assert.Equal(code, sent.Code);
        // The result kind is the return type asked of the platform, not the C# type the facade
        // returns: isFacebookAlreadyLogin returns a bool but must ask for an Int.
        Assert.Equal(kind, sent.Result);
        // Checked before the loop so that indexing cannot run past the end, and with the row's
        // name in the message. It also catches arguments that must be dropped:
        // initInterstitialGroup(Units, 7) has to send the list alone, and loginGoogle("client-id")
        // nothing at all.
        Assert.True(args.Length == sent.Args.Length, $"{what}: {sent}");
        for (int i = 0; i < args.Length; i++)
        {
            // The boxed type is pinned separately from the value because the width matters in some
            // rows: vibrate(50, 2) must pass 50 as a long, and reportAchievement must keep 0.5 as
            // a float.
            Assert.Equal(args[i].GetType(), sent.Args[i].GetType());
            // xUnit compares arrays element by element, so the list rows match on content and
            // order.
            Assert.Equal(args[i], sent.Args[i]);
        }
    }

    /// <summary>
    /// Calls that must finish without the platform being asked, even though one is in scope. A
    /// method that gains a native call has to move from here to Operations, with its code and
    /// arguments.
    /// </summary>
    public static TheoryData<string, Action> NoNativeCall => new()
    {
        { "restorePurchase", QVSDK.restorePurchase },
        { "getAdvertisingId", () => QVSDK.getAdvertisingId() },
        { "isAppleIDAlreadyLogin", () => QVSDK.isAppleIDAlreadyLogin() },
        { "dcNCP without a list", () => QVSDK.declareNoneConsumableProducts(null, 0) },
        { "setAppleIDLoginCallBack", () => QVSDK.setAppleIDLoginCallBack("Obj", _ => { }, _ => { }) },
        { "isCanRatePopup", () => QVSDK.isCanRatePopup() },
    };

    /// <summary>
    /// Enumerated at run time for the same reason as Operations: the rows hold delegates.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoNativeCall), DisableDiscoveryEnumeration = true)]
    public void Some_operations_never_reach_the_platform(string what, Action call)
    {
        var fake = new RecordingNativePlatform();
        using (QVSDK.UseScopedPlatform(fake)) call();
        // Assert.True is used instead of Assert.Empty because it takes a message, so a failure
        // names the row.
        Assert.True(fake.Calls.Count == 0, what);
    }

    /// <summary>
    /// The platform answers with an int, and only 1 is read as yes. The rows for 2 and -1 rule out
    /// a plain non-zero test, which would turn them into true.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Yes_no_answers_are_yes_only_for_exactly_one(int answer, bool expected)
    {
        // Answers are looked up by operation code, so the same number is set for each of the three
        // queries.
        var fake = new RecordingNativePlatform().Answer("iFAlL", answer).Answer("iGgAlL", answer).Answer("isGDPRRegion", answer);
        // This declares a real variable named _, not a discard, so the scope lasts until the
        // method ends and covers the assertions below.
        using var _ = QVSDK.UseScopedPlatform(fake);
        Assert.Equal(expected, QVSDK.isFacebookAlreadyLogin());
        Assert.Equal(expected, QVSDK.isGoogleAlreadyLogin());
        Assert.Equal(expected, QVSDK.isGDPRRegion());
    }

    [Fact]
    public void Typed_answers_come_back_as_the_platform_gave_them()
    {
        // Each answer is boxed in the type its operation asks for: long for gtAMy and getRNtUTS,
        // int for QVgVe, string for GInPth.
        var fake = new RecordingNativePlatform()
            .Answer("GInPth", "/data/pondrel").Answer("gtAMy", 300L).Answer("getRNtUTS", 1_700_000_000L)
            .Answer("QVgVe", 42).Answer("shIG", "ignored");
        using var _ = QVSDK.UseScopedPlatform(fake);
        Assert.Equal("/data/pondrel", QVSDK.GetInternalPath());
        Assert.Equal(300L, QVSDK.getAvailMemory());
        Assert.Equal(1_700_000_000L, QVSDK.getRealNetUTCTimeSec());
        Assert.Equal(42, QVSDK.getVersion());
        // No answer was set for getFiCL, so this pins the value of an unanswered long query: 0,
        // with no exception.
        Assert.Equal(0L, QVSDK.getFireBaseCfgLong("unset"));
    }

    /// <summary>
    /// Pins two failure policies. A query lets the platform's exception through to its caller,
    /// whereas a registration catches it and writes an error line, so one failed subscription does
    /// not stop the code that makes it.
    /// </summary>
    [Fact]
    public void A_platform_failure_reaches_the_caller_but_not_from_a_registration()
    {
        TestLog.ExpectErrors("Error when BrakkenIAPSDK.subscribeCallBackFunctions:boom");
        var fake = new RecordingNativePlatform().Fail("GInPth").Fail("sbUCBFns", "boom");
        var errors = new List<string>();
        // Appending under a lock, with the same lock held when reading, keeps the list intact if
        // another thread logs while the test is subscribed.
        void Capture(LogLevel level, string text) { if (level >= LogLevel.Error) lock (errors) errors.Add(text); }
        Log.Written += Capture;
        try
        {
            // Declared inside the try, so the platform scope closes before the finally block
            // detaches the log handler.
            using var _ = QVSDK.UseScopedPlatform(fake);
            Assert.Throws<InvalidOperationException>(() => QVSDK.GetInternalPath());
            // There is no assertion around this call: if the registration let the failure out, the
            // test would end here.
            QVSDK.subscribeCallBackFunctions(1, "Obj", "M");
        }
        finally { Log.Written -= Capture; }
        // This overload looks for an equal element, not a substring, so the whole line is pinned:
        // prefix, operation name, and the exception's own text "boom" after the colon.
        lock (errors) Assert.Contains("Error when BrakkenIAPSDK.subscribeCallBackFunctions:boom", errors);
    }

    [Fact]
    public void Without_a_platform_the_fallback_answers_the_storage_path()
    {
        // No scoped platform here: whatever the shared one is, the path must be a usable directory text.
        Assert.False(string.IsNullOrEmpty(QVSDK.GetInternalPath()));
    }

    /// <summary>
    /// The two registration styles must record the same shape. The first takes delegates and sends
    /// their method names, so Shown becomes "Shown"; the _android one takes the names as strings
    /// and sends them unchanged.
    /// </summary>
    [Fact]
    public void A_registration_names_each_handler_method_under_its_kind_in_order()
    {
        var fake = new RecordingNativePlatform();
        using (QVSDK.UseScopedPlatform(fake))
        {
            QVSDK.setAdShowCloseClickCallBack("Obj", Shown, Closed, Clicked);
            QVSDK.setPurchaseCustomSuccCallBack_android("Obj", "P", "Q", "R");
        }
        // Flattens each call to (kind, object name, method name). The casts also fail the test if
        // an argument arrives in another type or position.
        var subs = fake.Calls.Select(c => ((int)c.Args[0], (string)c.Args[1], (string)c.Args[2])).ToArray();
        // Order counts here, and it follows the parameters rather than the kind numbers: P goes
        // out first under 88, then Q under 1 and R under 87.
        Assert.Equal(new[] { (6, "Obj", "Shown"), (7, "Obj", "Closed"), (50, "Obj", "Clicked"), (88, "Obj", "P"), (1, "Obj", "Q"), (87, "Obj", "R") }, subs);
    }

    /// <summary>
    /// Handlers are registered one at a time, so a missing one leaves a partial result: those
    /// before it stay subscribed, the error is logged instead of thrown, and those after it are not
    /// reached.
    /// </summary>
    [Fact]
    public void A_missing_handler_is_logged_under_the_operation_and_earlier_registrations_stay()
    {
        TestLog.ExpectErrors("Error when BrakkenIAPSDK.setAdShowCloseClickCallBack:no handler for kind", "Error when BrakkenIAPSDK.setShowGDPRDialogCallBack_android:no method name for kind");
        var fake = new RecordingNativePlatform();
        var errors = new List<string>();
        void Capture(LogLevel level, string text) { if (level >= LogLevel.Error) lock (errors) errors.Add(text); }
        Log.Written += Capture;
        try
        {
            using var _ = QVSDK.UseScopedPlatform(fake);
            // Shown is sent as kind 6, the null handler then breaks off the operation, and
            // Clicked, which would have been kind 50, is not sent.
            QVSDK.setAdShowCloseClickCallBack("Obj", Shown, null!, Clicked);
            // An empty method name counts as missing too; the call logs its error and records
            // nothing.
            QVSDK.setShowGDPRDialogCallBack_android("Obj", "");
        }
        finally { Log.Written -= Capture; }
        // One assertion covers both operations: a single recorded call of kind 6 means that
        // neither Clicked nor the empty name got through.
        Assert.Equal(6, (int)Assert.Single(fake.Calls).Args[0]);
        lock (errors)
        {
            // Only the start of the line is compared, which is enough to show under which
            // operation the error was logged.
            Assert.Contains(errors, e => e.StartsWith("Error when BrakkenIAPSDK.setAdShowCloseClickCallBack:"));
            Assert.Contains(errors, e => e.StartsWith("Error when BrakkenIAPSDK.setShowGDPRDialogCallBack_android:"));
        }
    }

    /// <summary>
    /// BuildMailto takes the body first, then the address, then the subject. Subject and body are
    /// percent-encoded as UTF-8: a space becomes %20, &amp; becomes %26 so it cannot start a new
    /// query field, a line feed becomes %0A, and é becomes the two bytes %C3%A9. The address stays
    /// as given.
    /// </summary>
    [Fact]
    public void Mail_to_escapes_subject_and_body()
    {
        Assert.Equal("mailto:help@x.org?subject=Pondrel%20v1%20%26%20more&body=line%201%0Aline%C3%A9",
            QVSDK.BuildMailto("line 1\nlineé", "help@x.org", "Pondrel v1 & more"));
    }

    /// <summary>
    /// These handlers are not run by the tests; only their method names matter. Renaming one means
    /// changing the expected strings in the registration tests and in the Operations row for kind
    /// 78.
    /// </summary>
    private static void Shown(string _) { }
    private static void Closed(string _) { }
    private static void Clicked(string _) { }

    /// <summary>
    /// QVAWS finds its platform as a companion of the scoped one, under PlatformClassName. With no
    /// such companion the call is dropped quietly; it must not fall back to the main platform,
    /// where the same product id would go to the wrong store.
    /// </summary>
    [Fact]
    public void The_second_store_bridge_reaches_only_its_own_class()
    {
        var store = new RecordingNativePlatform();
        var main = new RecordingNativePlatform();
        using (QVSDK.UseScopedPlatform(main)) QVAWS.purchase("coins_1");
        Assert.Empty(main.Calls);

        // From here on the lookup succeeds, so the same main platform now leads to the store
        // recorder.
        main.AddCompanion(QVAWS.PlatformClassName, store);
        using (QVSDK.UseScopedPlatform(main))
        {
            QVAWS.getAllProductsInfo(Units, Empty);
            QVAWS.setPurchaseSuccCallBack_android("Obj", "Bought", "Priced");
        }
        Assert.Empty(main.Calls);
        // Only the two calls made after the companion was added appear, one query and two
        // registrations; the earlier purchase was not kept for later delivery.
        Assert.Equal(new[] { "gAPI", "sbUCBFns", "sbUCBFns" }, store.Calls.Select(c => c.Code));
        // Only the two lists travel here, without the counts that QVSDK.getAllProductsInfo sends
        // between them.
        Assert.Equal(new object[] { Units, Empty }, store.Calls[0].Args);
        // The kind numbers belong to this bridge: the purchase handler goes out as 2 and the price
        // handler as 1.
        Assert.Equal(new object[] { 2, "Obj", "Bought" }, store.Calls[1].Args);
        Assert.Equal(new object[] { 1, "Obj", "Priced" }, store.Calls[2].Args);
    }

    [Fact]
    public void The_second_helper_moves_the_app_back_through_its_own_class()
    {
        var helper = new RecordingNativePlatform();
        var main = new RecordingNativePlatform().AddCompanion(MySdkToolExtra.HelperClassName, helper);
        using var _ = QVSDK.UseScopedPlatform(main);
        var saved = MySdkToolExtra.Instance;
        // Clearing the instance makes GetInstance set up a helper within this scope rather than
        // return one left by earlier code; the finally block puts the saved one back.
        MySdkToolExtra.Instance = null;
        try
        {
            MySdkToolExtra.GetInstance().MoveTaskToBack();
        }
        finally { MySdkToolExtra.Instance = saved; }
        Assert.Equal("moveTaskToBack", Assert.Single(helper.Calls).Code);
        // The main platform serves only to look up the companion and must not receive the call
        // itself.
        Assert.Empty(main.Calls);
    }
}
