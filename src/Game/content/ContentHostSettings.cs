using Pondrel.Engine;

namespace Pondrel.Game.Content;

/// <summary>
/// Where the game fetches its downloadable content. An empty content address means the game's own
/// local host, started in-process on a free loopback port over <see cref="ContentFolder"/>.
/// </summary>
public static class ContentHostSettings
{
    public const string ContentAddressVariable = "PONDREL_CONTENT_URL";
    public const string AnalyticsAddressVariable = "PONDREL_ANALYTICS_URL";
    public const string ContentFolderVariable = "PONDREL_CONTENT_DIR";
    public const string DefaultContentFolderName = "HostedContent";

    /// <summary>The master download table's path on the content host.</summary>
    public const string DownloadConfigRemotePath = "/pondrel/DownloadConfig/android/DownloadConfig_android.csv";
    /// <summary>The analytics-rule table's path on the analytics host.</summary>
    public const string AnalyticsRulesRemotePath = "/config/remote-config-v2.csv";

    /// <summary>The content host's base address ("http://host:port"); empty starts the local host.</summary>
    public static string ContentAddress { get; set; } = Environment.GetEnvironmentVariable(ContentAddressVariable) ?? "";

    /// <summary>The analytics-rule host's base address; empty uses the content host.</summary>
    public static string AnalyticsAddress { get; set; } = Environment.GetEnvironmentVariable(AnalyticsAddressVariable) ?? "";

    private static string? _contentFolder = NonEmpty(Environment.GetEnvironmentVariable(ContentFolderVariable));

    /// <summary>
    /// The folder the local host serves; by default "HostedContent" in the shipped streaming folder,
    /// which the asset builder writes beside the archives.
    /// </summary>
    public static string ContentFolder
    {
        get => _contentFolder ?? Path.Combine(Application.StreamingPath, DefaultContentFolderName);
        set => _contentFolder = NonEmpty(value);
    }

    /// <summary>The content host to use now, starting the local one when no address is set.</summary>
    public static string ResolveContentAddress()
    {
        var set = ContentAddress.Trim().TrimEnd('/');
        return set.Length > 0 ? set : LocalContentHost.EnsureStarted(ContentFolder);
    }

    /// <summary>
    /// Starts the local host on a worker when no content address is set: the loading screen does as it closes, so the
    /// host's own start (a process of its own) neither holds the first frame nor shares the processor with the
    /// loading, and it is up by the content update, which asks for the address a moment later.
    /// </summary>
    public static void StartLocalHostEarly()
    {
        if (ContentAddress.Trim().Length == 0 && !LocalContentHost.IsStarting) LocalContentHost.StartInBackground(ContentFolder);
    }

    public static string ResolveAnalyticsAddress()
    {
        var set = AnalyticsAddress.Trim().TrimEnd('/');
        return set.Length > 0 ? set : ResolveContentAddress();
    }

    /// <summary>
    /// An address as the downloader should ask for it: a host-relative path ("/pondrel/...") goes to the
    /// content host, so tables written for the local host need not know its port; full addresses stand.
    /// </summary>
    public static string ResolveUrl(string url)
    {
        if (string.IsNullOrEmpty(url) || !url.StartsWith('/') || url.StartsWith("//", StringComparison.Ordinal)) return url;
        return ResolveContentAddress() + url;
    }

    /// <summary>The development server's address that the test panel's switch puts in place of the content host.</summary>
    public static string DevelopmentContentAddress { get; set; } = "";

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
