/*
 * Exercises props that burst, an explosion set off by a tagged collider, a model whose parts
 * explode together, and bots broken by particle hits. Each test builds its own EffectsWorld, and
 * PreBroken and Bot assemble the crates and bots used in it. A test triggers the effect, lets
 * simulated time pass, then compares positions, active flags, event counts and recorded pulses
 * with the state before. Delayed effects are sampled on both sides of their delay, so firing too
 * early fails as well as not firing.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.FX;

public class BreakApartTests
{
    /// <summary>A pre-broken crate: four kinematic blocks side by side, held together until it is told to burst.</summary>
    private static CustomExploder PreBroken(EffectsWorld w, Vector3 at, float delay = 0f)
    {
        var exploder = w.Add<CustomExploder>("Crate", at, go =>
        {
            var e = go.AddComponent<CustomExploder>();
            e.delay = delay;
            e.explosionForce = 6f;
            // The centres lie at local x = -0.75, -0.25, 0.25 and 0.75, and boxes 0.45 wide leave
            // gaps of 0.05. Piece 0 is therefore the leftmost and piece 3 the rightmost, which the
            // outward-throw check relies on.
            for (var i = 0; i < 4; i++)
            {
                var piece = w.Child(go, "Piece" + i, new Vector3(-0.75f + i * 0.5f, 0.5f, 0));
                piece.AddComponent<BoxCollider>().size = new Vector3(0.45f);
                var rb = piece.AddComponent<Rigidbody>();
                // A kinematic body ignores gravity and forces, so the pieces hang in place until
                // the burst releases them. Adding each body to the list is what puts it in the
                // burst.
                rb.isKinematic = true;
                e.pieces.Add(rb);
            }
        });
        w.Frames(1);
        return exploder;
    }

    [Fact]
    public void ABurstFromAPointThrowsEveryPieceUpAndAwayFromItWithAWarningPulse()
    {
        using var w = new EffectsWorld();
        w.AddFloor();
        var crate = PreBroken(w, new Vector3(0, 0, 4));
        // Positions are copied out as values here, so they stay at the starting points while the
        // bodies move.
        var start = crate.pieces.ConvertAll(p => p.Position);
        // The point is the crate's own origin at floor level. The pieces sit 0.5 above it and to
        // both sides, so away from it means up and outwards; piece 0, for example, lies at (-0.75,
        // 0.5) from it.
        crate.CustomExplosion(new Vector3(0, 0, 4));
        Assert.Contains(HapticType.Warning, w.Haptics.Played);
        w.Seconds(0.25f);
        for (var i = 0; i < crate.pieces.Count; i++)
        {
            var p = crate.pieces[i];
            Assert.False(p.IsKinematic);
            Assert.True(p.Position.Y > start[i].Y + 0.3f, $"piece {i} rose only to {p.Position.Y}");
            // The outer pieces are thrown outwards, each to its own side.
            if (i == 0) Assert.True(p.Position.X < start[i].X);
            if (i == 3) Assert.True(p.Position.X > start[i].X);
        }
    }

    [Fact]
    public void ABurstWithoutAPointWaitsItsDelayAndSpinsThePiecesForwardFromBehind()
    {
        using var w = new EffectsWorld();
        w.AddFloor();
        var crate = PreBroken(w, new Vector3(0, 0, 4), delay: 0.5f);
        var start = crate.pieces.ConvertAll(p => p.Position);
        // The looks come at 0.4 s and 0.75 s, either side of the 0.5 s delay. The second leaves
        // about a quarter of a second of flight for a piece to move more than 0.1 forward.
        crate.CustomExplosion();
        w.Seconds(0.4f);
        Assert.All(crate.pieces, p => Assert.True(p.IsKinematic));
        // The pulse belongs to the burst and not to the call, so nothing may be recorded while the
        // delay runs.
        Assert.Empty(w.Haptics.Played);
        w.Seconds(0.35f);
        Assert.Contains(HapticType.Warning, w.Haptics.Played);
        for (var i = 0; i < crate.pieces.Count; i++)
        {
            var p = crate.pieces[i];
            Assert.False(p.IsKinematic);
            Assert.True(p.Position.Z > start[i].Z + 0.1f, $"piece {i} was not thrown forward ({p.Position.Z})");
            Assert.True(p.AngularVelocity.Length() > 1f, $"piece {i} does not spin");
        }
    }

    [Fact]
    public void WithVibrationOffABurstGivesNoPulse()
    {
        using var w = new EffectsWorld();
        w.Prefs.SetInt(PrefsKeys.IsVibrationOn, 0);
        // No time needs to pass before the check, because a burst from a point without a delay
        // gives its pulse within the call, as the first test shows.
        PreBroken(w, new Vector3(0, 0, 4)).CustomExplosion(new Vector3(0, 0, 4));
        Assert.Empty(w.Haptics.Played);
    }

    [Fact]
    public void OnlyWhatCarriesTheTagSetsACustomExplosionOff()
    {
        using var w = new EffectsWorld();
        var puff = w.Add<ParticleSystem>("Puff", new Vector3(0, 1, 4), go =>
        {
            var ps = go.AddComponent<ParticleSystem>();
            ps.playOnAwake = false;
            // The puff starts inactive and silent, so finding it active and playing at the end
            // shows that the bubble switched it on.
            go.SetActive(false);
        });
        var bubble = w.Add<CustomExplosion>("Bubble", new Vector3(0, 0.5f, 4), go =>
        {
            go.AddComponent<SphereCollider>().radius = 0.5f;
            var e = go.AddComponent<CustomExplosion>();
            e.collisionTag = "Player";
        });
        bubble.explosion = puff;
        // A ball starts 2 units short of the bubble's centre. With radii of 0.3 and 0.5 they touch
        // after 1.2 units, which takes 0.2 s at speed 6, well inside the 0.4 s each run lasts.
        Rigidbody Ball(string name, string tag, float x)
        {
            var rb = w.Add<Rigidbody>(name, new Vector3(x, 0.5f, 2), go =>
            {
                go.Tag = tag;
                go.AddComponent<SphereCollider>().radius = 0.3f;
                go.AddComponent<Rigidbody>().useGravity = false;
            });
            w.Frames(1);
            return rb;
        }
        var stray = Ball("Stray", "Untagged", 0f);
        stray.Velocity = new Vector3(0, 0, 6);
        w.Seconds(0.4f);
        Assert.True(bubble.GameObject.ActiveSelf);
        // Moves the untagged ball out of the lane so that the tagged one meets the bubble alone.
        stray.Position = new Vector3(-5, 0.5f, 0);
        Ball("Ghostly", "Player", 0f).Velocity = new Vector3(0, 0, 6);
        w.Seconds(0.4f);
        Assert.False(bubble.GameObject.ActiveSelf);
        Assert.True(puff.GameObject.ActiveSelf);
        Assert.True(puff.isPlaying);
    }

    [Fact]
    public void ExplodingChildrenBreaksTheModelAndEveryPartWithAnExploderAfterTheDelay()
    {
        using var w = new EffectsWorld();
        w.AddFloor();
        // Collects the exploder on the root as well as those on the two children, so the later
        // checks cover all three.
        var parts = new List<MeshExploder>();
        var statue = w.Add<ExplodeChildren>("Statue", new Vector3(0, 0, 4), go =>
        {
            go.AddComponent<MeshRenderer>();
            parts.Add(go.AddComponent<MeshExploder>());
            foreach (var name in new[] { "Head", "Arm" })
            {
                var part = w.Child(go, name, new Vector3(0, 1.2f, 0));
                part.AddComponent<MeshRenderer>();
                parts.Add(part.AddComponent<MeshExploder>());
            }
            go.AddComponent<ExplodeChildren>().delay = 0.3f;
        });
        w.Frames(1);
        statue.Explode();
        w.Seconds(0.2f);
        // At 0.2 s the 0.3 s delay is still running; the next look, at 0.4 s, is past it. A count
        // of exactly one also rules out the root being exploded twice, once as the model and once
        // as a part.
        Assert.All(parts, p => Assert.Equal(0, p.explosions));
        w.Seconds(0.2f);
        Assert.All(parts, p => Assert.Equal(1, p.explosions));
        Assert.All(parts, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.Contains(HapticType.Warning, w.Haptics.Played);
        Assert.NotEmpty(w.World.FindObjectsOfType<ExplodedPiece>());
    }

    // ----- bots broken by particles -----

    private static SimpleDetectorBotBehaviour Bot(EffectsWorld w, string name, Vector3 at) =>
        w.Add<SimpleDetectorBotBehaviour>(name, at, go =>
        {
            go.AddComponent<BoxCollider>().size = new Vector3(0.8f, 1.2f, 0.8f);
            // This child is the part that the repeated-hit test passes as the thing struck, so it
            // must stay the bot's first child.
            w.Child(go, "Head", new Vector3(0, 0.8f, 0));
            go.AddComponent<SimpleDetectorBotBehaviour>();
        });

    [Fact]
    public void ABotHitTwiceBreaksOnceAndTheEventComesWithTheThirdDistinctBotAndEachOneAfter()
    {
        using var w = new EffectsWorld();
        var bots = new[] { Bot(w, "A", new Vector3(-2, 0, 3)), Bot(w, "B", new Vector3(0, 0, 3)), Bot(w, "C", new Vector3(2, 0, 3)), Bot(w, "D", new Vector3(4, 0, 3)) };
        // The system does not play by itself. Hits are delivered by calling OnParticleCollision
        // directly, which keeps their order exact.
        var sparks = w.Add<BotDestroyingParticles>("Sparks", new Vector3(0, 1, 0), go => go.AddComponent<ParticleSystem>().playOnAwake = false);
        var events = 0;
        sparks.onAllRobotsBroken.AddListener(() => events++);
        w.Frames(1);

        // Each number is the running total of events after that hit. A and B, even when hit twice,
        // leave it at 0; C is the third distinct bot and makes it 1; repeats of A and C add
        // nothing; D makes it 2.
        var hits = new[] { ("A", 0), ("A", 0), ("B", 0), ("B", 0), ("C", 1), ("A", 1), ("C", 1), ("D", 2) };
        foreach (var (name, expectedEvents) in hits)
        {
            var bot = bots.First(b => b.GameObject.Name == name);
            // The hit may land on a part of the bot, not its root.
            sparks.OnParticleCollision(bot.Transform.GetChild(0).GameObject);
            Assert.Equal(expectedEvents, events);
        }
        // Each bot broke once: one pulse each.
        Assert.Equal(4, w.Haptics.Played.Count(h => h == HapticType.MediumImpact));
        // The list keeps the order of first hits and holds no bot twice.
        Assert.Equal(["A", "B", "C", "D"], sparks.destroyedBots.Select(b => b.GameObject.Name));
        Assert.All(bots, b => Assert.False(b.isPatroling));
    }

    [Fact]
    public void AStreamOfParticlesBreaksTheBotItReaches()
    {
        using var w = new EffectsWorld();
        var bot = Bot(w, "Bot", new Vector3(0, 0.6f, 3));
        var sparks = w.Add<BotDestroyingParticles>("Sparks", new Vector3(0, 0.6f, 0), go =>
        {
            var ps = go.AddComponent<ParticleSystem>();
            ps.shape = ParticleShapeType.Point;
            // At speed 8 for one second a particle can travel 8 units. The bot's near face is at z
            // = 2.6, so the first ones arrive after roughly a third of a second.
            ps.startSpeed = 8f;
            ps.startLifetime = 1f;
            ps.rateOverTime = 30f;
            ps.collisionEnabled = true;
            ps.simulationSpace = ParticleSimulationSpace.World;
            // With a threshold of one, the first broken bot already raises the event. The stream
            // runs on for the rest of the second, yet the bot must be listed once and the event
            // raised once.
            go.AddComponent<BotDestroyingParticles>().nRobots = 1;
        });
        var events = 0;
        sparks.onAllRobotsBroken.AddListener(() => events++);
        w.Seconds(1f);
        Assert.False(bot.isPatroling);
        Assert.Single(sparks.destroyedBots);
        Assert.Equal(1, events);
    }
}
