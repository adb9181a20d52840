/*
 * Tests two bodies that advance along the world's z whatever way they face: an eagle that glides
 * on while the stick changes its height, and a fish that dashes once per new touch. Both are
 * turned sideways in the movement tests, so travel along their own facing would show up in x. Each
 * also has a test of what it does while nobody controls it.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters.Controllables;

public class EagleAndFishTests
{
    // ----- the eagle -----

    [Theory]
    [InlineData(1f, ControllableEagle.MaxHeight)]
    [InlineData(-1f, ControllableEagle.MinHeight)]
    [InlineData(0f, -4.7f)]
    public void TheEagleGlidesOnAlongTheWorldsForwardAndNeverLeavesItsBandOfHeights(float stick, float endHeight)
    {
        using var w = new ControllableWorld();
        var eagle = w.AddControllable<ControllableEagle>("Eagle", new Vector3(1, -4.7f, 0), e =>
        {
            // A hundred steps of 0.1 give the 10 along z expected at the end, whatever the stick
            // does.
            e.forwardSpeed = 0.1f;
            e.upDownSensibility = 0.05f;
            e.Transform.Rotation = QuaternionX.Euler(0, 90, 0); // facing along x: it still flies up the world's z
        });
        w.Frames(1);
        eagle.ControlEntity(true);
        w.Stick(0.8f, stick); // the sideways part is never heard
        for (var i = 1; i <= 100; i++)
        {
            w.Steps(1);
            var p = eagle.Transform.Position;
            // Checked after every step, so a brief overshoot of either limit fails even if the
            // final height is right.
            Assert.InRange(p.Y, ControllableEagle.MinHeight, ControllableEagle.MaxHeight);
        }
        var end = eagle.Transform.Position;
        Assert.Equal(endHeight, end.Y, 4);
        Assert.Equal(1f, end.X, 4);
        Assert.Equal(10f, end.Z, 3);
        Assert.Equal(90f, eagle.Transform.Rotation.ToEuler().Y, 2);
    }

    [Fact]
    public void APerchedEagleHoldsStillUntilFlownThenItsAnimatorRuns()
    {
        using var w = new ControllableWorld();
        // Perched means that the animator starts switched off; taking control must switch it on.
        var eagle = w.AddControllable<ControllableEagle>("Eagle", new Vector3(0, -4.7f, 0), e => e.GetComponent<Animator>()!.enabled = false);
        w.Frames(1);
        w.Steps(10);
        Assert.False(eagle.selfAnimator!.enabled);
        Assert.Equal(0f, eagle.Transform.Position.Z);
        eagle.ControlEntity(true);
        w.Steps(1);
        Assert.True(eagle.selfAnimator.enabled);
    }

    // ----- the fish -----

    [Fact]
    public void EachNewTouchDashesTheFishAlongTheWorldsForwardAndATouchDuringADashIsIgnored()
    {
        using var w = new ControllableWorld();
        var fish = w.AddControllable<ControllableFish>("Fish", Vector3.Zero, f => f.Transform.Rotation = QuaternionX.Euler(0, -90, 0));
        w.Frames(1);
        fish.ControlEntity(true);
        w.Stick(1, 1);
        w.Steps(10);
        Assert.Equal(Vector3.Zero, fish.Transform.Position); // it does not swim with the stick

        w.Touch();
        Assert.True(fish.isDashing);
        Assert.True(fish.selfAnimator!.GetBool(AnimatorParams.IsMoving));
        // The second touch comes after 0.4 seconds, while the dash is still running. If it were
        // obeyed, the fish would end further on than one dashDistance.
        w.Seconds(0.4f);
        w.Input.Release();
        w.Frames(1);
        w.Touch(); // mid-dash
        w.Seconds(0.5f);
        Assert.False(fish.isDashing);
        Assert.False(fish.selfAnimator.GetBool(AnimatorParams.IsMoving));
        Assert.Equal(new Vector3(0, 0, fish.dashDistance), fish.Transform.Position);

        // The finger from the ignored touch is still down, so it has to be lifted before another
        // touch can count as new.
        w.Input.Release();
        w.Frames(1);
        w.Touch();
        w.Seconds(1f);
        Assert.Equal(2 * fish.dashDistance, fish.Transform.Position.Z, 4);
    }

    [Fact]
    public void AFishNoOneDrivesDoesNotDash()
    {
        using var w = new ControllableWorld();
        var fish = w.AddControllable<ControllableFish>("Fish", Vector3.Zero);
        w.Frames(1);
        // Control is never switched on here, so the touch must have no effect.
        w.Touch();
        w.Seconds(1f);
        Assert.Equal(Vector3.Zero, fish.Transform.Position);
    }
}
