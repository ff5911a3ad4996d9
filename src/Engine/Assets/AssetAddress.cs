using System.Runtime.CompilerServices;

namespace Pondrel.Engine;

/// <summary>Where an asset lives: archive name ("sprite/sprite.ab"), asset name, and the sub-asset name when it is one.</summary>
public readonly record struct AssetAddress(string Archive, string Asset, string? SubAsset = null)
{
    public override string ToString() => SubAsset == null ? $"{Archive}:{Asset}" : $"{Archive}:{Asset}/{SubAsset}";
}

/// <summary>
/// Remembers which archive each loaded object came from, so that a template built from loaded objects
/// can write references to them instead of copies.
/// </summary>
public static class AssetOrigin
{
    private static readonly ConditionalWeakTable<object, StrongBox<AssetAddress>> Origins = new();

    public static void Set(object asset, AssetAddress address) => Origins.AddOrUpdate(asset, new StrongBox<AssetAddress>(address));

    public static bool TryGet(object asset, out AssetAddress address)
    {
        if (Origins.TryGetValue(asset, out var box)) { address = box.Value; return true; }
        address = default;
        return false;
    }

    public static void Forget(object asset) => Origins.Remove(asset);
}
