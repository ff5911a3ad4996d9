using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>
/// Keeps the main page's panels that other screens borrow: the shop, the mission track and the collection each
/// register themselves when they start, the main page gives the node they are handed back to.
/// </summary>
public sealed class GameLayerHelper : Component
{
    public const string NodeName = "_GameLayerHelper";
    public const int ShopIndex = 0, MissionIndex = 2, ThemeIndex = 3;

    private static readonly ServiceSlot<GameLayerHelper> InstanceSlot = new();
    private static GameLayerHelper? _instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }

    public Node? ShopLayer;
    public Node? MissionLayer;
    public Node? ThemeLayer;
    /// <summary>The main page's "MainPop", where a lent panel goes back to.</summary>
    public Node? MainLayerRoot;
    private Action<Node?>? mLayerBackFunc;

    public static GameLayerHelper GetInstance()
    {
        if (_instance != null && !_instance.IsDestroyed && _instance.Node.Scene == Scene.Current) return _instance;
        var node = new Node(NodeName);
        node.SetParent(Scene.Current.PersistentRoot);
        _instance = node.AddComponent<GameLayerHelper>();
        return _instance;
    }

    public Node? PanelOf(int index) => index switch
    {
        ShopIndex => ShopLayer,
        MissionIndex => MissionLayer,
        ThemeIndex => ThemeLayer,
        _ => null,
    };

    /// <summary>Hands panel <paramref name="index"/> (0 shop, 2 missions, 3 collection) back to the main page, hidden.</summary>
    public void ResetMainLayerRoot(int index)
    {
        if (index is not (ShopIndex or MissionIndex or ThemeIndex))
        {
            Log.Error($"GameLayerHelper: no panel {index} to hand back (0 shop, 2 missions, 3 collection).");
            return;
        }
        var panel = PanelOf(index);
        if (panel == null || panel.IsDestroyed) return;
        if (MainLayerRoot != null && !MainLayerRoot.IsDestroyed) panel.SetParent(MainLayerRoot);
        else Log.Warn($"GameLayerHelper: the main page gave no place to hand panel {index} back to; it is only hidden.");
        if (panel.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = Vector2.Zero;
        panel.SetActive(false);
    }

    public void SetBackCall(Action<Node?>? callback) => mLayerBackFunc = callback;

    /// <summary>Runs the stored back callback once, if there is one.</summary>
    public void BackFunc()
    {
        var callback = mLayerBackFunc;
        mLayerBackFunc = null;
        callback?.Invoke(null);
    }
}
