using System.Globalization;
using System.Text;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Pondrel.GameService;
using Pondrel.GameService.Http;

namespace Pondrel.GameService.Hosting;

/// <summary>
/// What stands between a flood of sign-ins or account creations and the host: a rate per address (ASP.NET
/// Core's rate limiter, on the two routes), a rate per account name, and the password threads.
/// </summary>
public sealed class SignInGuards : IDisposable
{
    public const string SignInPolicy = "sign-in";
    public const string AccountPolicy = "account-creation";
    // Enough of a name to tell accounts apart; a longer name cannot make the table hold more.
    private const int MaxKeyLength = 64;

    private readonly PartitionedRateLimiter<string>? _perAccount;

    public SignInGuards(HostLimits limits)
    {
        Workers = new PasswordWorkers(limits.PasswordWorkers, limits.PasswordQueue);
        if (limits.SignInsPerAccount is { } rule)
            _perAccount = PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => Bucket(rule)));
    }

    public PasswordWorkers Workers { get; }

    /// <summary>Adds the per-address policies of the two routes to the host's services.</summary>
    public static void AddPolicies(IServiceCollection services, HostLimits limits) => services.AddRateLimiter(o =>
    {
        o.AddPolicy(SignInPolicy, c => PerAddress(c, limits.SignInsPerAddress));
        o.AddPolicy(AccountPolicy, c => PerAddress(c, limits.AccountsPerAddress));
        o.OnRejected = (context, cancel) =>
        {
            var wait = context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retry) ? retry : TimeSpan.FromSeconds(10);
            return new ValueTask(Refuse(context.HttpContext, "Too many attempts from this address", wait, StatusCodes.Status429TooManyRequests));
        };
    });

    private static RateLimitPartition<string> PerAddress(HttpContext c, RateRule? rule)
    {
        var key = HostLimits.AddressKey(c.Connection.RemoteIpAddress);
        return rule == null ? RateLimitPartition.GetNoLimiter(key) : RateLimitPartition.GetTokenBucketLimiter(key, _ => Bucket(rule));
    }

    private static TokenBucketRateLimiterOptions Bucket(RateRule rule) => new()
    {
        TokenLimit = Math.Max(1, rule.Permits),
        TokensPerPeriod = Math.Max(1, rule.Permits),
        ReplenishmentPeriod = rule.Window,
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    /// <summary>Takes one sign-in attempt of the account; false (with the wait) when its rate is spent.</summary>
    public bool TryAccount(SignInProvider provider, string? name, out TimeSpan wait)
    {
        wait = TimeSpan.Zero;
        if (_perAccount == null) return true;
        using var lease = _perAccount.AttemptAcquire(provider + ":" + NameKey(name));
        if (lease.IsAcquired) return true;
        wait = lease.TryGetMetadata(MetadataName.RetryAfter, out var retry) ? retry : TimeSpan.FromSeconds(10);
        return false;
    }

    // Close enough to how the service tells names apart that case, width and spacing give no fresh allowance.
    private static string NameKey(string? name)
    {
        var folded = (name ?? "").Normalize(NormalizationForm.FormKC).ToLowerInvariant();
        var key = new StringBuilder(Math.Min(folded.Length, MaxKeyLength));
        foreach (var c in folded)
        {
            if (key.Length == MaxKeyLength) break;
            if (char.IsLetterOrDigit(c)) key.Append(c);
        }
        return key.ToString();
    }

    /// <summary>A refusal with the wait, as a "busy" error the game's client reads as "try again later".</summary>
    public static Task Refuse(HttpContext http, string what, TimeSpan wait, int status)
    {
        int seconds = Math.Max(1, (int)Math.Ceiling(wait.TotalSeconds));
        http.Response.StatusCode = status;
        http.Response.Headers.RetryAfter = seconds.ToString(CultureInfo.InvariantCulture);
        return http.Response.WriteAsJsonAsync(
            new ErrorBody(nameof(GameServiceError.Busy), $"{what}; try again in {seconds} s."), GameServiceProtocol.Json);
    }

    public void Dispose()
    {
        _perAccount?.Dispose();
        Workers.Dispose();
    }
}
