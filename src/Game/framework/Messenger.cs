/*
 * Keeps one multicast delegate per event name and calls it when that name is broadcast. The
 * overloads differ only in argument count: adding and removing check the delegate type first, then
 * combine or subtract, and broadcasting casts the stored delegate back before calling it. Public
 * methods other than Cleanup go through EnsureHelper first, which notices a changed scene and
 * drops the names not marked permanent. All state sits in one held object, so every overload
 * shares the same names, and a name has one signature at a time.
 */
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

public delegate void MsgCallback();
public delegate void MsgCallback<T>(T arg1);
public delegate void MsgCallback<T, U>(T arg1, U arg2);
public delegate void MsgCallback<T, U, V>(T arg1, U arg2, V arg3);

/// <summary>
/// A table of named events with multicast handlers; the form manager's back-key messages go through it.
/// The table belongs to the running scene: when the scene is replaced, every name not marked permanent is dropped.
/// </summary>
public static class Messenger
{
    /// <summary>Marks the scene the table belongs to; kept under the persistent root.</summary>
    public sealed class MessengerHelper : Component { }

    public const string HelperName = "_MessengerHelper";

    private static readonly ServiceSlot<HeldState> Held = new(() => new HeldState());

    private sealed class HeldState
    {
        /// <summary>
        /// Null until the first call that runs EnsureHelper; afterwards its node's scene tells
        /// which scene the table was last used in.
        /// </summary>
        public MessengerHelper? messengerHelper;
        /// <summary>
        /// Names compare ordinally, so "Back" and "back" are two events.
        /// </summary>
        public readonly Dictionary<string, Delegate?> eventTable = new(StringComparer.Ordinal);
        /// <summary>
        /// Names only, not handlers: a name can be listed before anyone listens to it, and no
        /// method here takes it off again.
        /// </summary>
        public readonly List<string> permanentMessages = new();
    }

    private static MessengerHelper? messengerHelper { get => Held.Get().messengerHelper; set => Held.Get().messengerHelper = value; }
    private static Dictionary<string, Delegate?> eventTable => Held.Get().eventTable;
    private static List<string> permanentMessages => Held.Get().permanentMessages;

    private static void EnsureHelper()
    {
        // The scene change is found lazily, on the next call, not when it happens. A missing or
        // destroyed helper, or one in another scene, leads to a new helper; only the very first
        // call has no old table to clean.
        if (messengerHelper != null && !messengerHelper.IsDestroyed && messengerHelper.Node.Scene == Scene.Current) return;
        // A new scene: the handlers of the old one belong to objects that are gone.
        if (messengerHelper != null) Cleanup();
        var node = new Node(HelperName);
        node.SetParent(Scene.Current.PersistentRoot);
        messengerHelper = node.AddComponent<MessengerHelper>();
    }

    public static bool Contains(string eventType)
    {
        EnsureHelper();
        return eventTable.ContainsKey(eventType);
    }

    public static void MarkAsPermanent(string eventType)
    {
        // Runs before the name is listed, so marking a name after a scene change comes too late to
        // keep its handlers from the old scene.
        EnsureHelper();
        if (!permanentMessages.Contains(eventType)) permanentMessages.Add(eventType);
    }

    /// <summary>Drops every name that is not marked permanent.</summary>
    public static void Cleanup()
    {
        // Walks a copy of the keys because entries are removed inside the loop. EnsureHelper must
        // not be called here: it calls this method while the old helper is still set, and would
        // recurse without end.
        foreach (var name in eventTable.Keys.ToArray())
            if (!permanentMessages.Contains(name)) eventTable.Remove(name);
    }

    /// <summary>Drops the name and all its handlers.</summary>
    public static void OnListenerRemovedAll(string eventType)
    {
        // A permanent mark outlives this, so handlers added later under the name still survive
        // scene changes.
        EnsureHelper();
        eventTable.Remove(eventType);
    }

    private static void OnListenerAdding(string eventType, Delegate listenerBeingAdded)
    {
        EnsureHelper();
        // Stores a null entry for a new name, so that the caller's indexer read right after finds
        // the key instead of throwing.
        if (!eventTable.TryGetValue(eventType, out var d)) eventTable[eventType] = d = null;
        // Compares exact delegate types: with a MsgCallback<int> stored, adding a
        // MsgCallback<string> throws and the stored handlers stay as they were.
        if (d != null && d.GetType() != listenerBeingAdded.GetType())
            throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "Attempting to add listener with inconsistent signature for event type {0}. Current listeners have type {1} and listener being added has type {2}",
                eventType, d.GetType().Name, listenerBeingAdded.GetType().Name));
    }

    private static void OnListenerRemoving(string eventType, Delegate listenerBeingRemoved)
    {
        EnsureHelper();
        // Removal is strict: a name already dropped by a scene change or by OnListenerRemovedAll
        // throws here, so callers that may come late should ask Contains first.
        if (!eventTable.TryGetValue(eventType, out var d))
            throw new InvalidOperationException($"Attempting to remove listener for type \"{eventType}\" but Messenger doesn't know about this event type.");
        if (d == null)
            throw new InvalidOperationException($"Attempting to remove listener with for event type \"{eventType}\" but current listener is null.");
        if (d.GetType() != listenerBeingRemoved.GetType())
            throw new InvalidOperationException($"Attempting to remove listener with inconsistent signature for event type {eventType}. Current listeners have type {d.GetType().Name} and listener being removed has type {listenerBeingRemoved.GetType().Name}");
    }

    private static void OnListenerRemoved(string eventType)
    {
        // Subtracting the last handler leaves null. The entry must then go, or Broadcast would
        // take the null for a signature mismatch and throw; once it is gone, the name may also
        // take another signature.
        if (eventTable.TryGetValue(eventType, out var d) && d == null) eventTable.Remove(eventType);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so the throw at the call site lets the
    /// compiler treat the callback as assigned afterwards.
    /// </summary>
    private static Exception BroadcastMismatch(string eventType) =>
        new InvalidOperationException($"Broadcasting message \"{eventType}\" but listeners have a different signature than the broadcaster.");

    public static void AddListener(string eventType, MsgCallback handler)
    {
        OnListenerAdding(eventType, handler);
        // Null plus a handler gives that handler, so the first listener needs no special case;
        // adding the same handler twice makes it run twice.
        eventTable[eventType] = (MsgCallback?)eventTable[eventType] + handler;
    }

    public static void AddListener<T>(string eventType, MsgCallback<T> handler)
    {
        OnListenerAdding(eventType, handler);
        eventTable[eventType] = (MsgCallback<T>?)eventTable[eventType] + handler;
    }

    public static void AddListener<T, U>(string eventType, MsgCallback<T, U> handler)
    {
        OnListenerAdding(eventType, handler);
        eventTable[eventType] = (MsgCallback<T, U>?)eventTable[eventType] + handler;
    }

    public static void AddListener<T, U, V>(string eventType, MsgCallback<T, U, V> handler)
    {
        OnListenerAdding(eventType, handler);
        eventTable[eventType] = (MsgCallback<T, U, V>?)eventTable[eventType] + handler;
    }

    public static void RemoveListener(string eventType, MsgCallback handler)
    {
        OnListenerRemoving(eventType, handler);
        // Subtracting a handler that is not in the list changes nothing and raises no error.
        eventTable[eventType] = (MsgCallback?)eventTable[eventType] - handler;
        OnListenerRemoved(eventType);
    }

    public static void RemoveListener<T>(string eventType, MsgCallback<T> handler)
    {
        OnListenerRemoving(eventType, handler);
        eventTable[eventType] = (MsgCallback<T>?)eventTable[eventType] - handler;
        OnListenerRemoved(eventType);
    }

    public static void RemoveListener<T, U>(string eventType, MsgCallback<T, U> handler)
    {
        OnListenerRemoving(eventType, handler);
        eventTable[eventType] = (MsgCallback<T, U>?)eventTable[eventType] - handler;
        OnListenerRemoved(eventType);
    }

    public static void RemoveListener<T, U, V>(string eventType, MsgCallback<T, U, V> handler)
    {
        OnListenerRemoving(eventType, handler);
        eventTable[eventType] = (MsgCallback<T, U, V>?)eventTable[eventType] - handler;
        OnListenerRemoved(eventType);
    }

    /// <summary>Calls the name's handlers; an unknown name does nothing.</summary>
    public static void Broadcast(string eventType)
    {
        EnsureHelper();
        if (!eventTable.TryGetValue(eventType, out var d)) return;
        if (d is not MsgCallback callback) throw BroadcastMismatch(eventType);
        // Delegates are immutable, so handlers added or removed during the call count from the
        // next broadcast on; an exception in one handler stops those after it.
        callback();
    }

    public static void Broadcast<T>(string eventType, T arg1)
    {
        EnsureHelper();
        if (!eventTable.TryGetValue(eventType, out var d)) return;
        // T comes from the argument's static type and must match exactly: Broadcast(name, 5) needs
        // MsgCallback<int> and throws if the listeners are MsgCallback<long>.
        if (d is not MsgCallback<T> callback) throw BroadcastMismatch(eventType);
        callback(arg1);
    }

    public static void Broadcast<T, U>(string eventType, T arg1, U arg2)
    {
        EnsureHelper();
        if (!eventTable.TryGetValue(eventType, out var d)) return;
        if (d is not MsgCallback<T, U> callback) throw BroadcastMismatch(eventType);
        callback(arg1, arg2);
    }

    public static void Broadcast<T, U, V>(string eventType, T arg1, U arg2, V arg3)
    {
        EnsureHelper();
        if (!eventTable.TryGetValue(eventType, out var d)) return;
        if (d is not MsgCallback<T, U, V> callback) throw BroadcastMismatch(eventType);
        callback(arg1, arg2, arg3);
    }
}
