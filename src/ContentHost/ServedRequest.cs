namespace Pondrel.ContentHost;

/// <summary>What the host answered to one request (kept so tests can see what the game asked for).</summary>
public sealed record ServedRequest(string Method, string Path, string? Range, int Status, long BodyBytes);
