namespace Pondrel.Game.Model;

/// <summary>What the player owns (coins, boosters, stars) and the counters that show it: a sum stops at 0 and at the
/// largest count, never wrapping round to a negative total.</summary>
public static class Totals
{
    public static int Add(int total, int amount) => (int)Math.Clamp((long)total + amount, 0, int.MaxValue);
}
