namespace Pondrel.Engine;

/// <summary>
/// The platform's URL opener (web pages and "mailto:" addresses). A window host may plug in a handler
/// that really opens the address; without one the address is only logged, so headless runs never
/// start other programs.
/// </summary>
public static class UrlOpener
{
    /// <summary>Opens the address; a failure is raised to the caller.</summary>
    public static Action<string>? Handler { get; set; }

    public static void Open(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        var handler = Handler;
        if (handler == null)
        {
            Log.Info($"UrlOpener: no opener on this platform; not opening {url}");
            return;
        }
        handler(url);
    }
}
