using System.Numerics;
using Haunt.Engine;
using Haunt.Game.Tests.Characters.Controllables;

namespace Haunt.Game.Tests.FX;

/// <summary>Records the hits a breaker deals it.</summary>
internal sealed class HitCountingEntity : ControllableEntity
{
    public readonly List<Vector3> hits = new();

    public override void GetHit(Vector3 collisionPosition) => hits.Add(collisionPosition);
}

public class EntityBreakerTests
{
    /// <summary>A rock with a breaker at z = 2 and a free-floating body at the origin that the test bumps into it.</summary>
    private static (EntityBreaker rock, HitCountingEntity body) Scene(ControllableWorld w, float cooldown = 1f)
    {
        var rock = w.AddBox("Rock", new Vector3(0, 0.9f, 2f), new Vector3(2, 1.8f, 0.6f)).AddComponent<EntityBreaker>();
        rock.hitCooldown = cooldown;
        var body = w.AddControllable<HitCountingEntity>("Boat", Vector3.Zero, e =>
        {
            var rb = e.GetComponent<Rigidbody>()!;
            rb.isKinematic = false;
            rb.constraints = RigidbodyConstraints.FreezeRotation;
        });
        w.Frames(1);
        return (rock, body);
    }

    /// <summary>Drives the body into the rock, then back to where it started.</summary>
    private static void Bump(ControllableWorld w, Rigidbody rb)
    {
        rb.Velocity = new Vector3(0, 0, 6);
        w.Seconds(0.25f);
        rb.Velocity = new Vector3(0, 0, -6);
        w.Seconds(0.25f);
        rb.Velocity = Vector3.Zero;
        rb.Position = Vector3.Zero;
        w.Frames(1);
    }

    [Fact]
    public void TouchingAControllableTwiceWithinTheCooldownHitsItOnceAtThePointOfContact()
    {
        using var w = new ControllableWorld();
        var (rock, body) = Scene(w);
        var rb = body.GetComponent<Rigidbody>()!;
        Bump(w, rb);
        Assert.Single(body.hits);
        Assert.False(rock.canHit);
        Assert.InRange(body.hits[0].Z, 1.2f, 2.0f); // on the rock's near face, not at either body's centre
        Bump(w, rb); // about half a second after the first
        Assert.Single(body.hits);
        w.Seconds(0.6f);
        Assert.True(rock.canHit);
        Bump(w, rb);
        Assert.Equal(2, body.hits.Count);
    }

    [Fact]
    public void WhatIsNotAControllableDoesNotSpendTheHit()
    {
        using var w = new ControllableWorld();
        var (rock, _) = Scene(w);
        var crate = w.World.CreateDetached("Crate");
        crate.Transform.Position = new Vector3(0, 0.5f, 4f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>().useGravity = false;
        w.World.Scenes.ActiveScene.AddRoot(crate);
        w.Frames(1);
        crate.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, -6);
        w.Seconds(0.4f);
        Assert.True(rock.canHit);
    }
}
