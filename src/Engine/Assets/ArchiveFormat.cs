namespace Pondrel.Engine;

/// <summary>What an archive entry holds.</summary>
public enum AssetKind : byte
{
    Text = 1,
    Texture = 2,
    Sprite = 3,
    SpriteAtlas = 4,
    Template = 5,
    SoundClip = 6,
    Font = 7,
    Manifest = 8,
}

/// <summary>Raised when bytes are not a readable archive (garbage, truncated, damaged, wrong key, newer format).</summary>
public sealed class ArchiveFormatException : Exception
{
    public ArchiveFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Layout of an archive file:
/// magic "PNDA", version (u16), reserved (u16), total length (u64), SHA-256 of the body (32 bytes), then the body:
/// archive name, entry count, entries (name, kind, offset into the data block, length), data block.
/// </summary>
internal static class ArchiveLayout
{
    public static ReadOnlySpan<byte> Magic => "PNDA"u8;
    public const ushort Version = 1;
    public const int HashLength = 32;
    public const int HeaderLength = 4 + 2 + 2 + 8 + HashLength;
}
