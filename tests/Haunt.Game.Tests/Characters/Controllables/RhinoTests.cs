/*
 * Checks the rhino's charge, its sideways steering and the horn that knocks characters away.
 * AddRhino makes a rhino that stands or charges, and nobody takes control of it in these tests,
 * since it moves and answers the stick without that. The horn test leaves the rhino out and pushes
 * a lone HornController through the scene.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters.Controllables;

public class RhinoTests
{
    private static RhinoController AddRhino(ControllableWorld w, Vector3 at, bool standing) =>
        w.AddBody<RhinoController>("Rhino", at, go =>
        {
            var r = go.GetComponent<RhinoController>()!;
            // The flag works against its name here: a rhino with isMoving set holds still, and one
            // without it charges.
            r.isMoving = standing;
            r.moveSpeed = 0.1f;
            r.lateralMoveSpeed = 0.1f;
        });

    [Fact]
    public void LetGoTheRhinoChargesOnByItselfAndStandingItHoldsStill()
    {
        using var w = new ControllableWorld();
        var standing = AddRhino(w, new Vector3(-1, 0, 0), standing: true);
        var charging = AddRhino(w, new Vector3(1, 0, 0), standing: false);
        w.Frames(1);
        // Read after the first frame, so any ground covered in it is not counted. Ten steps at 0.1
        // then make exactly one unit.
        var before = charging.Transform.Position.Z;
        w.Steps(10);
        // No one possesses either: nothing gates the charge on the ghost.
        Assert.Equal(before + 1f, charging.Transform.Position.Z, 4);
        Assert.Equal(new Vector3(-1, 0, 0), standing.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(2f, 1f)]
    [InlineData(-2.1f, -1f)]
    public void TheStickSlidesItSidewaysButNeverPastMaxX(float startX, float stick)
    {
        using var w = new ControllableWorld();
        var rhino = AddRhino(w, new Vector3(startX, 0, 0), standing: false);
        w.Frames(1);
        w.Stick(stick, 0);
        var last = startX;
        for (var i = 0; i < 150; i++)
        {
            w.Steps(1);
            var x = rhino.Transform.Position.X;
            Assert.InRange(x, -rhino.maxX - 1e-4f, rhino.maxX + 1e-4f);
            // Each step must go the stick's way or stay put, so a rhino that overshoots the edge
            // and bounces back fails even if it ends in the right place.
            Assert.True(stick > 0 ? x >= last - 1e-5f : x <= last + 1e-5f);
            last = x;
        }
        Assert.Equal(stick * rhino.maxX, last, 1);
    }

    [Fact]
    public void ItsHornKnocksAwayACharacterButNotTheGhost()
    {
        using var w = new ControllableWorld(ghostAt: new Vector3(3, 0, 3));
        var guard = w.AddBody<HumanCharacter>("Guard", new Vector3(0, 0, 3), go => go.AddComponent<AIBehaviour>());
        var horn = w.World.CreateDetached("Horn");
        horn.Transform.Position = new Vector3(0, 1, 0);
        var volume = horn.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        // Centred at height 1 and 2 tall, the volume reaches from the ground to height 2, so it
        // meets bodies standing on the floor.
        volume.size = new Vector3(1, 2, 1);
        horn.AddComponent<HornController>();
        var rb = horn.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        w.World.Scenes.ActiveScene.AddRoot(horn);
        w.Frames(2);

        // The ghost is touched first, on a path that stays clear of the guard at (0, 0, 3). The
        // next move slides the horn along z 3 to the guard.
        rb.MovePosition(new Vector3(3, 1, 3));
        w.Steps(1);
        Assert.True(w.Ghost.GameObject.ActiveSelf);
        Assert.False(w.Game.levelEnded);
        rb.MovePosition(new Vector3(0, 1, 3));
        w.Steps(2);
        Assert.Equal(State.Killed, guard.characterAI!.currentState);
        // The guard's body is no longer kinematic, so physics can now carry it off.
        Assert.False(guard.rb!.IsKinematic);
    }
}
