using Pondrel.Engine;
using Pondrel.GameService;

namespace Pondrel.NativeSdk;

/// <summary>
/// Facebook and Google sign-in on the game service's accounts: a sign-in asks in the dialog drawn over the
/// game (<see cref="SignInDialogOverlay"/>), or at once as "service.json" scripts it, and answers with the
/// success or failure message of its provider. The session's token stays in the state file; signing out drops
/// it. A Facebook account has a 16-digit user id, and the pictures of Facebook users come from the service.
/// </summary>
public sealed class DesktopAccounts
{
    public const int KindFacebookSignedIn = 23;
    public const int KindFacebookFailed = 24;
    public const int KindPicture = 48;
    public const int KindPictureFailed = 49;
    public const int KindGoogleSignedIn = 75;
    public const int KindGoogleFailed = 76;
    public const string PicturesFolder = "pictures";

    private readonly ServiceConnection _service;
    private readonly NativeSdkStateStore _state;
    private readonly Action<int, string> _post;
    private readonly string _picturesDir;

    internal DesktopAccounts(ServiceConnection service, NativeSdkStateStore state, ServiceSettings settings, string folder, Action<int, string> post)
    {
        _service = service;
        _state = state;
        _post = post;
        Settings = settings;
        _picturesDir = Path.Combine(folder, PicturesFolder);
    }

    /// <summary>How sign-in answers; tests and the developer may change it while running.</summary>
    public ServiceSettings Settings { get; set; }
    /// <summary>The sign-in dialog on screen, if any.</summary>
    public SignInDialogOverlay? Dialog { get; private set; }

    internal void Install(Dictionary<string, Func<object[], object?>> ops)
    {
        ops["iFAlL"] = _ => _state.Read(s => s.Facebook != null) ? 1 : 0;
        ops["iGgAlL"] = _ => _state.Read(s => s.Google != null) ? 1 : 0;
        ops["QVLgFb"] = _ => { SignIn(SignInProvider.Facebook); return null; };
        ops["QVLgGg"] = _ => { SignIn(SignInProvider.Google); return null; };
        ops["QVLtFb"] = _ => { SignOut(SignInProvider.Facebook); return null; };
        ops["QVLtGg"] = _ => { SignOut(SignInProvider.Google); return null; };
        ops["gFbUId"] = _ => _state.Read(s => s.Facebook?.UserId ?? "");
        ops["gFbUNa"] = _ => _state.Read(s => s.Facebook?.DisplayName ?? "");
        ops["gGgUNa"] = _ => _state.Read(s => s.Google?.DisplayName ?? "");
        ops["gFbFdIg"] = a => { Picture(NativeCallArgs.Text(a, 0, "gFbFdIg")); return null; };
    }

    private static int SuccessKind(SignInProvider p) => p == SignInProvider.Facebook ? KindFacebookSignedIn : KindGoogleSignedIn;
    private static int FailureKind(SignInProvider p) => p == SignInProvider.Facebook ? KindFacebookFailed : KindGoogleFailed;

    private SignedInAccount? Signed(SignInProvider p) => _state.Read(s => p == SignInProvider.Facebook ? s.Facebook : s.Google);

    private void SignIn(SignInProvider provider)
    {
        if (Signed(provider) != null)
        {
            _post(SuccessKind(provider), "");
            return;
        }
        switch (Settings.SignIn)
        {
            case SignInAnswer.Refuse:
                Log.Info($"NativeSdk: the {provider} sign-in is scripted to fail.");
                _post(FailureKind(provider), "");
                return;
            case SignInAnswer.Accept:
                ScriptedSignIn(provider);
                return;
        }
        if (Dialog is { IsClosed: false, IsDestroyed: false })
        {
            Log.Info($"NativeSdk: a sign-in is already being asked; the {provider} one fails.");
            _post(FailureKind(provider), "");
            return;
        }
        var node = new Node("NativeSdk SignInDialog");
        node.SetParent(Scene.Current.PersistentRoot);
        Dialog = node.AddComponent<SignInDialogOverlay>();
        Dialog.Open(this, provider);
    }

    private void ScriptedSignIn(SignInProvider provider)
    {
        var name = Settings.SignInAccount;
        var password = Environment.GetEnvironmentVariable(ServiceSettings.PasswordVariable) ?? "";
        _service.Enqueue("a scripted sign-in", () =>
        {
            // Sign in, else make the account; two installs making it at once: the second signs in to the first's.
            var result = Request(provider, name, password, create: false);
            if (result.Failure == SignInFailure.WrongPassword) result = Request(provider, name, password, create: true);
            if (result.Failure == SignInFailure.NameTaken) result = Request(provider, name, password, create: false);
            Finish(provider, result);
        });
    }


    /// <summary>Signs in or creates the account, on the worker's thread; a service out of reach is a failure.</summary>
    internal SignInResult Request(SignInProvider provider, string name, string password, bool create)
    {
        try
        {
            return create ? _service.Service.CreateAccount(provider, name, password) : _service.Service.SignIn(provider, name, password);
        }
        catch (Exception e) when (e is GameServiceException or System.Data.Common.DbException or IOException)
        {
            Log.Warn($"NativeSdk: the {provider} sign-in did not reach the game service: {e.Message}");
            return SignInResult.Failed(SignInFailure.Unreachable, "The game service cannot be reached.");
        }
    }

    /// <summary>Keeps the session and answers the game; a failure answers as the provider's failed sign-in.</summary>
    internal void Finish(SignInProvider provider, SignInResult result)
    {
        if (!result.Ok || result.Account == null || result.Token == null)
        {
            Log.Info($"NativeSdk: the {provider} sign-in failed: {result.Error}");
            _post(FailureKind(provider), "");
            return;
        }
        var account = new SignedInAccount { Token = result.Token, AccountId = result.Account.AccountId, DisplayName = result.Account.DisplayName, UserId = result.Account.UserId };
        _state.Change(s => { if (provider == SignInProvider.Facebook) s.Facebook = account; else s.Google = account; });
        Log.Info($"NativeSdk: signed in to {provider} as account {account.AccountId}.");
        _post(SuccessKind(provider), "");
    }

    /// <summary>A sign-in the player walked away from.</summary>
    internal void Cancelled(SignInProvider provider)
    {
        Log.Info($"NativeSdk: the {provider} sign-in was cancelled.");
        _post(FailureKind(provider), "");
    }

    internal void DialogClosed(SignInDialogOverlay dialog)
    {
        if (Dialog == dialog) Dialog = null;
    }

    internal void Enqueue(string what, Action work) => _service.Enqueue(what, work);

    private void SignOut(SignInProvider provider)
    {
        var account = Signed(provider);
        if (account == null) return;
        _state.Change(s => { if (provider == SignInProvider.Facebook) s.Facebook = null; else s.Google = null; });
        Log.Info($"NativeSdk: signed out of {provider}.");
        _service.Enqueue("a sign-out", () =>
        {
            try { _service.Service.SignOut(account.Token); }
            catch (GameServiceException e) { Log.Warn($"NativeSdk: the game service did not hear of the sign-out: {e.Message}"); }
        });
    }

    /// <summary>Fetches a Facebook user's picture into "NativeSdk/pictures" and answers with the file's path.</summary>
    private void Picture(string userId)
    {
        _service.Enqueue("a friend's picture", () =>
        {
            try
            {
                var png = userId.Length is > 0 and <= 32 && userId.All(char.IsAsciiDigit) ? _service.Service.FacebookPicture(userId) : null;
                if (png == null)
                {
                    _post(KindPictureFailed, "");
                    return;
                }
                Directory.CreateDirectory(_picturesDir);
                var path = Path.Combine(_picturesDir, userId + ".png");
                File.WriteAllBytes(path, png);
                _post(KindPicture, path);
            }
            catch (Exception e) when (e is GameServiceException or IOException or UnauthorizedAccessException)
            {
                Log.Warn($"NativeSdk: the picture of Facebook user {userId} did not come: {e.Message}");
                _post(KindPictureFailed, "");
            }
        });
    }
}
