using Pondrel.Engine;

namespace Pondrel.Game.Framework;

/// <summary>Puts a skeleton drawn in code on a template's node, with its pictures from the sprite archive.</summary>
public static class SkeletonArt
{
    /// <summary>
    /// The skeleton on <paramref name="node"/>: its data is set when the node has none, and the pictures it
    /// names are looked up in their atlases (a missing one is logged and its part stays blank).
    /// </summary>
    /// <summary>The smaller side of the node's rectangle, the size a skeleton drawn in code fits; <paramref name="fallback"/> for none.</summary>
    public static float SizeOf(Node node, float fallback)
    {
        var size = RectTransform.Of(node).Size;
        float s = MathF.Min(size.X, size.Y);
        return s > 0 ? s : fallback;
    }

    public static SkeletonAnimation Attach(Node node, Func<SkeletonData> data, bool loop, params (string Atlas, string Sprite)[] pictures)
    {
        var skeleton = node.GetComponent<SkeletonAnimation>() ?? node.AddComponent<SkeletonAnimation>();
        if (skeleton.Data == null)
        {
            skeleton.Data = data();
            skeleton.Loop = loop;
        }
        var assets = AssetManager.GetInstance();
        foreach (var (atlas, name) in pictures)
        {
            if (skeleton.Sprites.ContainsKey(name)) continue;
            var frame = assets.LoadSpriteFromArchiveSpriteAtlas(GameDef.UILAYER_PATH_SPRITE, GameDef.UILAYER_PATH_SPRITE, atlas, name, true);
            if (frame != null) skeleton.Sprites[name] = Sprite.From(frame);
        }
        skeleton.EnsureBuilt();
        return skeleton;
    }
}
