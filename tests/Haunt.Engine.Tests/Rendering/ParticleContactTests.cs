/*
 * Checks how particles collide with surfaces and enter trigger volumes, first against FakeProbe,
 * which answers the IPhysicsProbe queries with plain arithmetic, then against real box colliders.
 * A typical test registers the probe through World, gets a motionless emitter from Dropper,
 * switches on collisions or triggers, emits a fixed number of particles and runs the world for a
 * set time. CollisionRecorder and TriggerRecorder are components that gather the callbacks for the
 * asserts. Particles start at rest, so the fall time decides what they have reached.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Engine.Tests.Rendering;

/// <summary>A floor at y = 0 and box volumes, answered without a physics engine.</summary>
internal sealed class FakeProbe : IPhysicsProbe
{
    /// <summary>
    /// While this is null, Linecast reports no hit.
    /// </summary>
    public Component? floor;
    /// <summary>
    /// Boxes are in world space and stay where they are put; they do not follow the collider's
    /// transform.
    /// </summary>
    public readonly Dictionary<Component, (Vector3 min, Vector3 max)> volumes = new();
    public int floorLayer;

    public bool Linecast(Vector3 from, Vector3 to, int layerMask, out ProbeHit hit)
    {
        hit = default;
        // Only a downward crossing counts: the segment may start at y = 0 but must end below it.
        // This also keeps the divisor in the next step above zero.
        if (floor == null || (layerMask & (1 << floorLayer)) == 0 || from.Y < 0f || to.Y >= 0f) return false;
        // The share of the segment above the floor: from 0.3 down to -0.1 gives 0.3 / 0.4 = 0.75.
        var t = from.Y / (from.Y - to.Y);
        hit = new ProbeHit(Vector3.Lerp(from, to, t), Vector3.UnitY, floor);
        return true;
    }

    public bool Contains(Component collider, Vector3 point) =>
        volumes.TryGetValue(collider, out var box)
        && point.X >= box.min.X && point.Y >= box.min.Y && point.Z >= box.min.Z
        && point.X <= box.max.X && point.Y <= box.max.Y && point.Z <= box.max.Z;
}

internal sealed class CollisionRecorder : Behaviour, IParticleCollisionHandler
{
    /// <summary>
    /// Holds one entry per callback, so repeated hits on the same object stay visible as
    /// duplicates.
    /// </summary>
    public readonly List<GameObject> hits = new();

    public void OnParticleCollision(GameObject other) => hits.Add(other);
}

internal sealed class TriggerRecorder : Behaviour, IParticleTriggerHandler
{
    public int calls;
    public int entered;
    private readonly List<Particle> _buffer = new();

    public void OnParticleTrigger()
    {
        calls++;
        // Adds up entries over all callbacks, so a particle reported twice would push the total
        // too high. The recorder must sit on the same object as the ParticleSystem.
        entered += GetComponent<ParticleSystem>()!.GetTriggerParticles(ParticleTriggerEventType.Enter, _buffer);
    }
}

/// <summary>A collider stand-in: any component the probe knows works.</summary>
internal sealed class Marker : Component { }

public class ParticleContactTests
{
    private static (GameWorld world, FakeProbe probe) World()
    {
        var world = new GameWorld();
        var probe = new FakeProbe();
        // Registered under the interface type, before a test creates its particle system.
        world.Services.Register<IPhysicsProbe>(probe);
        return (world, probe);
    }

    private static ParticleSystem Dropper(GameWorld world, Vector3 at)
    {
        var go = world.CreateObject("fx");
        go.Transform.Position = at;
        var ps = go.AddComponent<ParticleSystem>();
        // Stops and clears first, and the rate is then zero, so the particles a test sees are
        // those it emits itself.
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        ps.rateOverTime = 0f;
        ps.startSpeed = 0f;
        ps.startLifetime = 5f;
        ps.gravityModifier = 1f;
        ps.shape = ParticleShapeType.Point;
        // In world space a particle's position is its real height, which the asserts compare with
        // the floor at 0.
        ps.simulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    [Fact]
    public void Falling_particles_bounce_off_the_floor_and_both_sides_hear_of_it_once_a_frame()
    {
        var (world, probe) = World();
        using var _ = world;
        var floorGo = world.CreateObject("floor");
        var floorRecorder = floorGo.AddComponent<CollisionRecorder>();
        probe.floor = floorGo.AddComponent<Marker>();
        var ps = Dropper(world, new Vector3(0, 1, 0));
        ps.collisionEnabled = true;
        ps.bounce = 0.5f;
        var fxRecorder = ps.GameObject.AddComponent<CollisionRecorder>();
        ps.Emit(10);

        // With gravity near 9.8, falling 1 unit takes about 0.45 seconds, so the run covers the
        // landing and part of the bounce.
        HeadlessRunner.RunSeconds(world, 0.6f);

        // Repeats are removed to show that the floor was the one object hit; the number of calls
        // is compared with the floor's own below.
        Assert.Single(fxRecorder.hits.Distinct());
        Assert.Same(floorGo, fxRecorder.hits[0]);
        Assert.Same(ps.GameObject, floorRecorder.hits[0]);
        Assert.Equal(fxRecorder.hits.Count, floorRecorder.hits.Count);
        foreach (var particle in ps.Particles) Assert.True(particle.position.Y >= 0f);
    }

    [Fact]
    public void Particles_pass_through_layers_they_do_not_collide_with()
    {
        var (world, probe) = World();
        using var _ = world;
        probe.floor = world.CreateObject("floor").AddComponent<Marker>();
        probe.floorLayer = 3;
        var ps = Dropper(world, new Vector3(0, 1, 0));
        ps.collisionEnabled = true;
        // Sets every bit but the floor's, so the probe's layer test fails and the particles fall
        // on through.
        ps.collidesWith = ~(1 << 3);
        ps.Emit(3);

        HeadlessRunner.RunSeconds(world, 0.8f);

        foreach (var particle in ps.Particles) Assert.True(particle.position.Y < 0f);
    }

    [Fact]
    public void Particles_entering_a_trigger_volume_are_reported_once_on_entry()
    {
        var (world, probe) = World();
        using var _ = world;
        var volume = world.CreateObject("water").AddComponent<Marker>();
        // The top of the volume is at 0.5 and the particles start at 1, outside it. They reach it
        // after about 0.32 seconds, just within the 0.35 run below.
        probe.volumes[volume] = (new Vector3(-1, -1, -1), new Vector3(1, 0.5f, 1));
        var ps = Dropper(world, new Vector3(0, 1, 0));
        ps.triggerEnabled = true;
        ps.triggerColliders.Add(volume);
        var recorder = ps.GameObject.AddComponent<TriggerRecorder>();
        ps.Emit(4);

        HeadlessRunner.RunSeconds(world, 0.35f);

        Assert.Equal(4, recorder.entered);
        Assert.True(recorder.calls >= 1);
    }

    [Fact]
    public void Without_physics_particles_neither_collide_nor_trigger()
    {
        // The world is made directly, without World(), so no probe is registered.
        using var world = new GameWorld();
        var ps = Dropper(world, new Vector3(0, 1, 0));
        ps.collisionEnabled = true;
        ps.triggerEnabled = true;
        // A collider is listed, so the silence comes from the missing probe and not from an empty
        // list.
        ps.triggerColliders.Add(world.CreateObject("v").AddComponent<Marker>());
        var recorder = ps.GameObject.AddComponent<TriggerRecorder>();
        ps.Emit(2);

        HeadlessRunner.RunSeconds(world, 1f);

        Assert.Equal(0, recorder.calls);
        Assert.True(ps.Particles[0].position.Y < 0f);
    }
}

public class ParticlePhysicsTests
{
    [Fact]
    public void Particles_land_on_a_real_floor_and_are_seen_entering_a_real_trigger_box()
    {
        using var world = new GameWorld();
        var floor = world.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.Transform.LocalScale = new Vector3(10, 1, 10);
        floor.AddComponent<BoxCollider>();
        var water = world.CreateObject("water");
        water.Transform.Position = new Vector3(0, 1, 0);
        var volume = water.AddComponent<BoxCollider>();
        // The box spans y = 0.5 to 1.5, across the path from 3 to the floor. As a trigger it must
        // report entries without stopping the particles or counting as a collision.
        volume.isTrigger = true;
        volume.size = new Vector3(2, 1, 2);
        // Lets the world step with both colliders before there are particles to meet them.
        HeadlessRunner.RunFrames(world, 2);

        var go = world.CreateObject("fx");
        go.Transform.Position = new Vector3(0, 3, 0);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        ps.startSpeed = 0f;
        ps.startLifetime = 5f;
        ps.gravityModifier = 1f;
        ps.shape = ParticleShapeType.Point;
        ps.simulationSpace = ParticleSimulationSpace.World;
        ps.collisionEnabled = true;
        // Without bounce the particles stay where they land, which allows the narrow height range
        // checked at the end.
        ps.bounce = 0f;
        ps.triggerEnabled = true;
        ps.triggerColliders.Add(volume);
        var hits = go.AddComponent<CollisionRecorder>();
        var trigger = go.AddComponent<TriggerRecorder>();
        ps.Emit(3);

        // Falling 3 units takes about 0.8 seconds, which leaves time to settle.
        HeadlessRunner.RunSeconds(world, 1.5f);

        Assert.Equal(3, trigger.entered);
        Assert.Contains(floor, hits.hits);
        Assert.DoesNotContain(water, hits.hits);
        foreach (var particle in ps.Particles) Assert.InRange(particle.position.Y, -0.05f, 0.1f);
    }
}
