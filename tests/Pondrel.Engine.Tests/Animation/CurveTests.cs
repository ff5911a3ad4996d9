using Pondrel.Engine;

namespace Pondrel.Engine.Tests.Animation;

public class CurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]  // flat tangents: smoothstep
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]          // clamped before the first key
    [InlineData(3f, 1f)]           // and after the last
    public void Flat_tangent_curve_values(float t, float expected) =>
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 4);

    [Fact]
    public void Tangents_shape_the_curve_between_keys()
    {
        var linear = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(1f, linear.Evaluate(0.5f), 4);
        Assert.Equal(3f, linear.Evaluate(1.5f), 4);

        // A rise to 1 at t=0.5 and back to 0, with slope 2 leaving the first key.
        var hump = new AnimationCurve(new Keyframe(0, 0, 0, 2), new Keyframe(0.5f, 1, 0, 0), new Keyframe(1, 0, 0, 0));
        // Hermite at s=0.5 over [0, 0.5]: 0.125 * (2 * 0.5) + 0.5 * 1 = 0.625
        Assert.Equal(0.625f, hump.Evaluate(0.25f), 4);
        Assert.Equal(1f, hump.Evaluate(0.5f), 4);
        Assert.Equal(0.5f, hump.Evaluate(0.75f), 4);

        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));

        var loop = AnimationCurve.Linear(0, 0, 1, 1);
        loop.PostWrap = CurveWrap.Loop;
        Assert.Equal(0.25f, loop.Evaluate(2.25f), 4);
        loop.PostWrap = CurveWrap.PingPong;
        Assert.Equal(0.75f, loop.Evaluate(1.25f), 4);
    }
}
