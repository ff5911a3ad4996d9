namespace Pondrel.Game.Sdk;

/// <summary>The tracking prompt's platform wrapper; this platform has none, so it holds nothing.</summary>
public sealed class ATTSDKWrapper { }
