using System.Text;
using System.Text.Json;
using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Content;

/// <summary>
/// A download rig (scene, real content host) with a fresh player state on its own storage folder, the two
/// updaters in the scene, and a record of the facade's notifications.
/// </summary>
public sealed class UpdaterRig : IDisposable
{
    private readonly GameStateSandbox _sandbox;
    private readonly RecordingMediator _notes;

    private readonly HashSet<AssetArchive> _openBefore = AssetArchive.AllLoaded.ToHashSet();

    public UpdaterRig()
    {
        Downloads = new DownloadRig();
        _sandbox = new GameStateSandbox();
        _notes = new RecordingMediator("UpdaterRigNotes", null, ApplicationFacade.CMD_GAMEPLAY_BACKGROUND_CHANGE,
            ApplicationFacade.CMD_BACKGROUND_LOAD_FINISH, ApplicationFacade.CMD_IMAGE_DOWNLOAD_USC);
        GameStateSandbox.Facade.RegisterMediator(_notes);
        Backgrounds = BackgroundUpdateTool.EnsureInScene();
        Images = ImagesUpdateTool.EnsureInScene();
    }

    public DownloadRig Downloads { get; }
    public BackgroundUpdateTool Backgrounds { get; }
    public ImagesUpdateTool Images { get; }
    public string Storage => _sandbox.Dir;
    public string Folder(string name) => Directory.CreateDirectory(Path.Combine(_sandbox.Dir, name)).FullName;
    public List<INotification> Notes => _notes.Received;
    public IEnumerable<object?> Bodies(string name) => Notes.Where(n => n.Name == name).Select(n => n.Body);

    /// <summary>The GET requests the host answered under <paramref name="folder"/>, in order.</summary>
    public List<string> Fetched(string folder) =>
        Downloads.Server.Served.Where(r => r.Method == "GET" && r.Path.StartsWith(folder, StringComparison.Ordinal)).Select(r => r.Path).ToList();

    public static byte[] Scramble(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        XorScrambler.Apply(bytes, ScrambleSettings.ContentKeyBytes);
        return bytes;
    }

    public static string Unscramble(string file)
    {
        var bytes = File.ReadAllBytes(file);
        XorScrambler.Apply(bytes, ScrambleSettings.ContentKeyBytes);
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>A small archive file, scrambled as shipped and downloaded archives are.</summary>
    public static byte[] Archive(string name, params (string Name, string Text)[] texts)
    {
        var w = new ArchiveWriter(name);
        w.AddText("placeholder", "x");
        foreach (var (n, t) in texts) w.AddText(n, t);
        return ArchiveScrambler.ApplyCopy(w.ToArray(), ScrambleSettings.ContentKeyBytes);
    }

    public static string Json(object catalogue) => JsonSerializer.Serialize(catalogue);

    public static CSVTable Master(params (string Name, int Version, string Url)[] rows)
    {
        var sb = new StringBuilder("ID,Name,Version,DownUrl\nint,string,int,string\n");
        int key = 4;
        foreach (var (name, version, url) in rows) sb.Append($"{key++},{name},{version},{url}\n");
        return CSVTable.CreateTable("DownloadConfig", sb.ToString())!;
    }

    public void Dispose()
    {
        GameStateSandbox.Facade.RemoveMediator(_notes.MediatorName);
        _sandbox.Dispose();
        Downloads.Dispose();
        // The updaters open the archives they fetch; a later rig must be able to open the same names again.
        foreach (var a in AssetArchive.AllLoaded.Where(a => !_openBefore.Contains(a))) a.Unload(true);
    }
}
