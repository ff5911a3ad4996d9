namespace Pondrel.Game.EventGames;

/// <summary>One clear target of the falling board: tiles of one kind to clear, in triples.</summary>
public sealed class ClearTarget
{
    public int imageType;
    public int targetCount;
    public int progress;
    public bool hasCompeleted;

    public ClearTarget(int imageType, int targetCount)
    {
        this.imageType = imageType;
        this.targetCount = targetCount;
    }

    public bool HasCompeleted => hasCompeleted = progress >= targetCount;

    /// <summary>Progress becomes <paramref name="newProgress"/>, never past the count; true once the target is met.</summary>
    public bool UpdateProgress(int newProgress)
    {
        progress = Math.Min(newProgress, targetCount);
        return HasCompeleted;
    }
}
