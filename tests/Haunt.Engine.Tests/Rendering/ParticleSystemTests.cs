/*
 * Checks the timing, limits and life cycle of ParticleSystem by running a headless world for a set
 * time and then counting or reading the particles. Effect builds the system on a detached object,
 * applies the test's settings and only then puts it in the scene, so that it never wakes half
 * configured. Several tests use a lifetime longer than the run, which makes the particle count
 * equal to the number emitted. The rest cover stopping, child effects, changes over a particle's
 * life, simulation space, repeatable runs and allocation.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    private static ParticleSystem Effect(GameWorld world, Action<ParticleSystem> setup, bool play = true)
    {
        var go = world.CreateDetached("fx");
        var ps = go.AddComponent<ParticleSystem>();
        // Turned off before setup runs, so that a test can still turn it back on there.
        ps.playOnAwake = false;
        setup(ps);
        go.Transform.SetParent(null);
        // The object joins the scene after setup; adding it earlier would let it wake with default
        // settings.
        world.Scenes.ActiveScene.AddRoot(go);
        // Tests that attach children first pass false and call Play themselves.
        if (play) ps.Play();
        return ps;
    }

    private static ParticleBurst Burst(float time, int count, int cycles = 1, float interval = 0.01f) =>
        new() { time = time, count = count, cycles = cycles, interval = interval };

    /// <summary>
    /// In the last case the burst fires at 0.2, 0.45, 0.7 and 0.95 seconds, 5 particles each time,
    /// which makes 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 30, 1, 0.1f, 30)]
    [InlineData(0f, 10, 3, 0.1f, 30)]
    [InlineData(0.5f, 12, 1, 0.1f, 12)]
    [InlineData(0.2f, 5, 4, 0.25f, 20)]
    public void Bursts_emit_their_counts_once_per_cycle(float time, int count, int cycles, float interval, int expected)
    {
        using var world = new GameWorld();
        var ps = Effect(world, p =>
        {
            p.rateOverTime = 0f;
            p.looping = false;
            p.duration = 2f;
            p.startLifetime = 10f;
            p.bursts.Add(Burst(time, count, cycles, interval));
        });

        // Stays inside the 2 second duration and well short of the 10 second lifetime, so each
        // particle emitted is still there to count.
        HeadlessRunner.RunSeconds(world, 1.9f);

        Assert.Equal(expected, ps.particleCount);
    }

    [Fact]
    public void A_looping_effect_fires_its_burst_again_each_cycle()
    {
        using var world = new GameWorld();
        var ps = Effect(world, p =>
        {
            p.rateOverTime = 0f;
            p.duration = 1f;
            p.startLifetime = 100f;
            p.bursts.Add(Burst(0f, 7));
        });

        // Cycles begin at 0, 1 and 2 seconds, so the burst of 7 has fired three times: 21.
        HeadlessRunner.RunSeconds(world, 2.5f);

        Assert.Equal(21, ps.particleCount);
    }

    [Fact]
    public void Particles_die_when_their_lifetime_runs_out()
    {
        using var world = new GameWorld();
        var ps = Effect(world, p =>
        {
            p.rateOverTime = 0f;
            p.looping = false;
            p.duration = 0.1f;
            p.startLifetime = 0.5f;
            p.bursts.Add(Burst(0f, 20));
        });

        HeadlessRunner.RunSeconds(world, 0.45f);
        Assert.Equal(20, ps.particleCount);
        // The duration of 0.1 is long over, yet the effect counts as playing while particles live.
        // It ends with the last of them, between 0.45 and 0.55 seconds.
        Assert.True(ps.isPlaying);

        HeadlessRunner.RunSeconds(world, 0.1f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void Rate_over_time_emits_that_many_a_second_and_max_particles_caps_them()
    {
        using var world = new GameWorld();
        var steady = Effect(world, p => { p.rateOverTime = 30f; p.startLifetime = 100f; });
        var capped = Effect(world, p => { p.rateOverTime = 30f; p.startLifetime = 100f; p.maxParticles = 12; });

        HeadlessRunner.RunSeconds(world, 1f);

        // At 30 a second the last particle may fall just past the final frame, so 29 is accepted
        // as well.
        Assert.InRange(steady.particleCount, 29, 30);
        Assert.Equal(12, capped.particleCount);
    }

    [Fact]
    public void Stop_ends_emission_at_once_but_lets_live_particles_finish()
    {
        using var world = new GameWorld();
        var ps = Effect(world, p => { p.rateOverTime = 50f; p.startLifetime = 0.3f; });
        HeadlessRunner.RunSeconds(world, 0.2f);
        var alive = ps.particleCount;

        ps.Stop();

        Assert.False(ps.isPlaying);
        Assert.True(alive > 0);
        HeadlessRunner.RunFrames(world, 1);
        // The count before Stop is the upper limit, since nothing new may appear; the lower limit
        // of 1 shows that Stop did not clear the particles.
        Assert.InRange(ps.particleCount, 1, alive);
        // Longer than the 0.3 second lifetime, so even the youngest particle has died.
        HeadlessRunner.RunSeconds(world, 0.4f);
        Assert.Equal(0, ps.particleCount);

        ps.Stop(behavior: ParticleStopBehavior.StopEmittingAndClear);
        // A stopped and cleared effect must be able to start emitting again.
        ps.Play();
        HeadlessRunner.RunSeconds(world, 0.1f);
        Assert.True(ps.particleCount > 0);
    }

    [Theory]
    [InlineData(ParticleStopAction.Destroy)]
    [InlineData(ParticleStopAction.Disable)]
    public void A_one_shot_effect_with_a_stop_action_cleans_up_when_its_last_particle_dies(ParticleStopAction action)
    {
        using var world = new GameWorld();
        var ps = Effect(world, p =>
        {
            p.rateOverTime = 0f;
            p.looping = false;
            p.duration = 0.2f;
            p.startLifetime = 0.3f;
            p.stopAction = action;
            p.bursts.Add(Burst(0f, 5));
        });

        HeadlessRunner.RunSeconds(world, 0.25f);
        // At 0.25 seconds the duration of 0.2 is over but the particles live until 0.3, so the
        // stop action must not have run yet.
        Assert.False(ps.GameObject.IsDestroyed);
        Assert.True(ps.GameObject.ActiveSelf);

        HeadlessRunner.RunSeconds(world, 0.2f);
        if (action == ParticleStopAction.Destroy) Assert.True(ps.GameObject.IsDestroyed);
        else Assert.False(ps.GameObject.ActiveSelf);
    }

    [Fact]
    public void Play_and_stop_reach_the_effects_among_the_children()
    {
        using var world = new GameWorld();
        // Not played yet, because the child has to be attached before Play is called for it to be
        // reached.
        var parent = Effect(world, p => p.rateOverTime = 20f, play: false);
        var childGo = world.CreateObject("child");
        childGo.Transform.SetParent(parent.Transform);
        var child = childGo.AddComponent<ParticleSystem>();
        child.playOnAwake = false;

        parent.Play();
        Assert.True(child.isPlaying);
        parent.Stop();
        Assert.False(child.isPlaying);
        // The child was stopped together with its parent above, so it must stay stopped when only
        // the parent is played.
        parent.Play(withChildren: false);
        Assert.False(child.isPlaying);
    }

    [Fact]
    public void Gravity_pulls_particles_down_and_colour_and_size_change_over_their_life()
    {
        using var world = new GameWorld();
        var ps = Effect(world, p =>
        {
            p.rateOverTime = 0f;
            p.startSpeed = 0f;
            p.startLifetime = 1f;
            p.startSize = 2f;
            p.gravityModifier = 1f;
            p.simulationSpace = ParticleSimulationSpace.World;
            p.shape = ParticleShapeType.Point;
            p.colorOverLifetime = true;
            p.colorOverLifetimeStart = Color.White;
            p.colorOverLifetimeEnd = new Color(1, 1, 1, 0);
            p.sizeOverLifetime = true;
            p.sizeOverLifetimeStart = 1f;
            p.sizeOverLifetimeEnd = 0f;
        });
        // The rate is zero and there are no bursts, so this is the one particle read below.
        ps.Emit(1);

        HeadlessRunner.RunSeconds(world, 0.5f);

        var particle = ps.Particles[0];
        // Half a second of fall at about 9.8 covers 0.5 × 9.8 × 0.25 ≈ 1.2 units.
        Assert.True(particle.position.Y < -1f);
        Assert.InRange(particle.color.a, 0.4f, 0.6f);
        // Halfway through its life the size factor has gone from 1 to 0.5, which times the start
        // size of 2 gives 1. Alpha is likewise near 0.5.
        Assert.InRange(particle.size, 0.8f, 1.2f);
    }

    [Fact]
    public void A_local_space_effect_carries_its_particles_along_and_a_world_space_one_leaves_them_behind()
    {
        using var world = new GameWorld();
        void Setup(ParticleSystem p)
        {
            p.rateOverTime = 0f;
            p.startSpeed = 0f;
            p.startLifetime = 10f;
            p.shape = ParticleShapeType.Point;
        }
        var local = Effect(world, Setup);
        var inWorld = Effect(world, p => { Setup(p); p.simulationSpace = ParticleSimulationSpace.World; });
        local.Emit(1);
        inWorld.Emit(1);

        // The objects move after emitting. With no start speed and a point shape, a shift in a
        // particle's world position can only come from its object.
        local.Transform.Position = new Vector3(3, 0, 0);
        inWorld.Transform.Position = new Vector3(3, 0, 0);
        HeadlessRunner.RunFrames(world, 1);

        Assert.Equal(new Vector3(3, 0, 0), local.WorldPosition(local.Particles[0]));
        Assert.Equal(Vector3.Zero, inWorld.WorldPosition(inWorld.Particles[0]));
    }

    [Fact]
    public void The_same_effect_in_two_runs_makes_the_same_particles()
    {
        static Vector3 Run()
        {
            using var world = new GameWorld(seed: 7);
            var ps = Effect(world, p => { p.rateOverTime = 40f; p.shape = ParticleShapeType.Sphere; });
            HeadlessRunner.RunSeconds(world, 0.5f);
            var sum = Vector3.Zero;
            // Adding up the positions turns a whole run into one value, so a difference in a
            // single particle shows up.
            foreach (var particle in ps.Particles) sum += particle.position;
            return sum;
        }
        // Compared without tolerance: two worlds with the same seed must agree exactly.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_playing_effect_allocates_nothing_once_it_has_grown()
    {
        using var world = new GameWorld();
        Effect(world, p => { p.rateOverTime = 200f; p.startLifetime = 0.5f; p.gravityModifier = 1f; p.colorOverLifetime = true; });
        // With 200 a second living 0.5 seconds, about 100 are alive. After a full second births
        // and deaths balance, so storage has no more reason to grow.
        HeadlessRunner.RunSeconds(world, 1f);

        var bytes = SteadyState.BytesPerRound(() => HeadlessRunner.RunFrames(world, 1), iterations: 60);

        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Deactivating_an_effect_clears_it_and_activating_it_plays_again_when_it_plays_on_awake()
    {
        using var world = new GameWorld();
        // Overrides the false that Effect sets, which is what lets reactivation start the effect
        // again without a call to Play.
        var ps = Effect(world, p => { p.rateOverTime = 50f; p.playOnAwake = true; });
        HeadlessRunner.RunSeconds(world, 0.2f);

        ps.GameObject.SetActive(false);
        // The particles must go at once, with no frame run in between.
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
        ps.GameObject.SetActive(true);
        Assert.True(ps.isPlaying);
    }
}
