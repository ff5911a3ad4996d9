using Pondrel.Engine;

namespace Pondrel.Engine.Tests;

/// <summary>Chinese, Japanese and Korean text drawn from the fallback faces is as large as the Latin text beside it.</summary>
[Collection("Engine")]
public sealed class FontFacesWindowTests
{
    // Mapped, as the game's own faces are.
    private static FontFile Face(string name) => FontFile.Map(ShippedFontFiles.PathOf(name));

    [SkippableFact]
    public void Fallback_glyphs_match_the_latin_face_in_size_and_sit_on_its_line()
    {
        Skip.IfNot(RaylibBackend.DisplayAvailable, "No display (DISPLAY is not set): run under Xvfb, as .ci/run does.");
        var scene = Scene.Reset();
        using var host = new GameHost(new RaylibBackend(64, 64, multisampling: false), scene);
        using var font = new RaylibFont(new[] { Face("Comfortaa-Bold.ttf"), Face("DroidSansFallbackFull.ttf"), Face("NanumGothicBold.ttf") }, 64);

        // Ideographs and Hangul fill their em; kana are drawn a little smaller by design.
        var latin = font.InkOf('H');
        foreach (var (cp, least) in new[] { ('中', 1.1f), ('消', 1.1f), ('あ', 1.0f), ('タ', 1.0f), ('한', 1.1f), ('같', 1.1f) })
        {
            var ink = font.InkOf(cp);
            float ratio = (ink.Bottom - ink.Top) / (latin.Bottom - latin.Top);
            float centreGap = (ink.Top + ink.Bottom) / 2 - (latin.Top + latin.Bottom) / 2;
            Assert.True(ratio >= least, $"'{cp}' is {ratio:0.00} of a Latin capital's height (at least {least} expected).");
            Assert.True(Math.Abs(centreGap) <= 0.075f, $"'{cp}' sits {centreGap:+0.000;-0.000} of the size off the Latin line's middle.");
        }
    }
}
