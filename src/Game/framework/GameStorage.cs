namespace Pondrel.Game;

/// <summary>The app's internal storage directory, under which every local file of the game lies.</summary>
public static class GameStorage
{
    /// <summary>Tests point the game at a scratch folder; null means the platform's own directory.</summary>
    internal static string? OverridePath;

    public static string Path => OverridePath ?? InternalPath();

    private static string InternalPath() => Pondrel.Engine.Application.StoragePath;
}
