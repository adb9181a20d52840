/*
 * Checks the logic around picture quality without opening a window: the stored setting and its
 * command line switch, frame pacing, the resolution guard, captured frame files and the thinning
 * of particles. Time is never waited for: the pacer reads a clock the test moves, and the guard is
 * handed its timestamps. The classes share no state, and the tests that need files write them
 * under a temporary folder of their own. Many expected numbers follow from a trace over several
 * calls, so the order of calls within a test matters.
 */
using System.Diagnostics;
using Haunt.Desktop.Rendering;
using Haunt.Engine;

namespace Haunt.Desktop.Tests.Rendering;

/// <summary>The picture quality setting: where it comes from, where it is kept, and what each level asks for.</summary>
public class GraphicsSettingsTests
{
    [Fact]
    public void A_first_start_is_unchosen_until_the_warm_up_picks_and_then_the_pick_is_kept()
    {
        // One preference store behind two GraphicsSettings plays two starts of the game: what the
        // first writes is all the second knows.
        var prefs = new MemoryPreferences();
        var first = new GraphicsSettings(prefs);
        Assert.False(first.IsChosen);
        Assert.False(prefs.HasKey(GraphicsSettings.PreferenceKey));

        // Choose stores its level only while none is chosen, unlike SetQuality, which replaces
        // whatever is there.
        first.Choose(GraphicsQuality.Low);
        Assert.Equal("low", prefs.GetString(GraphicsSettings.PreferenceKey));
        // A later warm-up (or a second call) never overrides what was chosen.
        first.Choose(GraphicsQuality.High);
        Assert.Equal(GraphicsQuality.Low, first.Quality);

        var next = new GraphicsSettings(prefs);
        Assert.True(next.IsChosen);
        Assert.Equal(GraphicsQuality.Low, next.Quality);
    }

    [Fact]
    public void The_command_line_and_the_setter_store_their_level_and_tell_the_renderer()
    {
        var prefs = new MemoryPreferences();
        // The store says low and the constructor argument says high: the argument wins and is
        // written back, so a later start without it would read high.
        prefs.SetString(GraphicsSettings.PreferenceKey, "low");
        var settings = new GraphicsSettings(prefs, GraphicsQuality.High);
        Assert.Equal(GraphicsQuality.High, settings.Quality);
        Assert.Equal("high", prefs.GetString(GraphicsSettings.PreferenceKey));

        var heard = new List<GraphicsQuality>();
        // Subscribed after construction, so the list holds only what the SetQuality calls raise.
        // Two calls with the same level must give one event and one Version step.
        settings.Changed += heard.Add;
        var version = settings.Version;
        settings.SetQuality(GraphicsQuality.Medium);
        settings.SetQuality(GraphicsQuality.Medium);
        Assert.Equal([GraphicsQuality.Medium], heard);
        Assert.Equal(version + 1, settings.Version);
        Assert.Equal("medium", prefs.GetString(GraphicsSettings.PreferenceKey));
        // A cast lets any number into an enum variable, so the setter has to check the range
        // itself.
        Assert.Throws<ArgumentOutOfRangeException>(() => settings.SetQuality((GraphicsQuality)7));
    }

    [Theory]
    [InlineData("ultra")]
    [InlineData("")]
    [InlineData("2")]
    public void A_stored_value_this_build_does_not_know_means_measure_again(string stored)
    {
        // .NET's enum parsing also accepts digits, so "2" pins that a stored number is not taken
        // for a level. Unknown text leaves the setting unchosen instead of throwing.
        var prefs = new MemoryPreferences();
        prefs.SetString(GraphicsSettings.PreferenceKey, stored);
        Assert.False(new GraphicsSettings(prefs).IsChosen);
    }

    [Fact]
    public void Each_level_costs_less_than_the_one_above_and_only_high_is_anti_aliased()
    {
        var low = GraphicsSettings.ProfileOf(GraphicsQuality.Low);
        var medium = GraphicsSettings.ProfileOf(GraphicsQuality.Medium);
        var high = GraphicsSettings.ProfileOf(GraphicsQuality.High);
        Assert.Equal((true, true, 1f, 1f), (high.Msaa, high.PerPixelStaticLighting, high.ParticleShare, high.RenderScale));
        // One assertion covers four flags: any single true among them fails it.
        Assert.False(medium.Msaa || low.Msaa || medium.PerPixelStaticLighting || low.PerPixelStaticLighting);
        // Strict comparisons: low, medium and 1 must all differ, so two levels sharing a value
        // would fail as well as a swapped pair.
        Assert.True(low.RenderScale < medium.RenderScale && medium.RenderScale < 1f);
        Assert.True(low.ParticleShare < medium.ParticleShare && medium.ParticleShare < 1f);
    }

    [Theory]
    [InlineData("--quality low", "low")]
    [InlineData("--quality HIGH", "HIGH")]
    public void The_command_line_takes_a_quality(string args, string expected)
    {
        // Case is ignored when the value is checked but kept in the result: HIGH comes back as
        // HIGH, so code reading Options.Quality must not rely on lower case.
        var parse = LaunchCommandLine.Parse(args.Split(' '));
        Assert.Equal(LaunchAction.Run, parse.Action);
        Assert.Equal(expected, parse.Options.Quality);
    }

    [Theory]
    [InlineData("--quality best", "--quality takes low, medium or high")]
    [InlineData("--headless --seconds 1 --capture-frame f.bin", "--capture-frame needs a window")]
    [InlineData("--capture-frame f.bin --screenshot s.png", "give one of them")]
    public void A_wrong_quality_or_capture_is_refused_with_what_to_do(string args, string message)
    {
        // Only a fragment of the message is compared and other errors may stand beside it, so the
        // wording around the fragment is free to change.
        var parse = LaunchCommandLine.Parse(args.Split(' '));
        Assert.Equal(LaunchAction.Invalid, parse.Action);
        Assert.Contains(parse.Errors, e => e.Contains(message, StringComparison.Ordinal));
    }
}

/// <summary>The window's own pacing, on a clock the test moves.</summary>
public class FramePacerTests
{
    private sealed class FakeClock
    {
        /// <summary>
        /// In Stopwatch ticks, the unit of the pacer's Period, so the tests can add fractions of a
        /// period to it directly.
        /// </summary>
        public long now;
        public readonly List<long> wakes = new();
        // Every reading moves time on a little, as a real clock does while the pacer spins.
        public long Read() => now += Stopwatch.Frequency / 100_000;
        /// <summary>
        /// Jumps by exactly the time asked for, without the oversleep of a real timer; any
        /// remainder passes through the 10 microseconds that each Read adds.
        /// </summary>
        public void Sleep(TimeSpan t) => now += (long)(t.TotalSeconds * Stopwatch.Frequency);
    }

    [Fact]
    public void Short_frames_are_held_to_the_beat_and_a_slightly_long_one_is_made_up_without_drift()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(60, clock.Read, clock.Sleep);
        var period = pacer.Period;
        pacer.WaitForSlot(); // books the first slot
        // Taken after the first slot is booked, so every wake divided by the period reads as a
        // slot number: 1.0 is the next slot, 2.0 the one after.
        var start = clock.now;
        // Traced in periods: 0.2 waits until 1.0; 1.0 + 0.5 waits until 2.0; 2.0 + 1.2 ends at
        // 3.2, past slot 3, and goes straight on; 3.2 + 0.1 waits until 4.0; the last two wake at
        // 5.0 and 6.0.
        var works = new[] { 0.2, 0.5, 1.2, 0.1, 0.3, 0.3 }; // in frames; the third runs long
        foreach (var w in works)
        {
            clock.now += (long)(w * period);
            pacer.WaitForSlot();
            clock.wakes.Add(clock.now - start);
        }
        // The long frame's slot is missed; the next ones return to the original beat instead of shifting it.
        var slots = clock.wakes.Select(t => (double)t / period).ToArray();
        // The hundredth of slack is about 167 microseconds at 60 frames a second, room for some
        // sixteen clock readings but not for a missed wait.
        Assert.InRange(slots[0], 1.0, 1.01);
        Assert.InRange(slots[1], 2.0, 2.01);
        Assert.InRange(slots[2], 3.1, 3.3); // late: no wait at all
        Assert.InRange(slots[3], 4.0, 4.01);
        Assert.InRange(slots[5], 6.0, 6.01);
    }

    [Fact]
    public void A_frame_late_by_more_than_a_period_starts_a_new_beat_instead_of_rushing_frames_out()
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(60, clock.Read, clock.Sleep);
        var period = pacer.Period;
        pacer.WaitForSlot();
        // The next slot was due one period after the first, so this arrives four periods late,
        // beyond the one period for which the old beat is kept.
        clock.now += 5 * period; // a hitch: a level loading
        pacer.WaitForSlot();
        var afterHitch = clock.now;
        // A tenth of a period of work: had the old beat survived, the next slot would already be
        // past and the wait would return at once.
        clock.now += period / 10;
        pacer.WaitForSlot();
        // A full period after the hitch, not at once to catch up on the four frames missed.
        Assert.InRange((double)(clock.now - afterHitch) / period, 1.0, 1.01);
    }

    [Fact]
    public void Unpaced_never_waits()
    {
        var clock = new FakeClock();
        // The sleep delegate throws, so a single attempt to sleep fails the test. A rate of 0 must
        // give a Period of 0 rather than a division by zero.
        var pacer = new FramePacer(0, clock.Read, _ => throw new InvalidOperationException("slept"));
        pacer.WaitForSlot();
        pacer.WaitForSlot();
        Assert.Equal(0, pacer.Period);
    }
}

/// <summary>The resolution guard on frame times the test makes up.</summary>
public class ResolutionGuardTests
{
    /// <summary>
    /// Feeds the guard the same work time at 60 frames a second for the given span and returns the
    /// time reached. Passing that time into the next call makes two runs one unbroken stretch. The
    /// guard itself is changed in place.
    /// </summary>
    private static (ResolutionGuard guard, double now) Run(ResolutionGuard guard, double now, double workMs, double seconds)
    {
        for (var t = 0.0; t < seconds; t += 1.0 / 60)
        {
            guard.Observe(workMs, now);
            now += 1.0 / 60;
        }
        return (guard, now);
    }

    [Fact]
    public void Work_over_budget_for_a_second_steps_down_and_room_for_two_steps_back_up_to_the_ceiling_only()
    {
        var guard = new ResolutionGuard();
        guard.SetCeiling(0.75f);
        Assert.Equal(0.75f, guard.Scale);
        // Carried from run to run: 0.9 s and then 0.2 s at 20 ms make 1.1 s without a break, which
        // crosses the one second limit only in the second run.
        var now = 0.0;
        (_, now) = Run(guard, now, 20, 0.9);
        Assert.Equal(0.75f, guard.Scale); // not yet a second
        (_, now) = Run(guard, now, 20, 0.2);
        Assert.Equal(0.6f, guard.Scale);
        // Exactly one step: the 0.1 s or so left after it is too short to earn another.
        Assert.Equal(1, guard.StepsDown);

        (_, now) = Run(guard, now, 4, 2.1);
        // At 4 ms there is room to spare, and 2.1 s of it just passes the two seconds that a step
        // up takes.
        Assert.Equal(0.75f, guard.Scale);
        (_, now) = Run(guard, now, 4, 10);
        Assert.Equal(0.75f, guard.Scale); // never above the quality's own resolution
        // Ten more seconds with room would earn several steps, but at the ceiling none is taken
        // and none is counted.
        Assert.Equal(1, guard.StepsUp);
    }

    [Fact]
    public void Single_slow_frames_and_middling_work_never_move_it()
    {
        var guard = new ResolutionGuard();
        guard.SetCeiling(1f);
        var now = 0.0;
        // 600 frames are ten seconds, far longer than either step needs. The hitches lift the mean
        // work to 15 ms (one frame of 60, nine of 10), and still nothing may move.
        for (var i = 0; i < 600; i++)
        {
            // One frame in ten is a hitch; the rest sit between room and budget.
            guard.Observe(i % 10 == 0 ? 60 : 10, now);
            now += 1.0 / 60;
        }
        Assert.Equal((1f, 0, 0), (guard.Scale, guard.StepsDown, guard.StepsUp));
    }

    [Fact]
    public void A_new_quality_starts_at_its_own_resolution_and_a_disabled_guard_stays_there()
    {
        var guard = new ResolutionGuard();
        guard.SetCeiling(1f);
        // The returned pair can be dropped because Run works on this very instance; the next line
        // reads the lowered scale from it.
        Run(guard, 0, 30, 3);
        Assert.True(guard.Scale < 1f);
        // A new ceiling sets the scale outright, whatever the guard had stepped down to before.
        guard.SetCeiling(0.5f);
        Assert.Equal(0.5f, guard.Scale);

        // The same 30 ms load as above, and for longer, so only Enabled explains why the scale
        // stays at the ceiling.
        var off = new ResolutionGuard { Enabled = false };
        off.SetCeiling(1f);
        Run(off, 0, 30, 5);
        Assert.Equal(1f, off.Scale);
    }
}

/// <summary>The captured frame file the render floor benchmark reads.</summary>
public sealed class FrameCaptureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each one gets an empty folder and Dispose
    /// removes only that one.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("haunt-capture-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// A small frame with distinct values, so that fields written and read in a different order
    /// show up as a mismatch.
    /// </summary>
    private static FrameCapture Sample()
    {
        var c = new FrameCapture
        {
            ScreenWidth = 540, ScreenHeight = 960, TargetWidth = 270, TargetHeight = 480, Msaa = true, Quality = "low",
            Background = new System.Numerics.Vector4(0.1f, 0.2f, 0.3f, 1f), Vignette = 0.4f,
            ViewProjection = System.Numerics.Matrix4x4.CreatePerspectiveFieldOfView(1f, 0.56f, 0.3f, 100f),
            LightDirection = new System.Numerics.Vector3(0.3f, -1f, 0.5f), PointCount = 2, FogRange = new System.Numerics.Vector2(10, 40),
        };
        // Only the second light is set; the array is compared whole, so its position has to
        // survive the file too.
        c.PointColors[1] = new System.Numerics.Vector4(1, 0.5f, 0.25f, 1);
        // The four arrays run in parallel, one entry per corner: three corners make one triangle.
        c.Draws.Add(new FrameCapture.Draw
        {
            Pass = DrawPass.Hull, Shader = "lit_vertex",
            Positions = [new(1, 2, 3), new(4, 5, 6), new(7, 8, 9)],
            Normals = [System.Numerics.Vector3.UnitY, System.Numerics.Vector3.UnitY, System.Numerics.Vector3.UnitX],
            Colors = [0xFF0000FFu, 0xFF00FF00u, 0x80FF0000u],
            Emission = [System.Numerics.Vector4.Zero, new(0, 0, 0, 1), new(0.5f, 0, 0, 0)],
        });
        return c;
    }

    [Fact]
    public void A_saved_frame_reads_back_draw_for_draw()
    {
        // The folder "sub" does not exist yet, so Save has to create the missing directories.
        var path = Path.Combine(_dir, "sub", "frame.bin");
        var saved = Sample();
        saved.Save(path);
        var read = FrameCapture.Load(path);
        Assert.Equal((540, 960, 270, 480, true, "low"), (read.ScreenWidth, read.ScreenHeight, read.TargetWidth, read.TargetHeight, read.Msaa, read.Quality));
        Assert.Equal(saved.ViewProjection, read.ViewProjection);
        Assert.Equal(saved.PointColors, read.PointColors);
        Assert.Equal((2, saved.FogRange, saved.Vignette), (read.PointCount, read.FogRange, read.Vignette));
        var d = Assert.Single(read.Draws);
        Assert.Equal((DrawPass.Hull, "lit_vertex"), (d.Pass, d.Shader));
        Assert.Equal(saved.Draws[0].Positions, d.Positions);
        Assert.Equal(saved.Draws[0].Colors, d.Colors);
        Assert.Equal(saved.Draws[0].Emission, d.Emission);
        // Corners is worked out from the draws: one draw of three positions gives 3.
        Assert.Equal(3, read.Corners);
    }

    [Fact]
    public void A_cut_short_or_foreign_file_is_refused_with_its_name()
    {
        var path = Path.Combine(_dir, "frame.bin");
        Sample().Save(path);
        var bytes = File.ReadAllBytes(path);
        // The start of the file stays intact, so reading gets under way before the data runs out.
        // Assert.Throws wants the exact type, so a bare EndOfStreamException would not pass.
        File.WriteAllBytes(path, bytes[..(bytes.Length - 10)]);
        var cut = Assert.Throws<InvalidDataException>(() => FrameCapture.Load(path));
        Assert.Contains(path, cut.Message, StringComparison.Ordinal);

        // This is still the whole file held in memory, not the shortened one, so the changed byte
        // is the only thing wrong with it.
        bytes[4] = 99; // the format version
        File.WriteAllBytes(path, bytes);
        Assert.Contains("capture it again", Assert.Throws<InvalidDataException>(() => FrameCapture.Load(path)).Message, StringComparison.Ordinal);
        // This text has an "a" where the version byte sits, so the file's kind must be checked
        // before its version; otherwise the message would be the one about capturing again.
        File.WriteAllText(path, "not a frame at all");
        Assert.Contains("not a captured frame", Assert.Throws<InvalidDataException>(() => FrameCapture.Load(path)).Message, StringComparison.Ordinal);
    }
}

/// <summary>Fewer particles drawn at the lower qualities: the right share, and always the same ones.</summary>
public class ParticleShareTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void About_the_share_is_drawn_and_a_particle_keeps_its_verdict_for_life(float share)
    {
        var kept = 0;
        // Only the serial number differs between these particles, so it alone, with the share,
        // decides the verdict.
        for (uint serial = 0; serial < 4000; serial++)
        {
            var p = new Particle { serial = serial, remainingLifetime = 1f };
            var verdict = FlatAppender.Drawn(p, share);
            if (verdict) kept++;
            // Ageing, moving and fading change nothing about whether it is drawn.
            p.remainingLifetime = 0.1f;
            p.position = new System.Numerics.Vector3(serial, 0, 0);
            Assert.Equal(verdict, FlatAppender.Drawn(p, share));
        }
        // The slack of 0.03 is 120 particles in 4000: at a share of 0.5, anything from 1880 to
        // 2120 kept will pass.
        Assert.InRange(kept / 4000f, share - 0.03f, share + 0.03f);
    }
}
