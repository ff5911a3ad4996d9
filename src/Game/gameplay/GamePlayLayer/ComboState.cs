namespace Pondrel.Game.Gameplay;

/// <summary>
/// The combo chain of one level: each clear within the window raises it (to <see cref="Max"/>) and opens the
/// next window; a window that runs out ends the chain. The screen draws what it says.
/// </summary>
public sealed class ComboState
{
    public const int Max = 5;
    private static readonly int[] NextClearPoints = { 1, 2, 3, 4, 5, 5 };
    private readonly Func<IReadOnlyList<float>> _windows;

    /// <param name="windows">Seconds of the window after each combo count (1 to <see cref="Max"/>).</param>
    public ComboState(Func<IReadOnlyList<float>> windows) => _windows = windows;

    public int Index { get; private set; }
    public float TimeLeft { get; private set; }
    /// <summary>The share of the current window still open, 0 to 1.</summary>
    public float Fill => Index is >= 1 and <= Max ? TimeLeft / _windows()[Index - 1] : 0f;

    /// <summary>A level starts at combo 1 with its window closed.</summary>
    public void StartLevel() { Index = 1; TimeLeft = 0f; }

    /// <summary>A triple cleared.</summary>
    public void Hit()
    {
        Index = Math.Min(Index + 1, Max);
        TimeLeft = _windows()[Index - 1];
    }

    /// <summary>Runs the window; true when it ran out on this tick and the chain fell back to 0.</summary>
    public bool Tick(float dt)
    {
        if (Index < 1 || Index > Max) return false;
        TimeLeft -= dt;
        if (TimeLeft > 0f) return false;
        Index = 0;
        TimeLeft = 0f;
        return true;
    }

    /// <summary>The points a clear at combo <paramref name="combo"/> scores: 1 once the window is closed.</summary>
    public int PointsAt(int combo)
    {
        if (TimeLeft <= 0f) return 1;
        return combo >= 0 && combo < NextClearPoints.Length ? NextClearPoints[combo] : combo;
    }
}
