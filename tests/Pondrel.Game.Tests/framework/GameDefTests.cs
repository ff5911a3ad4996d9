/*
 * Checks the screen geometry worked out by GameDef, the default scramble keys and the constructor
 * rule of FrameSingleton. The geometry tests either build a GameDef from a pixel size or set the
 * engine's Screen and read the static VisibleWidth. Screen is shared by the whole process, so the
 * test that changes it must put it back.
 */
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public class GameDefTests
{
    /// <summary>
    /// The height is fixed at 1920 units and the width follows the aspect ratio: 1080 by 2340 gives
    /// 1920 * 1080 / 2340 = 886.154. Only a full screen is scaled, by that width over 1080
    /// (0.8205); PAD keeps 1 although it is 1440 wide.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, GameDef.ScreenType.FullScreen, 886.154f, 0.8205f)]
    [InlineData(1080, 1920, GameDef.ScreenType.Normal, 1080f, 1f)]
    [InlineData(1536, 2048, GameDef.ScreenType.PAD, 1440f, 1f)]
    [InlineData(1000, 1900, GameDef.ScreenType.FullScreen, 1010.53f, 0.9357f)]
    public void Screen_class_and_scale(int w, int h, GameDef.ScreenType type, float realWidth, float scale)
    {
        var def = new GameDef(w, h);
        Assert.Equal(type, def.DeviceScreen);
        Assert.Equal(type == GameDef.ScreenType.FullScreen, def.IsFullScreen);
        Assert.Equal(scale, def.FullScreenScale, 3);
        Assert.Equal(realWidth, def.mRealSize.X, 1);
        Assert.Equal(1920f, def.mRealSize.Y, 3);
        Assert.EndsWith("Activity", GameDef.RootPath);
    }

    [Fact]
    public void The_visible_width_follows_the_screen_of_each_start()
    {
        try
        {
            // Two starts in one process, as the whole-game tests run a tall window and then a wide one.
            foreach (var (w, h, visible) in new[] { (1080, 1920, 1080f), (1920, 1080, 3413.33f), (1536, 2048, 1440f) })
            {
                // A width remembered from the first start would still read 1080 on the second
                // pass, where 1920 * 1920 / 1080 = 3413.33 is due.
                Pondrel.Engine.Screen.SetSize(w, h);
                Assert.Equal(visible, GameDef.VisibleWidth, 1);
            }
        }
        finally { Pondrel.Engine.Screen.SetSize(1080, 1920); }
    }

    [Fact]
    public void Banner_board_scale_shrinks_the_cells()
    {
        var def = new GameDef(1080, 1920) { BannerMapCellScale = 0.9f };
        def.MaxMapCell();
        Assert.Equal(0.9f, def.CellScale);
        Assert.Equal(109.8f, def.CellW, 3);
        Assert.Equal(def.CellW, def.CellH);
    }

    [Fact]
    public void Scramble_keys_default_to_the_shipped_values()
    {
        Assert.Equal("mintcap"u8.ToArray(), ScrambleSettings.SaveKeyBytes);
        Assert.Equal("pinetar!!!"u8.ToArray(), GameDef.ENCRYPTKEY);
    }

    private sealed class NoHiddenCtor : FrameSingleton<NoHiddenCtor> { public NoHiddenCtor() { } }
    private sealed class Hidden : FrameSingleton<Hidden> { private Hidden() { } }

    [Fact]
    public void Frame_singleton_needs_a_non_public_constructor()
    {
        var e = Assert.Throws<InvalidOperationException>(() => NoHiddenCtor.GetInstance());
        Assert.Equal("Non-public ctor() not found!", e.Message);
        Assert.Same(Hidden.GetInstance(), Hidden.GetInstance());
    }
}
