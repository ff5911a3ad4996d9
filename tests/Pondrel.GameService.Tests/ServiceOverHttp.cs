using System.Text;
using System.Text.Json;

namespace Pondrel.GameService.Tests;

/// <summary>What the tests of the service over HTTP share: stores, hosts on them, and reading the answers.</summary>
public abstract class ServiceOverHttp : IAsyncLifetime
{
    protected readonly TestStores _s = new();
    protected readonly TestHosts _hosts;

    protected ServiceOverHttp() => _hosts = new TestHosts(_s);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        await _hosts.DisposeAsync();
        _s.Dispose();
    }

    protected static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>The season running now.</summary>
    protected static string Mode(IGameService service, Caller caller) =>
        JsonDocument.Parse(service.TimeAndRank(caller).Texts[2]).RootElement.GetProperty("gametype").GetString()!;

    /// <summary>A join as the game writes it.</summary>
    protected static string Join(string mode, long stars, string? name = null) =>
        JsonSerializer.Serialize(new Dictionary<string, object?> { ["AR_FT"] = mode, ["AR_SC"] = stars, ["AR_NM"] = name });

    protected static int Code(TournamentReply reply)
    {
        Assert.False(reply.Success, "the service took it");
        return JsonDocument.Parse(Assert.Single(reply.Texts)).RootElement.GetProperty("code").GetInt32();
    }

    /// <summary>The player's own row of a board answer.</summary>
    protected static JsonElement Own(TournamentReply reply, string player)
    {
        Assert.True(reply.Success, string.Join(" ", reply.Texts));
        return JsonDocument.Parse(reply.Texts[0]).RootElement.GetProperty("rank").EnumerateArray().Single(r => r.GetProperty("AR_UID").GetString() == player).Clone();
    }
}
