/*
 * Gives each component type one shared instance, held in a slot guarded by Gate. GetInstance
 * returns the live one, else adopts one from the scene, else builds a node; a component already in
 * the scene enters through Awake instead. OnDestroy and the destroy methods empty the slot, so a
 * later GetInstance starts over.
 */
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// Engine-component singleton base of the SDK's callback core: one instance per type, found in the scene
/// or created on a node named after the type under the persistent root "QVSDKComponentSingleton".
/// </summary>
public abstract class QVSDKComponentSingleton<T> : Component where T : QVSDKComponentSingleton<T>, new()
{
    public const string RootName = "QVSDKComponentSingleton";

    /// <summary>
    /// Static fields of a generic class exist once per T, so each singleton type has its own lock
    /// and slot.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly ServiceSlot<T> Slot = new();

    private static T? _instance { get => Slot.Value; set => Slot.Value = value; }

    public static T Instance => GetInstance();

    public static T GetInstance()
    {
        lock (Gate)
        {
            var recorded = _instance;
            if (recorded != null && IsAlive(recorded)) return recorded;
            _instance = null;

            var found = Scene.Current.FindComponent<T>();
            if (found != null)
            {
                _instance = found;
                return found;
            }

            var node = new Node(typeof(T).Name);
            // If Awake runs inside this call it takes Gate again, which works because a C# lock is
            // reentrant for its thread.
            var created = node.AddComponent<T>();
            _instance = created;
            var root = Scene.Current.Find(RootName) ?? CreateRoot();
            node.SetParent(root);
            return created;
        }
    }

    private static Node CreateRoot()
    {
        var root = new Node(RootName);
        root.SetParent(Scene.Current.PersistentRoot);
        return root;
    }

    // A scene reset (tests, a restart) leaves the old instance behind in a scene that no longer runs.
    private static bool IsAlive(T c) => !c.IsDestroyed && c.Node != null && !c.Node.IsDestroyed && c.Node.Scene == Scene.Current;

    /// <summary>
    /// Reports only whether the slot is filled; it creates nothing and does not check IsAlive.
    /// </summary>
    public static bool HasInstance() { lock (Gate) return _instance != null; }

    public static void DestroyInstance()
    {
        T? old;
        // Empties the slot under the lock, then destroys the node outside it.
        lock (Gate) { old = _instance; _instance = null; }
        if (old?.Node != null && !old.Node.IsDestroyed) old.Node.Destroy();
    }

    public static void ClearDestroy() => DestroyInstance();

    protected override void Awake()
    {
        lock (Gate)
        {
            if (_instance != null && _instance != this && IsAlive(_instance) && _instance.Node != Node)
            {
                Log.Warn($"{typeof(T).Name}: a second instance on '{Node.Path}' is removed.");
                Node.Destroy();
            }
            else if (_instance == null || !IsAlive(_instance))
            {
                _instance = (T)this;
            }
        }
        Init();
    }

    protected override void OnDestroy()
    {
        lock (Gate)
        {
            // Compares nodes, so destroying a duplicate on another node leaves the slot alone.
            if (_instance != null && _instance.Node == Node) _instance = null;
        }
    }

    public virtual void DestroySelf()
    {
        lock (Gate) { if (_instance == this) _instance = null; }
        Node?.Destroy();
    }

    /// <summary>
    /// Hook for subclasses, called at the end of Awake.
    /// </summary>
    public virtual void Init() { }
}
