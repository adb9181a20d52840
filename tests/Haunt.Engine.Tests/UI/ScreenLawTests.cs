/*
 * Checks properties of the joystick, the screen layout and the waypoint path against randomly
 * drawn settings instead of fixed examples. Each test has its own generator with a fixed seed, so
 * a failing case comes back on every run. Adding, removing or reordering a draw changes the cases
 * that follow it. The tolerances allow for float rounding only.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.UI;

/// <summary>Rules that must hold for any settings, checked over many seeded random cases.</summary>
public class ScreenLawTests
{
    /// <summary>
    /// Takes one draw and maps it from 0..1 to min..max, so equal bounds simply give min.
    /// </summary>
    private static float Range(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);

    [Fact]
    public void TheJoystickAmountIsNeverLongerThanOneAndGrowsWithTheOffset()
    {
        using var world = new GameWorld();
        // No ring, knob or canvas is set up, because AmountFor needs only the settings and the
        // offset.
        var stick = world.CreateObject("j").AddComponent<GestureJoystick>();
        var random = new Random(7);
        foreach (JoystickResponse curve in Enum.GetValues<JoystickResponse>())
        {
            for (var i = 0; i < 400; i++)
            {
                stick.responseCurve = curve;
                stick.range = Range(random, 10, 300);
                stick.innerLimit = Range(random, 0, 0.5f);
                // Drawn upward from innerLimit so the two never cross. They may come very close,
                // which makes the curve almost a step.
                stick.outerLimit = Range(random, stick.innerLimit, 1f);
                // A drawn (0, 0) has no direction and would normalise to NaN. The small shift
                // turns it into (0.001, 0).
                var direction = Vector2.Normalize(new Vector2(Range(random, -1, 1), Range(random, -1, 1)) + new Vector2(1e-3f, 0));
                // Up to twice the range, so the cases cover the dead zone, the curve and the flat
                // part beyond the outer limit.
                var near = Range(random, 0, 2 * stick.range);
                var far = near + Range(random, 0, stick.range);
                var a = stick.AmountFor(direction * near);
                var b = stick.AmountFor(direction * far);
                Assert.InRange(a.Length(), 0f, 1.000001f);
                Assert.InRange(b.Length(), 0f, 1.000001f);
                // Equal lengths are allowed, since the amount stays at 0 in the dead zone and at 1
                // past the outer limit.
                Assert.True(b.Length() >= a.Length() - 1e-5f, $"{curve}: {far} gave {b.Length()}, {near} gave {a.Length()}");
                // A zero amount has no direction to compare. For the others, 0.9999 allows less
                // than one degree of turn.
                if (a != Vector2.Zero) Assert.True(Vector2.Dot(Vector2.Normalize(a), direction) > 0.9999f);
            }
        }
    }

    [Fact]
    public void APlacedPivotReadsBackWhateverTheAnchorsPivotsAndScales()
    {
        using var world = new GameWorld();
        var random = new Random(11);
        var script = world.UseScriptedInput(new Vector2(540, 960));
        var canvas = UiFixture.MakeCanvas(world);
        var parent = world.CreateObject("parent");
        parent.Transform.SetParent(canvas.Transform, false);
        var prt = parent.AddComponent<RectTransform>();
        var child = world.CreateObject("child");
        child.Transform.SetParent(parent.Transform, false);
        var rt = child.AddComponent<RectTransform>();
        for (var i = 0; i < 300; i++)
        {
            script.ScreenSize = new Vector2(Range(random, 200, 2000), Range(random, 200, 2000));
            // The canvas takes up the new window size in this tick. The rectangles are changed
            // after it and read without another, so their layout must be worked out on demand.
            world.Tick(1 / 60f);
            prt.anchorMin = new Vector2(Range(random, 0, 0.5f), Range(random, 0, 0.5f));
            prt.anchorMax = new Vector2(Range(random, 0.5f, 1), Range(random, 0.5f, 1));
            prt.pivot = new Vector2(Range(random, 0, 1), Range(random, 0, 1));
            prt.sizeDelta = new Vector2(Range(random, -50, 50), Range(random, -50, 50));
            // Scales stay at 0.2 or more, because placing the child by a screen position means
            // dividing by them.
            prt.Transform.LocalScale = new Vector3(Range(random, 0.2f, 3), Range(random, 0.2f, 3), 1);
            rt.anchorMin = new Vector2(Range(random, 0, 1), Range(random, 0, 1));
            // With both anchors at one point the sizeDelta is the child's whole size, at least 1
            // unit, whatever the parent's size.
            rt.anchorMax = rt.anchorMin;
            rt.pivot = new Vector2(Range(random, 0, 1), Range(random, 0, 1));
            rt.sizeDelta = new Vector2(Range(random, 1, 300), Range(random, 1, 300));
            rt.Transform.LocalScale = new Vector3(Range(random, 0.2f, 3), Range(random, 0.2f, 3), 1);

            var target = new Vector2(Range(random, 0, script.ScreenSize.X), Range(random, 0, script.ScreenSize.Y));
            rt.ScreenPosition = target;
            Assert.True(Vector2.Distance(target, rt.ScreenPosition) < 0.05f, $"case {i}: {target} read back as {rt.ScreenPosition}");
            // Local points count from the pivot, so the spot where the pivot was placed must come
            // out as (0, 0).
            Assert.True(rt.ScreenPointToLocal(target).Length() < 0.05f);
            // The pivot keeps its place inside the rectangle on screen (y flipped).
            var r = rt.ScreenRect;
            // Pivot Y counts up from the bottom edge, which is yMax on screen. With yMax 300,
            // height 200 and pivot Y 0.25 the pivot is at 300 − 50 = 250.
            var expected = new Vector2(r.x + r.width * rt.pivot.X, r.yMax - r.height * rt.pivot.Y);
            Assert.True(Vector2.Distance(expected, target) < 0.05f, $"case {i}: pivot at {expected}, placed at {target}");
        }
    }

    [Fact]
    public void AnyPointOfAPolylineIsFoundAgainAtItsOwnDistance()
    {
        using var world = new GameWorld();
        var random = new Random(5);
        var path = world.CreateObject("p").AddComponent<WaypointPath>();
        // Without smoothing the path is made of straight pieces, so its length is the plain sum of
        // the distances added up below.
        path.smooth = false;
        for (var c = 0; c < 40; c++)
        {
            // The same path is refilled for every case, so PathLength must notice the changed list
            // and not answer with an earlier length.
            path.waypoints.Clear();
            var x = 0f;
            var length = 0f;
            var previous = Vector3.Zero;
            // The upper bound is exclusive: 2 to 6 waypoints, so there is always at least one
            // piece.
            var count = random.Next(2, 7);
            for (var i = 0; i < count; i++)
            {
                // Always heading on in x, so the path never doubles back over itself.
                var p = new Vector3(x, Range(random, -3, 3), Range(random, -3, 3));
                if (i > 0) length += Vector3.Distance(previous, p);
                path.waypoints.Add(new Waypoint(p));
                previous = p;
                x += Range(random, 1, 5);
            }
            Assert.Equal(length, path.PathLength, 2);
            for (var k = 0; k < 10; k++)
            {
                var d = Range(random, 0, length);
                var at = path.EvaluatePositionAtDistance(d);
                var found = path.FindClosestDistance(at);
                // Compares the two places and not the two distances, so what counts is how far the
                // point found lies from the one asked for.
                Assert.True(Vector3.Distance(at, path.EvaluatePositionAtDistance(found)) < 0.02f, $"path {c}: {d} came back as {found}");
            }
        }
    }
}
