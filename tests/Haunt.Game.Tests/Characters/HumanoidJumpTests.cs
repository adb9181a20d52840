/*
 * Checks the timed hop from a table for the zombie and the jumper. A hop waits out a delay, then
 * moves the body 0.75 down over 0.75 seconds while it travels sideways or forward and turns. The
 * zombie also grows, and gets control and a solid collider only half a second after landing. The
 * tests stop the clock just before and just after these moments.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters;

/// <summary>Bodies that hop down off a table: the zombie and the plain jumper.</summary>
public class HumanoidJumpTests
{
    /// <summary>
    /// The body starts at the height of a table top and with a trigger collider, so the later
    /// change to solid can be seen.
    /// </summary>
    private static ZombieCharacter LyingZombie(BrainWorld w) =>
        w.AddBody<ZombieCharacter>("Zombie", new Vector3(2, 0.8f, 0), controller: "Zombie", solid: false);

    [Fact]
    public void TheZombieJumpsDownToTheRightTurnedAndBigger()
    {
        using var w = new BrainWorld();
        var zombie = LyingZombie(w);
        w.Frames(1);
        Assert.Equal("Lying", zombie.animator!.GetCurrentAnimatorStateInfo(0).Name);

        zombie.DoJumpFromTable();
        // The delay is 0.5 seconds, so at 0.45 the zombie must not have moved at all.
        w.Seconds(0.45f);
        Assert.Equal(new Vector3(2, 0.8f, 0), zombie.Transform.Position); // still waiting out the delay
        w.Seconds(0.85f); // delay 0.5 + jump 0.75

        var p = zombie.Transform.Position;
        // From (2, 0.8, 0) the hop goes 0.75 to the right and 0.75 down, which gives x = 2.75 and
        // y = 0.05.
        Assert.Equal(2.75f, p.X, 3);
        Assert.Equal(0.05f, p.Y, 3);
        Assert.Equal(0f, p.Z, 3);
        Assert.Equal(1.25f, zombie.Transform.LocalScale.X, 3);
        Assert.Equal(90f, QuaternionX.ToEuler(zombie.Transform.Rotation).Y, 1);
        Assert.NotEqual("Lying", zombie.animator.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void TheZombieIgnoresTheJoystickUntilHalfASecondAfterLandingThenIsSolid()
    {
        using var w = new BrainWorld();
        var zombie = LyingZombie(w);
        w.Frames(1);
        zombie.GetPossessed();
        zombie.DoJumpFromTable();
        // The jump takes possession away for its duration, even though GetPossessed came first.
        Assert.False(zombie.isPossessed);
        // Sent while the zombie is not in control. The value is kept, and it moves the body once
        // control returns.
        zombie.MoveCharacter(Vector2.UnitY);

        // Landing comes at 1.25 seconds and control at 1.75; this stops at 1.7.
        w.Seconds(1.25f + 0.45f); // landed, not yet in control
        Assert.False(zombie.isPossessed);
        Assert.Equal(0f, zombie.Transform.Position.Z, 3);
        Assert.True(zombie.GetComponent<Collider>()!.isTrigger);

        // At 1.8 seconds control is back, and the collider becomes solid together with it.
        w.Seconds(0.1f);
        Assert.True(zombie.isPossessed);
        Assert.False(zombie.GetComponent<Collider>()!.isTrigger);
        w.Seconds(0.5f);
        Assert.True(zombie.Transform.Position.Z > 0.1f);
    }

    [Fact]
    public void TheJumperLeavesTheTableHierarchyAndHopsForwardTurnedLeft()
    {
        using var w = new BrainWorld();
        var room = w.World.CreateDetached("Room");
        room.Transform.Position = new Vector3(0, 0, 5);
        var table = w.World.CreateDetached("Table");
        table.Transform.SetParent(room.Transform);
        table.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The table is stretched to twice its width, so the scale check below would show any
        // stretch the cat kept.
        table.Transform.LocalScale = new Vector3(2, 1, 1);
        var cat = w.World.CreateDetached("Cat");
        cat.Transform.SetParent(table.Transform);
        // Sets the world position after parenting, so the table's offset and scale do not shift
        // it.
        cat.Transform.Position = new Vector3(1, 0.8f, 5);
        cat.AddComponent<Animator>().controller = HubWorld.LoadController("Person");
        var jumper = cat.AddComponent<JumperCharacter>();
        jumper.jumpDelay = 0f;
        jumper.jumpdistance = 1f;
        w.World.Scenes.ActiveScene.AddRoot(room);
        w.Frames(1);

        jumper.DoJumpFromTable();

        // The cat moves up to the table's own parent and keeps its place in the world.
        Assert.Same(room.Transform, cat.Transform.Parent);
        Assert.Equal(new Vector3(1, 0.8f, 5), cat.Transform.Position);
        Assert.Equal(Vector3.One, cat.Transform.LossyScale);
        w.Seconds(0.8f);
        var p = cat.Transform.Position;
        // The hop runs along z, from 5 to 6, while the final yaw of 270 faces left: the turn and
        // the travel are separate.
        Assert.Equal(1f, p.X, 3);
        Assert.Equal(0.05f, p.Y, 3);
        Assert.Equal(6f, p.Z, 3);
        Assert.Equal(270f, QuaternionX.ToEuler(cat.Transform.Rotation).Y, 1);
    }
}
