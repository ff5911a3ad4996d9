namespace Pondrel.GameService;

/// <summary>The sign-in providers the service keeps accounts for.</summary>
public enum SignInProvider { Facebook, Google }

/// <summary>
/// Who is asking: the install's device token, and the session token of the account signed in on it, if any.
/// The service finds the account from the tokens alone; nothing the caller says about itself is trusted.
/// </summary>
public sealed record Caller(string DeviceToken, string? SessionToken = null);

/// <summary>An install: its own account and the player id it plays under (the analytics distinct id).</summary>
public sealed record DeviceInfo(string AccountId, string PlayerId);

/// <summary>A provider account. <see cref="UserId"/> is the provider's user id (16 digits for Facebook).</summary>
public sealed record AccountInfo(string AccountId, SignInProvider Provider, string DisplayName, string UserId);

/// <summary>Why a sign-in or an account creation failed.</summary>
public enum SignInFailure { None, WrongPassword, NameTaken, Invalid, Unreachable }

/// <summary>The outcome of creating an account or signing in; the token is the session's secret.</summary>
public sealed record SignInResult(bool Ok, string? Token, AccountInfo? Account, string Error, SignInFailure Failure = SignInFailure.None)
{
    public static SignInResult Failed(SignInFailure failure, string error) => new(false, null, null, error, failure);
}

/// <summary>
/// A tournament answer as the bridge carries it: success, and one JSON text per message (three for a
/// season list). A failure holds one text, {"code":n}. No text holds a raw "#".
/// </summary>
public sealed record TournamentReply(bool Success, IReadOnlyList<string> Texts)
{
    public static TournamentReply Failure(int code) => new(false, new[] { "{\"code\":" + code + "}" });
}

/// <summary>What an account name and a password may be.</summary>
public static class AccountRules
{
    public const int MinNameLength = 3;
    public const int MaxNameLength = 32;
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 128;
}

/// <summary>How large one cloud file, its metadata and its names may be.</summary>
public static class CloudRules
{
    public const int MaxNameBytes = 128;
    public const int MaxFileBytes = 4 * 1024 * 1024;
    public const int MaxMetadataBytes = 16 * 1024;
}

/// <summary>The failure codes of a tournament answer.</summary>
public static class TournamentCodes
{
    public const int NothingToClaim = 0;
    public const int Busy = 1;
    public const int ClaimDue = 2;
    public const int UnknownMode = 3;
    public const int Closed = 4;
    /// <summary>A score that play cannot give (too many stars at once, or too fast).</summary>
    public const int Refused = 5;
    /// <summary>The player has not passed the season's unlock level.</summary>
    public const int Locked = 6;
    /// <summary>More score submits in a minute than the service takes.</summary>
    public const int TooOften = 7;
}

/// <summary>A cloud file as the service keeps it: whose it is, its revision, its metadata text and the id of the upload that made it.</summary>
public sealed record CloudFileInfo(string OwnerId, long Revision, string Metadata, string? UploadId = null);

public sealed record CloudFile(CloudFileInfo Info, byte[] Content);

/// <summary>An upload's outcome: stored under a new revision, or refused because the caller's copy is stale.</summary>
public sealed record CloudUploadResult(bool Stored, string OwnerId, long Revision);

/// <summary>
/// The game service behind the desktop stand-in of the native SDK: device and provider accounts,
/// seasonal tournaments and cloud files. Served in process (<see cref="GameService"/>) or over HTTP
/// (<see cref="Http.GameServiceHttpClient"/>); both raise <see cref="GameServiceException"/> on failure.
/// </summary>
public interface IGameService
{
    /// <summary>The service's clock, in whole seconds since 1970 UTC.</summary>
    long NowSeconds();

    /// <summary>Registers an install under the player id and token it made; the same pair again is accepted.</summary>
    DeviceInfo RegisterDevice(string playerId, string deviceToken);
    DeviceInfo Device(Caller caller);
    /// <summary>Moves the install to another player id; only to one linked to the signed-in account.</summary>
    bool MoveDevice(Caller caller, string playerId);
    /// <summary>Erases the install's data and the signed-in account with everything it holds.</summary>
    void DeleteData(Caller caller);

    SignInResult CreateAccount(SignInProvider provider, string name, string password);
    SignInResult SignIn(SignInProvider provider, string name, string password);
    /// <summary>The account a session token belongs to, or null when the session is unknown or ended.</summary>
    AccountInfo? Session(string sessionToken);
    void SignOut(string sessionToken);
    /// <summary>The picture of a Facebook user, as PNG bytes, or null when there is no such user.</summary>
    byte[]? FacebookPicture(string userId);

    TournamentReply TimeAndRank(Caller caller);
    TournamentReply Join(Caller caller, string requestJson);
    TournamentReply UploadScore(Caller caller, string mode, int score);
    TournamentReply Claim(Caller caller);
    void ModifyProperty(Caller caller, string requestJson);

    /// <summary>
    /// Stores a file unless the caller's revision is stale (and the upload not forced). The same upload sent
    /// again (its id, or the copy's content and metadata) answers as stored with the copy's revision.
    /// </summary>
    CloudUploadResult CloudUpload(Caller caller, string game, string file, byte[] content, string metadata, long baseRevision, bool force, string? uploadId = null);
    CloudFileInfo? CloudFind(Caller caller, string game, string file);
    CloudFile? CloudDownload(Caller caller, string game, string file);
    bool CloudDelete(Caller caller, string game, string file);
}

public enum GameServiceError
{
    /// <summary>A device token the service does not know.</summary>
    Unauthorized,
    /// <summary>A session token that is unknown or signed out: the caller is no longer signed in.</summary>
    SessionEnded,
    /// <summary>The store is busy (a lock, a time-out); the same request may pass later.</summary>
    Busy,
    /// <summary>The request itself is wrong.</summary>
    Invalid,
    /// <summary>The service could not be reached.</summary>
    Unreachable,
    /// <summary>What was asked conflicts with what is kept (a player id taken by another install).</summary>
    Conflict,
    /// <summary>The request or a part of it is larger than the service takes.</summary>
    TooLarge,
    /// <summary>The caller keeps as much as it may; nothing more is stored until something goes.</summary>
    QuotaFull,
    /// <summary>The store went wrong in a way the same request will not mend by itself (its disk is full).</summary>
    StoreFailed,
}

public sealed class GameServiceException : Exception
{
    public GameServiceException(GameServiceError error, string message, Exception? inner = null) : base(message, inner) { Error = error; }
    public GameServiceError Error { get; }
}
