/*
 * Checks whom the death ray kills: the free ghost is lost and the level with it, while a possessed
 * body or an ordinary person passes. Tests start the characters outside the ray, let a few frames
 * settle, then move them into its trigger volume and run more frames so that the contact is
 * noticed.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters;

public class WeaponDeathRayTests
{
    /// <summary>
    /// The volume is 0.4 wide in X and 6 long in Z. Around the origin, a character at x = -3 is
    /// therefore outside it and one at (0, 0, 1) is inside.
    /// </summary>
    private static WeaponDeathRay AddRay(RobotWorld w, Vector3 at)
    {
        var go = w.World.CreateDetached("DeathRay");
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(0.4f, 2f, 6f);
        var ray = go.AddComponent<WeaponDeathRay>();
        w.World.Scenes.ActiveScene.AddRoot(go);
        return ray;
    }

    [Fact]
    public void TheFreeGhostFloatingIntoTheRayIsGoneAndTheLevelIsLost()
    {
        using var w = new RobotWorld(ghostAt: new Vector3(-3, 0, 0));
        AddRay(w, Vector3.Zero);
        w.Frames(2);
        // Shows that the level was still running with the ghost outside, so the loss below comes
        // from the move.
        Assert.False(w.Game.levelEnded);
        w.Ghost.Transform.Position = new Vector3(0, 0, 1);
        w.Frames(2);

        Assert.False(w.Ghost.GameObject.ActiveSelf);
        Assert.True(w.Game.levelEnded);
        Assert.False(w.Game.levelWon);
    }

    [Fact]
    public void TheGhostInsideAPossessedBodyPassesThroughUnharmed()
    {
        using var w = new RobotWorld(ghostAt: new Vector3(-3, 0, 0));
        AddRay(w, Vector3.Zero);
        var person = w.AddBody<HumanCharacter>("Person", new Vector3(-3, 0, 0));
        w.Frames(2);
        w.Ghost.PossessSpecificElement(person.GetComponent<Possessable>()!);
        // Gives the possession time to finish before the ghost is forced back into view.
        w.Seconds(0.3f);
        // Even if the hidden ghost's own collider reaches into the ray, being inside a body protects it.
        w.Ghost.GameObject.SetActive(true);
        // Object and collider are both switched on; with either off, the ray could miss the ghost
        // and the test would pass for the wrong reason.
        w.Ghost.selfCollider!.enabled = true;
        person.Transform.Position = new Vector3(0, 0, 1);
        w.Ghost.Transform.Position = new Vector3(0, 0, 1);
        w.Frames(3);

        Assert.True(w.Ghost.GameObject.ActiveSelf);
        Assert.False(w.Game.levelEnded);
    }

    [Fact]
    public void PeopleWalkThroughTheRay()
    {
        using var w = new RobotWorld();
        AddRay(w, Vector3.Zero);
        var person = w.AddBody<HumanCharacter>("Person", new Vector3(-3, 0, 0));
        w.Frames(2);
        person.Transform.Position = new Vector3(0, 0, 1);
        w.Frames(2);
        Assert.True(person.GameObject.ActiveSelf);
        Assert.False(w.Game.levelEnded);
    }
}
