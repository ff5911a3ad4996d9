using System.Collections;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>The archive manifest: which archives each packaged archive needs, read once from "ab_def/ab_def".</summary>
public sealed class ABManifestLoader : IHeldService
{
    private static readonly ServiceSlot<ABManifestLoader> InstanceSlot = new();
    private static ABManifestLoader? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    private readonly string _StrManifestPath;
    private ArchiveManifest? _ManifestObj;
    private AssetArchive? _ABReadManifest;
    private bool _loadStarted;

    private ABManifestLoader()
    {
        _StrManifestPath = PathTools.GetStreamingAssetsPath() + "/" + PathTools.GetBuildABName();
    }

    public static ABManifestLoader GetInstance() => _instance ??= new ABManifestLoader();

    /// <summary>Forgets the manifest (tests that switch the shipped content folder).</summary>
    internal static void Reset()
    {
        _instance?.Dispose();
        _instance = null;
    }

    void IHeldService.Release() => Dispose();

    public bool IsLoadFinish { get; private set; }
    public string ManifestPath => _StrManifestPath;

    /// <summary>Opens the manifest archive (not scrambled) and takes the manifest one frame later.</summary>
    public IEnumerator LoadMainifestFileLocal()
    {
        if (_loadStarted) yield break;
        _loadStarted = true;
        var archive = ReadAhead() ?? (File.Exists(_StrManifestPath) ? AssetArchive.LoadFromFile(_StrManifestPath) : null);
        yield return null;
        if (archive == null)
        {
            Log.Error(typeof(ABManifestLoader).FullName + "/LoadMainifestFileLocal()/下载出错，请检查！ _StrManifestPath=" + _StrManifestPath);
            yield break;
        }
        _ABReadManifest = archive;
        _ManifestObj = archive.LoadAsset<ArchiveManifest>(ArchiveManifest.AssetName);
        if (_ManifestObj == null)
        {
            // No dependency walk may run without a manifest: the packaged sets keep waiting.
            Log.Error(typeof(ABManifestLoader).FullName + "/LoadMainifestFileLocal() the manifest archive holds no manifest: " + _StrManifestPath);
            yield break;
        }
        IsLoadFinish = true;
    }

    // The manifest read on a worker while the window opened, when that read has ended.
    private AssetArchive? ReadAhead()
    {
        if (ArchiveReadAhead.TakeFinished(_StrManifestPath) is not { } archive) return null;
        try
        {
            AssetArchive.Register(archive);
            return archive;
        }
        catch (ArchiveFormatException)
        {
            archive.Unload(false);
            return null;
        }
    }

    public ArchiveManifest? GetABManifest() => _ManifestObj;

    /// <summary>All direct and indirect dependencies, each before the archives that need it; null without a manifest.</summary>
    public string[]? RetrivalDependce(string abName)
    {
        if (_ManifestObj == null || string.IsNullOrEmpty(abName)) return null;
        return _ManifestObj.GetAllDependencies(abName);
    }

    public void Dispose()
    {
        _ABReadManifest?.Unload(true);
        _ABReadManifest = null;
        _ManifestObj = null;
        IsLoadFinish = false;
    }
}
