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
            // A token anyone could guess would let anyone act as the install.
            if (!Secrets.LooksRandom(deviceToken))
                throw new GameServiceException(GameServiceError.Invalid, "The device token is too easy to guess; make it of random bytes.");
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

    /// <summary>
    /// The install and the signed-in account a caller's tokens stand for. A session belongs to the install that
    /// first uses it, and that link is the install's one sign-in: taking a new session ends its others, a
    /// session used from another install is refused, and one past its idle or absolute limit is ended.
    /// </summary>
    public (DeviceInfo device, AccountInfo? account) Resolve(DbConnection conn, DbTransaction? tx, Caller caller)
    {
        var device = (IsToken(caller.DeviceToken) ? FindDevice(conn, tx, Secrets.TokenHash(caller.DeviceToken)) : null)
            ?? throw new GameServiceException(GameServiceError.Unauthorized, "Unknown install.");
        if (string.IsNullOrEmpty(caller.SessionToken)) return (device, null);
        var session = FindSession(conn, tx, caller.SessionToken) ?? throw Ended();
        if (session.DeviceId == null)
        {
            if (Execute(conn, tx, "UPDATE sessions SET device_id = @d, used_at = @t WHERE token_hash = @h AND device_id IS NULL",
                    ("@d", device.AccountId), ("@t", Now), ("@h", session.Hash)) == 0)
                return Resolve(conn, tx, caller);
            int ended = Execute(conn, tx, "DELETE FROM sessions WHERE device_id = @d AND token_hash <> @h", ("@d", device.AccountId), ("@h", session.Hash));
            if (ended > 0) _settings.Log(ServiceLogLevel.Info, $"GameService: install {device.AccountId} signed in anew; its earlier sign-in ended.");
        }
        else if (session.DeviceId != device.AccountId)
        {
            _settings.Log(ServiceLogLevel.Warning, $"GameService: a session of install {session.DeviceId} was used by install {device.AccountId}; refused.");
            throw Ended();
        }
        else if (Now - session.UsedAt >= UseRecordedEvery) Touch(conn, tx, session.Hash);
        return (device, session.Account);
    }

    // A session's last use is written at most this often, so reads stay reads.
    private const long UseRecordedEvery = 60;

    /// <summary>Notes a session's use; outside a write, a store busy with writes skips it rather than fail the read.</summary>
    private void Touch(DbConnection conn, DbTransaction? tx, string hash)
    {
        try { Execute(conn, tx, "UPDATE sessions SET used_at = @t WHERE token_hash = @h", ("@t", Now), ("@h", hash)); }
        catch (DbException e) when (tx == null && IsTransient(e)) { }
    }

    private static GameServiceException Ended() => new(GameServiceError.SessionEnded, "The session has ended.");

    public DeviceInfo Device(Caller caller) => _db.Read(conn => Resolve(conn, null, caller).device);

    /// <summary>
    /// Moves the install to another player id, as a restore does. Only where the install that plays under that
    /// id is signed in, now, to the account this install is signed in to: an account once used on someone
    /// else's install gives no hold on that install's player.
    /// </summary>
    public bool MoveDevice(Caller caller, string playerId) => _db.Write((conn, tx) =>
    {
        var (device, account) = Resolve(conn, tx, caller);
        if (device.PlayerId == playerId) return true;
        bool allowed = account != null && IsPlayerId(playerId) && Rows(conn, tx, """
            SELECT s.created_at, s.used_at FROM sessions s JOIN devices d ON d.account_id = s.device_id
            WHERE d.player_id = @p AND s.account_id = @a AND d.account_id <> @me
            """, r => (created: r.GetInt64(0), used: r.IsDBNull(1) ? r.GetInt64(0) : r.GetInt64(1)),
            ("@p", playerId), ("@a", account.AccountId), ("@me", device.AccountId)).Any(s => Live(s.created, s.used));
        if (!allowed)
        {
            _settings.Log(ServiceLogLevel.Warning, account == null
                ? $"GameService: install {device.AccountId} asked to become player {playerId} while signed out; refused."
                : $"GameService: install {device.AccountId} asked to become player {playerId}, whose install is not signed in to account {account.AccountId} now; refused.");
            return false;
        }
        Execute(conn, tx, "UPDATE devices SET player_id = @p WHERE account_id = @a", ("@p", playerId), ("@a", device.AccountId));
        _settings.Log(ServiceLogLevel.Info, $"GameService: install {device.AccountId} moved from player {device.PlayerId} to {playerId}.");
        return true;
    });

    /// <summary>
    /// Erases the calling install and the account signed in on it, with their files and sessions. The player's
    /// tournament rows and profile go with the install, unless another install still plays under that id.
    /// </summary>
    public void DeleteData(Caller caller) => _db.Write((conn, tx) =>
    {
        var (device, account) = Resolve(conn, tx, caller);
        bool shared = Scalar(conn, tx, "SELECT 1 FROM devices WHERE player_id = @p AND account_id <> @a", ("@p", device.PlayerId), ("@a", device.AccountId)) != null;
        if (!shared)
        {
            Execute(conn, tx, "DELETE FROM entries WHERE player_id = @p", ("@p", device.PlayerId));
            Execute(conn, tx, "DELETE FROM players WHERE player_id = @p", ("@p", device.PlayerId));
            Execute(conn, tx, "DELETE FROM account_players WHERE player_id = @p", ("@p", device.PlayerId));
        }
        Execute(conn, tx, "DELETE FROM sessions WHERE device_id = @o", ("@o", device.AccountId));
        var owners = new List<string> { device.AccountId };
        if (account != null) owners.Add(account.AccountId);
        foreach (var o in owners)
        {
            Execute(conn, tx, "DELETE FROM cloud_files WHERE owner_id = @o", ("@o", o));
            Execute(conn, tx, "DELETE FROM sessions WHERE account_id = @o", ("@o", o));
            Execute(conn, tx, "DELETE FROM account_players WHERE account_id = @o", ("@o", o));
            Execute(conn, tx, "DELETE FROM devices WHERE account_id = @o", ("@o", o));
            Execute(conn, tx, "DELETE FROM accounts WHERE id = @o", ("@o", o));
        }
        _settings.Log(ServiceLogLevel.Info, $"GameService: the data of install {device.AccountId}" + (account != null ? $" and account {account.AccountId}" : "")
            + " was erased" + (shared ? $"; player {device.PlayerId} stays with the other install that plays under it." : "."));
        return 0;
    });

    // ---------- provider accounts ----------

    public SignInResult CreateAccount(SignInProvider provider, string name, string password)
    {
        var display = AccountNames.Clean(name);
        if (display.Length < AccountRules.MinNameLength || AccountNames.Skeleton(display).Length < AccountRules.MinNameLength)
            return SignInResult.Failed(SignInFailure.Invalid, "An account name needs 3 to 32 letters.");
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
            var skeleton = AccountNames.Skeleton(display);
            if (Scalar(conn, tx, "SELECT 1 FROM accounts WHERE kind = @k AND (name_skeleton = @s OR name_key = @n)",
                    ("@k", kind), ("@s", skeleton), ("@n", Key(display))) != null)
                return Taken;
            string userId;
            do userId = provider == SignInProvider.Facebook ? Secrets.Digits(16) : Secrets.Digits(21);
            while (Scalar(conn, tx, "SELECT 1 FROM accounts WHERE kind = @k AND user_id = @u", ("@k", kind), ("@u", userId)) != null);
            var account = new AccountInfo(Guid.NewGuid().ToString("D"), provider, display, userId);
            Execute(conn, tx, """
                INSERT INTO accounts (id, kind, name_key, name_skeleton, display_name, password_hash, password_salt, password_iterations, user_id, created_at)
                VALUES (@id, @k, @n, @sk, @d, @h, @s, @i, @u, @t)
                """, ("@id", account.AccountId), ("@k", kind), ("@n", Key(display)), ("@sk", skeleton), ("@d", display), ("@h", hash), ("@s", salt),
                ("@i", iterations), ("@u", userId), ("@t", Now));
            _settings.Log(ServiceLogLevel.Info, $"GameService: {kind} account {account.AccountId} created.");
            return new SignInResult(true, NewSession(conn, tx, account), account, "");
        });

    public SignInResult SignIn(SignInProvider provider, string name, string password)
    {
        var kind = KindOf(provider);
        // Hashing a megabyte of password would cost the host far more than the caller; no account has one that long.
        if (password.Length > MaxPasswordLength) return WrongPassword(kind);
        var display = AccountNames.Clean(name);
        // An account made before names were compared by their look may share its look with another: its own
        // name, exactly, still finds it.
        var row = _db.Read(conn => Rows(conn, null, """
            SELECT id, display_name, password_hash, password_salt, password_iterations, user_id FROM accounts
            WHERE kind = @k AND (name_skeleton = @s OR (name_skeleton IS NULL AND name_key = @n)) ORDER BY created_at, id
            """,
            r => (account: new AccountInfo(r.GetString(0), provider, r.GetString(1), r.GetString(5)), hash: r.GetString(2), salt: r.GetString(3), rounds: r.GetInt32(4)),
            ("@k", kind), ("@s", AccountNames.Skeleton(display)), ("@n", Key(display))).OrderBy(x => x.account.DisplayName == display ? 0 : 1).FirstOrDefault());
        bool ok = false;
        if (row.account != null) ok = Secrets.VerifyPassword(password, row.hash, row.salt, row.rounds);
        else Secrets.VerifyPassword(password, _decoy.Value.hash, _decoy.Value.salt, _settings.PasswordIterations);
        if (!ok) return WrongPassword(kind);
        var token = _db.Write((conn, tx) => NewSession(conn, tx, row.account!));
        _settings.Log(ServiceLogLevel.Info, $"GameService: {kind} account {row.account!.AccountId} signed in.");
        return new SignInResult(true, token, row.account, "");
    }

    private SignInResult WrongPassword(string kind)
    {
        _settings.Log(ServiceLogLevel.Info, $"GameService: a {kind} sign-in failed.");
        return SignInResult.Failed(SignInFailure.WrongPassword, "Wrong account name or password.");
    }

    /// <summary>A new session of the account; beyond the cap, its oldest sessions end.</summary>
    private string NewSession(DbConnection conn, DbTransaction tx, AccountInfo account)
    {
        var token = Secrets.NewToken();
        var hash = Secrets.TokenHash(token);
        Execute(conn, tx, "INSERT INTO sessions (token_hash, account_id, created_at, used_at) VALUES (@h, @a, @t, @t)",
            ("@h", hash), ("@a", account.AccountId), ("@t", Now));
        int ended = Execute(conn, tx, """
            DELETE FROM sessions WHERE account_id = @a AND token_hash NOT IN
              (SELECT token_hash FROM sessions WHERE account_id = @a ORDER BY token_hash = @h DESC, created_at DESC LIMIT @n)
            """, ("@a", account.AccountId), ("@h", hash), ("@n", Math.Max(1, _settings.MaxSessionsPerAccount)));
        if (ended > 0) _settings.Log(ServiceLogLevel.Info, $"GameService: account {account.AccountId} has more than {_settings.MaxSessionsPerAccount} sessions; the oldest ended.");
        return token;
    }

    public AccountInfo? Session(string sessionToken) => _db.Read(conn => FindSession(conn, null, sessionToken)?.Account);

    private sealed record SessionRow(string Hash, AccountInfo Account, string? DeviceId, long CreatedAt, long UsedAt);

    private bool Live(long createdAt, long usedAt)
    {
        long now = Now;
        return now - createdAt < (long)_settings.SessionLifetime.TotalSeconds && now - usedAt < (long)_settings.SessionIdleLimit.TotalSeconds;
    }

    /// <summary>The session of the token; one past its limits is ended here and counts as none.</summary>
    private SessionRow? FindSession(DbConnection conn, DbTransaction? tx, string token)
    {
        if (!IsToken(token)) return null;
        var hash = Secrets.TokenHash(token);
        var row = Rows(conn, tx, """
            SELECT a.id, a.kind, a.display_name, a.user_id, s.device_id, s.created_at, s.used_at
            FROM sessions s JOIN accounts a ON a.id = s.account_id WHERE s.token_hash = @h
            """, r => new SessionRow(hash, new AccountInfo(r.GetString(0), ProviderOf(r.GetString(1)), r.GetString(2), r.GetString(3)),
                r.IsDBNull(4) ? null : r.GetString(4), r.GetInt64(5), r.IsDBNull(6) ? r.GetInt64(5) : r.GetInt64(6)), ("@h", hash)).FirstOrDefault();
        if (row == null || Live(row.CreatedAt, row.UsedAt)) return row;
        Execute(conn, tx, "DELETE FROM sessions WHERE token_hash = @h", ("@h", hash));
        _settings.Log(ServiceLogLevel.Info, $"GameService: a session of account {row.Account.AccountId} expired.");
        return null;
    }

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

    private static string Key(string name) => name.ToLower(CultureInfo.InvariantCulture);
}
