using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>The app's internal storage directory, under which every local file of the game lies.</summary>
public static class GameStorage
{
    /// <summary>Tests point the game at a scratch folder; null means the native SDK's directory.</summary>
    internal static string? OverridePath;

    public static string Path => OverridePath ?? InternalPath();

    private static string InternalPath()
    {
        try
        {
            var path = QVSDK.GetInternalPath();
            if (!string.IsNullOrEmpty(path)) return path;
            Log.Error("GameStorage: the native SDK gave no storage directory; using the engine's");
        }
        catch (Exception e)
        {
            Log.Error($"GameStorage: the native SDK could not give the storage directory ({e.Message}); using the engine's");
        }
        return Application.StoragePath;
    }
}
