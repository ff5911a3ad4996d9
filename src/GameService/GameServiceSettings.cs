namespace Pondrel.GameService;

public enum ServiceLogLevel { Info, Warning, Error }

/// <summary>Where the service writes its lines; it never writes a password or a token.</summary>
public delegate void ServiceLogWriter(ServiceLogLevel level, string text);

/// <summary>What one range of final ranks wins, both ends included.</summary>
public sealed record RewardRange(int Min, int Max, int Coin, int Hint = 0, int Back = 0, int Shuffle = 0);

/// <summary>How seasons are laid out and what they give. A season is made from these the first time a host needs it, and kept.</summary>
public sealed class TournamentSettings
{
    public bool Open { get; init; } = true;
    /// <summary>The start of the first season; later ones follow back to back.</summary>
    public DateTimeOffset FirstSeasonStart { get; init; } = new(2026, 1, 5, 0, 0, 0, TimeSpan.Zero);
    public TimeSpan SeasonLength { get; init; } = TimeSpan.FromDays(7);
    public int UnlockLevel { get; init; } = 30;
    public int GroupSize { get; init; } = 50;
    /// <summary>The most stars one won level gives.</summary>
    public int MaxStarsPerLevel { get; init; } = 3;
    /// <summary>The shortest time a level takes to win, so a season's stars grow no faster than play.</summary>
    public int MinSecondsPerLevel { get; init; } = 20;
    /// <summary>Score submits one player may send in a minute.</summary>
    public int MaxSubmitsPerMinute { get; init; } = 30;
    public int AssetsVersion { get; init; } = 1;
    public string AssetsUrl { get; init; } = "";
    public IReadOnlyList<RewardRange> Rewards { get; init; } = new RewardRange[]
    {
        new(1, 1, 500, 3, 3, 3),
        new(2, 3, 300, 2, 2, 2),
        new(4, 10, 200, 1, 1, 1),
        new(11, 25, 100, 1),
        new(26, 50, 50),
    };
}

public sealed record GameServiceSettings
{
    /// <summary>PBKDF2 rounds for new passwords; each account keeps the count it was hashed with.</summary>
    public int PasswordIterations { get; init; } = 600_000;
    public TournamentSettings Tournaments { get; init; } = new();
    /// <summary>A session not used for this long ends.</summary>
    public TimeSpan SessionIdleLimit { get; init; } = TimeSpan.FromDays(30);
    /// <summary>A session ends this long after its sign-in, used or not.</summary>
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(180);
    /// <summary>Sessions one account keeps at once; a sign-in beyond them ends the oldest.</summary>
    public int MaxSessionsPerAccount { get; init; } = 10;
    /// <summary>Cloud files one owner (an account, or an install nobody is signed in on) keeps at most.</summary>
    public int CloudFilesPerOwner { get; init; } = 8;
    /// <summary>Bytes of cloud files one owner keeps at most, together.</summary>
    public long CloudBytesPerOwner { get; init; } = 8L * 1024 * 1024;
    public Func<DateTimeOffset> Clock { get; init; } = TimeProvider.System.GetUtcNow;
    public ServiceLogWriter Log { get; init; } = (_, _) => { };
}
