using Microsoft.Extensions.Hosting;

namespace Pondrel.ContentHost;

/// <summary>A host lifetime that leaves the process's signals to the process.</summary>
internal sealed class ProcessOwnedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
