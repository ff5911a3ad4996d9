namespace Pondrel.Game.Sdk;

/// <summary>One rule of the remote analytics-rule table: the thresholds a firing needs, its limit and its event.</summary>
public sealed record RemoteCsvValueEntity
{
    public string Id { get; init; } = "";
    /// <summary>0 no limit; above 0 at most that many firings; below 0 never.</summary>
    public int Count { get; init; }
    /// <summary>Read from the table and not used.</summary>
    public int Day { get; init; }
    public int InterstitialNum { get; init; }
    public int VideoNum { get; init; }
    public int LevelSuccessNum { get; init; }
    public int LevelNum { get; init; }
    public int SessionCount { get; init; }
    public int SessionTime { get; init; }
    public int PurchaseCount { get; init; }
    /// <summary>The Firebase event to send; empty: the rule never fires.</summary>
    public string FireBaseEvent { get; init; } = "";
}
