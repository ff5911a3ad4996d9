/*
 * Checks RaylibBackend's texture accounting with a real window: the bytes of one uploaded texture
 * must show up in the live total and, under its name, in the largest-first list, then leave both
 * once the asset is disposed.
 */
using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

[Collection("Engine")]
public sealed class TextureMemoryWindowTests
{
    [SkippableFact]
    public void The_largest_textures_are_named_by_their_pictures_with_their_bytes_and_leave_the_list_when_given_back()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        using var host = new GameHost(new RaylibBackend(270, 480, multisampling: false), Scene.Reset());
        var png = RaylibRenderer.EncodePng(new byte[256 * 128 * 4], 256, 128);
        // Textures that already exist count in this total, so the sheet is measured as a
        // difference from it.
        long before = RaylibBackend.LiveTextureBytes;

        var sheet = new TextureAsset("sheet", png);
        Assert.NotNull(sheet.Texture);
        long bytes = RaylibBackend.LiveTextureBytes - before;
        // 256 × 128 pixels at 4 bytes make 131072, a lower bound.
        Assert.True(bytes >= 256 * 128 * 4);
        Assert.Contains(("sheet", bytes), RaylibBackend.LargestTextures(100));
        var largest = RaylibBackend.LargestTextures(100);
        Assert.Equal(largest.OrderByDescending(t => t.Bytes).Select(t => t.Bytes), largest.Select(t => t.Bytes));

        sheet.Dispose();
        Assert.Equal(before, RaylibBackend.LiveTextureBytes);
        Assert.DoesNotContain(RaylibBackend.LargestTextures(100), t => t.What == "sheet");
    }
}
