/*
 * Checks that a PartSwing turns its part only while the animator is in a listed state, and that
 * the part returns to its placed pose afterwards. Body joins a small two-state animator to a leg
 * that swings in Walk. The tests flip IsMoving or the animator's enabled flag, step time, and
 * compare the leg's local rotation with the one it started from.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.FX;

public class PartSwingTests
{
    /// <summary>
    /// IsMoving alone drives both transitions, so setting the bool true or false is enough to move
    /// between Idle and Walk.
    /// </summary>
    private const string Controller = """
        { "parameters": { "IsMoving": "bool" },
          "states": [
            { "name": "Idle", "loop": true, "transitions": [ { "to": "Walk", "when": ["IsMoving"] } ] },
            { "name": "Walk", "loop": true, "transitions": [ { "to": "Idle", "when": ["!IsMoving"] } ] } ] }
        """;

    /// <summary>
    /// Everything is set while the body is detached, and it joins the scene last, so no frame runs
    /// on a half-configured leg.
    /// </summary>
    private static (Animator animator, PartSwing leg) Body(HubWorld w)
    {
        var body = w.World.CreateDetached("Body");
        var animator = body.AddComponent<Animator>();
        animator.controller = AnimatorControllerReader.Parse(Controller, "PartSwingTests");
        var leg = w.AddChild<PartSwing>(body, "Leg");
        leg.Transform.LocalPosition = new Vector3(0.2f, 0.5f, 0);
        // The placed pose is tilted by 10 degrees, so a leg that came back to no rotation at all
        // would fail the check.
        leg.Transform.LocalRotation = QuaternionX.Euler(0, 0, 10);
        leg.states.Add("Walk");
        leg.angles = new Vector3(30, 0, 0);
        leg.cyclesPerSecond = 1.3f;
        w.World.Scenes.ActiveScene.AddRoot(body);
        return (animator, leg);
    }

    [Fact]
    public void APartSwingsOnlyInItsStatesAndComesBackToWhereItWasPlaced()
    {
        using var w = new HubWorld(new HubOptions { GhostAt = null });
        var (animator, leg) = Body(w);
        var rest = leg.Transform.LocalRotation;
        w.Seconds(0.5f);
        Assert.Equal(rest, leg.Transform.LocalRotation);

        animator.SetBool(AnimatorParams.IsMoving, true);
        var furthest = 0f;
        // Sixty frames are one second, or 1.3 swings, so the leg passes its 30 degree peak. The
        // largest angle is kept because the last frame may fall anywhere in the swing.
        for (var i = 0; i < 60; i++)
        {
            w.Frames(1);
            furthest = MathF.Max(furthest, QuaternionX.Angle(rest, leg.Transform.LocalRotation));
        }
        Assert.InRange(furthest, 25f, 30.5f);

        animator.SetBool(AnimatorParams.IsMoving, false);
        w.Seconds(0.4f);
        Assert.Equal(rest, leg.Transform.LocalRotation);
        Assert.Equal(new Vector3(0.2f, 0.5f, 0), leg.Transform.LocalPosition);
    }

    [Fact]
    public void ASwitchedOffAnimatorHoldsItsPartsStill()
    {
        using var w = new HubWorld(new HubOptions { GhostAt = null });
        var (animator, leg) = Body(w);
        leg.states.Clear(); // it would swing in every state
        animator.enabled = false;
        var rest = leg.Transform.LocalRotation;
        // Half a second would be plenty for a swing to show, so an unchanged rotation means that
        // the disabled animator held the leg.
        w.Seconds(0.5f);
        Assert.Equal(rest, leg.Transform.LocalRotation);
        animator.enabled = true;
        w.Seconds(0.3f);
        Assert.NotEqual(rest, leg.Transform.LocalRotation);
    }
}
