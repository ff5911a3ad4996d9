using System.Buffers.Binary;
using System.Numerics;
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.Assets;

internal static class ArchiveTestData
{
    /// <summary>A PNG signature and header of the given size (enough for sizes; not drawable).</summary>
    public static byte[] FakePng(int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        "IHDR"u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    /// <summary>An archive with an atlas "Icons" (sprites "coin", "star") and a font "Round".</summary>
    public static byte[] SpriteArchive(string name)
    {
        var w = new ArchiveWriter(name);
        w.AddAtlas("Icons", FakePng(64, 32), new[]
        {
            new SpriteRecord("coin", new RectF(0, 0, 32, 32), new Vector2(0.5f, 0.5f), Vector4.Zero),
            new SpriteRecord("star", new RectF(32, 0, 32, 32), new Vector2(0.5f, 0f), new Vector4(4, 5, 6, 7)),
        });
        w.AddFont("Round", new byte[] { 1, 2, 3 });
        w.AddText("Table", "a,b\n1,2");
        return w.ToArray();
    }
}
