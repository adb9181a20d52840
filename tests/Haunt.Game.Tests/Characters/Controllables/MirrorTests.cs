/*
 * Checks that the mirror sends a GenericProjectile off along its own facing without changing its
 * speed, and that other shots go through. AddMirror places a trigger box as the glass in front of
 * the mirror, and Fire launches a shot at it along +z. The tests then let 1.2 s pass, enough for
 * the shot to cover the 4 units and leave again, and read its velocity.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters.Controllables;

public class MirrorTests
{
    /// <summary>A mirror at the origin turned to <paramref name="yaw"/>, its glass a trigger a little in front of it.</summary>
    private static ControllableMirror AddMirror(ControllableWorld w, float yaw)
    {
        var mirror = w.AddControllable<ControllableMirror>("Mirror", Vector3.Zero, m =>
        {
            m.Transform.Rotation = QuaternionX.Euler(0, yaw, 0);
            m.moveSpeed = 0.05f;
            m.rotationSpeed = 10f;
            var glass = w.World.CreateDetached("Glass");
            // Parenting without keeping the world position makes the glass turn with the mirror,
            // so it stays in front whatever the yaw.
            glass.Transform.SetParent(m.Transform, worldPositionStays: false);
            glass.Transform.LocalPosition = new Vector3(0, 1, 0.6f);
            var box = glass.AddComponent<BoxCollider>();
            box.size = new Vector3(1.4f, 1.6f, 0.6f);
            box.isTrigger = true;
        });
        w.Frames(1);
        return mirror;
    }

    /// <summary>A shot of the given kind flying at the mirror from 4 units down −z at 5 units a second.</summary>
    private static Rigidbody Fire<T>(ControllableWorld w, Vector3 from, Vector3 velocity) where T : Component, new()
    {
        var go = w.World.CreateDetached("Shot");
        go.Transform.Position = from;
        go.AddComponent<SphereCollider>().radius = 0.15f;
        var rb = go.AddComponent<Rigidbody>();
        // Gravity would bend the path and change the speed, and the tests compare both.
        rb.useGravity = false;
        go.AddComponent<T>();
        w.World.Scenes.ActiveScene.AddRoot(go);
        rb.Velocity = velocity;
        return rb;
    }

    [Theory]
    [InlineData(180f, 0f, -1f)] // faces the shooter: the shot goes straight back
    [InlineData(90f, 1f, 0f)]
    [InlineData(225f, -0.7071f, -0.7071f)]
    public void AShotEnteringTheGlassLeavesAlongTheMirrorsFacingAtTheSameSpeed(float yaw, float x, float z)
    {
        // The expected direction is (sin yaw, cos yaw): 90 gives (1, 0), and 225 gives -0.7071 on
        // both axes, so about -3.54 each at speed 5.
        using var w = new ControllableWorld();
        var mirror = AddMirror(w, yaw);
        // The glass centre in world space. At yaw 90 the local (0, 1, 0.6) becomes (0.6, 1, 0), so
        // the shot starts at (0.6, 1, -4).
        var glassAt = mirror.Transform.Position + Vector3.Transform(new Vector3(0, 1, 0.6f), mirror.Transform.Rotation);
        var shot = Fire<GenericProjectile>(w, glassAt + new Vector3(0, 0, -4), new Vector3(0, 0, 5));
        w.Seconds(1.2f);
        Assert.Equal(5f, shot.Velocity.Length(), 2);
        Assert.Equal(x * 5f, shot.Velocity.X, 1);
        Assert.Equal(z * 5f, shot.Velocity.Z, 1);
    }

    [Fact]
    public void TurningTheMirrorWithTheStickAimsTheReflection()
    {
        using var w = new ControllableWorld();
        var mirror = AddMirror(w, 90f);
        mirror.ControlEntity(true);
        w.Stick(0, -1); // face back down −z, towards the shooter
        w.Steps(20);
        Assert.Equal(180f, mirror.Transform.Rotation.ToEuler().Y, 1);
        // Worked out after the turn, because the glass has swung round with the mirror and now
        // sits at about (0, 1, -0.6).
        var glassAt = mirror.Transform.Position + Vector3.Transform(new Vector3(0, 1, 0.6f), mirror.Transform.Rotation);
        mirror.ControlEntity(false);
        var shot = Fire<GenericProjectile>(w, glassAt + new Vector3(0, 0, -4), new Vector3(0, 0, 5));
        w.Seconds(1.2f);
        Assert.Equal(-5f, shot.Velocity.Z, 1);
    }

    [Fact]
    public void OtherShotsPassTheGlassUnturned()
    {
        using var w = new ControllableWorld();
        AddMirror(w, 90f);
        var ball = Fire<PlasmaProjectile>(w, new Vector3(0.6f, 1, -4), new Vector3(0, 0, 5)); // straight through the glass
        w.Seconds(1.2f);
        // At yaw 90 a reflected shot would fly along +x. The exact match shows that this one was
        // neither turned nor slowed.
        Assert.Equal(new Vector3(0, 0, 5), ball.Velocity);
    }
}
