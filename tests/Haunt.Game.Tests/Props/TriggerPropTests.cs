/*
 * Checks SpecificTrigger and MechanismActivator inside a running HubWorld, the latter driven both
 * directly and through ActivatingParticles. The trigger tests let Volume build the scene and Visit
 * push a body in and out, then compare a count kept by an event listener. The mechanism tests call
 * the component straight and read its count, its events and the marker's emission colour. Objects
 * are built detached and join the active scene once their components are on them.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Props;

public class TriggerPropTests
{
    /// <summary>
    /// The trigger flag and the single-shot setting are in place before AddRoot puts the volume in
    /// the scene; the list is filled just after, and callers run one frame before the first visit.
    /// Only the body starting at x = 5 has its collider listed.
    /// </summary>
    private static (SpecificTrigger trigger, Collider listed, Collider other, Rigidbody listedBody, Rigidbody otherBody) Volume(HubWorld w, bool once)
    {
        var volume = w.World.CreateDetached("Volume");
        volume.AddComponent<BoxCollider>().isTrigger = true;
        var trigger = volume.AddComponent<SpecificTrigger>();
        trigger.activateOnce = once;
        w.World.Scenes.ActiveScene.AddRoot(volume);
        var listed = w.AddBody<HumanCharacter>("Listed", new Vector3(5, 0, 0));
        var other = w.AddBody<HumanCharacter>("Other", new Vector3(-5, 0, 0));
        trigger.triggeringColliders.Add(listed.GetComponent<Collider>()!);
        return (trigger, listed.GetComponent<Collider>()!, other.GetComponent<Collider>()!, listed.rb!, other.rb!);
    }

    /// <summary>
    /// A visit is one entry and one exit, with three frames after each move so that the contact can
    /// register. Without the way back, a second visit would be no new entry.
    /// </summary>
    private static void Visit(HubWorld w, Rigidbody body, Vector3 from)
    {
        body.MovePosition(new Vector3(0, -0.9f, 0));
        w.Frames(3);
        body.MovePosition(from);
        w.Frames(3);
    }

    /// <summary>
    /// The stranger goes first on purpose: had it spent the shot, the listed collider's visits
    /// would leave the count at 0 instead of 1.
    /// </summary>
    [Fact]
    public void AColliderNotListedNeverUsesUpTheSingleShot()
    {
        using var w = new HubWorld(new HubOptions { GhostAt = new Vector3(0, 0, -20) });
        var (trigger, _, _, listed, other) = Volume(w, once: true);
        var calls = 0;
        trigger.OnTriggerEvent.AddListener(() => calls++);
        w.Frames(1);
        Visit(w, other, new Vector3(-5, 0, 0));
        Assert.Equal(0, calls);
        Assert.False(trigger.alreadyActivated);
        Visit(w, listed, new Vector3(5, 0, 0));
        Visit(w, listed, new Vector3(5, 0, 0));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void WithoutTheSingleShotEveryEntryOfAListedColliderCounts()
    {
        using var w = new HubWorld(new HubOptions { GhostAt = new Vector3(0, 0, -20) });
        var (trigger, _, _, listed, _) = Volume(w, once: false);
        var calls = 0;
        trigger.OnTriggerEvent.AddListener(() => calls++);
        w.Frames(1);
        Visit(w, listed, new Vector3(5, 0, 0));
        Visit(w, listed, new Vector3(5, 0, 0));
        Assert.Equal(2, calls);
    }

    [Fact]
    public void AMechanismFillsTowardsCyanAndWorksOnceWhenFull()
    {
        using var w = new HubWorld(new HubOptions { GhostAt = null });
        var go = w.World.CreateDetached("Wheel");
        var mechanism = go.AddComponent<MechanismActivator>();
        var marker = w.AddChild<MeshRenderer>(go, "Float");
        marker.sharedMaterial = new Material("Glass");
        mechanism.marker = marker;
        mechanism.c = Color.Black;
        w.World.Scenes.ActiveScene.AddRoot(go);
        int starts = 0, fills = 0;
        mechanism.onMechanismStart.AddListener(() => starts++);
        mechanism.onMechanismActivated.AddListener(() => fills++);
        // Ten counts out of 20 bring the marker halfway from black to cyan, hence 0.5 in green and
        // blue.
        for (var i = 0; i < 10; i++) mechanism.IncreaseCount();
        Assert.Equal(new Color(0f, 0.5f, 0.5f, 1f), marker.material.GetColor(Material.EmissionColorProperty));
        Assert.Equal(0, fills);
        // That makes 25 calls, yet the count stops at 20 and the five surplus calls raise neither
        // event again.
        for (var i = 0; i < 15; i++) mechanism.IncreaseCount();
        Assert.Equal((1, 1, 20), (starts, fills, mechanism.currentCount));
        Assert.Equal(new Color(0f, 1f, 1f, 1f), marker.material.GetColor(Material.EmissionColorProperty));
    }

    [Fact]
    public void ASprayAddsAtMostOneCountEveryFifthOfASecondHoweverManyDropsStrike()
    {
        using var w = new HubWorld(new HubOptions { GhostAt = null });
        var wheel = w.World.CreateDetached("Wheel");
        var mechanism = wheel.AddComponent<MechanismActivator>();
        w.World.Scenes.ActiveScene.AddRoot(wheel);
        var spray = w.World.CreateDetached("Spray");
        var feed = spray.AddComponent<ActivatingParticles>();
        w.World.Scenes.ActiveScene.AddRoot(spray);
        w.Frames(1);
        // Sixty frames of five drops make 300 hits on the wheel. Counts fall near 0, 0.2, 0.4, 0.6
        // and 0.8 seconds, which is five; the range leaves room for a sixth at the very end.
        for (var frame = 0; frame < 60; frame++)
        {
            for (var drop = 0; drop < 5; drop++) feed.OnParticleCollision(wheel);
            feed.OnParticleCollision(spray); // drops on something that is no mechanism count for nothing
            w.Frames(1);
        }
        // A second of spraying: a count at once, then one each time the fifth of a second has passed.
        Assert.InRange(mechanism.currentCount, 5, 6);
    }
}
