using System.Globalization;

namespace Pondrel.Game.Gameplay;

/// <summary>A board tile node's name, "layer_index", made once per place rather than at every level start.</summary>
internal static class TileNames
{
    private static readonly List<string?[]> ByLayer = new();

    public static string Of(int layer, int index)
    {
        while (ByLayer.Count <= layer) ByLayer.Add(Array.Empty<string?>());
        var names = ByLayer[layer];
        if (index >= names.Length)
        {
            Array.Resize(ref names, Math.Max(index + 1, names.Length * 2));
            ByLayer[layer] = names;
        }
        return names[index] ??= string.Create(CultureInfo.InvariantCulture, $"{layer}_{index}");
    }
}
