/*
 * Checks where theme effects are placed and how the background layer's blur, zoom and visibility
 * follow notifications. Notifications go straight to the mediator, and Run then steps the shared
 * clock and scene so that timed changes can play out. The long test is one sequence in which later
 * steps start from the state left by earlier ones.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.App;
using Pondrel.Game.Gameplay;
using Pondrel.Game.Model;
using Pondrel.Game.Tests.App;

namespace Pondrel.Game.Tests.Gameplay;

[Collection(BoardCollection.Name)]
public class BoardBackgroundTests
{
    [Theory]
    [InlineData(1, 1f, -711.2f)]
    [InlineData(3, 1f, -606.9f)]
    [InlineData(2, 100f, 0f)]
    [InlineData(4, 100f, 0f)]
    [InlineData(18, 100f, 0f)]
    [InlineData(19, 1f, 0f)]
    public void ThemeEffectsSitWhereTheirThemeWants(int theme, float scale, float y)
    {
        var (s, anchored, at) = GamePlayBackgroundLayer.EffectPlacement(theme);
        Assert.Equal(scale, s);
        Assert.Equal(new Vector2(0, y), at);
        Assert.Equal(theme <= 18, anchored);
    }

    private static void Run(float seconds)
    {
        // Advances the clock before stepping the scene, in sixtieths of a second, so Run(0.1f)
        // takes about six frames with no input.
        for (float t = 0; t < seconds; t += 1f / 60f)
        {
            Time.Advance(1f / 60f);
            Scene.Current.Step(new InputState());
        }
    }

    [Fact]
    public void ShownForALevelItBlursAfterAMomentAndZooms()
    {
        using var state = new GameStateSandbox();
        GameRoot.Renew();
        var layer = GamePlayBackgroundLayer.Create(new Node("Canvas"));
        // The loader returns null, so the test needs no theme assets.
        layer.ThemeLoader = _ => null;
        Run(0.1f);
        Assert.False(layer.Node.ActiveSelf);

        var mediator = new GamePlayBackgroundLayerMediator(layer);
        mediator.HandleNotification(new Notification(ApplicationFacade.CMD_HOME_PLAY, 1));
        Assert.True(layer.Node.ActiveSelf);
        // Time adds up over the three runs: no blur at 1.2 s, partly blurred at 2.5 s, and at the
        // full 2 by 4.1 s.
        Run(1.2f);
        Assert.Equal(0f, layer.BlurSize);
        Run(1.3f);
        Assert.InRange(layer.BlurSize, 0.3f, 1.9f);
        Run(1.6f);
        Assert.Equal(2f, layer.BlurSize, 3);

        mediator.HandleNotification(new Notification(ApplicationFacade.CMD_OVERSUCCESS_CONTINUE));
        // No Run comes between, so the jumps to 4 and then to 0 must be immediate, not eased.
        Assert.Equal(4f, layer.BlurSize);
        mediator.HandleNotification(new Notification(ApplicationFacade.CMD_GAME_SUCCESS_START_EFF));
        Assert.Equal(0f, layer.BlurSize);

        mediator.HandleNotification(new Notification(ApplicationFacade.CMD_HOME_PLAY_BGSCALE, 0.5f));
        Run(0.6f);
        Assert.Equal(1.03f, layer.BgRoot!.LocalScale.X, 3);

        mediator.HandleNotification(new Notification(ApplicationFacade.CMD_PLAY_MAIN));
        Assert.False(layer.Node.ActiveSelf);
    }
}
