using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>Finding child nodes by name and re-parenting nodes, as every screen does.</summary>
public static class SceneHelper
{
    /// <summary>A direct child (or a "/" path of children) first, then each child's subtree in order, depth first.</summary>
    public static Node? FindTheChildNode(Node? goParent, string childName)
    {
        if (goParent == null || string.IsNullOrEmpty(childName)) return null;
        var found = FindPath(goParent, childName);
        if (found != null) return found;
        foreach (var child in goParent.Children)
        {
            found = FindTheChildNode(child, childName);
            if (found != null) return found;
        }
        return null;
    }

    private static Node? FindPath(Node parent, string path)
    {
        Node? cur = parent;
        foreach (var part in path.Split('/'))
        {
            cur = cur.FindDirect(part);
            if (cur == null) return null;
        }
        return cur;
    }

    /// <summary>Puts the child under the parent at the parent's origin, unscaled and unturned.</summary>
    public static void AddChildNodeToParentNode(Node parent, Node child)
    {
        child.SetParent(parent, false);
        child.LocalPosition = Vector2.Zero;
        child.LocalScale = Vector2.One;
        child.LocalRotation = 0;
    }

    /// <summary>The component of a named child; null when the child or the component is missing.</summary>
    public static T? GetTheChildNodeComponetScripts<T>(Node goParent, string childName) where T : class =>
        FindTheChildNode(goParent, childName)?.GetComponent<T>();

    /// <summary>Gives a named child a fresh component of the type, dropping the ones it had.</summary>
    public static T? AddChildNodeCompnent<T>(Node goParent, string childName) where T : Component, new()
    {
        var child = FindTheChildNode(goParent, childName);
        if (child == null) return null;
        foreach (var old in child.GetComponents<T>()) old.Destroy();
        return child.AddComponent<T>();
    }
}
