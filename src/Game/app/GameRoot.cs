using Pondrel.Engine;
using Pondrel.Game.Content;
using Pondrel.Game.Framework;

namespace Pondrel.Game.App;

/// <summary>
/// The start-up road's services root. A new root is a fresh start of the process: the old one lets go of what it
/// holds, and what lives outside the game (the content host, the archives and their reads ahead, the engine's clock,
/// pacing and scene) is put back here, in one place.
/// </summary>
public static class GameRoot
{
    /// <summary>A new root and a new empty scene, with no archive open and the real clocks.</summary>
    public static Scene Renew()
    {
        LocalContentHost.Stop();
        ArchiveReadAhead.Forget();
        DownloadedFileCheck.Forget();
        AssetArchive.UnloadAll(true);
        GameServices.Current.Release();
        GameServices.Install(new GameServices());
        GameClock.Reset();
        Application.PaceFrames();
        return Scene.Reset();
    }

    /// <summary>The real clocks back in place of any a test set.</summary>
    public static void ResetClocks()
    {
        GameClock.Reset();
        GameServices.Current.Clocks = new ClockHooks();
    }
}
