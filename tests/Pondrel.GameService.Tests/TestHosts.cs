using Microsoft.Extensions.Logging;
using Pondrel.GameService.Http;
using Pondrel.GameServiceHost;

namespace Pondrel.GameService.Tests;

/// <summary>Hosts on a test's stores, each with a client over HTTP; all stop when the test ends.</summary>
public sealed class TestHosts : IAsyncDisposable
{
    private readonly TestStores _s;
    private readonly List<GameServiceHostApp> _hosts = new();

    public TestHosts(TestStores stores) => _s = stores;

    public async Task<GameServiceHttpClient> Start(string store, string where, GameServiceSettings? settings = null)
    {
        var host = await GameServiceHostApp.StartAsync(new GameServiceHostOptions
        {
            Port = 0,
            DataFile = store == "sqlite" ? where : "",
            Postgres = store == "postgres" ? where : null,
            Settings = settings ?? _s.Settings(),
            LogLevel = LogLevel.Warning,
        });
        _hosts.Add(host);
        return _s.Track(new GameServiceHttpClient(host.BaseAddress));
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var h in _hosts) await h.DisposeAsync();
    }
}
