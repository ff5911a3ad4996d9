namespace Pondrel.Engine;

/// <summary>
/// A renderer that turns PNG bytes into pixels on any thread, so that the first draw of a picture only uploads
/// it: the decoding of a screen's pictures runs on workers while the screen is being built.
/// </summary>
public interface IPictureDecoder
{
    /// <summary>
    /// The pixels of <paramref name="png"/> with their mip levels from level <paramref name="levelsLeftOut"/> on (see
    /// <see cref="ITexture.LevelsLeftOut"/>); null when the bytes are not an image. Safe on any thread.
    /// </summary>
    IDecodedPicture? Decode(byte[] png, int levelsLeftOut = 0);

    /// <summary>
    /// Regions of <paramref name="png"/> (in its pixels, y down) at full size, each with its own mip levels, and the whole
    /// picture's pixels given back at once; empty when the bytes are not an image. Safe on any thread.
    /// </summary>
    IReadOnlyList<IDecodedPicture> DecodeRegions(byte[] png, IReadOnlyList<RectF> regions);

    /// <summary>The texture of decoded pixels, which it takes (they are released); on the drawing thread.</summary>
    ITexture? LoadTexture(IDecodedPicture picture);
}

/// <summary>Decoded pixels waiting for their upload; disposing gives them back.</summary>
public interface IDecodedPicture : IDisposable
{
    int Width { get; }
    int Height { get; }
}
