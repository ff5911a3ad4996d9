namespace Pondrel.Engine;

/// <summary>
/// Delivers the platform's result messages: one text to a method, by name, of a receiving object, by name.
/// Receivers register the methods they offer; the platform sends from whatever thread it runs on and the
/// receiving method runs on that thread.
/// </summary>
public sealed class NativeMessageRouter
{
    /// <summary>The router the game's receivers and the running platform share.</summary>
    public static NativeMessageRouter Shared { get; } = new();

    private readonly object _gate = new();
    private readonly Dictionary<(string obj, string method), Action<string>> _receivers = new();

    public void Register(string objectName, string methodName, Action<string> receiver)
    {
        ArgumentNullException.ThrowIfNull(receiver);
        lock (_gate) _receivers[(objectName, methodName)] = receiver;
    }

    /// <summary>Forgets every method of the object (its object went away).</summary>
    public void Unregister(string objectName)
    {
        lock (_gate)
        {
            foreach (var key in _receivers.Keys.Where(k => k.obj == objectName).ToList())
                _receivers.Remove(key);
        }
    }

    public bool HasReceiver(string objectName, string methodName)
    {
        lock (_gate) return _receivers.ContainsKey((objectName, methodName));
    }

    /// <summary>
    /// Calls the named method with the text. A message for a method nobody offers is logged and dropped,
    /// as is a failure inside the receiver; either way the sender goes on.
    /// </summary>
    public bool Send(string objectName, string methodName, string? message)
    {
        Action<string>? receiver;
        lock (_gate) _receivers.TryGetValue((objectName, methodName), out receiver);
        if (receiver == null)
        {
            Log.Warn($"Native message for {objectName}.{methodName} has no receiver; dropped.");
            return false;
        }
        try
        {
            receiver(message ?? "");
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Native message receiver {objectName}.{methodName}");
        }
        return true;
    }
}
