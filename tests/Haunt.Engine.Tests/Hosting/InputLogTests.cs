/*
 * Covers input logs from three sides: writing and reading back single frames, refusing damaged
 * text, and recording a small world and replaying it. A log is a header line, one JSON line per
 * frame with its time step, input and state hash, and an end line with the frame count and last
 * hash. InputRecorder writes those lines while a world ticks; InputReplay feeds them to a second
 * world built the same way and compares states, so Parted names the first frame that differs. All
 * logs are kept in memory as strings.
 */
using Haunt.Testing;
using System.Numerics;

namespace Haunt.Engine.Tests.Hosting;

/// <summary>Input logs: every input survives being written and read, faults say where, and a replay finds where it parts.</summary>
public class InputLogTests
{
    /// <summary>
    /// The two files differ in kind: the first is plain text, while the second holds the byte 255,
    /// which cannot occur in UTF-8, so it has to survive by some other route than text.
    /// </summary>
    private static readonly InputLogHeader Header = new()
    {
        Build = "1.0.0+test",
        Code = "c0de",
        Content = "c0a7",
        Seed = 7,
        Level = 3,
        LevelFile = "Worlds/Samples/Wilds",
        Channel = "taptap",
        Region = "CN",
        ClockUtc = new DateTime(2025, 3, 1, 8, 30, 0, DateTimeKind.Utc),
        LocalOffset = TimeSpan.FromHours(8),
        WindowAttention = true,
        Files = [new InputLogFile("prefs.json", "{\"CurrentLevelIndex\": 2}"u8.ToArray()), new InputLogFile("pic.bin", [0, 255, 1, 0])],
    };

    /// <summary>A frame that uses every kind of input, awkward values included.</summary>
    private static InputSample Busy()
    {
        var s = new InputSample { screenSize = new Vector2(720, 1280), pointerHeld = true, pointerPosition = new Vector2(100.25f, 1f / 3f) };
        // NaN here and the infinity below have no number form in JSON, and 1/3 has no short
        // decimal, so each tests that floats are written without loss.
        s.AddPointerTransition(true, new Vector2(100.25f, float.NaN));
        s.AddKeyTransition(KeyCode.W, true);
        s.AddKeyTransition(KeyCode.F9, false);
        s.keys.Add(KeyCode.W);
        s.keys.Add(KeyCode.Return);
        s.secondaryHeld = true;
        s.scroll = new Vector2(0, -2.5f);
        s.AddTouch(3, new Vector2(5, 6));
        // The quote, backslash and line break must be escaped or they would end the string or the
        // line. The ghost is two UTF-16 units, so nine chars are added in all.
        foreach (var c in "a\"b\\c\n✓👻") s.AddTyped(c);
        s.gamepadConnected = true;
        s.gamepadStick = new Vector2(-0.5f, float.PositiveInfinity);
        s.gamepadButtons = GamepadButtons.A | GamepadButtons.DpadLeft;
        s.windowFocused = false;
        s.windowMinimised = true;
        return s;
    }

    /// <summary>
    /// Writes the whole log before reading starts, and hands the reader over open: the caller
    /// disposes it.
    /// </summary>
    private static (InputLogReader reader, string text) WriteAndOpen(Action<InputLogWriter> write)
    {
        var text = new StringWriter();
        var writer = new InputLogWriter(text);
        writer.WriteHeader(Header);
        write(writer);
        return (new InputLogReader(new StringReader(text.ToString()), "run.input.jsonl"), text.ToString());
    }

    [Fact]
    public void EveryInputOfAFrameAndTheHeaderReadBackExactly()
    {
        var busy = Busy();
        var quiet = new InputSample { screenSize = busy.screenSize, pointerPosition = new Vector2(3, 4) };
        var (reader, _) = WriteAndOpen(w =>
        {
            // This hash is beyond the signed 64-bit range and beyond 2^53, up to which a double
            // holds each whole number, so a detour through either would spoil it.
            w.WriteFrame(0, 0.0171234f, busy, 0xfedcba9876543210);
            w.WriteFrame(1, 1f / 60f, quiet, 1);
            w.WriteEnd(2, 1);
        });
        using var opened = reader;

        // Record equality would compare the byte arrays inside Files by reference, and those just
        // read are new arrays. Files is therefore taken from the reader here and compared by name
        // and content on the next line.
        Assert.Equal(Header with { Files = reader.Header.Files }, reader.Header);
        Assert.Equal(Header.Files.Select(f => (f.Name, Convert.ToHexString(f.Bytes))), reader.Header.Files.Select(f => (f.Name, Convert.ToHexString(f.Bytes))));

        var read = new InputSample();
        Assert.True(reader.TryRead(read, out var frame));
        Assert.Equal((0, 0.0171234f, 0xfedcba9876543210UL), (frame.Number, frame.DeltaTime, frame.Hash));
        Assert.Equal(Describe(busy), Describe(read));

        // The same sample is filled again, so TryRead must clear what the busy frame left; a
        // leftover key would show up in Describe.
        Assert.True(reader.TryRead(read, out frame));
        Assert.Equal(Describe(quiet), Describe(read)); // the unchanged window size is left out and read back as it was
        Assert.False(reader.TryRead(read, out _));
        Assert.Equal((2, 1UL), reader.End);
    }

    /// <summary>
    /// Turns a sample into text so that two can be compared whole, NaN included. The arrays are
    /// read only up to their counts, since slots beyond them are not part of the sample.
    /// </summary>
    private static string Describe(InputSample s) => string.Join("; ",
        s.screenSize, s.pointerHeld, s.pointerPosition, s.secondaryHeld, s.middleHeld, s.scroll,
        string.Join(",", Enum.GetValues<KeyCode>().Where(s.keys.Contains)),
        string.Join(",", s.transitions.Take(s.transitionCount).Select(t => t.ToString())),
        string.Join(",", s.extraTouches.Take(s.extraTouchCount).Select(t => $"{t.fingerId}@{t.position}")),
        new string(s.typed, 0, s.typedCount), s.gamepadConnected, s.gamepadStick, s.gamepadButtons, s.windowFocused, s.windowMinimised);

    // Hand-edited logs go wrong in many ways; each is refused with the line and the field.
    [Theory]
    [InlineData("{\"f\":0,\"dt\":0.016", "line 2: not a JSON line")]
    [InlineData("{\"f\":1,\"dt\":0.016,\"p\":[0,0],\"hash\":\"0000000000000001\"}", "line 2, \"f\": frame 0 was expected here, not 1")]
    [InlineData("{\"f\":0,\"dt\":0.016,\"p\":[0,0],\"keys\":[\"Q\"],\"hash\":\"0000000000000001\"}", "line 2, \"keys\": \"Q\" is not a key the game reads")]
    [InlineData("{\"f\":0,\"dt\":0.016,\"p\":[0,0],\"t\":[\"P+ 5\"],\"hash\":\"0000000000000001\"}", "line 2, \"t\": \"P+ 5\": a pointer change is")]
    [InlineData("{\"f\":0,\"dt\":0.016,\"p\":[0,0],\"t\":[\"W\"],\"hash\":\"0000000000000001\"}", "line 2, \"t\": \"W\": a change is")]
    [InlineData("{\"f\":0,\"dt\":\"fast\",\"p\":[0,0],\"hash\":\"0000000000000001\"}", "line 2, \"dt\": expected a number")]
    [InlineData("{\"f\":0,\"dt\":0.016,\"p\":[0,0]}", "line 2, \"hash\": expected the state hash")]
    [InlineData("{\"f\":0,\"dt\":0.016,\"p\":[0,0],\"pad\":{\"stick\":[0,0],\"buttons\":[\"Z\"]},\"hash\":\"0000000000000001\"}", "line 2, \"pad.buttons\": \"Z\" is not a controller button")]
    public void ABrokenFrameLineIsRefusedWithItsLineAndField(string line, string message)
    {
        var text = Header.ToJson() + "\n" + line + "\n";
        using var reader = new InputLogReader(new StringReader(text), "run.input.jsonl");
        var e = Assert.Throws<InputLogException>(() => reader.TryRead(new InputSample(), out _));
        Assert.Contains("run.input.jsonl " + message, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("", "is empty: not an input log")]
    [InlineData("hello", "is not an input log: its first line is not JSON")]
    [InlineData("{\"seed\": 1}", "is not an input log: its first line has no \"hauntInputLog\"")]
    [InlineData("{\"hauntInputLog\": 2, \"clock\": \"2025-01-01T00:00:00Z\"}", "is an input log of format 2; this build reads format 1 only")]
    [InlineData("{\"hauntInputLog\": 1, \"clock\": \"2025-01-01T00:00:00Z\", \"files\": [{\"name\": \"../../.bashrc\", \"text\": \"\"}]}", "\"files[0].name\": \"../../.bashrc\" is not a plain file name")]
    public void AHeaderThatIsNoLogOfThisFormatIsRefused(string header, string message)
    {
        // Header faults come out of the constructor, before a frame is asked for.
        var e = Assert.Throws<InputLogException>(() => new InputLogReader(new StringReader(header), "run.input.jsonl"));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    // ----- recording and replaying a small world -----

    /// <summary>Moves its object toward the pointer while held and sideways while a key is held: the input shows in the state at once.</summary>
    private sealed class Follower : Behaviour
    {
        /// <summary>
        /// While the pointer is held, the object covers a tenth of the remaining way each frame,
        /// whatever the time step; only the D movement uses DeltaTime. The random step draws from
        /// the world's generator in each update, so a replay matches only with the same seed and
        /// the same number of draws. MakeWorld gives both runs seed 3.
        /// </summary>
        protected override void Update()
        {
            var input = World.Input;
            var p = Transform.Position;
            if (input.PointerHeld) p += new Vector3(input.PointerPosition.X - p.X, 0, input.PointerPosition.Y - p.Z) * 0.1f;
            if (input.GetKey(KeyCode.D)) p.X += Time.DeltaTime;
            if (input.GetKeyDown(KeyCode.Space)) p.Y += 1;
            Transform.Position = p + new Vector3(0, 0, World.Random.Range(0f, 0.001f));
        }
    }

    private static GameWorld MakeWorld()
    {
        var world = new GameWorld(seed: 3);
        world.CreateObject("Follower").AddComponent<Follower>();
        return world;
    }

    /// <summary>A minute's worth of frames of a scripted player, recorded.</summary>
    private static string Record(out ulong finalHash)
    {
        using var world = MakeWorld();
        var input = world.UseScriptedInput();
        var text = new StringWriter();
        var recorder = new InputRecorder(world, new InputLogWriter(text), Header);
        var random = new Random(11);
        // Input is scripted before the tick, so it belongs to the line of that frame number. The
        // pointer is held for frames 5 to 24, 45 to 64 and so on, and D for 10 to 29, 60 to 79 and
        // so on. The uneven time steps make a replay depend on the recorded ones; the 240 frames
        // add up to about 4.3 seconds.
        for (var frame = 0; frame < 240; frame++)
        {
            if (frame % 40 == 5) input.Press(random.Next(540), random.Next(960));
            if (frame % 40 == 25) input.Release();
            if (frame % 7 == 0) input.MoveBy(new Vector2(3, -2));
            if (frame % 50 == 10) input.KeyDown(KeyCode.D);
            if (frame % 50 == 30) input.KeyUp(KeyCode.D).KeyTap(KeyCode.Space);
            world.Tick(frame % 3 == 0 ? 0.021f : 1f / 60f);
        }
        recorder.Finish();
        finalHash = StateHash.Compute(world);
        return text.ToString();
    }

    private static (InputReplay replay, ulong hash) Replay(string log)
    {
        using var world = MakeWorld();
        var replay = new InputReplay(new InputLogReader(new StringReader(log), "run.input.jsonl"));
        // Attached before the first tick, so that frame 0 already takes its input from the log.
        // The loop ends when the log does or once the run has parted.
        replay.Attach(world);
        while (replay.TryNextFrame(out var dt)) world.Tick(dt);
        return (replay, StateHash.Compute(world));
    }

    [Fact]
    public void ARecordedRunReplaysFrameByFrameToTheSameState()
    {
        var log = Record(out var recorded);
        var (replay, replayed) = Replay(log);
        Assert.Null(replay.Parted);
        Assert.Equal(240, replay.FramesPlayed);
        Assert.Equal(recorded, replayed);
        Assert.Equal((240, recorded), replay.RecordedEnd);
    }

    // One input changed by hand: the replay says the run parts exactly there.
    [Theory]
    [InlineData(60, "\"p\":[", "\"p\":[1")]         // the pointer, held, somewhere else
    [InlineData(12, "\"keys\":[\"D\"]", "\"keys\":[]")] // a key let go for one frame
    [InlineData(13, "\"dt\":0.016666668", "\"dt\":0.02")] // one frame longer, while D moves the follower
    public void ALogWithOneInputChangedByHandPartsAtThatFrame(int frame, string from, string to)
    {
        var lines = Record(out _).Split('\n');
        var line = lines[frame + 1];
        Assert.Contains(from, line, StringComparison.Ordinal);
        lines[frame + 1] = ReplaceFirst(line, from, to);

        var (replay, _) = Replay(string.Join('\n', lines));
        Assert.Equal(frame, replay.Parted?.frame.Number);
        // The parted frame counts as played: an edit in frame 13 gives 14 frames, and the other
        // 226 are not run.
        Assert.Equal(frame + 1, replay.FramesPlayed);
    }

    private static string ReplaceFirst(string text, string from, string to)
    {
        // The text must occur, as the caller asserts beforehand; an index of -1 would make the
        // range throw.
        var at = text.IndexOf(from, StringComparison.Ordinal);
        return text[..at] + to + text[(at + from.Length)..];
    }

    [Fact]
    public void ALogCutShortReplaysAsFarAsItGoes()
    {
        var lines = Record(out _).Split('\n');
        // Keeps the header and frames 0 to 99. The end line is gone, so there is no recorded end
        // to report.
        var (replay, _) = Replay(string.Join('\n', lines.Take(101)));
        Assert.Null(replay.Parted);
        Assert.Equal(100, replay.FramesPlayed);
        Assert.Null(replay.RecordedEnd);
    }

    [Fact]
    public void RecordingAFrameAllocatesNothing()
    {
        using var world = MakeWorld();
        var input = world.UseScriptedInput();
        using var recorder = new InputRecorder(world, new InputLogWriter(TextWriter.Null), Header);
        input.Press(10, 10).KeyDown(KeyCode.W);
        // The frames run beforehand let buffers grow and code compile outside the measured part.
        // TextWriter.Null drops the text, so storing the log does not count, and the pointer moves
        // each frame so that there is a new position to write.
        HeadlessRunner.RunFrames(world, 30);
        Assert.Equal(0, Allocations.Least(5, () =>
        {
            for (var i = 0; i < 60; i++)
            {
                input.MoveBy(new Vector2(1, 1));
                world.Tick(1f / 60f);
            }
        }));
    }
}
