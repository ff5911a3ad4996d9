/*
 * Carries out the game service's calls as blocking HTTP exchanges and gives back the service's own
 * records or a GameServiceException. Calls with a JSON body or answer go through Send, which
 * builds the request, hands it to Exchange for the transport, to Check for the status and to
 * WellFormed for the shape of the answer. The picture call uses Exchange and Check directly,
 * because its answer is raw bytes. The requests share one HttpClient and one closing token; once
 * that token is cancelled, the client cannot be used again.
 */
using System.Net;
using System.Net.Http.Json;
using System.Text.Json;

namespace Pondrel.GameService.Http;

/// <summary>
/// The game service of a host, over HTTP. Calls block until the host answers or the time-out passes; a host
/// that cannot be reached is <see cref="GameServiceError.Unreachable"/>, a busy one <see cref="GameServiceError.Busy"/>.
/// Tokens travel in headers only.
/// </summary>
public sealed class GameServiceHttpClient : IGameService, IDisposable
{
    private readonly HttpClient _http;

    public GameServiceHttpClient(string baseAddress, TimeSpan? timeout = null)
    {
        // The base must end in exactly one slash: a relative path replaces whatever follows the
        // last slash, so a base path of "/game" would lose "game", while "/game/" keeps it.
        if (!Uri.TryCreate(baseAddress.TrimEnd('/') + "/", UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            throw new ArgumentException($"'{baseAddress}' is no http address of a game service host.");
        BaseAddress = uri;
        // The time-out covers the whole exchange, body included, since Send on HttpClient buffers
        // the answer before it returns.
        _http = new HttpClient { BaseAddress = uri, Timeout = timeout ?? TimeSpan.FromSeconds(10) };
    }

    public Uri BaseAddress { get; }

    /// <summary>
    /// Passed to each request and never reset. Exchange also reads it to tell a closing client from
    /// a host that timed out.
    /// </summary>
    private readonly CancellationTokenSource _closing = new();

    /// <summary>
    /// Ends every request in flight at once, and every later one before it is sent: a game that quits does
    /// not wait out a host that does not answer.
    /// </summary>
    public void Close()
    {
        // Cancelling a disposed source throws, so swallowing that lets Close come after Dispose,
        // and Dispose run twice.
        try { _closing.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    public void Dispose()
    {
        // Cancels first, while the token source still exists, so that requests in flight end as
        // "closing" rather than on a disposed HttpClient.
        Close();
        _http.Dispose();
        _closing.Dispose();
    }

    /// <summary>
    /// The "!" here and on similar calls holds because Send returns null only for a 404 the call
    /// asked to have as null, or when T is object.
    /// </summary>
    public long NowSeconds() => Send<TimeBody>(HttpMethod.Get, GameServiceProtocol.Time, null, null)!.Now;

    public DeviceInfo RegisterDevice(string playerId, string deviceToken) =>
        Send<DeviceInfo>(HttpMethod.Post, GameServiceProtocol.Devices, null, new RegisterBody(playerId, deviceToken))!;

    public DeviceInfo Device(Caller caller) => Send<DeviceInfo>(HttpMethod.Get, GameServiceProtocol.Device, caller, null)!;

    public bool MoveDevice(Caller caller, string playerId) =>
        Send<MovedBody>(HttpMethod.Post, GameServiceProtocol.DeviceMove, caller, new MoveBody(playerId))!.Moved;

    /// <summary>
    /// T is object where only success matters: Send then checks the status and leaves the body
    /// unread.
    /// </summary>
    public void DeleteData(Caller caller) => Send<object>(HttpMethod.Post, GameServiceProtocol.DeviceDelete, caller, null);

    public SignInResult CreateAccount(SignInProvider provider, string name, string password) =>
        Send<SignInResult>(HttpMethod.Post, GameServiceProtocol.Accounts, null, new CredentialsBody(provider, name, password))!;

    public SignInResult SignIn(SignInProvider provider, string name, string password) =>
        Send<SignInResult>(HttpMethod.Post, GameServiceProtocol.Sessions, null, new CredentialsBody(provider, name, password))!;

    /// <summary>
    /// The empty device token keeps the device header off the request. Only a 404 becomes null;
    /// other failures still throw.
    /// </summary>
    public AccountInfo? Session(string sessionToken) =>
        Send<AccountInfo>(HttpMethod.Get, GameServiceProtocol.Session, new Caller("", sessionToken), null, notFoundIsNull: true);

    public void SignOut(string sessionToken) => Send<object>(HttpMethod.Delete, GameServiceProtocol.Session, new Caller("", sessionToken), null);

    public byte[]? FacebookPicture(string userId)
    {
        // Escaping keeps the id one path segment: "a/b" travels as "a%2Fb".
        using var request = new HttpRequestMessage(HttpMethod.Get, GameServiceProtocol.Pictures.TrimStart('/') + "/" + Uri.EscapeDataString(userId));
        using var response = Exchange(request);
        // Must come before Check, which would throw on a 404.
        if (response.StatusCode == HttpStatusCode.NotFound) return null;
        Check(response);
        return response.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
    }

    public TournamentReply TimeAndRank(Caller caller) => Send<TournamentReply>(HttpMethod.Post, GameServiceProtocol.TimeAndRank, caller, null)!;
    /// <summary>
    /// The caller's JSON travels as a string inside the body, {"json":"..."}, and is not parsed
    /// here.
    /// </summary>
    public TournamentReply Join(Caller caller, string requestJson) => Send<TournamentReply>(HttpMethod.Post, GameServiceProtocol.Join, caller, new JsonTextBody(requestJson))!;
    public TournamentReply UploadScore(Caller caller, string mode, int score) => Send<TournamentReply>(HttpMethod.Post, GameServiceProtocol.Score, caller, new ScoreBody(mode, score))!;
    public TournamentReply Claim(Caller caller) => Send<TournamentReply>(HttpMethod.Post, GameServiceProtocol.Claim, caller, null)!;
    public void ModifyProperty(Caller caller, string requestJson) => Send<object>(HttpMethod.Post, GameServiceProtocol.Properties, caller, new JsonTextBody(requestJson));

    /// <summary>
    /// Base64 turns 3 bytes into 4 characters, so a file of 4 MiB makes about 5.6 million
    /// characters of content before the metadata and the JSON around it.
    /// </summary>
    public CloudUploadResult CloudUpload(Caller caller, string game, string file, byte[] content, string metadata, long baseRevision, bool force, string? uploadId = null) =>
        Send<CloudUploadResult>(HttpMethod.Put, CloudPath(game, file), caller, new UploadBody(metadata, Convert.ToBase64String(content), baseRevision, force, uploadId))!;

    public CloudFileInfo? CloudFind(Caller caller, string game, string file) =>
        Send<CloudFileInfo>(HttpMethod.Get, CloudPath(game, file) + "/info", caller, null, notFoundIsNull: true);

    public CloudFile? CloudDownload(Caller caller, string game, string file)
    {
        var body = Send<DownloadBody>(HttpMethod.Get, CloudPath(game, file), caller, null, notFoundIsNull: true);
        return body == null ? null : new CloudFile(body.Info, Convert.FromBase64String(body.Content));
    }

    public bool CloudDelete(Caller caller, string game, string file) => Send<DeletedBody>(HttpMethod.Delete, CloudPath(game, file), caller, null)!.Deleted;

    /// <summary>
    /// Escaping comes last, so a slash still in a name cannot add a segment and "/info" can be
    /// appended without ambiguity.
    /// </summary>
    private static string CloudPath(string game, string file) =>
        GameServiceProtocol.Cloud + "/" + Uri.EscapeDataString(CloudFiles.PlainName(game)) + "/" + Uri.EscapeDataString(CloudFiles.PlainName(file));

    // ---------- exchange ----------

    private T? Send<T>(HttpMethod method, string path, Caller? caller, object? body, bool notFoundIsNull = false) where T : class
    {
        // The routes start with a slash, which would resolve from the host's root and drop the
        // base path: under "/game/", "v1/time" reaches "/game/v1/time", but "/v1/time" would not.
        using var request = new HttpRequestMessage(method, path.TrimStart('/'));
        if (caller != null)
        {
            if (!string.IsNullOrEmpty(caller.DeviceToken)) request.Headers.Add(GameServiceProtocol.DeviceHeader, caller.DeviceToken);
            if (!string.IsNullOrEmpty(caller.SessionToken)) request.Headers.Add(GameServiceProtocol.SessionHeader, caller.SessionToken);
        }
        if (body != null)
        {
            // With its length known the host can refuse a body too large before it is sent: a large body
            // travels only once the host said it takes that much.
            var bytes = JsonSerializer.SerializeToUtf8Bytes(body, body.GetType(), GameServiceProtocol.Json);
            request.Content = new ByteArrayContent(bytes);
            request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
            // Exactly 16,384 bytes still go out at once; from 16,385 on, the request asks first.
            if (bytes.Length > 16 * 1024) request.Headers.ExpectContinue = true;
        }
        using var response = Exchange(request);
        if (notFoundIsNull && response.StatusCode == HttpStatusCode.NotFound) return null;
        Check(response);
        if (typeof(T) == typeof(object)) return null;
        T? value;
        try
        {
            // The answer is already buffered, so blocking here does not wait on the network. A 204
            // and a JSON "null" both give null and are refused below.
            value = response.StatusCode == HttpStatusCode.NoContent ? null : response.Content.ReadFromJsonAsync<T>(GameServiceProtocol.Json).GetAwaiter().GetResult();
        }
        catch (JsonException e)
        {
            throw new GameServiceException(GameServiceError.Invalid, $"The host's answer to {path} is unreadable: {e.Message}", e);
        }
        if (value == null) throw new GameServiceException(GameServiceError.Invalid, $"The host answered {path} with nothing.");
        // Valid JSON of the wrong shape would throw later, on whichever thread reads the missing member.
        if (!WellFormed(value)) throw new GameServiceException(GameServiceError.Invalid, $"The host's answer to {path} lacks members it must have.");
        return value;
    }

    /// <summary>
    /// The deserializer fills a missing constructor parameter with null, even where the record
    /// declares it non-nullable. A refused sign-in needs only its error text; an accepted one needs
    /// token and account too. Types that fall to the last arm hold only numbers or flags, where a
    /// missing member reads as 0 or false. A new answer type with reference members needs its own
    /// arm.
    /// </summary>
    private static bool WellFormed(object value) => value switch
    {
        DeviceInfo d => d.AccountId != null && d.PlayerId != null,
        AccountInfo a => WellFormedAccount(a),
        SignInResult r => r.Error != null && (!r.Ok || (r.Token != null && r.Account != null && WellFormedAccount(r.Account))),
        TournamentReply t => t.Texts != null && t.Texts.Count > 0 && t.Texts.All(x => x != null),
        CloudUploadResult u => u.OwnerId != null,
        CloudFileInfo f => WellFormedInfo(f),
        DownloadBody b => b.Info != null && WellFormedInfo(b.Info) && b.Content != null,
        _ => true,
    };

    private static bool WellFormedAccount(AccountInfo a) => a.AccountId != null && a.DisplayName != null && a.UserId != null;

    /// <summary>
    /// UploadId is left out because it may be null.
    /// </summary>
    private static bool WellFormedInfo(CloudFileInfo f) => f.OwnerId != null && f.Metadata != null;

    private HttpResponseMessage Exchange(HttpRequestMessage request)
    {
        // The order of the catches matters: closing and a time-out both surface as a cancellation,
        // and only the first filter tells them apart. Unreachable does not prove that the host did
        // nothing, since a time-out can strike after it acted on the request.
        try
        {
            return _http.Send(request, _closing.Token);
        }
        catch (OperationCanceledException e) when (_closing.IsCancellationRequested)
        {
            throw new GameServiceException(GameServiceError.Unreachable, "The game service client is closing.", e);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or OperationCanceledException or IOException)
        {
            throw new GameServiceException(GameServiceError.Unreachable, $"The game service at {BaseAddress} did not answer: {e.Message}", e);
        }
    }

    private static void Check(HttpResponseMessage response)
    {
        if (response.IsSuccessStatusCode) return;
        ErrorBody? error = null;
        // An error body may be absent or not JSON, for example a proxy's page; the failure to read
        // it is dropped so that the status can decide instead.
        try { error = response.Content.ReadFromJsonAsync<ErrorBody>(GameServiceProtocol.Json).GetAwaiter().GetResult(); }
        catch (Exception e) when (e is JsonException or NotSupportedException or HttpRequestException) { }
        // The name in the body wins because several kinds share a status: a 401 may be
        // Unauthorized or SessionEnded. Without a known name, a 429 becomes Busy, and a status not
        // listed becomes Invalid.
        var kind = error != null && Enum.TryParse<GameServiceError>(error.Error, out var k) ? k
            : response.StatusCode switch
            {
                HttpStatusCode.Unauthorized => GameServiceError.Unauthorized,
                HttpStatusCode.ServiceUnavailable or HttpStatusCode.TooManyRequests or HttpStatusCode.GatewayTimeout => GameServiceError.Busy,
                HttpStatusCode.Conflict => GameServiceError.Conflict,
                HttpStatusCode.RequestEntityTooLarge => GameServiceError.TooLarge,
                _ => GameServiceError.Invalid,
            };
        throw new GameServiceException(kind, error?.Message ?? $"The host answered {(int)response.StatusCode}.");
    }
}
