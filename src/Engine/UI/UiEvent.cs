namespace Pondrel.Engine;

/// <summary>
/// A list of listeners a widget calls (a click, a new value). Listeners belong to the widget that made
/// the event: a copied widget starts with none of the original's.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> _listeners = new();
    internal object? Owner;

    public void AddListener(Action a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        foreach (var a in _listeners.ToArray())
            try { a(); } catch (Exception e) { Log.Exception(e, "UI event listener"); }
    }

    /// <summary>The owner's own event, made fresh when the field still holds another owner's (a copy).</summary>
    internal static UiEvent Of(ref UiEvent? field, object owner)
    {
        if (field == null || field.Owner != owner) field = new UiEvent { Owner = owner };
        return field;
    }
}

/// <summary>A <see cref="UiEvent"/> that passes a value.</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = new();
    internal object? Owner;

    public void AddListener(Action<T> a) { if (a != null) _listeners.Add(a); }
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke(T value)
    {
        foreach (var a in _listeners.ToArray())
            try { a(value); } catch (Exception e) { Log.Exception(e, "UI event listener"); }
    }

    internal static UiEvent<T> Of(ref UiEvent<T>? field, object owner)
    {
        if (field == null || field.Owner != owner) field = new UiEvent<T> { Owner = owner };
        return field;
    }
}
