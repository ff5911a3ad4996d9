using System.Data.Common;
using System.Globalization;
using static Pondrel.GameService.ServiceDatabase;

namespace Pondrel.GameService;

/// <summary>
/// Installs and provider accounts. An install registers the player id and the token it made; a provider
/// account has a name and a password, kept as a PBKDF2 hash; signing in hands out a random session token.
/// Every request names its account only through these tokens.
/// </summary>
internal sealed class Accounts
{
    private const int MaxNameLength = AccountRules.MaxNameLength;
    private const int MinPasswordLength = AccountRules.MinPasswordLength;
    private const int MaxPasswordLength = AccountRules.MaxPasswordLength;
    private const string DeviceKind = "device";

    private readonly ServiceDatabase _db;
    private readonly GameServiceSettings _settings;
    // Signing in to a missing account costs as much as a wrong password, so names cannot be probed by timing.
    private readonly Lazy<(string hash, string salt)> _decoy;

    public Accounts(ServiceDatabase db, GameServiceSettings settings)
    {
        _db = db;
        _settings = settings;
        _decoy = new Lazy<(string, string)>(() => Secrets.HashPassword("decoy-password", settings.PasswordIterations));
    }

    private long Now => _settings.Clock().ToUnixTimeSeconds();

    private static string KindOf(SignInProvider p) => p == SignInProvider.Facebook ? "facebook" : "google";

    private static SignInProvider ProviderOf(string kind) => kind == "facebook" ? SignInProvider.Facebook : SignInProvider.Google;

    // ---------- installs ----------

    public DeviceInfo RegisterDevice(string playerId, string deviceToken)
    {
        if (!IsPlayerId(playerId)) throw new GameServiceException(GameServiceError.Invalid, "A player id is a GUID.");
        if (!IsToken(deviceToken)) throw new GameServiceException(GameServiceError.Invalid, "The device token is malformed.");
        var hash = Secrets.TokenHash(deviceToken);
        return _db.Write((conn, tx) =>
        {
            var known = FindDevice(conn, tx, hash);
            if (known != null) return known;
            bool taken = Scalar(conn, tx, "SELECT 1 FROM devices WHERE player_id = @p", ("@p", playerId)) != null
                || Scalar(conn, tx, "SELECT 1 FROM account_players WHERE player_id = @p", ("@p", playerId)) != null;
            if (taken) throw new GameServiceException(GameServiceError.Conflict, "That player id belongs to another install.");
            var id = Guid.NewGuid().ToString("D");
            Execute(conn, tx, "INSERT INTO accounts (id, kind, display_name, created_at) VALUES (@id, @k, @n, @t)",
                ("@id", id), ("@k", DeviceKind), ("@n", "install"), ("@t", Now));
            Execute(conn, tx, "INSERT INTO devices (account_id, token_hash, player_id, created_at) VALUES (@id, @h, @p, @t)",
                ("@id", id), ("@h", hash), ("@p", playerId), ("@t", Now));
            _settings.Log(ServiceLogLevel.Info, $"GameService: install {id} registered as player {playerId}.");
            return new DeviceInfo(id, playerId);
        });
    }

    private static DeviceInfo? FindDevice(DbConnection conn, DbTransaction? tx, string tokenHash) =>
        Rows(conn, tx, "SELECT account_id, player_id FROM devices WHERE token_hash = @h",
            r => new DeviceInfo(r.GetString(0), r.GetString(1)), ("@h", tokenHash)).FirstOrDefault();

    /// <summary>The install and the signed-in account a caller's tokens stand for.</summary>
    public (DeviceInfo device, AccountInfo? account) Resolve(DbConnection conn, DbTransaction? tx, Caller caller)
    {
        var device = (IsToken(caller.DeviceToken) ? FindDevice(conn, tx, Secrets.TokenHash(caller.DeviceToken)) : null)
            ?? throw new GameServiceException(GameServiceError.Unauthorized, "Unknown install.");
        if (string.IsNullOrEmpty(caller.SessionToken)) return (device, null);
        var account = FindSession(conn, tx, caller.SessionToken)
            ?? throw new GameServiceException(GameServiceError.SessionEnded, "The session has ended.");
        return (device, account);
    }

    public DeviceInfo Device(Caller caller) => _db.Read(conn => Resolve(conn, null, caller).device);

    public bool MoveDevice(Caller caller, string playerId) => _db.Write((conn, tx) =>
    {
        var (device, account) = Resolve(conn, tx, caller);
        if (device.PlayerId == playerId) return true;
        bool linked = account != null && IsPlayerId(playerId) && Scalar(conn, tx,
            "SELECT 1 FROM account_players WHERE account_id = @a AND player_id = @p", ("@a", account.AccountId), ("@p", playerId)) != null;
        if (!linked)
        {
            _settings.Log(ServiceLogLevel.Warning, account == null
                ? $"GameService: install {device.AccountId} asked to become player {playerId} while signed out; refused."
                : $"GameService: install {device.AccountId} asked to become player {playerId}, which account {account.AccountId} never uploaded from; refused.");
            return false;
        }
        Execute(conn, tx, "UPDATE devices SET player_id = @p WHERE account_id = @a", ("@p", playerId), ("@a", device.AccountId));
        _settings.Log(ServiceLogLevel.Info, $"GameService: install {device.AccountId} moved from player {device.PlayerId} to {playerId}.");
        return true;
    });

    /// <summary>Links the install's player id to the signed-in account (an upload does), so a restore may move to it.</summary>
    public static void Link(DbConnection conn, DbTransaction tx, AccountInfo account, DeviceInfo device) =>
        Execute(conn, tx, "INSERT INTO account_players (account_id, player_id) VALUES (@a, @p) ON CONFLICT DO NOTHING",
            ("@a", account.AccountId), ("@p", device.PlayerId));

    public void DeleteData(Caller caller) => _db.Write((conn, tx) =>
    {
        var (device, account) = Resolve(conn, tx, caller);
        var players = new HashSet<string> { device.PlayerId };
        var owners = new List<string> { device.AccountId };
        if (account != null)
        {
            players.UnionWith(Rows(conn, tx, "SELECT player_id FROM account_players WHERE account_id = @a", r => r.GetString(0), ("@a", account.AccountId)));
            owners.Add(account.AccountId);
        }
        foreach (var p in players)
        {
            Execute(conn, tx, "DELETE FROM entries WHERE player_id = @p", ("@p", p));
            Execute(conn, tx, "DELETE FROM players WHERE player_id = @p", ("@p", p));
            Execute(conn, tx, "DELETE FROM account_players WHERE player_id = @p", ("@p", p));
        }
        foreach (var o in owners)
        {
            Execute(conn, tx, "DELETE FROM cloud_files WHERE owner_id = @o", ("@o", o));
            Execute(conn, tx, "DELETE FROM sessions WHERE account_id = @o", ("@o", o));
            Execute(conn, tx, "DELETE FROM account_players WHERE account_id = @o", ("@o", o));
            Execute(conn, tx, "DELETE FROM devices WHERE account_id = @o", ("@o", o));
            Execute(conn, tx, "DELETE FROM accounts WHERE id = @o", ("@o", o));
        }
        _settings.Log(ServiceLogLevel.Info, $"GameService: the data of install {device.AccountId}" + (account != null ? $" and account {account.AccountId}" : "") + " was erased.");
        return 0;
    });

    // ---------- provider accounts ----------

    public SignInResult CreateAccount(SignInProvider provider, string name, string password)
    {
        var display = CleanName(name);
        if (display.Length < AccountRules.MinNameLength) return SignInResult.Failed(SignInFailure.Invalid, "An account name needs 3 to 32 letters.");
        if (password.Length < MinPasswordLength) return SignInResult.Failed(SignInFailure.Invalid, $"A password needs at least {MinPasswordLength} characters.");
        if (password.Length > MaxPasswordLength) return SignInResult.Failed(SignInFailure.Invalid, $"A password has at most {MaxPasswordLength} characters.");
        int iterations = _settings.PasswordIterations;
        var (hash, salt) = Secrets.HashPassword(password, iterations);
        var kind = KindOf(provider);
        try
        {
            return Create(provider, kind, display, hash, salt, iterations);
        }
        catch (GameServiceException e) when (e.Error == GameServiceError.Conflict)
        {
            return Taken;
        }
    }

    private static readonly SignInResult Taken = SignInResult.Failed(SignInFailure.NameTaken, "That account name is taken.");

    private SignInResult Create(SignInProvider provider, string kind, string display, string hash, string salt, int iterations) =>
        _db.Write((conn, tx) =>
        {
            if (Scalar(conn, tx, "SELECT 1 FROM accounts WHERE kind = @k AND name_key = @n", ("@k", kind), ("@n", Key(display))) != null)
                return Taken;
            string userId;
            do userId = provider == SignInProvider.Facebook ? Secrets.Digits(16) : Secrets.Digits(21);
            while (Scalar(conn, tx, "SELECT 1 FROM accounts WHERE kind = @k AND user_id = @u", ("@k", kind), ("@u", userId)) != null);
            var account = new AccountInfo(Guid.NewGuid().ToString("D"), provider, display, userId);
            Execute(conn, tx, """
                INSERT INTO accounts (id, kind, name_key, display_name, password_hash, password_salt, password_iterations, user_id, created_at)
                VALUES (@id, @k, @n, @d, @h, @s, @i, @u, @t)
                """, ("@id", account.AccountId), ("@k", kind), ("@n", Key(display)), ("@d", display), ("@h", hash), ("@s", salt),
                ("@i", iterations), ("@u", userId), ("@t", Now));
            _settings.Log(ServiceLogLevel.Info, $"GameService: {kind} account {account.AccountId} created.");
            return new SignInResult(true, NewSession(conn, tx, account), account, "");
        });

    public SignInResult SignIn(SignInProvider provider, string name, string password)
    {
        var kind = KindOf(provider);
        var row = _db.Read(conn => Rows(conn, null,
            "SELECT id, display_name, password_hash, password_salt, password_iterations, user_id FROM accounts WHERE kind = @k AND name_key = @n",
            r => (account: new AccountInfo(r.GetString(0), provider, r.GetString(1), r.GetString(5)), hash: r.GetString(2), salt: r.GetString(3), rounds: r.GetInt32(4)),
            ("@k", kind), ("@n", Key(CleanName(name)))).FirstOrDefault());
        bool ok = false;
        if (row.account != null) ok = Secrets.VerifyPassword(password, row.hash, row.salt, row.rounds);
        else Secrets.VerifyPassword(password, _decoy.Value.hash, _decoy.Value.salt, _settings.PasswordIterations);
        if (!ok)
        {
            _settings.Log(ServiceLogLevel.Info, $"GameService: a {kind} sign-in failed.");
            return SignInResult.Failed(SignInFailure.WrongPassword, "Wrong account name or password.");
        }
        var token = _db.Write((conn, tx) => NewSession(conn, tx, row.account!));
        _settings.Log(ServiceLogLevel.Info, $"GameService: {kind} account {row.account!.AccountId} signed in.");
        return new SignInResult(true, token, row.account, "");
    }

    private string NewSession(DbConnection conn, DbTransaction tx, AccountInfo account)
    {
        var token = Secrets.NewToken();
        Execute(conn, tx, "INSERT INTO sessions (token_hash, account_id, created_at) VALUES (@h, @a, @t)",
            ("@h", Secrets.TokenHash(token)), ("@a", account.AccountId), ("@t", Now));
        return token;
    }

    public AccountInfo? Session(string sessionToken) => _db.Read(conn => FindSession(conn, null, sessionToken));

    private static AccountInfo? FindSession(DbConnection conn, DbTransaction? tx, string token) =>
        !IsToken(token) ? null : Rows(conn, tx, """
            SELECT a.id, a.kind, a.display_name, a.user_id FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.token_hash = @h
            """, r => new AccountInfo(r.GetString(0), ProviderOf(r.GetString(1)), r.GetString(2), r.GetString(3)), ("@h", Secrets.TokenHash(token))).FirstOrDefault();

    public void SignOut(string sessionToken)
    {
        if (!IsToken(sessionToken)) return;
        _db.Read(conn => Execute(conn, null, "DELETE FROM sessions WHERE token_hash = @h", ("@h", Secrets.TokenHash(sessionToken))));
    }

    /// <summary>The display name of the Facebook user with that id, or null.</summary>
    public string? FacebookUser(string userId) =>
        userId.Length is > 0 and <= 32 && userId.All(char.IsAsciiDigit)
            ? _db.Read(conn => Scalar(conn, null, "SELECT display_name FROM accounts WHERE kind = 'facebook' AND user_id = @u", ("@u", userId)) as string)
            : null;

    // ---------- texts ----------

    public static bool IsPlayerId(string id) => Guid.TryParseExact(id, "D", out var g) && g.ToString("D") == id;

    private static bool IsToken(string? token) =>
        token is { Length: >= 20 and <= 200 } && token.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static string CleanName(string name)
    {
        var kept = new string((name ?? "").Where(c => !char.IsControl(c)).ToArray()).Trim();
        return kept.Length > MaxNameLength ? kept[..MaxNameLength] : kept;
    }

    private static string Key(string name) => name.ToLower(CultureInfo.InvariantCulture);
}
