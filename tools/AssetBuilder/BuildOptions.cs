using Pondrel.Engine;

namespace Pondrel.AssetBuilder;

/// <summary>Where the sources are, where the archives go, and the key that scrambles them.</summary>
public sealed record BuildOptions(string AssetsDir, string StreamingDir, string Key, string? PreviewDir = null)
{
    public string OutputRoot => Path.Combine(StreamingDir, ArchiveOutput.RootFolder);
    public byte[] KeyBytes => ArchiveScrambler.KeyBytes(Key);
    public string FontsDir => Path.Combine(AssetsDir, "fonts");
}

/// <summary>A fault in the sources that stops the build with a message.</summary>
public sealed class BuildException(string message) : Exception(message);
