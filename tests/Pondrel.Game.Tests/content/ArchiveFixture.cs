/*
 * Builds a throwaway content folder under the temp path, points the engine's streaming path at it
 * and clears process-wide game state, so archives load as if they came with the game. Callers add
 * archives, which writes each one scrambled and records it with its dependencies in Manifest.
 * WriteManifest stores that record as ab_def, so it has to come after the last addition. Frames
 * and Until step the current scene, and Dispose undoes the process-wide changes.
 */
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Content;

/// <summary>A shipped content folder of small scrambled archives with a manifest, and a fresh scene.</summary>
public sealed class ShippedArchives : IDisposable
{
    /// <summary>
    /// Read by the field initializer, before the constructor body redirects the path, so Dispose
    /// can put the earlier value back.
    /// </summary>
    private readonly string _oldStreaming = Application.StreamingPath;
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "pondrel-ab-" + Guid.NewGuid().ToString("N"));
    public ArchiveManifest Manifest { get; } = new();
    public List<string> Errors { get; } = new();

    public ShippedArchives()
    {
        Directory.CreateDirectory(Path.Combine(Root, "ab_def"));
        Application.StreamingPath = Root;
        GameRoot.Renew();
        AssetArchive.UnloadAll(true);
        ABManifestLoader.Reset();
        Log.Written += Capture;
    }

    private void Capture(LogLevel level, string message) { if (level >= LogLevel.Error) Errors.Add(message); }

    public string PathOf(string archiveName) => Path.Combine(Root, "ab_def", archiveName);

    /// <summary>Writes file/bundle.ab scrambled, holding one text named after the bundle, and lists it in the manifest.</summary>
    public string Add(string archiveName, params string[] dependencies) =>
        AddTexts(archiveName, new() { [Path.GetFileNameWithoutExtension(archiveName)] = "text of " + archiveName }, dependencies);

    public string AddTexts(string archiveName, Dictionary<string, string> texts, params string[] dependencies)
    {
        var w = new ArchiveWriter(archiveName);
        foreach (var (name, text) in texts) w.AddText(name, text);
        var bytes = w.ToArray();
        // Works on the array in place, so it has to run before the bytes are written.
        ArchiveScrambler.Apply(bytes, "pinetar!!!"u8);
        var path = PathOf(archiveName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        Manifest.Add(archiveName, dependencies);
        return path;
    }

    public void WriteManifest()
    {
        // The manifest archive is written plain, without the scrambling that AddTexts applies.
        var w = new ArchiveWriter("ab_def");
        w.AddManifest(Manifest);
        File.WriteAllBytes(PathOf("ab_def"), w.ToArray());
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds (archives load off the frame).</summary>
    public void Until(Func<bool> done, string what = "the archives") => Waiting.Until(done, Frame, what);

    private static void Frame()
    {
        Time.Advance(1f / 60f);
        Scene.Current.Step(new InputState());
    }

    public void Dispose()
    {
        // Unsubscribes first, so errors logged while the archives unload do not end up in Errors.
        Log.Written -= Capture;
        AssetArchive.UnloadAll(true);
        ABManifestLoader.Reset();
        GameRoot.Renew();
        Application.StreamingPath = _oldStreaming;
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
