using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>Keeps the main page's panels that other screens borrow; each panel hands itself in when it starts.</summary>
public sealed class GameLayerHelper : Component
{
    public const string NodeName = "_GameLayerHelper";

    private static GameLayerHelper? _instance;

    /// <summary>The shop tab's own node.</summary>
    public Node? ShopLayer;

    public static GameLayerHelper GetInstance()
    {
        if (_instance != null && !_instance.IsDestroyed && _instance.Node.Scene == Scene.Current) return _instance;
        var node = new Node(NodeName);
        node.SetParent(Scene.Current.PersistentRoot);
        _instance = node.AddComponent<GameLayerHelper>();
        return _instance;
    }
}
