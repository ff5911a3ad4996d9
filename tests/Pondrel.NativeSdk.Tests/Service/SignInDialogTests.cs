using Pondrel.Engine;
using Pondrel.GameService;

namespace Pondrel.NativeSdk.Tests.Service;

/// <summary>The stand-in's sign-in sheet in a headless scene: typed into and clicked as a player would.</summary>
[Collection("Scene")]
public sealed class SignInDialogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-signin-" + Guid.NewGuid().ToString("N"));
    private readonly NativeMessageRouter _router = new();
    /// <summary>
    /// Filled by the probes and copied out by Messages, both under a lock on the list itself.
    /// </summary>
    private readonly List<(int kind, string text)> _messages = new();
    private readonly List<bool> _pauses = new();
    private readonly HeadlessBackend _backend;
    private readonly GameHost _host;
    private readonly Pondrel.GameService.GameService _service;
    private readonly DesktopNativeSdk _sdk;

    public SignInDialogTests()
    {
        // The reset comes before the host, which is built over Scene.Current; Dispose resets again
        // so that nodes of this test do not reach the next.
        Scene.Reset();
        _backend = new HeadlessBackend(frameSeconds: 0.25f);
        _host = new GameHost(_backend, Scene.Current);
        Application.Paused += OnPaused;
        _service = Pondrel.GameService.GameService.OpenSqlite(Path.Combine(_dir, "service.db"), new GameServiceSettings { PasswordIterations = 1_000 });
        // The only account at the start, and under Google alone: the Facebook test has to create
        // its own.
        _service.CreateAccount(SignInProvider.Google, "Cleo", "cleo-secret");
        _sdk = new DesktopNativeSdk(_dir, new DesktopNativeSdkOptions { NetworkConnected = true, GameService = _service }, _router);
        foreach (int kind in new[] { 23, 24, 75, 76 })
        {
            int k = kind;
            // The kind is part of the registered method name and of the recorded pair, so a test
            // sees which callback was answered as well as its text.
            _router.Register("Probe", "On" + k, text => { lock (_messages) _messages.Add((k, text)); });
            P.CallVoid("sbUCBFns", k, "Probe", "On" + k);
        }
    }

    private INativePlatform P => _sdk;

    private void OnPaused(bool paused) => _pauses.Add(paused);

    public void Dispose()
    {
        Application.Paused -= OnPaused;
        _host.Dispose();
        _sdk.Dispose();
        _service.Dispose();
        Scene.Reset();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Waits before copying, so an empty result means that nothing was sent, not that it is still
    /// on its way.
    /// </summary>
    private (int kind, string text)[] Messages()
    {
        Assert.True(_sdk.WaitForMessages(TimeSpan.FromSeconds(10)));
        lock (_messages) return _messages.ToArray();
    }

    private SignInDialogOverlay Open(string code)
    {
        P.CallVoid(code);
        _host.RunFrame();
        return Assert.IsType<SignInDialogOverlay>(_sdk.Accounts.Dialog);
    }

    /// <summary>
    /// The rectangle is looked up at the moment of the click, so the sheet must already be open and
    /// have had its frame.
    /// </summary>
    private void Click(SignInDialogOverlay dialog, string target)
    {
        _backend.Click(dialog.TargetRect(target).Center);
        _host.RunFrame();
        _host.RunFrame();
    }

    private void Type(string text)
    {
        _backend.Type(text);
        _host.RunFrame();
    }

    /// <summary>Waits for the service's answer to the sheet, then gives the sheet a frame to take it.</summary>
    private void Settle(SignInDialogOverlay dialog)
    {
        Assert.True(_sdk.WaitForMessages(TimeSpan.FromSeconds(10)));
        Assert.False(dialog.IsBusy);
        _host.RunFrame();
    }

    [Fact]
    public void Creating_an_account_in_the_sheet_signs_in_and_answers_after_the_resume()
    {
        var dialog = Open("QVLgFb");
        Assert.Equal(new[] { true }, _pauses);
        Assert.Equal(SignInProvider.Facebook, dialog.Provider);
        Type("Dana");
        Click(dialog, SignInDialogOverlay.PasswordTarget);
        Type("dana-secret");
        Click(dialog, SignInDialogOverlay.CreateTarget);
        Settle(dialog);

        Assert.Equal(new[] { (23, "") }, Messages());
        Assert.Equal(new[] { true, false }, _pauses);
        Assert.Null(_sdk.Accounts.Dialog);
        Assert.Equal("Dana", P.CallText("gFbUNa"));
        // Created as "Dana" and found as "dana": names match whatever their letter case, and the
        // account is in the service itself.
        Assert.True(_service.SignIn(SignInProvider.Facebook, "dana", "dana-secret").Ok);
    }

    [Fact]
    public void A_wrong_password_is_shown_and_may_be_typed_again()
    {
        var dialog = Open("QVLgGg");
        Type("Cleo");
        _backend.PressKey("Tab");
        _host.RunFrame();
        Type("cleo-secrte");
        _backend.PressKey("Enter");
        _host.RunFrame();
        Settle(dialog);
        Assert.Equal("Wrong account name or password.", dialog.Status);
        Assert.False(dialog.IsClosed);
        Assert.Empty(Messages());

        // Typed without a click or a deletion: the password field still has the focus, and the
        // refused text does not stay in front of the new one.
        Type("cleo-secret");
        Click(dialog, SignInDialogOverlay.SignInTarget);
        Settle(dialog);
        Assert.Equal(new[] { (75, "") }, Messages());
        Assert.Equal(1, P.CallInt("iGgAlL"));
        Assert.Equal(0, P.CallInt("iFAlL"));
    }

    private sealed class KeyWatcher : Component
    {
        public readonly List<string> Seen = new();
        protected override void Update()
        {
            foreach (var k in new[] { "E", "H", "Tab" }) if (Input.GetKeyDown(k)) Seen.Add(k);
        }
    }

    /// <summary>
    /// The last key press, after the sheet is cancelled, proves that the watcher does hear keys;
    /// without it an empty list would prove nothing.
    /// </summary>
    [Fact]
    public void Keys_pressed_while_typing_in_the_sheet_reach_nothing_below_it()
    {
        var watcher = new Node("Game").AddComponent<KeyWatcher>();
        var dialog = Open("QVLgGg");
        foreach (var key in new[] { "H", "E", "Tab" })
        {
            _backend.PressKey(key);
            _host.RunFrame();
        }
        Type("he");
        Assert.Empty(watcher.Seen);

        Click(dialog, SignInDialogOverlay.CancelTarget);
        _backend.PressKey("E");
        _host.RunFrame();
        Assert.Equal(new[] { "E" }, watcher.Seen);
    }

    [Theory]
    [InlineData("cancel")]
    [InlineData("back")]
    public void Cancel_and_the_back_key_answer_a_failed_sign_in(string how)
    {
        var dialog = Open("QVLgFb");
        Type("Cleo");
        if (how == "back")
        {
            _backend.PressBack();
            _host.RunFrame();
        }
        else Click(dialog, SignInDialogOverlay.CancelTarget);
        Assert.Equal(new[] { (24, "") }, Messages());
        Assert.Equal(new[] { true, false }, _pauses);
        Assert.Equal(0, P.CallInt("iFAlL"));
    }

    /// <summary>
    /// The name is asked for before the password. The second request, for the other provider, gets
    /// its own failure (76) while the open sheet stays the same object and its request stays
    /// unanswered.
    /// </summary>
    [Fact]
    public void Empty_fields_are_asked_for_and_a_second_sign_in_meanwhile_fails_at_once()
    {
        var dialog = Open("QVLgFb");
        Click(dialog, SignInDialogOverlay.SignInTarget);
        Assert.Equal("Type an account name.", dialog.Status);
        Type("Eli");
        Click(dialog, SignInDialogOverlay.SignInTarget);
        Assert.Equal("Type a password.", dialog.Status);
        P.CallVoid("QVLgGg");
        Assert.Equal(new[] { (76, "") }, Messages());
        Assert.Same(dialog, _sdk.Accounts.Dialog);
    }
}
