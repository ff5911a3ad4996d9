/*
 * Runs the real game for ten frames in a child process and inspects the profile files it leaves in
 * a private cache folder. The folder is seeded with a stale profile first, so one run shows both
 * what is written and what is cleared away. The files are read only after the process has exited
 * with code 0.
 */
using System.Diagnostics;
using Pondrel.Game.App;

namespace Pondrel.Game.Tests.App;

/// <summary>A real game process keeps its start-up profile in stages, beside no profile of a build long gone.</summary>
[Trait("Category", "GameProcess")]
public sealed class StartUpJitProfileStageTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "pondrel-jitstages-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_start_keeps_one_profile_to_the_logo_and_one_after_it_and_drops_an_old_builds()
    {
        var cache = Path.Combine(_root, "cache");
        Directory.CreateDirectory(cache);
        // Follows the profile naming pattern under a random id, so it cannot pass for the running
        // build's.
        var oldBuild = Path.Combine(cache, "startup-" + Guid.NewGuid().ToString("N") + "-0.jitprofile");
        File.WriteAllText(oldBuild, "");
        File.SetLastWriteTimeUtc(oldBuild, DateTime.UtcNow.AddDays(-30));

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Pondrel.dll"), "--headless", "--frames", "10", "--data-dir", Path.Combine(_root, "data") })
            start.ArgumentList.Add(a);
        start.Environment[StartUpJitProfile.CacheFolderVariable] = cache;
        using (var game = Process.Start(start)!)
        {
            // Both pipes are drained at once; a child blocked on a full error pipe would never
            // close its output.
            var errors = game.StandardError.ReadToEndAsync();
            await game.StandardOutput.ReadToEndAsync();
            Assert.True(game.WaitForExit(60_000), "the game did not end");
            Assert.True(game.ExitCode == 0, await errors);
        }

        var kept = Directory.GetFiles(cache).Select(Path.GetFileName).Order().ToArray();
        // Exactly two files means the seeded one is gone.
        Assert.Equal(2, kept.Length);
        Assert.Matches("^startup-[0-9a-f]{32}-0\\.jitprofile$", kept[0]);
        // Both stages must carry the same 32-digit id.
        Assert.Equal(kept[0]!.Replace("-0.", "-1."), kept[1]);
        Assert.All(kept, name => Assert.True(new FileInfo(Path.Combine(cache, name!)).Length > 0, $"{name} is empty"));
    }
}
