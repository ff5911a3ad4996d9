using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using Pondrel.GameService;
using Pondrel.GameService.Http;

namespace Pondrel.GameService.Hosting;

/// <summary>
/// Turns what escapes a route into the service's typed error body: a request the host could not read
/// (too large, not JSON) as that, a fault of the service as "StoreFailed". The detail goes to the host's
/// log; the caller learns the kind, never a stack, a path or an address.
/// </summary>
public static class ServiceFaults
{
    public static void Use(IApplicationBuilder app, ILogger log) => app.Use(async (context, next) =>
    {
        try
        {
            await next(context);
        }
        catch (Exception e) when (!context.Response.HasStarted && !context.RequestAborted.IsCancellationRequested)
        {
            var (error, status, message) = e is BadHttpRequestException bad
                ? bad.StatusCode == StatusCodes.Status413PayloadTooLarge
                    ? (GameServiceError.TooLarge, bad.StatusCode, "The request is larger than this route takes.")
                    : (GameServiceError.Invalid, bad.StatusCode, "The request could not be read.")
                : (GameServiceError.StoreFailed, GameServiceProtocol.StatusOf(GameServiceError.StoreFailed), "The service could not answer this request.");
            if (error == GameServiceError.StoreFailed) log.LogError(e, "A request to {Path} failed inside the service.", context.Request.Path.Value);
            else log.LogInformation("A request to {Path} was refused: {Reason}", context.Request.Path.Value, e.Message);
            context.Response.Clear();
            context.Response.StatusCode = status;
            await context.Response.WriteAsJsonAsync(new ErrorBody(error.ToString(), message), GameServiceProtocol.Json);
        }
    });
}
