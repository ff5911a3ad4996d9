using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>
/// What the content updaters read of the player and announce to the game: the player model above them implements
/// it, and the start-up road hands it in (<see cref="ContentPlayer"/>).
/// </summary>
public interface IContentPlayer
{
    /// <summary>The player is on the main page and the start-up loading is done.</summary>
    bool OnLoadedMainPage { get; }

    /// <summary>The start-up loading is done.</summary>
    bool StartUpLoaded { get; }

    /// <summary>The picture sets the player chose for the tiles.</summary>
    List<string> GetSelectImage();

    /// <summary>The chosen theme.</summary>
    int ThemeIndex { get; set; }

    GameLauguage CurLanguage { get; }

    /// <summary>The shipped theme table.</summary>
    CSVTable? ThemeTable { get; }

    /// <summary>The shipped picture table.</summary>
    CSVTable? ImageTable { get; }

    /// <summary>The shipped remote-config table.</summary>
    CSVTable? RemoteConfigTable { get; }

    /// <summary>The stage's backgrounds are loaded and the main page can show them.</summary>
    void BackgroundsLoaded();

    /// <summary>The background now shown is <paramref name="id"/>.</summary>
    void BackgroundChanged(int id);

    /// <summary>The picture <paramref name="id"/> has been downloaded.</summary>
    void ImageDownloaded(int id);
}

/// <summary>The player the content updaters serve.</summary>
public static class ContentPlayer
{
    public static Func<IContentPlayer> Current { get; set; } = () => throw new InvalidOperationException("no player has been handed to the content");
}
