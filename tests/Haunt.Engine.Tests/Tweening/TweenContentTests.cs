/*
 * Checks that tweens and ease curves described purely in JSON prefabs load and run correctly. The
 * tests write a prefab into a temporary folder, build a world on that folder's root and load the
 * prefab by its name without extension. From there they either instantiate it and step frames,
 * inspect the loaded component directly, or expect the load itself to fail. Expected values count
 * on 60 frames to a second.
 */
using System.Numerics;
using Haunt.Engine.Tests.Content;

namespace Haunt.Engine.Tests.Tweening;

/// <summary>Prepared tweens and curves written in content files.</summary>
public class TweenContentTests
{
    [Fact]
    public void APropAnimatesFromItsContentFileAlone()
    {
        // The end value is relative, so the bob runs from Y 1 to 1 + 0.5 = 1.5. Yoyo then brings
        // it back, one pass being 0.5 s or 30 frames.
        using var folder = new TempContentFolder().Write("Prefabs/Bobber", """
            {
              "position": [0, 1, 0],
              "components": [
                { "type": "TweenAnimation", "animationType": "LocalMove", "endValue": [0, 0.5, 0], "isRelative": true,
                  "duration": 0.5, "easeType": "Linear", "loops": -1, "loopType": "Yoyo" }
              ]
            }
            """);
        using var world = Fixtures.World(folder.Root);
        var bobber = world.Instantiate(world.Resources.Load<GameObject>("Prefabs/Bobber"));
        HeadlessRunner.RunFrames(world, 30);
        Assert.Equal(1.5f, bobber.Transform.LocalPosition.Y, 1e-3f);
        HeadlessRunner.RunFrames(world, 30);
        Assert.Equal(1f, bobber.Transform.LocalPosition.Y, 1e-3f);
    }

    /// <summary>
    /// The first case lists its keys backwards, so it passes only if they are put in time order.
    /// All four describe a rise from (0, 0) to (1, 1) whose middle is 0.5.
    /// </summary>
    [Theory]
    [InlineData("""[[1, 1], [0, 0]]""")]
    [InlineData("""[[0, 0, 1, 1], [1, 1, 1, 1]]""")]
    [InlineData("""[{ "time": 0, "value": 0, "outTangent": 1 }, { "time": 1, "value": 1, "inTangent": 1 }]""")]
    [InlineData("""{ "keys": [[0, 0], [1, 1]] }""")]
    public void CurvesReadInEveryForm(string curve)
    {
        using var folder = new TempContentFolder().Write("Prefabs/Curved", $$"""
            { "components": [ { "type": "TweenAnimation", "easeCurve": {{curve}} } ] }
            """);
        using var world = Fixtures.World(folder.Root);
        var anim = world.Resources.Load<GameObject>("Prefabs/Curved").GetComponent<TweenAnimation>()!;
        var c = anim.easeCurve!;
        Assert.Equal(2, c.Length);
        Assert.Equal(0f, c.Evaluate(0f));
        Assert.Equal(1f, c.Evaluate(1f));
        Assert.InRange(c.Evaluate(0.5f), 0.49f, 0.51f);
    }

    /// <summary>
    /// Columns are the curve, the path of the innermost offending element, and a fragment of the
    /// message. A pair that is too short is blamed as a whole, [1], while a bad number inside one
    /// is blamed by its own index, [1][1].
    /// </summary>
    [Theory]
    [InlineData("""[[0, 0], [1]]""", "$.components[0].easeCurve[1]", "[time, value]")]
    [InlineData("""[[0, 0], [1, "x"]]""", "$.components[0].easeCurve[1][1]", "expected a number")]
    [InlineData("""[{ "time": 0 }]""", "$.components[0].easeCurve[0]", "needs a time and a value")]
    [InlineData("""[{ "time": 0, "value": 1, "slope": 2 }]""", "$.components[0].easeCurve[0].slope", "inTangent")]
    [InlineData("""{ "points": [] }""", "$.components[0].easeCurve.points", "only \"keys\"")]
    [InlineData("""3""", "$.components[0].easeCurve", "list of keys")]
    public void ABrokenCurveNamesItsPlace(string curve, string jsonPath, string problem)
    {
        // With two dollar signs only the doubled braces interpolate, so single braces stay literal
        // JSON.
        using var folder = new TempContentFolder().Write("Prefabs/Broken", $$"""
            { "components": [ { "type": "TweenAnimation", "easeCurve": {{curve}} } ] }
            """);
        using var world = Fixtures.World(folder.Root);
        // The error must come from loading; nothing is instantiated here.
        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>("Prefabs/Broken"));
        Assert.Equal("Prefabs/Broken.json", ex.File);
        Assert.Equal(jsonPath, ex.JsonPath);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void AnEventListCanPlayAPreparedTween()
    {
        using var folder = new TempContentFolder().Write("Prefabs/Trap", """
            {
              "children": [
                { "name": "Lid", "components": [
                  { "type": "TweenAnimation", "animationType": "LocalRotate", "endValue": [-60, 0, 0], "duration": 0.5, "autoPlay": false } ] }
              ],
              "components": [
                { "type": "Gadget", "onFire": [ { "target": "Lid", "call": "TweenAnimation.Play" } ] }
              ]
            }
            """);
        using var world = Fixtures.World(folder.Root);
        var trap = world.Instantiate(world.Resources.Load<GameObject>("Prefabs/Trap"));
        var lid = trap.Transform.Find("Lid")!;
        // 40 frames outlast the 30-frame tween, so an unturned lid proves that autoPlay false held
        // it back.
        HeadlessRunner.RunFrames(world, 40);
        Assert.Equal(Quaternion.Identity, lid.LocalRotation);
        trap.GetComponent<Gadget>()!.onFire.Invoke();
        HeadlessRunner.RunFrames(world, 30);
        // Euler angles read back as positive degrees: -60 becomes 300.
        Assert.Equal(300f, lid.LocalEulerAngles.X, 0.1f);
    }
}
