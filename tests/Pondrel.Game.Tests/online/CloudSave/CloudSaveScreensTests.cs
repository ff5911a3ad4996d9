/*
 * Opens the shipped cloud-save forms, mostly through GameCloudDataSyncTool, and checks their
 * texts, which of them stay open and what a tap sets off. Native calls are answered from
 * _facebook, _google and _remote at the moment of the call, so a test can switch accounts halfway.
 * A test taps a node by name, runs frames, then reads the open forms, the recorded native calls,
 * the watched notifications in Sent and the analytics entries. The manager, the tool and the
 * facade are shared singletons, so the class runs in the GameState collection and Dispose takes
 * its hooks off again.
 */
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Online;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.App;
using Pondrel.Game.Tests.Framework;

namespace Pondrel.Game.Tests.Online;

/// <summary>The shipped cloud-save forms, opened by the tool from the machine's slots, on a headless host in English.</summary>
[Collection("GameState")]
public sealed class CloudSaveScreensTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the scene and the game state already
    /// exist when the body registers on them.
    /// </summary>
    private readonly FormsRig _forms = new();
    private readonly RecordingNativePlatform _native = new();
    private readonly IDisposable _platform;
    private readonly RecordingMediator _watch;
    private readonly List<(int Id, object? Value)> _analytics = new();
    private bool _facebook, _google;
    private long _remote = 1;

    /// <summary>
    /// Sent can show a command only if it is listed here. A check that something was not sent
    /// proves nothing for an unlisted command, so add the command before testing for it.
    /// </summary>
    private static readonly string[] Watched =
    {
        ApplicationFacade.CMD_COIN_CHANGE, ApplicationFacade.CMD_COIN_REFRESH, ApplicationFacade.CMD_GAMEPROPS_HIT_CHANCE_CHANGE,
        ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE, ApplicationFacade.CMD_GAMEPROPS_BACK_CHANCE_CHANGE,
        ApplicationFacade.CMD_THEME_CHANGE, ApplicationFacade.CMD_REFRESH_LANGUAGE, ApplicationFacade.CMD_STAR_REFRESH,
        ApplicationFacade.CMD_CLOUD_DATA_REFRESH_FIRST, ApplicationFacade.CMD_CLOUD_DATA_REFRESH, ApplicationFacade.CMD_MAIN_POP_CHECK,
        ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE, ApplicationFacade.CMD_CLOUD_SIGN_OUT, ApplicationFacade.CMD_CLOUD_SIGN_IN_SUC,
    };

    public CloudSaveScreensTests()
    {
        // The recorder goes in before the tool is fetched and the first frame runs, so SDK calls
        // made from there on reach it.
        _platform = QVSDK.UseScopedPlatform(_native);
        // The sign-in answers are lambdas and read the fields anew on each call. The sign-out
        // answers clear the same fields, so a later sign-in query sees the account gone.
        _native.Answer("iFAlL", _ => _facebook ? 1 : 0).Answer("iGgAlL", _ => _google ? 1 : 0)
            .Answer("QVLtFb", _ => _facebook = false).Answer("QVLtGg", _ => _google = false)
            .Answer("iNCn", 1).Answer("getFiCL", _ => _remote).Answer("gFbUId", "1000200030004000");
        // Entries of other streams are dropped, so the ids that tests look for belong to this one
        // stream.
        MySdkTool.AnalyticsProbe = (stream, id, value) => { if (stream == "TGA") _analytics.Add((id, value)); };
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
        _watch = new RecordingMediator("CloudWatch", null, Watched);
        GameStateSandbox.Facade.RegisterMediator(_watch);
        CS_Mgr.GetInstance().Callbacks = new QVSDKCallBackHelper();
        Tool = GameCloudDataSyncTool.GetInstance();
        _forms.Frames(1);
    }

    /// <summary>
    /// The probe is static and the mediator sits in a shared facade, so leaving either would carry
    /// it into the next test. The platform goes last, so calls made while the forms are torn down
    /// still meet the recorder.
    /// </summary>
    public void Dispose()
    {
        MySdkTool.AnalyticsProbe = null;
        GameStateSandbox.Facade.RemoveMediator("CloudWatch");
        _forms.Dispose();
        _platform.Dispose();
    }

    private GameCloudDataSyncTool Tool { get; }
    private UIManager UI => _forms.UI;
    /// <summary>
    /// Gives null when the form is not open, even if the manager still has it cached, and also when
    /// it is of another type. Tests put ! behind it, so a missing form shows up as a null reference
    /// at its first use.
    /// </summary>
    private T? Shown<T>(string name) where T : BaseUIForm => _forms.IsOpen(name) ? UI.GetCachedForm(name) as T : null;
    private static string? TextOf(BaseUIForm form, string name) => SceneHelper.FindTheChildNode(form.Node, name)?.GetComponent<Text>()?.Value;
    /// <summary>
    /// Cloud and Local, or Select and Del, hold children of the same names, so the search starts
    /// inside the group; a search from the form's root could not tell the two copies apart.
    /// </summary>
    private static string? TextOf(BaseUIForm form, string group, string name) =>
        SceneHelper.FindTheChildNode(SceneHelper.FindTheChildNode(form.Node, group)!, name)?.GetComponent<Text>()?.Value;
    private static string En(string key) => LauguageMgr.GetInstance().ShowText(key)!;
    /// <summary>
    /// Built from Received at each read: the bare name without a body, otherwise name, space and
    /// body, as in a coin change ending in " 300". Clearing Received therefore empties this too.
    /// </summary>
    private List<string> Sent => _watch.Received.Select(n => n.Body == null ? n.Name : n.Name + " " + n.Body).ToList();
    private void Tap(string name) => _forms.Host.Tap(name);

    [Fact]
    public void The_loading_form_ignores_taps_for_3_s_then_a_tap_skips_to_failure_14_whose_retry_syncs_again()
    {
        _facebook = true;
        _remote = 0; // the switch never comes: the form stays up
        CloudSyncManager.StartCloudSync(CSLoginType.FaceBook);
        _forms.Frames(2);
        var loading = Shown<GameCloudDataSyncLoadingLayer>(GameDef.UILAYER_GAMECLOUDDATASYNCLOADINGLAYER)!;
        Assert.Equal(En("sign_progress"), TextOf(loading, "Wait"));
        // 2.5 s is short of the 3 s limit, and the 0.6 s further down brings the total past it, so
        // the two taps on Click fall on either side.
        _forms.Seconds(2.5f);
        Assert.False(SceneHelper.FindTheChildNode(loading.Node, "SkipStr")!.ActiveSelf);
        Tap("Click");
        Assert.True(_forms.IsOpen(GameDef.UILAYER_GAMECLOUDDATASYNCLOADINGLAYER));
        // Phase 2 is still running, so the early tap neither closed the form nor ended the sync
        // behind it.
        Assert.Equal(2, CS_Mgr.GetInstance().LoginIntState);

        _forms.Seconds(0.6f);
        Assert.True(SceneHelper.FindTheChildNode(loading.Node, "SkipStr")!.ActiveSelf);
        Tap("Click");
        _forms.Frames(2);
        Assert.False(_forms.IsOpen(GameDef.UILAYER_GAMECLOUDDATASYNCLOADINGLAYER));
        var error = Shown<GameCloudDataSyncErrorLayer>(GameDef.UILAYER_GAMECLOUDDATASYNCERRORLAYER)!;
        Assert.Equal(14, error.ErrorCode);
        Assert.Equal(En("sign_faild_tip"), TextOf(error, "Tip"));
        // The skip is also reported to analytics, as entry 71 with the failure code as its value.
        Assert.Contains((71, (object?)14), _analytics);

        _forms.Seconds(0.5f);
        Tap("YesBt");
        _forms.Seconds(0.5f);
        Assert.False(_forms.IsOpen(GameDef.UILAYER_GAMECLOUDDATASYNCERRORLAYER));
        Assert.True(_forms.IsOpen(GameDef.UILAYER_GAMECLOUDDATASYNCLOADINGLAYER));
        // The account is still signed in, so the retry repeats the automatic start and lands in
        // phase 2, not in the sign-in of phase 1. The switch still answers 0, which keeps the
        // loading form up.
        Assert.Equal(2, CS_Mgr.GetInstance().LoginIntState);
        Assert.Empty(_forms.Errors);
    }

    [Theory]
    [InlineData(-1, "sign_in_faild", "sign_faild_retry")]
    [InlineData(0, "sign_in_faild", "sign_faild_retry")]
    [InlineData(2, "sign_in_faild", "sign_faild_retry")]
    [InlineData(6, "sign_faild_tip", "sign_faild_retry")]
    [InlineData(9, "version_old", "version_update_title")]
    [InlineData(13, "sign_faild_tip", "sign_faild_retry")]
    public void The_failure_form_tells_sign_in_failures_and_a_save_that_needs_a_newer_game_apart(int code, string tip, string yes)
    {
        // The panel is opened straight from the tool with no sync behind it, so the code alone
        // decides what the form shows.
        Tool.InstanceFailPanel(code);
        _forms.Frames(2);
        var error = Shown<GameCloudDataSyncErrorLayer>(GameDef.UILAYER_GAMECLOUDDATASYNCERRORLAYER)!;
        Assert.Equal(En(tip), TextOf(error, "Tip"));
        Assert.Equal(LauguageMgr.GetInstance().GetUpperText(yes), TextOf(error, "YesStr"));
        // Codes below 3 are the sign-in failures and get the larger type: code 2 gives 60, while
        // 6, 9 and 13 give 42.
        Assert.Equal(code < 3 ? 60 : 42, SceneHelper.FindTheChildNode(error.Node, "Tip")!.GetComponent<Text>()!.FontSize);
        _forms.Seconds(0.5f);
        Tap("YesBt");
        _forms.Seconds(0.5f);
        // The newer game is in the store: the form stays for the player to come back to.
        Assert.Equal(code == 9, _native.Calls.Any(c => c.Code == "sRaAp"));
        Assert.Equal(code == 9, _forms.IsOpen(GameDef.UILAYER_GAMECLOUDDATASYNCERRORLAYER));
    }

    [Theory]
    [InlineData(4, 4, false)]
    [InlineData(4, 11, true)]
    public void A_restore_refreshes_the_game_and_changes_the_theme_only_when_the_restored_one_differs(int before, int restored, bool changes)
    {
        GameStateSandbox.Model.ThemeIndex = before;
        // The choice opens while the index still has its earlier value, and the restored one is
        // put in afterwards, as a restore would do. With 4 and then 11 the theme command must
        // follow and carry 11; with 4 and 4 it must be absent.
        Tool.InstanceSelectPanel(CS_MyData.FromJson(CloudSaveRig.Summary(level: 9, coins: 1))!);
        GameStateSandbox.Model.ThemeIndex = restored;
        // Drops what opening the choice and setting the theme sent, so the list below holds the
        // callback's own commands.
        _watch.Received.Clear();
        Tool.CloudSyncSucCallback();
        var expected = new List<string> { ApplicationFacade.CMD_REFRESH_LANGUAGE };
        if (changes) expected.Add(ApplicationFacade.CMD_THEME_CHANGE + " " + restored);
        expected.AddRange(new[]
        {
            ApplicationFacade.CMD_COIN_REFRESH, ApplicationFacade.CMD_STAR_REFRESH, ApplicationFacade.CMD_CLOUD_DATA_REFRESH_FIRST,
            ApplicationFacade.CMD_CLOUD_DATA_REFRESH, ApplicationFacade.CMD_MAIN_POP_CHECK,
        });
        // The comparison is exact in order and number. The filter takes out the longer commands
        // that begin with the pop-up check's name and an underscore, while the plain check itself
        // stays and must come last.
        Assert.Equal(expected, Sent.Where(s => !s.StartsWith(ApplicationFacade.CMD_MAIN_POP_CHECK + "_", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_first_good_facebook_sync_gives_the_reward_once_google_none_and_a_double_press_grants_once()
    {
        _google = true;
        Tool.LoginSuccessCallback();
        _forms.Frames(1);
        Assert.False(_forms.IsOpen(GameDef.UILAYER_GAMECLOUDDATAREWARDLAYER));
        // The Google sync must leave this flag unset, or it would use up the reward that the
        // Facebook sync gives next.
        Assert.False(GameStateSandbox.Store.GetBoolForKey("id_55", false));

        (_google, _facebook) = (false, true);
        Tool.LoginSuccessCallback();
        _forms.Frames(2);
        Assert.True(_forms.IsOpen(GameDef.UILAYER_GAMECLOUDDATAREWARDLAYER));
        // The flag is set as soon as the form is shown, before the reward is taken, and it is what
        // keeps the last call of this test from opening the form again.
        Assert.True(GameStateSandbox.Store.GetBoolForKey("id_55", false));
        // Read after the form opens and before the first tap, so the difference checked below is
        // what the presses granted.
        int coins = GameStateSandbox.Model.MyCoins, hints = GameStateSandbox.Model.GamePropHit;
        _forms.Seconds(0.6f);
        // Two taps and the back key follow with no frame between them. The first one grants, and
        // the other two must find the reward already given: 300 coins and 3 hints in total, not a
        // multiple.
        Tap("YesBt");
        Tap("CloseBt");
        _forms.Backend.PressBack();
        _forms.Seconds(0.5f);
        Assert.False(_forms.IsOpen(GameDef.UILAYER_GAMECLOUDDATAREWARDLAYER));
        Assert.Equal((coins + 300, hints + 3), (GameStateSandbox.Model.MyCoins, GameStateSandbox.Model.GamePropHit));
        Assert.Equal(1, Sent.Count(s => s == ApplicationFacade.CMD_COIN_CHANGE + " 300"));
        Assert.Equal(1, Sent.Count(s => s == ApplicationFacade.CMD_GAMEPROPS_SHUFFLE_CHANCE_CHANGE + " 3"));

        Tool.LoginSuccessCallback();
        _forms.Frames(1);
        Assert.False(_forms.IsOpen(GameDef.UILAYER_GAMECLOUDDATAREWARDLAYER));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_choice_shows_both_copies_and_its_confirmation_shows_the_kept_one_under_select(bool local)
    {
        _facebook = true;
        // The two copies differ in each figure compared below, so a value shown on the wrong side
        // cannot pass unnoticed.
        GameStateSandbox.Store.SetIntForKey(GameDef.MYCOIN, 1234);
        GameStateSandbox.Model.CurLevel = 21;
        Tool.InstanceSelectPanel(CS_MyData.FromJson(CloudSaveRig.Summary(level: 80, coins: 5678, stars: 190))!);
        _forms.Frames(2);
        var select = Shown<GameCloudDataSyncSelectLayer>(GameDef.UILAYER_GAMECLOUDDATASYNCSELECTLAYER)!;
        Assert.Equal(("5678", "80", "190"), (TextOf(select, "Cloud", "Coins"), TextOf(select, "Cloud", "Level"), TextOf(select, "Cloud", "Star")));
        Assert.Equal(("1234", "21"), (TextOf(select, "Local", "Coins"), TextOf(select, "Local", "Level")));
        Assert.Equal(En("sign_select_onlinetime") + "\n2026.03.10", TextOf(select, "Cloud", "Time"));
        // The back key must not dismiss the choice, because closing it that way would leave the
        // two copies undecided.
        _forms.Backend.PressBack();
        _forms.Seconds(0.5f);
        Assert.True(_forms.IsOpen(GameDef.UILAYER_GAMECLOUDDATASYNCSELECTLAYER));

        Tap(local ? "LocalBt" : "CloudBt");
        _forms.Frames(2);
        var warn = Shown<GameCloudDataSyncSelectWarnLayer>(GameDef.UILAYER_GAMECLOUDDATASYNCWARNLAYER)!;
        Assert.Equal(local, warn.SelectLocal);
        // Select holds the copy that is kept and Del the one given up. Keeping the local copy
        // shows 1234 against 5678, and taking the cloud copy swaps them.
        Assert.Equal(local ? ("1234", "5678") : ("5678", "1234"), (TextOf(warn, "Select", "Coins"), TextOf(warn, "Del", "Coins")));

        _forms.Seconds(0.5f);
        // Refusing the confirmation leads back to the choice with nothing decided, so the same
        // button has to be tapped again before YesBt.
        Tap("NoBt");
        _forms.Seconds(0.5f);
        Assert.True(_forms.IsOpen(GameDef.UILAYER_GAMECLOUDDATASYNCSELECTLAYER));
        Tap(local ? "LocalBt" : "CloudBt");
        _forms.Seconds(0.5f);
        Tap("YesBt");
        _forms.Frames(2);
        Assert.False(_forms.IsOpen(GameDef.UILAYER_GAMECLOUDDATASYNCSELECTLAYER));
        Assert.False(_forms.IsOpen(GameDef.UILAYER_GAMECLOUDDATASYNCWARNLAYER));
        Assert.Equal(local ? "fUlFiF" : "fDlFiF", _native.Calls.Last(c => c.Code is "fUlFiF" or "fDlFiF").Code);
        // Keeping the local copy ends the sync at once. Taking the cloud copy waits for a download
        // that this test leaves unanswered, so the loading form stays open.
        Assert.Equal(local, !_forms.IsOpen(GameDef.UILAYER_GAMECLOUDDATASYNCLOADINGLAYER));
        Assert.Empty(_forms.Errors);
    }

    [Theory]
    [InlineData(GameCloudDataSyncLayer.FromHome, true)]
    [InlineData(GameCloudDataSyncLayer.FromSettings, false)]
    public void The_sign_in_form_hides_apple_and_only_from_home_tells_the_pop_up_queue_when_it_closes(int from, bool tells)
    {
        var form = _forms.Open<GameCloudDataSyncLayer>(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER, f => f.LoginIndex = from);
        Assert.False(SceneHelper.FindTheChildNode(form.Node, "Apple")!.ActiveSelf);
        // The background loses 154 of its 1100 units of height, the room of the hidden Apple
        // button, which leaves 946.
        Assert.Equal(1100 - 154, RectTransform.Of(SceneHelper.FindTheChildNode(form.Node, "BG")!).SizeDelta.Y);
        Assert.Equal("Sign in with Google", TextOf(form, "GoogleStr"));
        Assert.Equal(from, Tool.LoginIndex);
        _forms.Seconds(0.6f);
        Tap("CloseBt");
        _forms.Seconds(0.5f);
        Assert.False(_forms.IsOpen(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER));
        Assert.Equal(tells, Sent.Contains(ApplicationFacade.CMD_MAIN_POP_CHECK_LAYER_CLOSE));

        // Opened a second time for the other way out: tapping Google closes the form and starts
        // the sign-in, and phase 1 holds because no answer is raised.
        _forms.Open<GameCloudDataSyncLayer>(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER);
        _forms.Seconds(0.6f);
        Tap("Google");
        _forms.Frames(1);
        Assert.False(_forms.IsOpen(GameDef.UILAYER_GAMECLOUDDATASYNCLAYER));
        Assert.Contains("QVLgGg", _native.Calls.Select(c => c.Code));
        Assert.Equal(1, CS_Mgr.GetInstance().LoginIntState);
    }

    [Fact]
    public void Signing_out_signs_out_of_both_stops_sync_and_tells_the_home_tab()
    {
        _facebook = true;
        _forms.Open<GameCloudDataSignOutLayer>(GameDef.UILAYER_GAMECLOUDDATASIGNOUTLAYER);
        _forms.Seconds(0.6f);
        // NoBt is the button that confirms the sign-out on this form.
        Tap("NoBt");
        _forms.Seconds(0.5f);
        Assert.False(_forms.IsOpen(GameDef.UILAYER_GAMECLOUDDATASIGNOUTLAYER));
        // Both sign-outs are called, Facebook first, although only Facebook was signed in.
        Assert.Equal(new[] { "QVLtFb", "QVLtGg" }, _native.Calls.Where(c => c.Code is "QVLtFb" or "QVLtGg").Select(c => c.Code));
        Assert.False(CS_Mgr.GetInstance().cloudSyncFlag);
        Assert.Contains(ApplicationFacade.CMD_CLOUD_SIGN_OUT, Sent);
        Assert.Contains((46, (object?)null), _analytics);
    }
}
