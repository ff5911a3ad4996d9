/*
 * Checks the S3TC block coder by encoding computed pictures, decoding them again and limiting the
 * error, and checks the sizes it reports for one level and for a whole chain. A picture's
 * description is the key that joins its row in Pictures, with the expected format and limits, to
 * its formula in Colour. Picture then turns the formula into bytes. No state is shared between the
 * tests.
 */
using Pondrel.Engine;

namespace Pondrel.Engine.Tests.Rendering;

public sealed class S3tcTests
{
    /// <summary>RGBA rows of <paramref name="width"/>×<paramref name="height"/> pixels coloured by <paramref name="colour"/>.</summary>
    internal static byte[] Picture(int width, int height, Func<int, int, (int R, int G, int B, int A)> colour)
    {
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var (r, g, b, a) = colour(x, y);
                // Rows follow one another without padding, four bytes to a pixel: at width 130,
                // pixel (2, 1) starts at (130 + 2) * 4 = 528.
                int i = (y * width + x) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)r, (byte)g, (byte)b, (byte)a);
            }
        return rgba;
    }

    public static TheoryData<string, S3tcFormat, int, double> Pictures => new()
    {
        // what, format, the largest error of a channel, the mean error of a channel (levels of 255)
        { "one colour the end colours cannot hold exactly", S3tcFormat.Dxt1, 2, 0.5 },
        { "a dark sky's slow gradient", S3tcFormat.Dxt1, 3, 0.5 },
        { "soft circles over a gradient", S3tcFormat.Dxt1, 8, 1 },
        { "two colours meeting inside blocks", S3tcFormat.Dxt1, 6, 2 },
        { "soft circles fading out at the edge", S3tcFormat.Dxt5, 8, 1 },
        { "a hard edge of see-through beside soft alpha", S3tcFormat.Dxt5, 8, 1 },
        { "a sprite's smooth edge over see-through", S3tcFormat.Dxt5, 20, 0.5 },
    };

    /// <summary>
    /// The descriptions must match those in Pictures letter for letter. The last arm takes whatever
    /// is left, which is how "two colours meeting inside blocks" gets its slanting stripes, so a
    /// misspelt description would silently become stripes too.
    /// </summary>
    private static (int, int, int, int) Colour(string what, int x, int y) => what switch
    {
        "one colour the end colours cannot hold exactly" => (45, 61, 117, 255),
        "a dark sky's slow gradient" => (40 + y / 12, 50 + y / 9, 90 + x / 10, 255),
        "soft circles over a gradient" => Circles(x, y, 255),
        "soft circles fading out at the edge" => Circles(x, y, Math.Clamp(x * 24, 0, 255)),
        "a hard edge of see-through beside soft alpha" => Circles(x, y, x < 3 ? 0 : x < 9 ? 40 + x * 20 : 255),
        "a sprite's smooth edge over see-through" => Sprite(x, y),
        _ => (x + y) % 7 < 3 ? (250, 230, 200, 255) : (59, 36, 84, 255),
    };

    // A plum-outlined yellow disc with a highlight, its edge smoothed over transparency.
    private static (int, int, int, int) Sprite(int x, int y)
    {
        double d = Math.Sqrt((x - 65) * (x - 65) + (y - 45) * (y - 45));
        // Alpha falls from 255 to 0 over about two pixels, since 255 / 128 is just under 2: it is
        // full up to a distance of 38 and gone at 40.
        int alpha = (int)Math.Clamp((40 - d) * 128, 0, 255);
        // Beyond 40 the pixels keep the outline's colour at alpha 0, so the colour doesn't jump
        // where the sprite ends.
        return d < 34 ? (d < 12 && x < 60 ? (255, 250, 220, alpha) : (255, 205, 60, alpha)) : (59, 36, 84, alpha);
    }

    private static (int, int, int, int) Circles(int x, int y, int alpha)
    {
        // The glow is 1 at (60, 40) and falls evenly to 0 at 30 pixels away.
        double d = Math.Sqrt((x - 60) * (x - 60) + (y - 40) * (y - 40)), glow = Math.Clamp(1 - d / 30, 0, 1);
        // At 130 × 90 pixels the channels stay within a byte, so the casts in Picture don't wrap:
        // red peaks at 60 + 20 + 120 = 200 and blue at 130 + 43 = 173.
        return ((int)(60 + y / 2 + glow * 120), (int)(70 + glow * 90), (int)(130 + x / 3 - glow * 40), alpha);
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Blocks_decode_close_to_the_pixels_they_were_made_from(string what, S3tcFormat format, int largest, double mean)
    {
        // Sides that are no multiple of 4: the edge blocks are padded.
        const int width = 130, height = 90;
        var rgba = Picture(width, height, (x, y) => Colour(what, x, y));
        Assert.Equal(format, S3tc.FormatFor(rgba));
        // 130 × 90 pixels take 33 × 23 = 759 blocks, at 8 bytes each for Dxt1 and 16 for Dxt5.
        var blocks = new byte[S3tc.LevelBytes(format, width, height)];
        S3tc.Encode(format, rgba, width, height, blocks);
        var back = new byte[rgba.Length];
        S3tc.Decode(format, blocks, width, height, back);

        int worst = 0;
        long sum = 0;
        // The fourth byte of a pixel is its alpha, which counts in full; i - i % 4 + 3 finds the
        // alpha that belongs to a colour byte. An error of 10 at alpha 51 counts as 10 * 51 / 255
        // = 2, and at alpha 0 as nothing.
        for (int i = 0; i < rgba.Length; i++)
        {
            // A colour shows as much as its pixel's alpha.
            int d = i % 4 == 3 ? Math.Abs(rgba[i] - back[i]) : Math.Abs(rgba[i] - back[i]) * rgba[i - i % 4 + 3] / 255;
            worst = Math.Max(worst, d);
            sum += d;
        }
        Assert.InRange(worst, 0, largest);
        Assert.InRange(sum / (rgba.Length * 1.0), 0, mean);
    }

    [Fact]
    public void A_chain_takes_whole_blocks_at_every_level_down_to_one_pixel_and_only_opaque_pictures_leave_out_alpha()
    {
        // 250 × 130 → 125 × 65 → … → 1 × 1: sides that are no multiple of 4 still take whole blocks.
        Assert.Equal(63 * 33 * 8, S3tc.LevelBytes(S3tcFormat.Dxt1, 250, 130));
        Assert.Equal(16, S3tc.LevelBytes(S3tcFormat.Dxt5, 1, 1));
        long expected = 0;
        // The sides halve, rounding down, from 250 through 125, 62, 31, 15, 7 and 3 to 1, and from
        // 130 to 1 in as many steps. The loop ends only by the break, which comes after the
        // addition so that the 1 × 1 level is counted.
        for (var (w, h) = (250, 130); ; (w, h) = (Math.Max(1, w / 2), Math.Max(1, h / 2)))
        {
            // Adding 3 before dividing rounds up to whole blocks: the first level is 63 * 33 * 16
            // = 33264 bytes.
            expected += (w + 3) / 4 * ((h + 3) / 4) * 16;
            if (w == 1 && h == 1) break;
        }
        Assert.Equal(expected, S3tc.ChainBytes(S3tcFormat.Dxt5, 250, 130));

        // One see-through pixel needs the alpha block.
        Assert.Equal(S3tcFormat.Dxt1, S3tc.FormatFor(Picture(10, 10, (x, y) => (1, 2, 3, 255))));
        // The last pixel is the only one off 255, and by just 1, so the check has to reach the end
        // of the picture and allow no tolerance.
        Assert.Equal(S3tcFormat.Dxt5, S3tc.FormatFor(Picture(10, 10, (x, y) => (1, 2, 3, x == 9 && y == 9 ? 254 : 255))));
    }
}
