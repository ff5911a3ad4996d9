using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>Where the packaged archives lie.</summary>
public static class PathTools
{
    public const string BUILD_AB_ROOT = "ab_def";
    public const string AB_RESOURCES = "GameRes";

    /// <summary>The archive key as text; the bytes live in <see cref="ScrambleSettings"/>.</summary>
    public static string ENCRYPTKEY => ScrambleSettings.ContentKey;

    /// <summary>The folder of the packaged archives inside the shipped content.</summary>
    public static string GetStreamingAssetsPath() => Application.StreamingPath + "/" + BUILD_AB_ROOT;

    public static string GetBuildABName() => BUILD_AB_ROOT;

    /// <summary>On the desktop the packaged content folder.</summary>
    public static string GetPlatformPath() => Application.StreamingPath;

    public static string GetABOutPath() => GetPlatformPath() + "/" + BUILD_AB_ROOT;

    public static string GetABResourcesPath() => AppContext.BaseDirectory.TrimEnd('/', '\\') + "/" + AB_RESOURCES;

    public static string GetHttpAssetsPath() => "xxxxx";
}
