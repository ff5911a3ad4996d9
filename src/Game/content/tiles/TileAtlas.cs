using System.Globalization;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Content;

/// <summary>
/// The board's atlas of one picture set: the tile face, the kinds' pictures and the face-down and lock tiles'
/// sprites copied into one texture when the set has loaded, so the tiles of a board draw in one batch instead
/// of breaking it at every special tile. It lives as long as the set's archive in its slot.
/// </summary>
internal static class TileAtlas
{
    public const int KindCount = 25;
    public const string Face = "bg";

    private static readonly string[] SpecialSprites =
    {
        SpecialCellArt.FaceDownClose, SpecialCellArt.FaceDownOpen, SpecialCellArt.LockClose, SpecialCellArt.LockOpen,
    };

    /// <summary>The keys a set's sprites are found by: the face, then the kinds "1" to "25".</summary>
    public static IEnumerable<string> SetKeys()
    {
        yield return Face;
        for (int k = 1; k <= KindCount; k++) yield return k.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Readies the set's sheet and the special tiles' (decoded and uploaded ahead), for an atlas built some frames later.</summary>
    public static void UploadAhead(string id, SingleABLoader loader)
    {
        if (GameHost.Current?.Renderer == null) return;
        // The atlas copies them texel for texel: they are readied at full size, whatever the window.
        if (GamePlayImageHelper.ArchiveAtlasOf(loader, id)?.Texture is { } sheet) FullSizeAhead(sheet);
        foreach (var name in SpecialSprites)
            if (SpecialCellArt.FromArchive(name)?.TextureSource is { } special) FullSizeAhead(special);
    }

    private static void FullSizeAhead(TextureAsset picture)
    {
        picture.KeepsFullSize = true;
        picture.UploadAhead();
    }

    /// <summary>
    /// The atlas of set <paramref name="id"/> from its loaded archive; null without a renderer that can compose
    /// one (the tiles then draw from the archive). A picture the set lacks is logged and left out.
    /// </summary>
    public static RuntimeAtlas? Build(string id, SingleABLoader loader)
    {
        var renderer = GameHost.Current?.Renderer;
        if (renderer == null) return null;
        var sprites = new List<KeyValuePair<string, Sprite>>();
        var missing = new List<string>();
        var setFrames = new List<SpriteFrame>();
        var sheet = GamePlayImageHelper.ArchiveAtlasOf(loader, id);
        foreach (var key in SetKeys())
        {
            string name = "t" + id + "_" + key;
            var frame = sheet?.GetSprite(name) ?? loader.LoadResourceFromArchiveSubAsset<SpriteFrame>("image_" + id, name, true);
            if (frame == null) missing.Add(name);
            else
            {
                sprites.Add(new(key, Sprite.From(frame)));
                setFrames.Add(frame);
            }
        }
        if (missing.Count > 0)
            Log.Warn($"TileAtlas: picture set {id} lacks {string.Join(", ", missing)}; those tiles show no picture.");
        // Without the sprite archive (tools, tests) the special tiles keep drawing from it once it loads.
        foreach (var name in SpecialSprites)
            if (SpecialCellArt.FromArchive(name) is { } special) sprites.Add(new(name, special));
        var atlas = RuntimeAtlas.Build(renderer, sprites);
        if (atlas == null && sprites.Count > 0) Log.Warn($"TileAtlas: picture set {id} could not be put in one texture; its tiles draw from the archive.");
        // The board draws the copies: the set's own sheet goes until something else (a preview of the set) draws from it.
        else if (atlas != null)
            foreach (var sheetTexture in setFrames.Select(f => f.Texture).Distinct()) sheetTexture.ReleaseTexture();
        return atlas;
    }
}
