/*
 * Lets content code work with the player model through IContentPlayer: the reads forward to the
 * model's load flags and tables, and the announcements go out through ApplicationFacade.Notify.
 * The members are explicit implementations, so they can be called only through an IContentPlayer
 * reference.
 */
using Pondrel.Game.Content;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Model;

/// <summary>What the content updaters read of the player and announce through the hub.</summary>
public sealed partial class GameGlobalDataModel : IContentPlayer
{
    /// <summary>
    /// Needs both flags: IfInMainLayer starts out true, so alone it would report the main page
    /// before loading has finished.
    /// </summary>
    bool IContentPlayer.OnLoadedMainPage => IfInMainLayer && IfLoadAllSuc;
    bool IContentPlayer.StartUpLoaded => IfLoadAllSuc;
    CSVTable? IContentPlayer.ThemeTable => ThemeConfig;
    CSVTable? IContentPlayer.ImageTable => ImageAssetConfig;
    CSVTable? IContentPlayer.RemoteConfigTable => FirebaseCsvConfig;
    void IContentPlayer.BackgroundsLoaded() => ApplicationFacade.Notify(ApplicationFacade.BackgroundLoadFinish);
    void IContentPlayer.BackgroundChanged(int id) => ApplicationFacade.Notify(ApplicationFacade.GameplayBackgroundChange, id);
    void IContentPlayer.ImageDownloaded(int id) => ApplicationFacade.Notify(ApplicationFacade.ImageDownloadUsc, id);
}
