namespace Pondrel.Game.Gameplay;

/// <summary>
/// The score bar's figures of one level: three star thresholds from the board's tile count, the bar's fill
/// for a score, and which star a score earns next (one per clear).
/// </summary>
public sealed class ScoreStars
{
    private readonly float[] _targets = new float[3];
    private readonly bool[] _shown = new bool[3];

    public IReadOnlyList<float> Targets => _targets;
    public bool IsShown(int star) => _shown[star];

    public void SetTargets(int tileCount)
    {
        int t = tileCount / 3;
        _targets[0] = t * 1.1f;
        _targets[1] = t * 1.9f;
        _targets[2] = t * 2.5f;
    }

    public void MarkShown(int star) => _shown[star] = true;
    public void ClearShown() => Array.Clear(_shown);

    /// <summary>The bar's fill for <paramref name="score"/> with <paramref name="stars"/> already earned; a third
    /// per star, null once all three are earned.</summary>
    public float? Fill(float score, int stars)
    {
        float t1 = _targets[0], t2 = _targets[1], t3 = _targets[2];
        return stars switch
        {
            0 => t1 > 0 ? score / t1 * 0.33f : 0.33f,
            1 => (t2 - t1) > 0 ? (score - t1) / (t2 - t1) * 0.33f + 0.33f : 0.66f,
            2 => (t3 - t2) > 0 ? Math.Min((score - t2) / (t3 - t2), 1f) * 0.34f + 0.66f : 1f,
            _ => null,
        };
    }

    /// <summary>The star (0 to 2) that <paramref name="score"/> earns now, or -1: the lowest one not yet shown,
    /// so a score past two thresholds shows one star now and the next at the next clear.</summary>
    public int NextStar(float score)
    {
        if (score >= _targets[0] && !_shown[0]) return 0;
        if (score >= _targets[1] && !_shown[1]) return 1;
        if (score >= _targets[2] && !_shown[2]) return 2;
        return -1;
    }
}
