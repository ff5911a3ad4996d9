using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// A scene component held by the services root as a singleton: found in the scene, or made on a new node named
/// after the type under the persistent "ComponentSingleton" root.
/// </summary>
public abstract class ComponentSingleton<T> : Component where T : ComponentSingleton<T>, new()
{
    public const string RootName = "ComponentSingleton";
    private static readonly ServiceSlot<T> Slot = new();

    protected static T? instance { get => Slot.Value; set => Slot.Value = value; }

    public static T Instance => GetInstance();

    /// <summary>A held instance whose node is gone (destroyed, or from a scene that was reset) no longer counts.</summary>
    public static bool HasInstance => IsAlive(instance);

    public static T GetInstance()
    {
        if (IsAlive(instance)) return instance!;
        instance = null;
        var found = Scene.Current.FindComponent<T>();
        if (found != null) { instance = found; return found; }

        var node = new Node(typeof(T).Name);
        var made = node.AddComponent<T>();
        instance ??= made;
        node.SetParent(SingletonRoot());
        return instance;
    }

    public static void DestroyInstance()
    {
        var held = instance;
        instance = null;
        if (held != null && !held.Node.IsDestroyed) held.Node.Destroy();
    }

    public static void ClearDestroy() => DestroyInstance();

    private static bool IsAlive(T? c) =>
        c != null && !c.IsDestroyed && !c.Node.IsDestroyed && c.Node.Scene == Scene.Current;

    private static Node SingletonRoot()
    {
        var persistent = Scene.Current.PersistentRoot;
        return persistent.FindDirect(RootName) ?? CreateRoot(persistent);
    }

    private static Node CreateRoot(Node persistent)
    {
        var root = new Node(RootName);
        root.SetParent(persistent);
        return root;
    }

    protected override void Awake()
    {
        if (IsAlive(instance) && instance!.Node != Node)
        {
            // A second copy: its node goes, but it still gets its one Init.
            Node.Destroy();
            KeepAlive();
            Init();
            return;
        }
        if (!IsAlive(instance))
        {
            instance = (T)this;
            KeepAlive();
            Init();
        }
    }

    protected override void OnDestroy()
    {
        if (instance != null && instance.Node == Node) instance = null;
    }

    public virtual void DestroySelf()
    {
        instance = null;
        Node.Destroy();
    }

    /// <summary>Runs once when the component is created.</summary>
    public virtual void Init() { }

    // A root-level object moves under the persistent root so it outlives screen changes.
    private void KeepAlive()
    {
        if (Node.Parent == null) Node.SetParent(SingletonRoot());
    }
}
