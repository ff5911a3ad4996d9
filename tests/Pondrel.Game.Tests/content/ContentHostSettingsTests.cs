/*
 * Checks how the content and analytics addresses are resolved: one that is set is used, and an
 * empty one brings up LocalContentHost over the content folder. Settings and host are static, so
 * the instance saves the three settings when it is built, and Dispose restores them. Cases that
 * need the host begin with LocalFolderServing and then fetch the rule table over HTTP to show that
 * the address really answers.
 */
using Pondrel.Game.Content;

namespace Pondrel.Game.Tests.Content;

[Collection(DownloadCollection.Name)]
public sealed class ContentHostSettingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pondrel-hosted-" + Guid.NewGuid().ToString("N"));
    private readonly (string content, string analytics, string folder) _saved =
        (ContentHostSettings.ContentAddress, ContentHostSettings.AnalyticsAddress, ContentHostSettings.ContentFolder);

    public void Dispose()
    {
        // The host serves out of the folder deleted below, so it has to end first.
        LocalContentHost.Stop();
        (ContentHostSettings.ContentAddress, ContentHostSettings.AnalyticsAddress, ContentHostSettings.ContentFolder) = _saved;
        // Also covers a case that never created the folder, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>No host running, no address set, and a content folder serving the rule table <paramref name="rules"/>.</summary>
    private void LocalFolderServing(string rules)
    {
        // With no host running, the next resolve has to start one over this folder.
        LocalContentHost.Stop();
        Directory.CreateDirectory(Path.Combine(_folder, "config"));
        File.WriteAllText(Path.Combine(_folder, "config", "remote-config-v2.csv"), rules);
        ContentHostSettings.ContentFolder = _folder;
        ContentHostSettings.ContentAddress = "";
        ContentHostSettings.AnalyticsAddress = "";
    }

    [Fact]
    public async Task No_address_starts_the_local_host_over_the_content_folder_once()
    {
        LocalFolderServing("rules");

        var address = ContentHostSettings.ResolveContentAddress();
        Assert.StartsWith("http://127.0.0.1:", address);
        // An equal address, port included, shows that the second call reuses the running host;
        // analytics, also unset, resolves to the same one.
        Assert.Equal(address, ContentHostSettings.ResolveContentAddress());
        Assert.Equal(address, ContentHostSettings.ResolveAnalyticsAddress());
        using var http = new HttpClient();
        Assert.Equal("rules", await http.GetStringAsync(address + ContentHostSettings.AnalyticsRulesRemotePath));
    }

    [Fact]
    public async Task The_early_start_runs_the_host_on_a_worker_and_the_address_asked_for_later_is_that_host()
    {
        LocalFolderServing("early");
        var started = LocalContentHost.StartInBackground(_folder);
        // Asked before the background start is awaited, so the host may still be coming up; the
        // call has to end with that host's address and not with a second host.
        var address = ContentHostSettings.ResolveContentAddress();
        await started;
        Assert.Equal(address, LocalContentHost.BaseAddress);
        using var http = new HttpClient();
        Assert.Equal("early", await http.GetStringAsync(address + ContentHostSettings.AnalyticsRulesRemotePath));
    }

    [Fact]
    public async Task The_local_host_serves_from_a_process_of_its_own_that_ends_when_the_game_stops_it()
    {
        LocalFolderServing("apart");
        var address = ContentHostSettings.ResolveContentAddress();
        int pid = LocalContentHost.ServingProcessId;
        Assert.NotEqual(0, pid);
        Assert.NotEqual(Environment.ProcessId, pid);
        using var http = new HttpClient();
        Assert.Equal("apart", await http.GetStringAsync(address + ContentHostSettings.AnalyticsRulesRemotePath));
        // Taken while the process is alive, because GetProcessById throws for an id that is no
        // longer running.
        using var child = System.Diagnostics.Process.GetProcessById(pid);

        LocalContentHost.Stop();

        Assert.True(child.WaitForExit(5000), "the host process outlived its stop");
        Assert.False(LocalContentHost.IsRunning);
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetStringAsync(address + ContentHostSettings.AnalyticsRulesRemotePath));
    }

    [Fact]
    public void A_set_address_is_used_as_it_stands_and_starts_no_host()
    {
        LocalContentHost.Stop();
        ContentHostSettings.ContentAddress = "https://content.example.test/";
        ContentHostSettings.StartLocalHostEarly();
        ContentHostSettings.AnalyticsAddress = "https://cdn.example.test";
        // The address is kept as set except for its trailing slash, which is dropped.
        Assert.Equal("https://content.example.test", ContentHostSettings.ResolveContentAddress());
        Assert.Equal("https://cdn.example.test", ContentHostSettings.ResolveAnalyticsAddress());
        Assert.False(LocalContentHost.IsRunning);
    }
}
