using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;
using Pondrel.Game.Gameplay;
using Pondrel.Game.MainPage;
using Pondrel.Game.Sdk;
using Pondrel.Game.Tests.Framework;
using Pondrel.NativeSdk;

namespace Pondrel.Game.Tests.MainPage;

/// <summary>The deletion's pages on the shipped forms, over the desktop stand-in on the rig's save folder.</summary>
[Collection("GameState")]
public sealed class AccountDeletionTests : IDisposable
{
    private readonly FormsRig _rig = new();
    private readonly DesktopNativeSdk _sdk;
    private readonly IDisposable _scope;
    private int _quits;
    /// <summary>
    /// Written by the wrapper and read by Called, both under a lock on this list, so a call noted
    /// from another thread cannot break a read.
    /// </summary>
    private readonly List<(string Code, object[] Args)> _calls = new();

    /// <summary>The stand-in, with the game's calls to it noted.</summary>
    private sealed class Forwarding(INativePlatform inner, List<(string, object[])> calls) : INativePlatform
    {
        public object? Call(string code, NativeResultKind result, object[] args)
        {
            lock (calls) calls.Add((code, args));
            return inner.Call(code, result, args);
        }

        /// <summary>
        /// A companion is wrapped with the same list, so calls made through it are recorded beside
        /// the direct ones. A class without a companion stays null, as the inner platform answered.
        /// </summary>
        public INativePlatform? GetCompanionClass(string className) =>
            inner.GetCompanionClass(className) is { } companion ? new Forwarding(companion, calls) : null;
    }

    /// <summary>
    /// Gives one string per call of this code, in call order, with the arguments joined by commas:
    /// a call with "pondrel" and "userdata.dat" reads "pondrel,userdata.dat". A code that was not
    /// called gives an empty array.
    /// </summary>
    private string[] Called(string code) { lock (_calls) return _calls.Where(c => c.Code == code).Select(c => string.Join(",", c.Args)).ToArray(); }

    public AccountDeletionTests()
    {
        // Labels are compared with ShowText results, so the English texts are loaded before a form
        // opens.
        LauguageMgr.GetInstance().LoadLauguageCache((int)GameLauguage.EN);
        _sdk = NewSdk(online: true);
        _scope = QVSDK.UseScopedPlatform(new Forwarding(_sdk, _calls));
        Application.QuitRequested += Quit;
    }

    // The shared router, as the game's: the privacy page's messages go to the web view's receivers.
    private DesktopNativeSdk NewSdk(bool online) =>
        new(_rig.Dir, new DesktopNativeSdkOptions { NetworkConnected = online, CountryCode = "US", GdprRegion = true }, NativeMessageRouter.Shared);

    private void Quit() => _quits++;

    public void Dispose()
    {
        Application.QuitRequested -= Quit;
        _scope.Dispose();
        _sdk.Dispose();
        _rig.Dispose();
    }

    private string[] PlayerFiles() => Directory.GetFiles(_rig.Dir, "*", SearchOption.AllDirectories)
        .Select(p => Path.GetRelativePath(_rig.Dir, p)).Where(p => !p.StartsWith(DesktopNativeSdk.FolderName, StringComparison.Ordinal)).ToArray();

    /// <summary>A player with a written save, a level left midway, an event board and a loading record.</summary>
    private void PlayerWithData()
    {
        var store = UserFileData.GetInstance();
        store.SetIntForKey(GameDef.CUR_LEVEL, 12);
        store.OnAppQuitUserFileData();
        foreach (var copy in new[] { GamePlayLevelFile.NormalFileName, GameLoadingLayer.ProgressFileName, UserFileData.cloudBackupName })
            File.WriteAllText(Path.Combine(_rig.Dir, copy), "the player's " + copy);
        Directory.CreateDirectory(Path.Combine(_rig.Dir, GameDef.EventDataPath));
        File.WriteAllText(Path.Combine(_rig.Dir, GameDef.EventDataPath, "gamePlayEvent7.dat"), "an event board");
        Preferences.SetInt("seen", 1);
        Preferences.Save();
        // Proves the saves really exist first; without this, a later check for an empty folder
        // could pass with nothing ever written.
        foreach (var save in new[] { UserFileData.fileName, UserFileData.fileFeedBackNoEncryptName, "keyNum.dat", Preferences.FileName })
            Assert.Contains(save, PlayerFiles());
    }

    private string DistinctId()
    {
        Assert.True(_sdk.WaitForMessages(TimeSpan.FromSeconds(30)));
        return ((INativePlatform)_sdk).CallText("gtTGDID");
    }

    /// <summary>
    /// Walks the question form to the progress page. The same button is tapped twice: the first tap
    /// only swaps the text to "are you sure" and keeps the form open, the second closes it and
    /// brings up the progress page.
    /// </summary>
    private DeleteProgressLayer OpenProgressByTheQuestion()
    {
        var question = _rig.Open<DeleteDataPopLayer>(GameDef.UILAYER_DELETEDATAPOPLAYER);
        _rig.Seconds(0.5f);
        Assert.Equal(LauguageMgr.GetInstance().ShowText("delete_warning"), Label(question.Node, "Title"));
        _rig.Host.Tap(question.Node.Find("DeleteBt")!);
        _rig.Seconds(0.5f);
        Assert.True(_rig.IsOpen(GameDef.UILAYER_DELETEDATAPOPLAYER));
        Assert.Equal(LauguageMgr.GetInstance().ShowText("delete_are_you_sure"), Label(question.Node, "Content"));
        _rig.Host.Tap(question.Node.Find("DeleteBt")!);
        _rig.Frames(2);
        Assert.False(_rig.IsOpen(GameDef.UILAYER_DELETEDATAPOPLAYER));
        return (DeleteProgressLayer)_rig.UI.GetCachedForm(GameDef.UILAYER_DELETEDATAPROGRESSLAYER)!;
    }

    /// <summary>
    /// Null when the node or its Text is missing, so a comparison with the expected text fails
    /// instead of throwing.
    /// </summary>
    private static string? Label(Node form, string name) => form.Find(name)?.GetComponent<Text>()?.Value;

    [Fact]
    public void Confirmed_twice_the_deletion_runs_at_the_end_of_the_bar_removes_every_copy_and_the_next_touch_quits()
    {
        PlayerWithData();
        var id = DistinctId();
        var page = OpenProgressByTheQuestion();
        // The bar is still running at 10.5 seconds and the save must be untouched; the next half
        // second carries it past its end, where the deletion happens.
        _rig.Seconds(10.5f);
        Assert.Contains(UserFileData.fileName, PlayerFiles());
        Assert.False(page.mFileDataDeleteComplete);

        _rig.Seconds(0.5f);
        Assert.True(page.mFileDataDeleteComplete);
        Assert.False(page.DeleteFailed);
        Assert.Empty(PlayerFiles());
        // The identity read before the deletion comes back with "_delete1" added, and it is set
        // exactly once.
        Assert.Equal(new[] { id + "_delete1" }, Called("stTGDID"));
        Assert.Equal(new[] { "pondrel,userdata.dat" }, Called("deFiFe"));
        Assert.Single(Called("crAlDt"));
        Assert.Equal(LauguageMgr.GetInstance().ShowText("img_delsuc"), Label(page.Node, "Content"));
        Assert.False(page.Node.Find("CloseBtn")!.ActiveSelf);
        // Finishing the deletion does not quit by itself on this road; the back press below does.
        Assert.Equal(0, _quits);

        _rig.Backend.PressBack();
        _rig.Frames(2);
        Assert.Equal(1, _quits);
    }

    [Fact]
    public void Cancelled_midway_nothing_is_deleted()
    {
        PlayerWithData();
        var id = DistinctId();
        var before = PlayerFiles();
        var page = OpenProgressByTheQuestion();
        _rig.Seconds(5f);
        _rig.Host.Tap(page.Node.Find("CancelBt")!);
        // Twelve more seconds go well past the moment the bar would have ended, so a cancel that
        // only hid the page would show up as deleted files.
        _rig.Seconds(12f);
        Assert.False(_rig.IsOpen(GameDef.UILAYER_DELETEDATAPROGRESSLAYER));
        Assert.Equal(before, PlayerFiles());
        Assert.Equal(id, DistinctId());
        Assert.Empty(Called("stTGDID"));
        Assert.Empty(Called("crAlDt"));
        Assert.Equal(0, _quits);
    }

    [Fact]
    public void Offline_the_page_says_so_and_deletes_nothing()
    {
        using var offline = NewSdk(online: false);
        using var scope = QVSDK.UseScopedPlatform(new Forwarding(offline, _calls));
        PlayerWithData();
        var before = PlayerFiles();
        var page = _rig.Open<DeleteProgressLayer>(GameDef.UILAYER_DELETEDATAPROGRESSLAYER);
        _rig.Seconds(2.2f);
        Assert.Equal(LauguageMgr.GetInstance().ShowText("network_error"), Label(page.Node, "Content"));
        Assert.False(page.Node.Find("progress_bg")!.ActiveSelf);
        // Waits longer than a full bar would take, to show that the error page does not start the
        // deletion later.
        _rig.Seconds(10f);
        Assert.Equal(before, PlayerFiles());
        Assert.Empty(Called("crAlDt"));
        _rig.Host.Tap(page.Node.Find("CancelBt")!);
        _rig.Seconds(0.5f);
        Assert.False(_rig.IsOpen(GameDef.UILAYER_DELETEDATAPROGRESSLAYER));
        Assert.Equal(0, _quits);
    }

    /// <summary>
    /// The number after a closing "_delete" goes up by one, so 9 becomes 10. A bare "_delete"
    /// counts as zero and becomes "_delete1". When other text follows, as in "x_deletexy", the
    /// whole id is kept and "_delete1" is added.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc_delete1")]
    [InlineData("x_delete1", "x_delete2")]
    [InlineData("x_delete", "x_delete1")]
    [InlineData("undeleted_delete9", "undeleted_delete10")]
    [InlineData("x_deletexy", "x_deletexy_delete1")]
    public void Each_deletion_gives_the_analytics_a_new_identity(string id, string next) =>
        Assert.Equal(next, AccountDeletion.NextDistinctId(id));

    // ---------- the privacy page's road ----------

    private WebViewTools PlaceWebView()
    {
        var web = new Node("WebViewTools").AddComponent<WebViewTools>();
        _rig.Frames(1);
        return web;
    }

    /// <summary>
    /// Clicks the overlay at the centre of a named target through the backend, then runs two frames
    /// so the message it sends can be handled.
    /// </summary>
    private void Click(StandInOverlay page, string target)
    {
        _rig.Backend.Click(page.TargetRect(target).Center);
        _rig.Frames(2);
    }

    [Fact]
    public void The_privacy_pages_delete_request_asks_in_the_game_runs_the_deletion_and_quits_half_a_second_later()
    {
        PlayerWithData();
        var web = PlaceWebView();
        var about = _rig.Open<AboutTheGameLayer>(GameDef.UILAYER_ABOUTGAMELAYER);
        _rig.Seconds(0.7f);
        _rig.Host.Tap(about.Node.Find("Data")!);
        _rig.Seconds(0.3f);
        // The second tap comes 0.3 seconds after the first, and the two together must produce a
        // single openPrivacyWeb call.
        _rig.Host.Tap(about.Node.Find("Data")!);
        _rig.Frames(2);
        Assert.Equal(new[] { "#,1,#," + MySdkToolSettings.PrivacyUrl }, Called("openPrivacyWeb"));
        var page = _sdk.PrivacyWeb.Page!;
        Assert.True(web.PageOpen);

        var opened = new List<string>();
        // The opener is a static hook, so the old handler is put back in the finally block even
        // when the click throws.
        var oldOpener = UrlOpener.Handler;
        UrlOpener.Handler = opened.Add;
        try { Click(page, PrivacyWebOverlay.EmailTarget); }
        finally { UrlOpener.Handler = oldOpener; }
        var mail = Assert.Single(opened);
        Assert.StartsWith("mailto:" + MySdkToolSettings.PrivacyEmail + "?subject=Pondrel_", mail);
        Assert.Contains("_PrivacyFeedBack", mail);

        Click(page, PrivacyWebOverlay.DeleteTarget);
        // The request closes the web page but only asks in the game: the save is still there until
        // the question is confirmed twice.
        Assert.Null(_sdk.PrivacyWeb.Page);
        Assert.Contains(UserFileData.fileName, PlayerFiles());
        var question = (DeleteDataPopLayer)_rig.UI.GetCachedForm(GameDef.UILAYER_DELETEDATAPOPLAYER)!;
        Assert.True(_rig.IsOpen(GameDef.UILAYER_DELETEDATAPOPLAYER));
        _rig.Seconds(0.5f);
        _rig.Host.Tap(question.Node.Find("DeleteBt")!);
        _rig.Seconds(0.5f);
        _rig.Host.Tap(question.Node.Find("DeleteBt")!);
        _rig.Frames(2);
        // On this road the files are gone within two frames of the second tap and no progress page
        // opens. The quit follows on its own, after these checks and within the next 0.6 seconds.
        Assert.Empty(PlayerFiles());
        Assert.False(_rig.IsOpen(GameDef.UILAYER_DELETEDATAPROGRESSLAYER));
        Assert.Equal(0, _quits);
        _rig.Seconds(0.6f);
        Assert.Equal(1, _quits);
    }

    [Theory]
    [InlineData("DeletePlayerData?all")]
    [InlineData("DeletePlayerData")]
    public void A_delete_request_from_no_page_the_game_opened_does_nothing(string message)
    {
        PlayerWithData();
        var before = PlayerFiles();
        var web = PlaceWebView();
        // Send returns true because the message reaches a receiver; the request is then ignored
        // since the game has no page open. The direct call below must be ignored in the same way.
        Assert.True(NativeMessageRouter.Shared.Send(_sdk.PrivacyWeb.CallbackObject, DesktopPrivacyWeb.JsCallMethod, message));
        web.DeletePlayerData("all");
        _rig.Seconds(1f);
        Assert.False(_rig.IsOpen(GameDef.UILAYER_DELETEDATAPOPLAYER));
        Assert.Equal(before, PlayerFiles());

        // From the page it opened, either form of the request asks.
        web.OpenPrivacyWeb("#", "0", "#", MySdkToolSettings.PrivacyUrl);
        _rig.Frames(2);
        web.OnJsCall(message);
        _rig.Frames(1);
        Assert.True(_rig.IsOpen(GameDef.UILAYER_DELETEDATAPOPLAYER));
        // A message naming an unknown method must be harmless even while the page counts as open.
        web.OnJsCall("Nobody?knows");
        Assert.Equal(before, PlayerFiles());
    }
}
