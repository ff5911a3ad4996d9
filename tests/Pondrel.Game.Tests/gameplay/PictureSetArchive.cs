using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;
using Pondrel.Game.Tests.Content;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>A packaged picture set on disk: "image/image_ID.ab" with the 25 kind pictures and the tile background.</summary>
internal static class PictureSetArchive
{
    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAQAAAC1HAwCAAAAC0lEQVR42mNkYAAAAAYAAjCB0C8AAAAASUVORK5CYII=");

    /// <summary>The sprite names of set <paramref name="id"/>: the kinds 1 to 25, then the face.</summary>
    public static IEnumerable<string> Names(int id) => Enumerable.Range(1, 25).Select(k => $"t{id}_{k}").Append($"t{id}_bg");

    public static void Write(ShippedArchives archives, int id) =>
        Write(archives, id, Names(id).Select(n => new SpriteRecord(n, new RectF(0, 0, 1, 1), new Vector2(0.5f), Vector4.Zero)).ToList(), OnePixelPng);

    /// <summary>
    /// A set whose sprites lie apart on a 128×64 sheet, each its own size and pivot, without the sprite
    /// <paramref name="without"/> (a headless run reads only the sheet's size).
    /// </summary>
    public static List<SpriteRecord> WriteSpread(ShippedArchives archives, int id, string? without = null)
    {
        var sprites = Names(id).Where(n => n != without)
            .Select((n, i) => new SpriteRecord(n, new RectF(4 + 16 * (i % 8), 4 + 16 * (i / 8), 8 + i % 4, 9), new Vector2(0.5f, 0.25f * (i % 3)), Vector4.Zero))
            .ToList();
        var png = (byte[])OnePixelPng.Clone();
        png[19] = 128; // the header's width and height (big-endian, bytes 16..23)
        png[23] = 64;
        Write(archives, id, sprites, png);
        return sprites;
    }

    private static void Write(ShippedArchives archives, int id, List<SpriteRecord> sprites, byte[] png)
    {
        var w = new ArchiveWriter($"image/image_{id}.ab");
        w.AddAtlas($"image_{id}", png, sprites);
        var bytes = w.ToArray();
        ArchiveScrambler.Apply(bytes, ScrambleSettings.ContentKeyBytes);
        var path = archives.PathOf($"image/image_{id}.ab");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
