using Pondrel.Engine;

namespace Pondrel.Game.Model;

/// <summary>A notification name together with what its body is, so handlers and senders agree at compile time.</summary>
public interface INotice
{
    string Name { get; }
}

/// <summary>A notification that carries no body; a body sent with it anyway is not read.</summary>
public sealed class Notice : INotice
{
    public Notice(string name) => Name = name;

    public string Name { get; }

    public override string ToString() => Name;
}

/// <summary>
/// A notification whose body is a <typeparamref name="T"/>. Senders by name alone can still put anything in
/// the body, so it is checked when it is read: a body of another type is an error and its handler is skipped.
/// </summary>
public sealed class Notice<T> : INotice
{
    public Notice(string name) => Name = name;

    public string Name { get; }

    /// <summary>
    /// The body as a <typeparamref name="T"/>. No body reads as the default of a value type (a count of 0, a
    /// false flag), as senders have always left those out; a body a handler needs that is missing or of
    /// another type is logged against <paramref name="reader"/> and not read.
    /// </summary>
    public bool TryRead(INotification notification, string reader, out T body)
    {
        switch (notification.Body)
        {
            case T typed:
                body = typed;
                return true;
            case null when typeof(T).IsValueType:
                body = default!;
                return true;
        }
        body = default!;
        string found = notification.Body?.GetType().Name ?? "no body";
        Log.Error($"{reader}: notification '{Name}' came with {found} where a {typeof(T).Name} belongs; not handled.");
        return false;
    }

    public override string ToString() => Name;
}
