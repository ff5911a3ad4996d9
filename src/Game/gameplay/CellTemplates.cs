using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Gameplay;

/// <summary>
/// The tile templates: "CellObject" with the images "bg" (the face), "icon" (the picture) and "mask"
/// (the covered shade) and the anchors "iconBottom" and "iconTop" for special icons.
/// </summary>
internal static class CellTemplates
{
    public const float CellSize = 122f;
    /// <summary>The shade of a covered tile: plum at 100/255.</summary>
    public static readonly Color MaskColor = Color.FromHex("#3B2454").WithAlpha(100f / 255f);

    private static readonly Dictionary<string, Node> Cache = new();

    public static Node Load(string name)
    {
        if (Cache.TryGetValue(name, out var cached)) return cached;
        var template = LoadFromArchive(name) ?? Build(name);
        Cache[name] = template;
        return template;
    }

    public static object? LoadBuiltInSprite(string name) => null;

    // The UI archive may carry designed templates; the built ones below stand in when it does not.
    private static Node? LoadFromArchive(string name)
    {
        var archive = AssetArchive.FindLoaded(GameDef.UILAYER_PATH_LAYER_1 + "/" + GameDef.UILAYER_PATH_LAYER_1 + AssetManager.ArchiveSuffix);
        return archive != null && archive.Contains(name) ? archive.LoadAsset<Node>(name) : null;
    }

    private static Node Build(string name)
    {
        var root = Node.CreateDetached(name);
        if (name != "CellObject") return root;
        foreach (var child in new[] { "bg", "icon", "mask", "iconBottom", "iconTop" }) Node.CreateDetached(child).SetParent(root);
        return root;
    }

    /// <summary>
    /// Gives a copy of the built tile its images. They are added to each copy rather than to the template, because a
    /// copied image would share its template's drawing buffer (every tile would show the last picture set).
    /// </summary>
    public static void DressCopy(Node cell)
    {
        // The picture sits a little above the face's centre, clear of the lip at the bottom.
        ImageOn(cell.FindDirect("bg"), new Vector2(CellSize, CellSize), Vector2.Zero, Color.White, hits: true);
        ImageOn(cell.FindDirect("icon"), new Vector2(98, 98), new Vector2(0, 5), Color.White, hits: false);
        ImageOn(cell.FindDirect("mask"), new Vector2(CellSize, CellSize), Vector2.Zero, MaskColor, hits: false);
    }

    private static void ImageOn(Node? n, Vector2 size, Vector2 at, Color color, bool hits)
    {
        if (n == null || n.GetComponent<Image>() != null) return;
        var rt = RectTransform.Of(n);
        rt.SizeDelta = size;
        n.LocalPosition = at;
        var img = n.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = hits;
    }
}
