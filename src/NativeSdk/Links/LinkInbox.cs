using Pondrel.Engine;

namespace Pondrel.NativeSdk;

/// <summary>
/// How the platform's URL handler hands a link to a game that already runs: a second start with a link drops it
/// as a file into "links" in the stand-in's folder; the running stand-in picks each file up, once the game listens
/// for links, and delivers it as the link callback.
/// </summary>
public sealed class LinkInbox : IDisposable
{
    public const string FolderName = "links";
    public const string Extension = ".link";
    /// <summary>A link is a line of text; more than this is no link.</summary>
    public const int MaxLinkLength = 4096;

    private readonly string _folder;
    private readonly Action<string> _deliver;
    private readonly ITimer _timer;
    private int _busy;
    private volatile bool _stopped;

    private LinkInbox(string sdkFolder, Action<string> deliver, TimeSpan every, TimeProvider clock)
    {
        _folder = Path.Combine(sdkFolder, FolderName);
        _deliver = deliver;
        _timer = clock.CreateTimer(_ => Pick(), null, TimeSpan.Zero, every);
    }

    /// <summary>
    /// Starts watching the inbox of <paramref name="sdkFolder"/> every <paramref name="every"/> of
    /// <paramref name="clock"/> (the game's clock when not given); links already waiting go out at once.
    /// </summary>
    public static LinkInbox Watch(string sdkFolder, Action<string> deliver, TimeSpan? every = null, TimeProvider? clock = null) =>
        new(sdkFolder, deliver, every ?? TimeSpan.FromMilliseconds(500), clock ?? GameClock.Provider);

    /// <summary>Hands <paramref name="link"/> to the game running on <paramref name="sdkFolder"/>; false with the reason when it cannot.</summary>
    public static bool Deliver(string sdkFolder, string link, out string? error)
    {
        error = null;
        if (link.Length > MaxLinkLength)
        {
            error = $"the link is {link.Length} characters long, more than {MaxLinkLength}";
            return false;
        }
        try
        {
            var folder = Path.Combine(sdkFolder, FolderName);
            Directory.CreateDirectory(folder);
            AtomicFile.WriteAllText(Path.Combine(folder, Guid.NewGuid().ToString("N") + Extension), link);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>Delivers every waiting link, oldest first, and removes its file.</summary>
    internal void Pick()
    {
        if (Interlocked.Exchange(ref _busy, 1) == 1) return;
        try
        {
            if (_stopped || !Directory.Exists(_folder)) return;
            var files = new DirectoryInfo(_folder).GetFiles("*" + Extension).OrderBy(f => f.LastWriteTimeUtc).ToList();
            foreach (var file in files)
            {
                string? link = null;
                try
                {
                    if (file.Length <= MaxLinkLength) link = File.ReadAllText(file.FullName).Trim();
                    else Log.Warn($"NativeSdk: the handed link '{file.Name}' is too long; it is dropped.");
                    file.Delete();
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warn($"NativeSdk: the handed link '{file.Name}' does not read: {e.Message}");
                    continue;
                }
                if (!string.IsNullOrEmpty(link)) _deliver(link);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"NativeSdk: the link inbox '{_folder}' does not read: {e.Message}");
        }
        finally
        {
            Volatile.Write(ref _busy, 0);
        }
    }

    /// <summary>Stops watching; a pick under way ends first, so nothing is delivered afterwards.</summary>
    public void Dispose()
    {
        _stopped = true;
        _timer.Dispose();
        SpinWait.SpinUntil(() => Volatile.Read(ref _busy) == 0, TimeSpan.FromSeconds(2));
    }
}
