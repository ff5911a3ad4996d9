/*
 * Presses, drags and taps a form's button through the headless backend and checks the listener
 * that RigisterButtonObjectEvent attaches. Pointer input takes effect as frames run, so scale and
 * state are read after a counted number of them. The expected counts follow from 60 frames a
 * second, with one more frame for the input itself.
 */
using System.Numerics;
using Pondrel.Engine;
using Pondrel.Game.Framework;

namespace Pondrel.Game.Tests.Framework;

[Collection("GameState")]
public sealed class ButtonListenerTests : IDisposable
{
    private readonly FormsRig _rig = new();
    private readonly TestForm _form;

    public ButtonListenerTests() => _form = _rig.Show("Buttons");

    public void Dispose() => _rig.Dispose();

    private Vector2 Centre => HeadlessDriving.ScreenCentre(_form.Button);
    private float Scale => _form.Button.LocalScale.X;

    [Fact]
    public void A_pressed_button_shrinks_by_005_in_01_s_and_grows_back_in_005_s()
    {
        _form.RigisterButtonObjectEvent(_form.Button, _ => { }, true, true, Vector2.Zero);
        _rig.Backend.PointerDown(Centre);
        // One frame takes in the press and three of the six frames of 0.1 seconds follow, so the
        // scale must lie strictly between 1 and 0.95. Three more frames finish it.
        _rig.Frames(1 + 3);
        Assert.InRange(Scale, 0.951f, 0.999f);
        _rig.Frames(3);
        Assert.Equal(0.95f, Scale, 3);

        _rig.Backend.PointerUp(Centre);
        // Growing back takes 0.05 seconds, or three frames: one frame in the scale is still on its
        // way, and two later it is done.
        _rig.Frames(1 + 1);
        Assert.InRange(Scale, 0.951f, 0.999f);
        _rig.Frames(2);
        Assert.Equal(1f, Scale, 4);
        Assert.Equal(2, EventTriggerListener.Get(_form.Button).ClickTpye);
    }

    [Fact]
    public void Dragged_off_it_grows_back_and_is_set_to_rest_half_a_second_after_leaving()
    {
        _form.RigisterButtonObjectEvent(_form.Button, _ => { }, true, true, new Vector2(1.2f, 1.2f));
        var listener = EventTriggerListener.Get(_form.Button);
        _rig.Backend.PointerDown(Centre);
        _rig.Frames(8);
        // The shrink is subtracted, not multiplied: 1.2 becomes 1.15, where a factor of 0.95 would
        // give 1.14.
        Assert.Equal(1.15f, Scale, 3);

        _rig.Backend.PointerMove(Centre + new Vector2(0, 600));
        _rig.Frames(1 + 3);
        Assert.Equal(1.2f, Scale, 3);
        Assert.Equal(3, listener.ClickTpye);
        // A wrong scale is forced in, so that the 1.2 at the end can only come from the listener
        // setting the resting size again.
        _form.Button.LocalScale = new Vector2(2f);
        // With the four frames already run this makes about 0.42 seconds, still short of the half
        // second; the next 0.15 passes it and the state turns from 3 to 4.
        _rig.Seconds(0.35f);
        Assert.Equal(3, listener.ClickTpye);
        _rig.Seconds(0.15f);
        Assert.Equal(4, listener.ClickTpye);
        Assert.Equal(1.2f, Scale, 4);
    }

    [Fact]
    public void The_click_sound_plays_before_the_click_handler()
    {
        var audio = (HeadlessAudio)_rig.Backend.Audio;
        // -1 marks a handler that never ran. Inside the handler the count must already be 1, which
        // shows the sound came first.
        int heardBefore = -1;
        _form.RigisterButtonObjectEvent(_form.Button, _ => heardBefore = audio.SoundsPlayed, false, true, Vector2.Zero);
        _rig.Host.Tap(_form.Button);
        Assert.Equal(1, heardBefore);

        EventTriggerListener.Get(_form.Button).SetBtClickClip(false);
        _rig.Host.Tap(_form.Button);
        Assert.Equal(1, audio.SoundsPlayed);
    }

    /// <summary>
    /// One tap enters, presses and releases the button, so it reaches the handler whichever of the
    /// three slots it was put in.
    /// </summary>
    [Theory]
    [InlineData(EventTriggerType.ONDOWN)]
    [InlineData(EventTriggerType.ONUP)]
    [InlineData(EventTriggerType.ONENTER)]
    public void A_handler_goes_to_the_slot_of_its_event(EventTriggerType type)
    {
        Node? got = null;
        _form.RigisterButtonObjectEvent("Button", go => got = go, false, false, Vector2.Zero, type);
        _rig.Host.Tap(_form.Button);
        Assert.Same(_form.Button, got);
        // An unknown button name fails at registration, not later at the tap.
        Assert.Throws<InvalidOperationException>(() => _form.RigisterButtonObjectEvent("Missing", _ => { }, false, false, Vector2.Zero));
    }
}
