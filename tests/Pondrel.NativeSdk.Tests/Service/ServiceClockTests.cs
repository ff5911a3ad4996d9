using Pondrel.GameService;

namespace Pondrel.NativeSdk.Tests.Service;

/// <summary>The game service's clock as the game reads it while the service in process is still opening.</summary>
public sealed class ServiceClockTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pondrel-service-clock-" + Guid.NewGuid().ToString("N"));

    public ServiceClockTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task The_time_of_a_service_still_opening_its_database_answers_at_once_from_its_clock()
    {
        var now = DateTimeOffset.FromUnixTimeSeconds(1_800_000_000);
        var opening = new TaskCompletionSource<(IGameService, IDisposable?)>();
        var connection = new ServiceConnection(opening.Task, remote: false, new NativeSdkStateStore(_dir), () => now, clockIsLocal: true);
        try
        {
            // The first frame asks the time on the main thread: it must not wait for the database.
            var asked = Task.Run(connection.NowSeconds);
            Assert.Same(asked, await Task.WhenAny(asked, Task.Delay(TimeSpan.FromSeconds(5))));
            Assert.Equal(now.ToUnixTimeSeconds(), await asked);
        }
        finally
        {
            var service = Pondrel.GameService.GameService.OpenSqlite(Path.Combine(_dir, "service.db"), new GameServiceSettings { Clock = () => now });
            opening.SetResult((service, service));
            connection.Dispose();
        }
    }
}
