using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace Pondrel.GameService.Hosting;

/// <summary>
/// The largest request body a route takes. Every route takes <see cref="Default"/> unless it names more, far
/// below Kestrel's own 30 MB, so no caller can make the host read and parse megabytes it will refuse anyway.
/// </summary>
public sealed record BodyLimit(long Bytes)
{
    public const long Default = 64 * 1024;

    /// <summary>Sets the limit of the route a request was matched to, before anything reads its body.</summary>
    public static void Use(IApplicationBuilder app) => app.Use((context, next) =>
    {
        var feature = context.Features.Get<IHttpMaxRequestBodySizeFeature>();
        if (feature is { IsReadOnly: false })
            feature.MaxRequestBodySize = context.GetEndpoint()?.Metadata.GetMetadata<BodyLimit>()?.Bytes ?? Default;
        return next(context);
    });
}
