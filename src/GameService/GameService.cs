/*
 * Fronts three workers, for accounts, tournaments and cloud files, which share one database and
 * one settings object. Calls are handed on to one of them, several with null text replaced by ""
 * on the way. Tournament calls that return a reply run through one wrapper, which turns a busy or
 * conflicting store into a reply code; errors from the other calls reach the caller as exceptions.
 * Dispose closes the database only when this object was made its owner.
 */
namespace Pondrel.GameService;

/// <summary>
/// The game service in process, over one <see cref="ServiceDatabase"/>. It keeps nothing beyond what the
/// database holds (and the seasons it read, which never change), so several instances, in one process or
/// in several hosts, can serve one database together.
/// </summary>
public sealed class GameService : IGameService, IDisposable
{
    private readonly ServiceDatabase _db;
    private readonly GameServiceSettings _settings;
    private readonly Accounts _accounts;
    private readonly Tournaments _tournaments;
    private readonly CloudFiles _cloud;
    /// <summary>
    /// True from OpenSqlite and OpenPostgres, which open the database themselves. It is false by
    /// default, so a database handed to the constructor stays open after this service is disposed.
    /// </summary>
    private readonly bool _ownsDatabase;

    public GameService(ServiceDatabase db, GameServiceSettings? settings = null, bool ownsDatabase = false)
    {
        _db = db;
        _settings = settings ?? new GameServiceSettings();
        _ownsDatabase = ownsDatabase;
        // Sets the writer on the shared database object, so when two services are built over one
        // ServiceDatabase, its lines go to the Log of the one built later.
        db.Log = _settings.Log;
        // Built first, because the tournaments and the cloud files both take it.
        _accounts = new Accounts(db, _settings);
        _tournaments = new Tournaments(db, _accounts, _settings);
        _cloud = new CloudFiles(db, _accounts, _settings);
    }

    /// <summary>The service on a SQLite file of its own.</summary>
    public static GameService OpenSqlite(string file, GameServiceSettings? settings = null) =>
        new(ServiceDatabase.Sqlite(file), settings, ownsDatabase: true);

    /// <summary>The service on a PostgreSQL database that other hosts may share.</summary>
    public static GameService OpenPostgres(string connectionString, GameServiceSettings? settings = null) =>
        new(ServiceDatabase.Postgres(connectionString), settings, ownsDatabase: true);

    public ServiceDatabase Database => _db;

    public void Dispose()
    {
        if (_ownsDatabase) _db.Dispose();
    }

    /// <summary>
    /// Whole seconds by the settings' clock, so a replaced Clock moves this time too; 12.9 seconds
    /// past the epoch gives 12.
    /// </summary>
    public long NowSeconds() => _settings.Clock().ToUnixTimeSeconds();

    public DeviceInfo RegisterDevice(string playerId, string deviceToken) => _accounts.RegisterDevice(playerId, deviceToken);
    public DeviceInfo Device(Caller caller) => _accounts.Device(caller);
    public bool MoveDevice(Caller caller, string playerId) => _accounts.MoveDevice(caller, playerId);
    public void DeleteData(Caller caller) => _accounts.DeleteData(caller);

    public SignInResult CreateAccount(SignInProvider provider, string name, string password) => _accounts.CreateAccount(provider, name ?? "", password ?? "");
    public SignInResult SignIn(SignInProvider provider, string name, string password) => _accounts.SignIn(provider, name ?? "", password ?? "");
    public AccountInfo? Session(string sessionToken) => _accounts.Session(sessionToken);
    public void SignOut(string sessionToken) => _accounts.SignOut(sessionToken);

    /// <summary>
    /// Draws from the id alone, on each call, and only when the accounts know that id; otherwise
    /// the answer is null.
    /// </summary>
    public byte[]? FacebookPicture(string userId) => _accounts.FacebookUser(userId ?? "") != null ? AvatarPicture.Draw(userId!) : null;

    public TournamentReply TimeAndRank(Caller caller) => Tournament(() => _tournaments.TimeAndRank(caller));
    public TournamentReply Join(Caller caller, string requestJson) => Tournament(() => _tournaments.Join(caller, requestJson ?? ""));
    public TournamentReply UploadScore(Caller caller, string mode, int score) => Tournament(() => _tournaments.UploadScore(caller, mode ?? "", score));
    public TournamentReply Claim(Caller caller) => Tournament(() => _tournaments.Claim(caller));
    /// <summary>
    /// Stays outside the Tournament wrapper because it returns no reply to carry a code: Busy or
    /// Conflict leaves here as an exception.
    /// </summary>
    public void ModifyProperty(Caller caller, string requestJson) => _tournaments.ModifyProperty(caller, requestJson ?? "");

    /// <summary>A busy store is the tournament's "try again" answer; the game's queue re-sends on it.</summary>
    private TournamentReply Tournament(Func<TournamentReply> work)
    {
        // The filter takes Busy and Conflict only. Another error, such as Invalid, passes through
        // to the caller with its own kind and message.
        try
        {
            return work();
        }
        catch (GameServiceException e) when (e.Error is GameServiceError.Busy or GameServiceError.Conflict)
        {
            _settings.Log(ServiceLogLevel.Warning, "GameService: " + e.Message);
            return TournamentReply.Failure(TournamentCodes.Busy);
        }
    }

    /// <summary>
    /// Null content goes on as an empty array and null metadata as "", while a null uploadId is
    /// passed on as null.
    /// </summary>
    public CloudUploadResult CloudUpload(Caller caller, string game, string file, byte[] content, string metadata, long baseRevision, bool force, string? uploadId = null) =>
        _cloud.Upload(caller, game, file, content ?? Array.Empty<byte>(), metadata ?? "", baseRevision, force, uploadId);
    public CloudFileInfo? CloudFind(Caller caller, string game, string file) => _cloud.Find(caller, game, file);
    public CloudFile? CloudDownload(Caller caller, string game, string file) => _cloud.Download(caller, game, file);
    public bool CloudDelete(Caller caller, string game, string file) => _cloud.Delete(caller, game, file);
}
