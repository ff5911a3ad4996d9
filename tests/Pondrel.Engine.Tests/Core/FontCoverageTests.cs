/*
 * Checks that FontCoverage tells which characters a font can draw, with the same answer whether
 * the font's bytes are held in an array or mapped by FontFile. The edge cases are a missing or
 * empty file, a map read after disposal, a character mapped to an empty outline, and bytes that
 * are no font.
 */
using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class FontCoverageTests
{
    private static string FontPath(string name) => ShippedFontFiles.PathOf(name);

    [Theory]
    [InlineData("Comfortaa-Bold.ttf", 'A', true)]
    [InlineData("Comfortaa-Bold.ttf", 'é', true)]
    [InlineData("Comfortaa-Bold.ttf", '消', false)]
    [InlineData("DroidSansFallbackFull.ttf", '消', true)]
    [InlineData("DroidSansFallbackFull.ttf", 'タ', true)]
    [InlineData("NanumGothicBold.ttf", '같', true)]
    public void Coverage_reads_the_fonts_glyph_map_held_or_mapped(string font, char c, bool expected)
    {
        Assert.Equal(expected, FontCoverage.Read(File.ReadAllBytes(FontPath(font))).Contains(c));
        using var mapped = FontFile.Map(FontPath(font));
        Assert.Equal(expected, FontCoverage.Read(mapped.Bytes).Contains(c));
    }

    [Fact]
    public void A_file_that_is_missing_or_empty_is_refused_and_a_disposed_map_reads_empty()
    {
        var empty = Path.Combine(Path.GetTempPath(), "pondrel-empty-" + Guid.NewGuid().ToString("N") + ".ttf");
        // The file exists but has no bytes, which must give a plain IOException, distinct from the
        // FileNotFoundException for a missing path.
        File.WriteAllBytes(empty, Array.Empty<byte>());
        try
        {
            Assert.Throws<IOException>(() => FontFile.Map(empty));
            Assert.Throws<FileNotFoundException>(() => FontFile.Map(empty + ".missing"));
        }
        finally { File.Delete(empty); }
        var face = FontFile.Map(FontPath("Comfortaa-Bold.ttf"));
        Assert.Equal((int)new FileInfo(FontPath("Comfortaa-Bold.ttf")).Length, face.Bytes.Length);
        face.Dispose();
        Assert.True(face.Bytes.IsEmpty);
    }

    [Fact]
    public void Empty_glyphs_do_not_count_and_garbage_reads_as_nothing()
    {
        // This build of the CJK face maps Hangul to empty outlines; those must fall through to the Hangul face.
        Assert.False(FontCoverage.Read(File.ReadAllBytes(FontPath("DroidSansFallbackFull.ttf"))).Contains('같'));
        // Input far too short to be a font must give a coverage without 'A', not an exception.
        Assert.False(FontCoverage.Read(new byte[] { 0, 1, 0, 0, 0, 9 }).Contains('A'));
    }
}
