namespace Pondrel.Game.Content;

/// <summary>
/// Answerers of one announcement from the layers above, each in its fixed place whatever the order they were made
/// in; each place holds a look-up of the scene's answerer, and one the current scene does not hold is passed over.
/// </summary>
public sealed class PlacedAnswerers<T>
{
    private readonly object _gate = new();
    private readonly SortedDictionary<int, Func<Action<T>?>> _answerers = new();

    /// <summary>Makes <paramref name="answerer"/> the look-up of the place; a type says so once, from its static constructor.</summary>
    public void Answer(int place, Func<Action<T>?> answerer)
    {
        lock (_gate) _answerers[place] = answerer;
    }

    /// <summary>Hands the value to each answerer the scene holds, in place order.</summary>
    public void Announce(T value)
    {
        Func<Action<T>?>[] answerers;
        lock (_gate) answerers = _answerers.Values.ToArray();
        foreach (var answerer in answerers) answerer()?.Invoke(value);
    }
}
