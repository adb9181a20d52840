/*
 * Pins down the conventions of Transform: which way positive angles turn, how local and world
 * values combine under a parent, and how names and paths find objects. Each test builds its own
 * GameWorld, changes transforms through setters and SetParent, and compares what they report
 * afterwards. No test calls Tick, so the values have to be right as soon as a setter returns.
 * Forward is +Z at zero rotation, and a yaw of 90 carries it to +X.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, because rotated values carry rounding error. A NaN component makes the
    /// distance NaN, the comparison is then false and the assertion fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]   // yaw right turns forward to +X
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]  // pitch down looks at the ground
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesTurnForwardTheWayTheWorldIsLaidOut(float x, float y, float z, float fx, float fy, float fz)
    {
        using var world = new GameWorld();
        var t = world.CreateObject().Transform;
        t.EulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 0)]
    [InlineData(350, 10, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = QuaternionX.Euler(x, y, z);
        var e = q.ToEuler();
        // The angle shows that both are the same rotation. The checks after it are stricter and
        // also fix the range: 270 and 350 must not come back as -90 and -10, though those turn the
        // same way.
        Assert.True(QuaternionX.Angle(q, QuaternionX.Euler(e)) < 0.01f, $"{e}");
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Fact]
    public void ChildFollowsParentAndWorldValuesStayCoherent()
    {
        using var world = new GameWorld();
        var parent = world.CreateObject("p").Transform;
        var child = world.CreateObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 2);
        parent.Position = new Vector3(1, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        // The child's local (0, 0, 2) is scaled by 2 to (0, 0, 4), turned by the yaw of 90 to (4,
        // 0, 0) and moved by (1, 0, 0), which gives (5, 0, 0).
        Near(new Vector3(5, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void SetParentKeepsOrDropsTheWorldPlacement()
    {
        using var world = new GameWorld();
        var parent = world.CreateObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var a = world.CreateObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), a.Position);

        var b = world.CreateObject("b").Transform;
        b.Position = new Vector3(1, 2, 3);
        b.SetParent(parent, worldPositionStays: false);
        Near(new Vector3(1, 2, 3), b.LocalPosition);
        // Local (1, 2, 3) turns to (3, 2, -1) under the yaw of 90 and lands at (13, 2, -1) in the
        // world.
        Near(parent.TransformPoint(new Vector3(1, 2, 3)), b.Position);
    }

    [Fact]
    public void LookAtTurnsForwardToTheTargetAndIgnoresItsOwnPosition()
    {
        using var world = new GameWorld();
        var t = world.CreateObject().Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, 5));
        Near(VectorX.Forward, t.Forward);
        t.LookAt(new Vector3(-3, 0, 1));
        Near(VectorX.Left, t.Forward);
        var before = t.Rotation;
        // A target at its own position gives no direction, so the rotation must stay exactly as it
        // was.
        t.LookAt(t.Position);
        Assert.Equal(before, t.Rotation);
    }

    [Fact]
    public void ParentingIntoAnOwnDescendantIsRefused()
    {
        using var world = new GameWorld();
        var a = world.CreateObject("a").Transform;
        var b = world.CreateObject("b").Transform;
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void DirectionAndPointConversions()
    {
        using var world = new GameWorld();
        var t = world.CreateObject().Transform;
        t.Position = new Vector3(0, 1, 0);
        t.EulerAngles = new Vector3(0, 90, 0);
        t.LocalScale = new Vector3(3, 3, 3);
        // A direction is only turned, a vector is also scaled by 3, and a point is moved by the
        // position as well, from (3, 0, 0) to (3, 1, 0).
        Near(new Vector3(1, 0, 0), t.TransformDirection(VectorX.Forward));
        Near(new Vector3(3, 0, 0), t.TransformVector(VectorX.Forward));
        Near(new Vector3(3, 1, 0), t.TransformPoint(VectorX.Forward));
        Near(VectorX.Forward, t.InverseTransformDirection(new Vector3(1, 0, 0)));
    }

    [Fact]
    public void FindByNameAndPathAndInactiveChildren()
    {
        using var world = new GameWorld();
        var root = world.CreateObject("Canvas");
        var panel = world.CreateObject("Panel");
        panel.Transform.SetParent(root.Transform);
        var button = world.CreateObject("Button");
        button.Transform.SetParent(panel.Transform);
        Assert.Same(button, world.Find("Button"));
        Assert.Same(button, world.Find("Canvas/Panel/Button"));
        Assert.Same(button.Transform, root.Transform.Find("Panel/Button"));
        panel.SetActive(false);
        Assert.Null(world.Find("Button"));
        Assert.NotNull(root.GetComponentInChildren<Transform>(includeInactive: true));
        // The search includes the object it starts from: with Panel off just the Canvas transform
        // counts, otherwise it is Canvas, Panel and Button.
        Assert.Single(root.GetComponentsInChildren<Transform>());
        Assert.Equal(3, root.GetComponentsInChildren<Transform>(includeInactive: true).Length);
    }
}
