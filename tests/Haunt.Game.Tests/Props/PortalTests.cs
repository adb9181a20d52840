/*
 * Exercises TwoSidesPortalTeleporter pairs and WindTunnel rides in a PropsWorld. Bodies are placed
 * in or slid into trigger volumes, simulated time runs, and the tests read where they ended up. A
 * portal's isActive flag decides whether it takes anyone, and arriving at a portal switches it off
 * until something leaves. Tunnels share the static WindTunnel.isMoving, so one ride holds off the
 * others until it ends or its tween is killed.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Props;

/// <summary>Portal pairs and wind tunnels: what they carry, where to, and what they refuse.</summary>
public class PortalTests
{
    /// <summary>
    /// The two points differ on both x and z, so a check on either axis tells a crossing from
    /// staying put.
    /// </summary>
    private static readonly Vector3 Near = new(-4, 0, 0), Far = new(6, 0, 8);

    private static (TwoSidesPortalTeleporter a, TwoSidesPortalTeleporter b) Pair(PropsWorld w)
    {
        var a = w.AddVolume<TwoSidesPortalTeleporter>("PortalA", Near, new Vector3(1, 2, 1));
        var b = w.AddVolume<TwoSidesPortalTeleporter>("PortalB", Far, new Vector3(1, 2, 1));
        // The portals refer to each other, so the links can be made only once both exist. The
        // frame that follows runs with the pair already joined.
        a.otherPortal = b;
        b.otherPortal = a;
        w.Frames(1);
        return (a, b);
    }

    [Fact]
    public void TheGhostComesOutOfTheOtherPortalAtItsOwnSizeAndIsNotSentBackUntilSomethingLeaves()
    {
        using var w = new PropsWorld(ghostAt: new Vector3(-4, 0, -3));
        var (a, b) = Pair(w);
        var entered = 0;
        a.onPortalEnter.AddListener(() => entered++);
        var ghost = w.Ghost.Transform;
        var size = ghost.LocalScale;

        // PutGhost runs two frames, enough for the trigger to notice the ghost. The crossing
        // itself takes longer, hence the further 0.6 seconds.
        w.PutGhost(Near);
        w.Seconds(0.6f);
        Assert.True(ghost.GameObject.ActiveSelf);
        Assert.Equal(Far.X, ghost.Position.X, 0.01f);
        Assert.Equal(Far.Z, ghost.Position.Z, 0.01f);
        Assert.Equal(size, ghost.LocalScale);
        Assert.Equal(1, entered);
        // The arrival portal is off while the ghost stands in it. Without that, arriving would
        // count as entering and send the ghost straight back.
        Assert.False(b.isActive);

        // Standing in the arrival portal sends it nowhere.
        w.Seconds(1f);
        Assert.Equal(Far.Z, ghost.Position.Z, 0.01f);

        // Stepping three units out of the one-unit box is the exit that switches the portal on
        // again, so the next entry carries the ghost back to Near.
        w.PutGhost(Far + new Vector3(0, 0, -3));
        Assert.True(b.isActive);
        w.PutGhost(Far);
        w.Seconds(0.6f);
        Assert.Equal(Near.X, ghost.Position.X, 0.01f);
        Assert.Equal(Near.Z, ghost.Position.Z, 0.01f);
    }

    [Fact]
    public void GoingInSoundsFlashesAtThePortalAndSendingAcrossSoundsAgain()
    {
        using var w = new PropsWorld(ghostAt: new Vector3(-4, 0, -3));
        var (a, _) = Pair(w);
        AudioSource Sound(string name)
        {
            var s = w.AddChild<AudioSource>(a.GameObject, name);
            s.playOnAwake = false;
            // 22050 samples at 22050 Hz last one second, so a sound started on entry is still
            // playing when checked at about 0.3 seconds. With playOnAwake off, a playing source
            // must have been started by the portal.
            s.clip = AudioClip.Create(name, new float[22050], 1, 22050);
            return s;
        }
        // This source is assigned to no field of the portal and is added after the portal's first
        // frame, so the portal has to look it up later than that.
        var inSound = a.GameObject.AddComponent<AudioSource>();
        inSound.playOnAwake = false;
        inSound.clip = AudioClip.Create("in", new float[22050], 1, 22050);
        a.teleportSound = Sound("Across");
        var burst = w.World.CreateDetached("Burst").AddComponent<ParticleSystem>();
        a.particlePrefab = burst;
        w.PutGhost(Near);
        Assert.False(inSound.IsPlaying);
        w.Seconds(0.3f);
        Assert.True(inSound.IsPlaying); // found on the portal itself
        Assert.True(a.teleportSound.IsPlaying);
        var copy = Assert.Single(a.GetComponentsInChildren<ParticleSystem>());
        Assert.Equal(a.Transform.Position, copy.Transform.Position);
    }

    [Fact]
    public void TwoCharactersSteppingInTogetherBothArriveAtTheirOwnSizesAndOnlyTheGhostRunsTheGhostsEvent()
    {
        using var w = new PropsWorld(ghostAt: new Vector3(-4, 0, -3));
        var (a, _) = Pair(w);
        var entered = 0;
        a.onPortalEnter.AddListener(() => entered++);
        var big = w.AddBody<HumanCharacter>("Big", new Vector3(-8, 0, 0), go => go.Transform.LocalScale = new Vector3(1.5f), solid: false);
        w.Frames(1);
        // Both positions are written with no frame between them, so the two enter together.
        // PutGhost would run two frames and let the ghost in alone.
        big.Transform.Position = Near + new Vector3(0.3f, 0, 0);
        w.Ghost.Transform.Position = Near;
        w.Seconds(0.8f);
        Assert.Equal(Far.Z, big.Transform.Position.Z, 0.01f);
        Assert.Equal(Far.Z, w.Ghost.Transform.Position.Z, 0.01f);
        // The sizes differ on purpose: if the portal kept one remembered size for both travellers,
        // one of them would come out wrong.
        Assert.Equal(new Vector3(1.5f), big.Transform.LocalScale);
        Assert.Equal(Vector3.One, w.Ghost.Transform.LocalScale);
        Assert.Equal(1, entered);
    }

    [Fact]
    public void APortalTakesOnlyCharactersAndNothingWhileItIsOff()
    {
        using var w = new PropsWorld(ghostAt: new Vector3(-4, 0, -3));
        var (a, _) = Pair(w);
        var crate = w.AddBall("Crate", Near + new Vector3(0, 0, -3));
        // The slide ends inside the portal's box, so the crate does enter the trigger. Staying at
        // z = 0 rather than 8 shows it was refused.
        w.Slide(crate, Near + new Vector3(0, 0.5f, 0));
        w.Seconds(0.6f);
        Assert.Equal(Near.Z, crate.Position.Z, 0.01f);

        a.isActive = false;
        w.PutGhost(Near);
        w.Seconds(0.6f);
        Assert.Equal(Near.Z, w.Ghost.Transform.Position.Z, 0.01f);
    }

    private static WindTunnel Tunnel(PropsWorld w, string name, Vector3 at, Vector3 to)
    {
        var end = w.World.CreateObject(name + "End");
        end.Transform.Position = to;
        // The destination is set in the setUp callback, so it is in place before the tunnel wakes.
        return w.AddVolume<WindTunnel>(name, at, new Vector3(1, 2, 1), t => t.destination = end.Transform);
    }

    [Fact]
    public void AWindTunnelBlowsTheGhostToItsEndAtSixUnitsASecondAndAnotherWaitsUntilTheRideIsOver()
    {
        using var w = new PropsWorld(ghostAt: new Vector3(0, 0, -3));
        // Twelve units at six a second make a two-second ride. It passes the side duct at z = 4
        // after about two thirds of a second.
        Tunnel(w, "Long", Vector3.Zero, new Vector3(0, 0, 12));
        Tunnel(w, "Side", new Vector3(0, 0, 4), new Vector3(-8, 0, 4));
        w.Frames(1);
        w.PutGhost(Vector3.Zero);
        Assert.True(WindTunnel.isMoving);

        // Half a second in: three units along, and crossing the side duct changes nothing.
        w.Seconds(0.5f);
        Assert.InRange(w.Ghost.Transform.Position.Z, 2.4f, 3.6f);
        w.Seconds(1.6f);
        var at = w.Ghost.Transform.Position;
        // Had the side duct taken the ghost in passing, x would be heading for -8. Zero here shows
        // that it waited.
        Assert.Equal(0f, at.X, 0.01f);
        Assert.Equal(12f, at.Z, 0.01f);
        Assert.False(WindTunnel.isMoving);

        // The same duct works now that isMoving is false. Its eight units take about 1.3 seconds,
        // within the two allowed.
        w.PutGhost(new Vector3(0, 0, 4));
        w.Seconds(2f);
        Assert.Equal(-8f, w.Ghost.Transform.Position.X, 0.01f);
    }

    [Fact]
    public void ARideCutShortLeavesTheTunnelsWorking()
    {
        using var w = new PropsWorld(ghostAt: new Vector3(0, 0, -3));
        Tunnel(w, "Long", Vector3.Zero, new Vector3(0, 0, 12));
        w.Frames(1);
        w.PutGhost(Vector3.Zero);
        Assert.True(WindTunnel.isMoving);
        // Killing the tween means the ride never reaches its end, yet the flag must still clear.
        // Being static, a flag left set would hold back the other tunnels too.
        w.World.Tweens.Kill(w.Ghost.Transform);
        Assert.False(WindTunnel.isMoving);
    }
}
