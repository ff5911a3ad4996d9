using System.Net;

namespace Pondrel.GameService.Hosting;

/// <summary>At most <see cref="Permits"/> at once, refilled at that many per <see cref="Window"/>.</summary>
public sealed record RateRule(int Permits, TimeSpan Window);

/// <summary>
/// What one host lets its callers take: connections (in all and per address), sign-ins and account creations
/// per address and per account, and the threads that hash passwords. The defaults suit real players, several
/// of them behind one household address; a test or a bench may set its own.
/// </summary>
public sealed record HostLimits
{
    /// <summary>Connections the host holds at once; null leaves Kestrel unbounded.</summary>
    public int? MaxConnections { get; init; } = 10_000;
    /// <summary>Connections one address (one IPv6 /64) holds at once; null for no cap.</summary>
    public int? MaxConnectionsPerAddress { get; init; } = 256;
    /// <summary>How long a connection may take to send a request's headers.</summary>
    public TimeSpan RequestHeadersTimeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>How long an idle connection stays open between requests.</summary>
    public TimeSpan KeepAliveTimeout { get; init; } = TimeSpan.FromSeconds(60);
    public RateRule? SignInsPerAddress { get; init; } = new(30, TimeSpan.FromMinutes(1));
    public RateRule? SignInsPerAccount { get; init; } = new(10, TimeSpan.FromMinutes(1));
    public RateRule? AccountsPerAddress { get; init; } = new(10, TimeSpan.FromHours(1));
    /// <summary>Threads that hash passwords, apart from the ones serving the other routes.</summary>
    public int PasswordWorkers { get; init; } = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
    /// <summary>Sign-ins and creations that may wait for a hashing thread; more are answered "busy" at once.</summary>
    public int PasswordQueue { get; init; } = 16;

    /// <summary>No caps on connections and no rate limits (the hashing threads stay): for measuring the routes themselves.</summary>
    public static HostLimits Unlimited { get; } = new()
    {
        MaxConnections = null,
        MaxConnectionsPerAddress = null,
        SignInsPerAddress = null,
        SignInsPerAccount = null,
        AccountsPerAddress = null,
    };

    /// <summary>
    /// The key a caller's address is counted under: an IPv4 address as itself (also when mapped into IPv6),
    /// an IPv6 address by its /64, which one household or machine commonly holds whole.
    /// </summary>
    public static string AddressKey(IPAddress? address)
    {
        if (address == null) return "unknown";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != System.Net.Sockets.AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
