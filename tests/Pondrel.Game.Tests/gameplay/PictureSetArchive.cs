using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Tests.Content;

namespace Pondrel.Game.Tests.Gameplay;

/// <summary>A packaged picture set on disk: "image/image_ID.ab" with the 25 kind pictures and the tile background.</summary>
internal static class PictureSetArchive
{
    private static readonly byte[] OnePixelPng = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAQAAAC1HAwCAAAAC0lEQVR42mNkYAAAAAYAAjCB0C8AAAAASUVORK5CYII=");

    public static void Write(ShippedArchives archives, int id)
    {
        var w = new ArchiveWriter($"image/image_{id}.ab");
        var sprites = Enumerable.Range(1, 25).Select(k => $"t{id}_{k}").Append($"t{id}_bg")
            .Select(n => new SpriteRecord(n, new RectF(0, 0, 1, 1), new Vector2(0.5f), Vector4.Zero)).ToList();
        w.AddAtlas($"image_{id}", OnePixelPng, sprites);
        var bytes = w.ToArray();
        ArchiveScrambler.Apply(bytes, ScrambleSettings.ContentKeyBytes);
        var path = archives.PathOf($"image/image_{id}.ab");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
