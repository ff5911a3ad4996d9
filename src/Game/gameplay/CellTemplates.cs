using Pondrel.Engine;

namespace Pondrel.Game;

/// <summary>The tile templates: "CellObject" with "bg", "icon", "mask", "iconBottom" and "iconTop".</summary>
internal static class CellTemplates
{
    private static readonly Dictionary<string, Node> Cache = new();

    public static Node Load(string name)
    {
        if (Cache.TryGetValue(name, out var cached)) return cached;
        var template = Build(name);
        Cache[name] = template;
        return template;
    }

    public static object? LoadBuiltInSprite(string name) => null;

    // Built in code until the UI archive carries the tile templates.
    private static Node Build(string name)
    {
        var root = Node.CreateDetached(name);
        if (name == "CellObject")
        {
            foreach (var child in new[] { "bg", "icon", "mask", "iconBottom", "iconTop" })
                Node.CreateDetached(child).SetParent(root);
        }
        return root;
    }
}
