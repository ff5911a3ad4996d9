using Microsoft.Extensions.Logging;
using Pondrel.GameService.Hosting;
using Pondrel.GameService.Http;

namespace Pondrel.GameService.Tests;

/// <summary>Hosts on a test's stores, each with a client over HTTP; all stop when the test ends.</summary>
public sealed class TestHosts : IAsyncDisposable
{
    private readonly TestStores _s;
    private readonly List<GameServiceHostApp> _hosts = new();

    public TestHosts(TestStores stores) => _s = stores;

    public Task<GameServiceHttpClient> Start(string store, string where, GameServiceSettings? settings = null) => Start(new GameServiceHostOptions
    {
        DataFile = store == "sqlite" ? where : "",
        Postgres = store == "postgres" ? where : null,
        Settings = settings ?? _s.Settings(),
    });

    /// <summary>A host serving a database the test opened (and may make fail).</summary>
    public Task<GameServiceHttpClient> Start(ServiceDatabase database) => Start(new GameServiceHostOptions { Database = database, Settings = _s.Settings() });

    private async Task<GameServiceHttpClient> Start(GameServiceHostOptions options)
    {
        var host = await GameServiceHostApp.StartAsync(options with { Port = 0, LogLevel = LogLevel.Warning });
        _hosts.Add(host);
        return _s.Track(new GameServiceHttpClient(host.BaseAddress));
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var h in _hosts) await h.DisposeAsync();
    }
}
