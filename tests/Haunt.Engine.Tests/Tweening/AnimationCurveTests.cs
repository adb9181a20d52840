/*
 * Checks curve evaluation between, on and beyond keys, and a curve used as the ease of a tween. A
 * keyframe is time, value, incoming slope and outgoing slope, with flat slopes when only the first
 * two are given. Each segment is a cubic shaped by the slopes at its two ends.
 */
namespace Haunt.Engine.Tests.Tweening;

public class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)] // flat ends: -2s³ + 3s²
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    public void FlatTangentsGiveTheSmoothStep(float t, float expected)
    {
        // At 0.25 the formula gives -2 × 0.015625 + 3 × 0.0625 = 0.15625.
        var curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        Assert.Equal(expected, curve.Evaluate(t), 5);
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(1f, 4f)]
    [InlineData(1.5f, 5f)]
    [InlineData(3f, 8f)]
    public void MatchingTangentsGiveAStraightLine(float t, float expected)
    {
        // The slope is (8 - 2) / 3 = 2, so the value is 2 + 2t, which gives 5 at 1.5.
        var curve = AnimationCurve.Linear(0, 2, 3, 8);
        Assert.Equal(expected, curve.Evaluate(t), 4);
    }

    [Fact]
    public void TangentsShapeTheSegment()
    {
        // One segment of length 2 with slopes 1 out and -1 in: h10·dt·1 + h11·dt·(-1) at s = 0.5 is 0.25 + 0.25.
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(2, 0, -1, 0));
        // The slopes must be scaled by the segment's length of 2; without that the result would be
        // 0.25.
        Assert.Equal(0.5f, curve.Evaluate(1f), 5);
    }

    [Fact]
    public void OutsideTheKeysTheCurveHoldsTheEndValues()
    {
        var curve = new AnimationCurve(new Keyframe(1, 3), new Keyframe(2, 7));
        // The end values are held exactly and the end slopes are not extended.
        Assert.Equal(3f, curve.Evaluate(-5f));
        Assert.Equal(7f, curve.Evaluate(50f));
    }

    [Fact]
    public void KeysAreFoundAcrossManySegments()
    {
        var curve = new AnimationCurve(new Keyframe(2, 20), new Keyframe(0, 0), new Keyframe(1, 10), new Keyframe(3, 30));
        Assert.Equal(0f, curve.keys[0].time); // sorted on construction
        Assert.Equal(10f, curve.Evaluate(1f), 5);
        Assert.Equal(20f, curve.Evaluate(2f), 5);
        Assert.Equal(15f, curve.Evaluate(1.5f), 5); // flat tangents: symmetric between 10 and 20
    }

    [Fact]
    public void InfiniteTangentMakesAStep()
    {
        var curve = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        // An infinite slope cannot go through the cubic, so the segment holds its first value
        // until the next key's time is reached.
        Assert.Equal(1f, curve.Evaluate(0.99f));
        Assert.Equal(5f, curve.Evaluate(1f));
    }

    [Fact]
    public void EmptyAndSingleKeyCurvesAreConstant()
    {
        // A curve without keys answers 0, not an error.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
        var one = new AnimationCurve();
        one.AddKey(0.5f, 4f);
        Assert.Equal(4f, one.Evaluate(-1f));
        Assert.Equal(4f, one.Evaluate(9f));
    }

    [Fact]
    public void CurveEasesATween()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("cart");
        // Up to 2 (past the end) by the middle, then back down to 1.
        var curve = new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.5f, 2), new Keyframe(1, 1));
        world.Tweens.Move(go.Transform, new System.Numerics.Vector3(10, 0, 0), 1f).SetEase(curve);
        HeadlessRunner.RunFrames(world, 30);
        // The curve's value is not clamped to 1: half way it is 2, so the cart stands at 2 × 10 =
        // 20 before it returns to 10.
        Assert.Equal(20f, go.Transform.Position.X, 2);
        HeadlessRunner.RunFrames(world, 30);
        Assert.Equal(10f, go.Transform.Position.X, 3);
    }
}
