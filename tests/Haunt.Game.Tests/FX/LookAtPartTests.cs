/*
 * Checks that a LookAtPart on a child object turns towards the look-at point of the Animator on
 * its parent. The tests set the point and the weight on the animator, let time pass and measure
 * the head's rotation.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.FX;

public class LookAtPartTests
{
    [Fact]
    public void AHeadTurnsToTheAnimatorsLookAtPointAndBackToRestWhenTheWeightDrops()
    {
        using var w = new HubWorld(new HubOptions { GhostAt = null });
        var body = w.World.CreateDetached("Body");
        // The body is turned by 30 degrees, so resting with the body differs from facing world
        // forward.
        body.Transform.Rotation = QuaternionX.Euler(0, 30, 0);
        var animator = body.AddComponent<Animator>();
        var head = w.World.CreateDetached("Head");
        head.Transform.SetParent(body.Transform, worldPositionStays: false);
        head.Transform.LocalPosition = new Vector3(0, 2, 0);
        // At 3600 degrees per second even a half turn takes 0.05 s, so a few frames suffice.
        head.AddComponent<LookAtPart>().turnSpeed = 3600f;
        w.World.Scenes.ActiveScene.AddRoot(body);
        w.Frames(1);

        // The point is at the head's own height and straight to its left, so the expected
        // direction is exactly world left.
        animator.SetLookAtPosition(new Vector3(-5, 2, 0));
        animator.SetLookAtWeight(1f);
        w.Frames(5);
        Assert.True(VectorX.Angle(head.Transform.Forward, VectorX.Left) < 1f);

        animator.SetLookAtWeight(0f);
        w.Frames(5);
        Assert.True(QuaternionX.Angle(head.Transform.Rotation, body.Transform.Rotation) < 1f); // looks ahead with the body again
    }

    [Fact]
    public void TheTurnIsEasedAtItsSpeed()
    {
        using var w = new HubWorld(new HubOptions { GhostAt = null });
        var body = w.World.CreateDetached("Body");
        var animator = body.AddComponent<Animator>();
        var head = w.World.CreateDetached("Head");
        head.Transform.SetParent(body.Transform, worldPositionStays: false);
        head.AddComponent<LookAtPart>().turnSpeed = 60f;
        w.World.Scenes.ActiveScene.AddRoot(body);
        w.Frames(1);
        animator.SetLookAtPosition(new Vector3(5, 0, 0));
        animator.SetLookAtWeight(1f);
        w.Seconds(0.5f);
        // The target is 90 degrees away, but 60 degrees per second for half a second allows only
        // 30.
        Assert.Equal(30f, head.Transform.Rotation.ToEuler().Y, 0);
    }
}
