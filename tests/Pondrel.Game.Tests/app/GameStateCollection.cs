namespace Pondrel.Game.Tests.App;

/// <summary>
/// Tests that swap the process-wide player state (save store, player model, facade mediators) run in
/// this collection, alone and one at a time.
/// </summary>
[CollectionDefinition("GameState", DisableParallelization = true)]
public sealed class GameStateCollection { }
