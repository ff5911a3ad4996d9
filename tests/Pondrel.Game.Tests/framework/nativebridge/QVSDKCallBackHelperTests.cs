/*
 * Checks how text messages from the native side become typed calls to the game's handlers. A
 * message reaches a callback method of QVSDKCallBackHelper, which splits and parses it and queues
 * the result in a QVSDKLoom; the handlers run later, when the loom makes a pass on the main
 * thread. Most tests therefore follow the same steps: attach handlers, call the method, run one
 * pass, compare. They use a detached helper with its own loom and router, so they do not touch the
 * shared ones. The last two use the real accessor and the running game instead.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public class QVSDKCallBackHelperTests
{
    /// <summary>A helper outside the scene with its own queue and router.</summary>
    private static (QVSDKCallBackHelper helper, QVSDKLoom loom) Detached()
    {
        var loom = new QVSDKLoom();
        var helper = new QVSDKCallBackHelper { Loom = loom, Router = new NativeMessageRouter() };
        return (helper, loom);
    }

    /// <summary>
    /// The kinds and method names that have to be registered, in this order. Methods are found by
    /// their text name, so the spelling is part of the contract with the native side: changing a
    /// method's name without changing its registration would lose its messages.
    /// </summary>
    private static readonly (int kind, string method)[] ExpectedRegistrations =
    {
        (88, "PurchaseCallBack"), (1, "GetPriceCallBack"), (87, "PurchaseTimeoutCallBack"), (68, "SetGDPRCallBack"),
        (67, "BannerShowCallBack"), (70, "BannerFailedCallBack"), (73, "BannerClickCallBack"),
        (6, "OnBigAdStartCallBack"), (7, "OnBigAdCloseCallBack"), (50, "OnBigAdClickCallBack"),
        (54, "OnFullScreenAdLoadSuccessCallBack"), (53, "OnFullScreenAdLoadFailedCallBack"),
        (10, "OnRewardedVideoFinishCallBack"), (11, "OnRewardedVideoFailCallBack"),
        (23, "OnFacebookLoginSuccessCallBack"), (24, "OnFacebookLoginFailedCallBack"),
        (48, "OnFacebookLoadHeadImageSuccessCallback"), (49, "OnFacebookLoadHeadImageFailedCallback"),
        (75, "OnGoogleLoginSuccessCallBack"), (76, "OnGoogleLoginFailedCallBack"),
        (57, "OnFirebaseDownloadFileSuccessCallBack"), (58, "OnFirebaseDownloadFileFailedCallBack"),
        (59, "OnFirebaseGetMetaDataSuccessCallBack"), (60, "OnFirebaseGetMetaDataFailedCallBack"),
        (61, "OnFirebaeIsNeedDownloadFileCallBack"),
        (81, "OnActiveRankClaimRewardCallBack"), (82, "OnActiveRankGetActiveTimeCallBack"),
        (83, "OnActiveRankJoinCallBack"), (84, "OnActiveRankUploadScoreCallBack"),
        (85, "OnGetRedeemCallBack"), (86, "OnNewIntentCallBack"),
    };

    [Fact]
    public void It_registers_31_kinds_in_order_under_its_object_name_and_offers_each_method()
    {
        var (helper, _) = Detached();
        var fake = new RecordingNativePlatform();
        // The recording platform is in place during the registration alone; its list of calls can
        // still be read afterwards.
        using (QVSDK.UseScopedPlatform(fake)) helper.RegistCallBacks();

        var subs = fake.Calls.Where(c => c.Code == "sbUCBFns").Select(c => ((int)c.Args[0], (string)c.Args[1], (string)c.Args[2])).ToArray();
        // Each registration is one native call with three arguments: the kind, the name of the
        // receiving object and the method.
        Assert.Equal(ExpectedRegistrations.Select(e => (e.kind, "QVSDKCallBackHelper", e.method)), subs);
        // Registering must make no other native call than these.
        Assert.Equal(fake.Calls.Count, subs.Length);
        foreach (var (_, method) in ExpectedRegistrations)
            Assert.True(helper.Router.HasReceiver("QVSDKCallBackHelper", method), method);
    }

    /// <summary>
    /// A message has exactly five fields separated by "##". With any other count every value falls
    /// back to empty or 0, and nothing is logged. A number that cannot be parsed costs just its own
    /// field, which becomes 0 while the others are kept, and it is logged. In both cases the
    /// handler is still called.
    /// </summary>
    public static TheoryData<string, string, object[], string?> PurchaseMessages => new()
    {
        { "well formed", "coins_1##1##data##GPA.1##0", new object[] { "coins_1", 1, "data", "GPA.1", 0 }, null },
        { "restored, signs and blanks", "sub##+1####o## 1 ", new object[] { "sub", 1, "", "o", 1 }, null },
        { "four fields", "a##1##c##o", new object[] { "", 0, "", "", 0 }, null },
        { "six fields", "a##1##c##o##0##x", new object[] { "", 0, "", "", 0 }, null },
        { "empty", "", new object[] { "", 0, "", "", 0 }, null },
        { "bad success", "a##yes##c##o##0", new object[] { "a", 0, "c", "o", 0 },
            "-----PurchaseCallBack-----Invalid params on [purchaseCallBack]:a##yes##c##o##0" },
        { "bad restore", "a##1##c##o##9999999999", new object[] { "a", 1, "c", "o", 0 },
            "-----PurchaseCallBack------Invalid  params on [purchaseCallBack]:a##1##c##o##9999999999" },
    };

    [Theory]
    [MemberData(nameof(PurchaseMessages))]
    public void Purchase_messages(string what, string message, object[] expected, string? error)
    {
        var (helper, loom) = Detached();
        var got = new List<object[]>();
        helper.delPurchaseCustom += (p, s, c, o, r) => got.Add(new object[] { p, s, c, o, r });
        if (error != null) TestLog.ExpectErrors(error);

        helper.PurchaseCallBack(message);
        // Parsing happens in the call, but nothing may reach the handler before the pass.
        Assert.Empty(got);
        loom.RunPass(0.016f);

        Assert.Equal(expected, Assert.Single(got));
        if (error != null) Assert.Contains(error, TestLog.Errors);
        else Assert.DoesNotContain(TestLog.Errors, e => e.Contains("PurchaseCallBack") && e.Contains(message) && message.Length > 0);
        // The name of the case serves to tell the rows apart in the test results.
        _ = what;
    }

    /// <summary>
    /// Four fields separated by single "#" signs, no more and no fewer; otherwise the handler gets
    /// empty values and 0. The price passes through as text, so a decimal comma or a currency sign
    /// does no harm. A success field that is not a number, such as "ok", becomes 0.
    /// </summary>
    [Theory]
    [InlineData("coins_1#USD#0.99#1", "coins_1", "USD", "0.99", 1)]
    [InlineData("coins_1#EUR#1,09 €#0", "coins_1", "EUR", "1,09 €", 0)]
    [InlineData("coins_1#USD#0.99#ok", "coins_1", "USD", "0.99", 0)]
    [InlineData("", "", "", "", 0)]
    [InlineData("a#b#c", "", "", "", 0)]
    [InlineData("a#b#c#1#e", "", "", "", 0)]
    public void Price_messages(string message, string id, string currency, string price, int success)
    {
        var (helper, loom) = Detached();
        (string, string, string, int)? got = null;
        helper.delGetPrice += (a, b, c, d) => got = (a, b, c, d);
        helper.GetPriceCallBack(message);
        loom.RunPass(0.016f);
        Assert.Equal((id, currency, price, success), got);
    }

    /// <summary>
    /// Unlike the purchase and price messages, this one accepts any number of fields: missing ones
    /// become empty and a fourth is ignored. An empty message means 0 without an error, while a
    /// first field such as "show" also gives 0 but is logged, and the address after it is kept.
    /// </summary>
    [Theory]
    [InlineData("", 0, "", "", false)]
    [InlineData("1#https://p#https://v", 1, "https://p", "https://v", false)]
    [InlineData("1", 1, "", "", false)]
    [InlineData("0#https://p#https://v#extra", 0, "https://p", "https://v", false)]
    [InlineData("show#https://p", 0, "https://p", "", true)]
    public void Consent_messages(string message, int show, string privacy, string vendor, bool logged)
    {
        var (helper, loom) = Detached();
        (int, string, string)? got = null;
        helper.delGDPR += (a, b, c) => got = (a, b, c);
        var invalid = "-----SetGDPRCallBack-----Invalid params :" + message;
        if (logged) TestLog.ExpectErrors(invalid);
        helper.SetGDPRCallBack(message);
        loom.RunPass(0.016f);
        Assert.Equal((show, privacy, vendor), got);
        // Compared in both directions: the error has to be there for a bad value and must be
        // absent for a good or empty one.
        Assert.Equal(logged, TestLog.Errors.Contains(invalid));
    }

    /// <summary>
    /// The text is split at the first "#" alone, so JSON that contains the sign, as in "a#b",
    /// arrives whole. Without a "#" the JSON part is empty. An unreadable number gives 0, keeps the
    /// JSON and is logged under the name of the method that received it.
    /// </summary>
    public static TheoryData<int, string, int, string, string?> RankMessages => new()
    {
        { 81, "", 0, "", null },
        { 82, "1#{\"season\":3}", 1, "{\"season\":3}", null },
        { 83, "1#{\"name\":\"a#b\"}", 1, "{\"name\":\"a#b\"}", null },
        { 84, "0", 0, "", null },
        { 81, "x#{}", 0, "{}", "-----OnActiveRankClaimRewardCallBack-----Invalid params :x#{}" },
        { 82, "x#{}", 0, "{}", "-----OnActiveRankGetActiveTimeCallBack-----Invalid params :x#{}" },
        { 83, "x#{}", 0, "{}", "-----OnActiveRankJoinCallBack-----Invalid params :x#{}" },
        { 84, "x#{}", 0, "{}", "-----OnActiveRankUploadScoreCallBack-----Invalid params :x#{}" },
    };

    [Theory]
    [MemberData(nameof(RankMessages))]
    public void Tournament_messages(int kind, string message, int success, string json, string? error)
    {
        var (helper, loom) = Detached();
        var got = new List<(int, int, string)>();
        // Handlers are set for all four kinds, each adding its own number, so a method that called
        // a neighbour's handler would show up as a wrong kind or a second entry.
        helper.delRankTryClaimReward += (s, j) => got.Add((81, s, j));
        helper.delRankGetActiveTime += (s, j) => got.Add((82, s, j));
        helper.delRankJoin += (s, j) => got.Add((83, s, j));
        helper.delRankUploadScore += (s, j) => got.Add((84, s, j));
        if (error != null) TestLog.ExpectErrors(error);

        Action<string> receive = kind switch
        {
            81 => helper.OnActiveRankClaimRewardCallBack,
            82 => helper.OnActiveRankGetActiveTimeCallBack,
            83 => helper.OnActiveRankJoinCallBack,
            _ => helper.OnActiveRankUploadScoreCallBack,
        };
        receive(message);
        loom.RunPass(0.016f);

        Assert.Equal((kind, success, json), Assert.Single(got));
        if (error != null) Assert.Contains(error, TestLog.Errors);
        else Assert.Empty(TestLog.Errors);
    }

    /// <summary>
    /// Here an empty message counts as invalid and is logged, in contrast to the consent and
    /// tournament messages. The handler still gets 0, so whoever waits for the answer is not left
    /// waiting.
    /// </summary>
    [Theory]
    [InlineData("1", 1, false)]
    [InlineData(" 0 ", 0, false)]
    [InlineData("", 0, true)]
    [InlineData("maybe", 0, true)]
    public void Need_download_messages(string message, int expected, bool logged)
    {
        var (helper, loom) = Detached();
        int? got = null;
        helper.delFirebaseIsNeedDownloadFile += n => got = n;
        var invalid = "-----OnFirebaeIsNeedDownloadFileCallBack-----Invalid params :" + message;
        if (logged) TestLog.ExpectErrors(invalid);
        helper.OnFirebaeIsNeedDownloadFileCallBack(message);
        loom.RunPass(0.016f);
        Assert.Equal(expected, got);
        Assert.Equal(logged, TestLog.Errors.Contains(invalid));
    }

    /// <summary>
    /// These messages have no fields, so signs that separate fields elsewhere, such as "#" or "##",
    /// have to arrive untouched. The kinds whose handlers take no argument drop whatever text comes
    /// with them. The numbers put before the texts are the registered kinds, which ties each method
    /// to its own handler.
    /// </summary>
    [Fact]
    public void Text_messages_pass_unchanged_and_empty_kinds_ignore_their_text()
    {
        var (helper, loom) = Detached();
        var got = new List<string>();
        helper.delFullScreenAdLoadSuccess += t => got.Add("54:" + t);
        helper.delFullScreenAdLoadFailed += t => got.Add("53:" + t);
        helper.delRewardVideoShouldEarnReward += t => got.Add("10:" + t);
        helper.delRewardVideoNotEarnReward += t => got.Add("11:" + t);
        helper.delFacebookHeadImageLoadSuccess += t => got.Add("48:" + t);
        helper.delFirebaseDownloadFileFailed += t => got.Add("58:" + t);
        helper.delFirebaseGetMetaDataSuccess += t => got.Add("59:" + t);
        helper.delUseRedeem += t => got.Add("85:" + t);
        helper.delNewIntent += t => got.Add("86:" + t);
        helper.delPurchaseTimeout += t => got.Add("87:" + t);
        helper.delBannerShow += () => got.Add("67");
        helper.delFullScreenAdClose += () => got.Add("7");
        helper.delGoogleLoginFailed += () => got.Add("76");

        helper.OnFullScreenAdLoadSuccessCallBack("interstitial");
        helper.OnFullScreenAdLoadFailedCallBack("reward");
        helper.OnRewardedVideoFinishCallBack("Skip");
        helper.OnRewardedVideoFailCallBack("Revive");
        helper.OnFacebookLoadHeadImageSuccessCallback("/data/head#1.png");
        helper.OnFirebaseDownloadFileFailedCallBack("-13010");
        helper.OnFirebaseGetMetaDataSuccessCallBack("{\"a\":\"1#2\"}");
        helper.OnGetRedeemCallBack("{\"code\":0}");
        helper.OnNewIntentCallBack("pondrel://x?qvdata=abc##");
        helper.PurchaseTimeoutCallBack("coins_2");
        helper.BannerShowCallBack("ignored");
        helper.OnBigAdCloseCallBack("");
        helper.OnGoogleLoginFailedCallBack("whatever");
        loom.RunPass(0.016f);

        Assert.Equal(new[]
        {
            "54:interstitial", "53:reward", "10:Skip", "11:Revive", "48:/data/head#1.png", "58:-13010",
            "59:{\"a\":\"1#2\"}", "85:{\"code\":0}", "86:pondrel://x?qvdata=abc##", "87:coins_2", "67", "7", "76",
        }, got);
    }

    [Fact]
    public void Two_messages_before_a_pass_reach_the_handlers_in_arrival_order_and_a_double_handler_runs_twice()
    {
        var (helper, loom) = Detached();
        var got = new List<string>();
        // The handler is held in a variable of the delegate type so that the very same delegate
        // can be added twice.
        delfinshRewardedVedioCallBack handler = t => got.Add(t);
        helper.delRewardVideoShouldEarnReward += handler;
        helper.delRewardVideoShouldEarnReward += handler;

        var worker = new Thread(() =>
        {
            helper.OnRewardedVideoFinishCallBack("first");
            helper.OnRewardedVideoFinishCallBack("second");
        });
        worker.Start();
        // Joining the thread ensures that both messages are queued, so the empty list below shows
        // that they were not run on the worker.
        worker.Join();
        Assert.Empty(got);

        loom.RunPass(0.016f);
        // The queue is worked through message by message: both calls for "first" come before any
        // for "second".
        Assert.Equal(new[] { "first", "first", "second", "second" }, got);
    }

    /// <summary>
    /// The actions queued for one pass must not depend on each other. If the exception ended the
    /// pass, the purchase behind it would not be delivered to the game.
    /// </summary>
    [Fact]
    public void A_throwing_handler_does_not_lose_a_purchase_result_queued_after_it()
    {
        TestLog.ExpectErrors("QVSDKLoom: queued action");
        var (helper, loom) = Detached();
        string? bought = null;
        helper.delFullScreenAdClose += () => throw new InvalidOperationException("ad handler broke");
        helper.delPurchaseCustom += (p, s, _, _, _) => bought = s == 1 ? p : null;

        helper.OnBigAdCloseCallBack("");
        // The six signs are three separators around two empty fields, which makes the five fields
        // complete: coins_3, 1, empty, empty, 0.
        helper.PurchaseCallBack("coins_3##1######0");
        loom.RunPass(0.016f);

        Assert.Equal("coins_3", bought);
    }

    [Fact]
    public void Messages_nobody_handles_are_queued_and_do_nothing()
    {
        var (helper, loom) = Detached();
        var heard = new List<string>();
        // Handlers of other messages are set and must stay silent.
        helper.delPurchaseCustom += (_, _, _, _, _) => heard.Add("purchase");
        helper.delFullScreenAdClose += () => heard.Add("ad close");
        helper.delGetPrice += (_, _, _, _) => heard.Add("price");

        helper.PurchaseTimeoutCallBack("x");
        helper.OnFullScreenAdLoadSuccessCallBack("y");
        helper.OnFullScreenAdLoadFailedCallBack("z");
        // Queued for the main thread, not run on the caller's.
        Assert.Equal(3, loom.PendingCount);

        loom.RunPass(0.016f);
        Assert.Equal(0, loom.PendingCount);
        // The second pass shows that the first left nothing behind that would run later.
        loom.RunPass(0.016f);
        Assert.Empty(heard);
        Assert.Empty(TestLog.Errors);
    }

    /// <summary>
    /// The real accessor makes the helper on a node named after it. The name matters, because the
    /// registrations give it to the native side as the receiver. The recording platform stands in
    /// for the native one meanwhile.
    /// </summary>
    [Fact]
    public void The_accessor_makes_both_components_under_the_persistent_root()
    {
        using var scoped = QVSDK.UseScopedPlatform(new RecordingNativePlatform());
        var helper = QVSDKCallBackHelper.GetInstance();
        Assert.Same(helper, QVSDKCallBackHelper.Instance);
        Assert.Equal("QVSDKCallBackHelper", helper.Node.Name);
        Assert.Equal(QVSDKComponentSingleton<QVSDKCallBackHelper>.RootName, helper.Node.Parent?.Name);
        var loom = QVSDKLoom.GetInstance();
        Assert.Equal("QVSDKLoom", loom.Node.Name);
        Assert.Same(helper.Node.Parent, loom.Node.Parent);
    }

    [Fact]
    public void In_the_running_game_a_message_from_another_thread_is_handled_on_the_main_thread_next_frame()
    {
        GameRoot.Renew();
        using var host = new GameHost(new HeadlessBackend());
        using var scoped = QVSDK.UseScopedPlatform(new RecordingNativePlatform());
        // No call to RegistCallBacks follows, so getting the instance has to be enough to make it
        // reachable through the shared router.
        var helper = QVSDKCallBackHelper.GetInstance();
        // The test's own thread drives the frames, so it is the main thread the handler has to run
        // on.
        int mainThread = Environment.CurrentManagedThreadId;
        var handled = new List<(string tag, int thread)>();
        helper.delRewardVideoShouldEarnReward += tag => handled.Add((tag, Environment.CurrentManagedThreadId));

        var native = new Thread(() => NativeMessageRouter.Shared.Send("QVSDKCallBackHelper", "OnRewardedVideoFinishCallBack", "Revive"));
        native.Start();
        native.Join();
        Assert.Empty(handled);

        // One frame is enough: the game's loop runs the loom's pass, which no line of this test
        // calls directly.
        host.RunFrame();
        Assert.Equal(new[] { ("Revive", mainThread) }, handled);
    }
}
