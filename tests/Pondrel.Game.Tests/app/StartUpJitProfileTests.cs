/*
 * Checks that beginning a profile with an unusable cache folder does not throw, and leaves the
 * reason in Problem.
 */
using Pondrel.Game.App;

namespace Pondrel.Game.Tests.App;

public sealed class StartUpJitProfileTests : IDisposable
{
    private readonly string _blocked = Path.Combine(Path.GetTempPath(), "pondrel-cache-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The variable belongs to the whole test process, so Dispose puts the earlier value back, null
    /// included.
    /// </summary>
    private readonly string? _saved = Environment.GetEnvironmentVariable(StartUpJitProfile.CacheFolderVariable);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(StartUpJitProfile.CacheFolderVariable, _saved);
        File.Delete(_blocked);
    }

    [Fact]
    public void An_unusable_cache_folder_only_costs_the_profile_and_says_why()
    {
        // A plain file at this path prevents a folder from being created there.
        File.WriteAllText(_blocked, "a file where the cache folder should be");
        Environment.SetEnvironmentVariable(StartUpJitProfile.CacheFolderVariable, _blocked);

        StartUpJitProfile.Begin();

        Assert.Contains("start-up profile is not kept", StartUpJitProfile.Problem);
    }
}
