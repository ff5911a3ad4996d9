namespace Pondrel.Game.Model;

/// <summary>A stage's star span: its first star count and the one past its last.</summary>
public struct StarRange
{
    public int minStar;
    public int maxStar;

    public StarRange(int min, int max) { minStar = min; maxStar = max; }

    public readonly bool InRange(int stars) => stars >= minStar && stars < maxStar;
}
