/*
 * Checks how multisampling is chosen for the game window from a command-line option, a stored
 * setting and the renderer name remembered at an earlier start. Both tests work on the sandboxed
 * store: they write the setting or the renderer there, then call ChooseMultisampling with the
 * option and compare its answer.
 */
using Pondrel.Engine;
using Pondrel.Game.App;

namespace Pondrel.Game.Tests.App;

[Collection("GameState")]
public sealed class WindowGraphicsTests : IDisposable
{
    private readonly GameStateSandbox _sandbox = new();
    public void Dispose() => _sandbox.Dispose();

    [Theory]
    // option, setting, renderer recorded at the last start → multisampling
    [InlineData(null, "", "", false)]                                              // first start: nothing known yet
    [InlineData(null, "", "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(null, "", "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(null, "", "Google SwiftShader", false)]
    [InlineData("auto", "", "NVIDIA GeForce GTX 1650/PCIe/SSE2", true)]
    [InlineData(null, "on", "llvmpipe (LLVM 15.0.6, 256 bits)", true)]              // the player's setting over the guess
    [InlineData(null, "off", "AMD Radeon RX 6600", false)]
    [InlineData("on", "off", "", true)]                                            // the command line over the setting
    [InlineData("off", "on", "AMD Radeon RX 6600", false)]
    [InlineData(null, "sometimes", "AMD Radeon RX 6600", true)]                     // an unknown word is no setting
    public void Multisampling_is_chosen_by_option_then_setting_then_the_renderer(string? option, string setting, string renderer, bool on)
    {
        // An empty setting means the key is not written at all, so those cases run with nothing
        // stored.
        if (setting.Length > 0) Preferences.SetString(WindowGraphics.SettingKey, setting);
        WindowGraphics.Remember(renderer);
        Assert.Equal(on, WindowGraphics.ChooseMultisampling(option));
    }

    [Fact]
    public void The_renderer_is_kept_for_the_next_start()
    {
        WindowGraphics.Remember("AMD Radeon RX 6600");
        // The restart comes between writing and reading, so the name has to outlast it. With no
        // option, setting or renderer the choice is false, as the first case above shows, so true
        // here depends on the remembered name.
        _sandbox.Restart();
        Assert.True(WindowGraphics.ChooseMultisampling(null));
    }
}
