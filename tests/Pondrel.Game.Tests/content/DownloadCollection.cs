namespace Pondrel.Game.Tests.Content;

/// <summary>Download tests step the one process-wide scene, so they run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DownloadCollection
{
    public const string Name = "Downloads (process-wide scene)";
}
