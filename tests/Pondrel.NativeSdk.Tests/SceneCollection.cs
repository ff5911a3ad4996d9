namespace Pondrel.NativeSdk.Tests;

/// <summary>Tests that use the current scene, the storage folder or the log's listeners run here, alone and one at a time.</summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public sealed class SceneCollection { }
