/*
 * Fixes what travels between host and client, so a change to a route, header, body or status here
 * changes both sides at once. The client builds its requests from the routes and reads answers
 * with the shared JSON options, while the host writes its errors with the same options and
 * ErrorBody.
 */
using System.Text.Json;

namespace Pondrel.GameService.Http;

/// <summary>
/// The service's HTTP form, shared by the host and the client: the routes, the two token headers and the
/// bodies (JSON with web names). A failure is answered with its status and {"error": name of the
/// <see cref="GameServiceError"/>}.
/// </summary>
public static class GameServiceProtocol
{
    public const string DeviceHeader = "Pondrel-Device";
    public const string SessionHeader = "Pondrel-Session";

    public const string Time = "/v1/time";
    public const string Devices = "/v1/devices";
    public const string Device = "/v1/device";
    public const string DeviceMove = "/v1/device/move";
    public const string DeviceDelete = "/v1/device/delete";
    public const string Accounts = "/v1/accounts";
    public const string Sessions = "/v1/sessions";
    public const string Session = "/v1/session";
    /// <summary>
    /// A prefix: the client appends the escaped user id.
    /// </summary>
    public const string Pictures = "/v1/pictures";
    public const string TimeAndRank = "/v1/tournament/seasons";
    public const string Join = "/v1/tournament/join";
    public const string Score = "/v1/tournament/score";
    public const string Claim = "/v1/tournament/claim";
    public const string Properties = "/v1/tournament/properties";
    /// <summary>
    /// A prefix too: "/game/file" follows, and "/info" after that asks for the file's record
    /// without its content.
    /// </summary>
    public const string Cloud = "/v1/cloud";

    /// <summary>
    /// Web defaults write camelCase names and read them in any case. No enum converter is set, so a
    /// SignInProvider travels as its number, Google as 1, which makes the order of that enum part
    /// of the protocol.
    /// </summary>
    public static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    /// <summary>
    /// Several kinds share a status, so the way back needs the name in the body. A kind without an
    /// arm, such as Invalid, answers 400.
    /// </summary>
    public static int StatusOf(GameServiceError error) => error switch
    {
        GameServiceError.Unauthorized or GameServiceError.SessionEnded => 401,
        GameServiceError.Busy or GameServiceError.Unreachable => 503,
        GameServiceError.Conflict => 409,
        GameServiceError.TooLarge => 413,
        GameServiceError.QuotaFull => 507,
        GameServiceError.StoreFailed => 500,
        _ => 400,
    };
}

public sealed record TimeBody(long Now);
public sealed record RegisterBody(string PlayerId, string Token);
public sealed record MoveBody(string PlayerId);
public sealed record MovedBody(bool Moved);
public sealed record CredentialsBody(SignInProvider Provider, string Name, string Password);
public sealed record JsonTextBody(string Json);
public sealed record ScoreBody(string Mode, int Score);
/// <summary>
/// Content is the file in base64; a missing UploadId reads as null.
/// </summary>
public sealed record UploadBody(string Metadata, string Content, long BaseRevision, bool Force, string? UploadId = null);
public sealed record DownloadBody(CloudFileInfo Info, string Content);
public sealed record DeletedBody(bool Deleted);
/// <summary>
/// Error must be the exact name of a GameServiceError, since the client parses it with case.
/// </summary>
public sealed record ErrorBody(string Error, string Message);
