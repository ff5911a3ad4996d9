/*
 * Maps the HTTP routes onto the game service and turns its results and errors into responses. Most
 * handlers pass a lambda to Answer, which runs it and picks JSON, 204, 404 or an error body.
 * Creating an account and signing in go through Hashing first, so the work runs on the password
 * threads before Answer unwraps it. Callers are identified by the device and session headers, read
 * anew for each request.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Pondrel.GameService;
using Pondrel.GameService.Http;
using P = Pondrel.GameService.Http.GameServiceProtocol;

namespace Pondrel.GameService.Hosting;

/// <summary>The service's routes on a web host: each one reads its tokens from the headers and calls the service.</summary>
public static class GameServiceEndpoints
{
    public static void Map(IEndpointRouteBuilder app, IGameService service, SignInGuards guards)
    {
        // Skips Answer because it only reads the clock.
        app.MapGet(P.Time, () => Results.Json(new TimeBody(service.NowSeconds()), P.Json));
        app.MapPost(P.Devices, (RegisterBody b) => Answer(() => service.RegisterDevice(b.PlayerId, b.Token)));
        app.MapGet(P.Device, (HttpRequest r) => Answer(() => service.Device(CallerOf(r))));
        // A false result is still a 200 with a body; only null leads to 204 or 404.
        app.MapPost(P.DeviceMove, (HttpRequest r, MoveBody b) => Answer(() => new MovedBody(service.MoveDevice(CallerOf(r), b.PlayerId))));
        app.MapPost(P.DeviceDelete, (HttpRequest r) => Answer(() => { service.DeleteData(CallerOf(r)); return null; }));

        // The address policy is route metadata that the rate limiter checks before this handler
        // runs, so a request it refuses takes no place in the password queue.
        app.MapPost(P.Accounts, (CredentialsBody b) =>
            Hashing(guards, () => service.CreateAccount(b.Provider, b.Name, b.Password))).RequireRateLimiting(SignInGuards.AccountPolicy);
        // Two limits apply: the policy first, then the count per account, which needs the provider
        // and name from the parsed body. Both come before Hashing, and a refused sign-in is told
        // how long to wait.
        app.MapPost(P.Sessions, (CredentialsBody b) => guards.TryAccount(b.Provider, b.Name, out var wait)
            ? Hashing(guards, () => service.SignIn(b.Provider, b.Name, b.Password))
            : Task.FromResult<IResult>(new Refusal("Too many sign-ins to this account", wait))).RequireRateLimiting(SignInGuards.SignInPolicy);
        // An unknown or ended session comes back as null and is answered 404, whereas signing out
        // below always ends in 204 unless the service throws.
        app.MapGet(P.Session, (HttpRequest r) => Answer(() => service.Session(SessionOf(r)), notFoundWhenNull: true));
        app.MapDelete(P.Session, (HttpRequest r) => Answer(() => { service.SignOut(SessionOf(r)); return null; }));
        app.MapGet(P.Pictures + "/{userId}", (string userId) =>
            service.FacebookPicture(userId) is { } png ? Results.Bytes(png, "image/png") : Results.NotFound());

        app.MapPost(P.TimeAndRank, (HttpRequest r) => Answer(() => service.TimeAndRank(CallerOf(r))));
        app.MapPost(P.Join, (HttpRequest r, JsonTextBody b) => Answer(() => service.Join(CallerOf(r), b.Json)));
        app.MapPost(P.Score, (HttpRequest r, ScoreBody b) => Answer(() => service.UploadScore(CallerOf(r), b.Mode, b.Score)));
        app.MapPost(P.Claim, (HttpRequest r) => Answer(() => service.Claim(CallerOf(r))));
        app.MapPost(P.Properties, (HttpRequest r, JsonTextBody b) => Answer(() => { service.ModifyProperty(CallerOf(r), b.Json); return null; }));

        var file = P.Cloud + "/{game}/{file}";
        // The metadata lifts this route above BodyLimit.Default, which BodyLimit.Use looks up on
        // the matched endpoint. Base64 makes 4 characters of every 3 bytes begun, so 4 bytes take
        // (4 + 2) / 3 * 4 = 8. Decoding happens inside the lambda, so bad base64 also becomes an
        // error body.
        app.MapPut(file, (HttpRequest r, string game, string file, UploadBody b) => Answer(() =>
            service.CloudUpload(CallerOf(r), game, file, FromBase64(b.Content), b.Metadata, b.BaseRevision, b.Force, b.UploadId)))
            .WithMetadata(new BodyLimit(UploadBodyBytes));
        app.MapGet(file + "/info", (HttpRequest r, string game, string file) => Answer(() => service.CloudFind(CallerOf(r), game, file), notFoundWhenNull: true));
        // Null has to stay null here: wrapping it in a DownloadBody would turn a missing file into
        // a 200.
        app.MapGet(file, (HttpRequest r, string game, string file) => Answer(() =>
            service.CloudDownload(CallerOf(r), game, file) is { } f ? new DownloadBody(f.Info, Convert.ToBase64String(f.Content)) : null, notFoundWhenNull: true));
        app.MapDelete(file, (HttpRequest r, string game, string file) => Answer(() => new DeletedBody(service.CloudDelete(CallerOf(r), game, file))));
    }

    // A file in base64 and its metadata, with room for the JSON around them.
    private const long UploadBodyBytes = (CloudRules.MaxFileBytes + 2) / 3 * 4 + CloudRules.MaxMetadataBytes * 6L + 4096;

    /// <summary>
    /// A missing header reads as "". The device token is passed on that way, but an empty session
    /// becomes null, meaning no session was given.
    /// </summary>
    private static Caller CallerOf(HttpRequest r) =>
        new(r.Headers[P.DeviceHeader].ToString(), r.Headers[P.SessionHeader].ToString() is { Length: > 0 } s ? s : null);

    private static string SessionOf(HttpRequest r) => r.Headers[P.SessionHeader].ToString();

    /// <summary>
    /// Null text decodes to an empty array. Malformed text is rethrown as Invalid, the exception
    /// type Answer knows how to report.
    /// </summary>
    private static byte[] FromBase64(string text)
    {
        try { return Convert.FromBase64String(text ?? ""); }
        catch (FormatException) { throw new GameServiceException(GameServiceError.Invalid, "The file content is no base64 text."); }
    }

    /// <summary>Runs work that hashes a password on the password threads, and answers "busy" at once when they are full.</summary>
    private static async Task<IResult> Hashing(SignInGuards guards, Func<object?> work)
    {
        // Null means the work was not queued and will not run, so the 503 can ask for a retry in 2
        // seconds.
        var done = guards.Workers.TryRun(work);
        if (done == null) return new Refusal("The host is busy signing others in", TimeSpan.FromSeconds(2), StatusCodes.Status503ServiceUnavailable);
        // Waits without throwing, so that a failure surfaces inside Answer below. The cast is
        // needed: SuppressThrowing is only accepted on a plain Task, not on a Task with a result.
        await ((Task)done).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        return Answer(() => done.GetAwaiter().GetResult()); // done by now: this only unwraps the result or the error
    }

    /// <summary>
    /// Holds the refusal until the framework executes it, since writing it needs the HttpContext
    /// that the handlers above do not take.
    /// </summary>
    private sealed class Refusal(string what, TimeSpan wait, int status = StatusCodes.Status429TooManyRequests) : IResult
    {
        public Task ExecuteAsync(HttpContext http) => SignInGuards.Refuse(http, what, wait, status);
    }

    /// <summary>
    /// Runs the work at once on the calling thread. Null becomes 404 where the route asks for it
    /// and 204 elsewhere, which is why lambdas around void calls return null. Only
    /// GameServiceException is turned into a response here; other exceptions go on up the pipeline.
    /// </summary>
    private static IResult Answer(Func<object?> work, bool notFoundWhenNull = false)
    {
        try
        {
            var value = work();
            if (value == null) return notFoundWhenNull ? Results.NotFound() : Results.NoContent();
            return Results.Json(value, P.Json);
        }
        catch (GameServiceException e)
        {
            // The body carries the error's enum name, so renaming a GameServiceError member
            // changes what clients receive.
            return Results.Json(new ErrorBody(e.Error.ToString(), e.Message), P.Json, statusCode: P.StatusOf(e.Error));
        }
    }
}
