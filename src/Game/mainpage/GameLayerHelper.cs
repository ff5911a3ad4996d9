using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>
/// The keeper of the main page's tab panels that other screens borrow: each panel registers its own node when it
/// starts, so that a show form can take it and hand it back.
/// </summary>
public sealed class GameLayerHelper : Component
{
    public const string NodeName = "_GameLayerHelper";

    private static GameLayerHelper? _instance;

    /// <summary>The collection tab's node.</summary>
    public Node? ThemeLayer;

    public static GameLayerHelper GetInstance()
    {
        if (_instance == null || _instance.IsDestroyed || _instance.Node.Scene != Scene.Current)
        {
            var node = new Node(NodeName);
            node.SetParent(Scene.Current.PersistentRoot);
            _instance = node.AddComponent<GameLayerHelper>();
        }
        return _instance;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
