/*
 * Checks how WAV and Ogg Vorbis bytes become audio clips, and how clips are found by resource path
 * and from prefab files. Most inputs are built byte by byte by small helpers, so a test can spoil
 * one detail and expect a ContentException that names the file and the problem. The loading tests
 * go through Resources, over either the shipped content or a temporary folder that is deleted in a
 * finally block. One last test compares a really encoded stream with the WAV of the same effect.
 */
using System.Buffers.Binary;
using System.Text;
using Haunt.Engine;

namespace Haunt.Engine.Tests.Audio;

public class WavFileTests
{
    [Fact]
    public void SixteenBitFilesRoundTrip()
    {
        // The samples are interleaved, so six values over two channels make three frames. The
        // comparison allows for rounding to 16 bits, whose step is about 0.00003.
        float[] samples = [0f, 0.5f, -0.5f, 1f, -1f, 0.25f];
        var clip = AudioClip.FromWav("t", WavFile.Write16(samples, 2, 22050));
        Assert.Equal(2, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        Assert.Equal(3, clip.Frames);
        for (var i = 0; i < samples.Length; i++) Assert.Equal(samples[i], clip.Samples[i], 3);
    }

    /// <summary>
    /// A row is the format tag, the bits, one little-endian sample and its value. Eight-bit samples
    /// are unsigned around 128, so 0xC0 is (192 - 128) / 128 = 0.5. The wider integers are signed:
    /// 0xC000 is -16384, and divided by 32768 gives -0.5. Format 3 holds floats, which come through
    /// unscaled.
    /// </summary>
    public static TheoryData<ushort, ushort, byte[], float> Formats => new()
    {
        { 1, 8, [0xC0], 0.5f },
        { 1, 16, [0x00, 0xC0], -0.5f },
        { 1, 24, [0x00, 0x00, 0x40], 0.5f },
        { 1, 32, [0x00, 0x00, 0x00, 0xC0], -0.5f },
        { 3, 32, BitConverter.GetBytes(0.75f), 0.75f },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void ReadsEveryCommonSampleFormat(ushort format, ushort bits, byte[] oneSample, float expected)
    {
        var clip = AudioClip.FromWav("t", Wav(format, 1, 8000, bits, oneSample));
        Assert.Equal(1, clip.Frames);
        Assert.Equal(expected, clip.Samples[0], 4);
    }

    [Fact]
    public void SkipsChunksItDoesNotKnowAndTheirPadding()
    {
        var extra = Chunk("LIST", [1, 2, 3]); // odd length: one pad byte follows
        // The chunk's length field says 3 and leaves out the pad byte, which is added by hand
        // here. A reader that skipped only three bytes would look for the fmt tag one byte too
        // early.
        var file = Riff(Concat(extra, [0], FmtChunk(1, 1, 8000, 16), Chunk("data", [0x00, 0x40])));
        var clip = AudioClip.FromWav("t", file);
        Assert.Equal(0.5f, clip.Samples[0], 4);
    }

    [Fact]
    public void ATruncatedDataChunkKeepsWhatIsThere()
    {
        var file = Wav(1, 1, 8000, 16, [0x00, 0x40, 0x00, 0x40]);
        // Offset 40 is the size field of the data chunk: 12 bytes of RIFF header, 24 of fmt chunk
        // and 4 of tag come before it. Four sample bytes are really there, which is two 16-bit
        // mono frames.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(40), 1000); // claims far more than the file holds
        Assert.Equal(2, AudioClip.FromWav("t", file).Frames);
    }

    /// <summary>
    /// The first value is the text expected in the error. The last row cuts the 24-byte fmt chunk
    /// to 20, so it promises 16 bytes of body and has 12: a short fmt chunk is refused, though a
    /// short data chunk is accepted.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles => new()
    {
        { "not a RIFF WAVE file", Encoding.ASCII.GetBytes("OggS and more bytes here") },
        { "there is no data chunk", Riff(FmtChunk(1, 1, 8000, 16)) },
        { "there is no fmt chunk", Riff(Chunk("LIST", [0, 0])) },
        { "the data chunk comes before the fmt chunk", Riff(Concat(Chunk("data", [0, 0]), FmtChunk(1, 1, 8000, 16))) },
        { "sample format 2 with 4 bits is not supported", Wav(2, 1, 8000, 4, [0]) },
        { "0 channels is not supported", Wav(1, 0, 8000, 16, [0, 0]) },
        { "runs past the end of the file", Riff(Concat(FmtChunk(1, 1, 8000, 16)[..20])) },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFilesAreRefusedNamingTheFileAndTheProblem(string problem, byte[] file)
    {
        var ex = Assert.Throws<ContentException>(() => AudioClip.FromWav("x", file, "Sounds/broken.wav"));
        // The error must carry the path passed as the last argument, not the clip name "x".
        Assert.Equal("Sounds/broken.wav", ex.File);
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Samples start at byte 44. Data of odd length gets no pad byte, as in the 8-bit and 24-bit
    /// rows above.
    /// </summary>
    internal static byte[] Wav(ushort format, ushort channels, int rate, ushort bits, byte[] data) =>
        Riff(Concat(FmtChunk(format, channels, rate, bits), Chunk("data", data)));

    private static byte[] FmtChunk(ushort format, ushort channels, int rate, ushort bits)
    {
        var body = new byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(body, format);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(2), channels);
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(4), rate);
        // Bytes per second, then below it bytes per frame: 16-bit mono at 8000 Hz gives 16000 and
        // 2.
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(12), (ushort)(channels * bits / 8));
        BinaryPrimitives.WriteUInt16LittleEndian(body.AsSpan(14), bits);
        return Chunk("fmt ", body);
    }

    /// <summary>
    /// The length field counts the body alone, without the 8 header bytes. Nothing is padded here,
    /// so a caller with an odd body adds the pad byte itself.
    /// </summary>
    private static byte[] Chunk(string tag, byte[] body)
    {
        var c = new byte[8 + body.Length];
        Encoding.ASCII.GetBytes(tag).CopyTo(c, 0);
        BinaryPrimitives.WriteInt32LittleEndian(c.AsSpan(4), body.Length);
        body.CopyTo(c, 8);
        return c;
    }

    private static byte[] Riff(byte[] chunks)
    {
        var head = Encoding.ASCII.GetBytes("RIFF    WAVE");
        // The size goes over the four spaces in the header text. It counts what follows the field,
        // so the four letters of WAVE are added to the chunks.
        BinaryPrimitives.WriteInt32LittleEndian(head.AsSpan(4), chunks.Length + 4);
        return Concat(head, chunks);
    }

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();
}

public class OggInfoTests
{
    [Fact]
    public void ReadsChannelsRateAndLengthWithoutDecoding()
    {
        // The length comes from the final granule position, which counts frames: 88200 / 44100 = 2
        // s. The clip stays encoded, so it has no samples to offer.
        var clip = AudioClip.FromOgg("music", Ogg(channels: 2, rate: 44100, lastGranule: 88200));
        Assert.Equal(AudioClipEncoding.OggVorbis, clip.Encoding);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(44100, clip.Frequency);
        Assert.Equal(2f, clip.Length, 4);
        Assert.True(clip.Samples.IsEmpty);
    }

    [Theory]
    [InlineData("not an Ogg file")]
    [InlineData("not a Vorbis identification header")]
    public void RefusesFilesThatAreNotOggVorbis(string problem)
    {
        var file = Ogg(1, 22050, 100);
        // Either row spoils one byte of a good file. The first page's header takes 28 bytes and
        // the packet starts with its type byte, so 28 + 1 is the "v" of "vorbis".
        if (problem.StartsWith("not an Ogg", StringComparison.Ordinal)) file[0] = (byte)'X';
        else file[28 + 1] = (byte)'X';
        var ex = Assert.Throws<ContentException>(() => AudioClip.FromOgg("x", file, "Sounds/x.ogg"));
        Assert.Contains(problem, ex.Message, StringComparison.Ordinal);
        Assert.Equal("Sounds/x.ogg", ex.File);
    }

    /// <summary>A first page with the identification header and a last page with the final granule position: all the engine reads.</summary>
    private static byte[] Ogg(int channels, int rate, long lastGranule)
    {
        // The identification packet has its type at 0, the word "vorbis" at 1 to 6, the version
        // left at zero, the channels at 11 and the rate at 12. The last page's packet is only
        // filler, as its granule position is what counts.
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), rate);
        return Page(0, id).Concat(Page(lastGranule, new byte[40])).ToArray();
    }

    /// <summary>
    /// Builds a page with a single segment, whose length must fit the one byte at 27. Keep packets
    /// below 255 bytes, since 255 means that the packet goes on in another segment. Flags, serial
    /// number, sequence and checksum stay zero, so these pages suit only a reader that does not
    /// check them.
    /// </summary>
    private static byte[] Page(long granule, byte[] packet)
    {
        var page = new byte[27 + 1 + packet.Length];
        Encoding.ASCII.GetBytes("OggS").CopyTo(page, 0);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), granule);
        page[26] = 1;
        page[27] = (byte)packet.Length;
        packet.CopyTo(page, 28);
        return page;
    }
}

public class AudioClipLoaderTests
{
    [Fact]
    public void LoadsAShippedEffectByResourcePath()
    {
        using var world = new GameWorld();
        world.Resources = new Resources(world, TestPaths.ContentRoot);
        var clip = world.Resources.Load<AudioClip>("Sounds/coin");
        Assert.Equal("coin", clip.Name);
        Assert.Equal(SoundSynth.SampleRate, clip.Frequency);
        // A second load must return the same object, so clips are shared between those who ask for
        // them.
        Assert.Same(clip, world.Resources.Load<AudioClip>("Sounds/coin"));
    }

    [Fact]
    public void PrefersWavAndFallsBackToOgg()
    {
        var root = Directory.CreateTempSubdirectory("haunt-audio-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Sounds"));
            File.WriteAllBytes(Path.Combine(root, "Sounds", "only.ogg"), OggBytes());
            File.WriteAllBytes(Path.Combine(root, "Sounds", "both.ogg"), OggBytes());
            File.WriteAllBytes(Path.Combine(root, "Sounds", "both.wav"), WavFile.Write16([0f, 0f], 1, 8000));
            // Declared inside the try block, the world is disposed before the finally block
            // deletes the folder it reads from.
            using var world = new GameWorld();
            world.Resources = new Resources(world, root);
            // Without an extension, WAV wins when both files exist and Ogg is used when it is
            // alone. A path that spells out ".ogg" gets that file even with a WAV beside it.
            Assert.Equal(AudioClipEncoding.OggVorbis, world.Resources.Load<AudioClip>("Sounds/only").Encoding);
            Assert.Equal(AudioClipEncoding.Pcm, world.Resources.Load<AudioClip>("Sounds/both").Encoding);
            Assert.Equal(AudioClipEncoding.OggVorbis, world.Resources.Load<AudioClip>("Sounds/both.ogg").Encoding);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    [Fact]
    public void AMissingSoundNamesThePathItLookedFor()
    {
        using var world = new GameWorld();
        world.Resources = new Resources(world, TestPaths.ContentRoot);
        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<AudioClip>("Sounds/no_such_sound"));
        Assert.Contains("Sounds/no_such_sound.wav or Sounds/no_such_sound.ogg", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// One page serves as both first and last, so it carries the identification header and the
    /// final position together: 800 frames at 8000 Hz, or 0.1 s.
    /// </summary>
    private static byte[] OggBytes()
    {
        var id = new byte[30];
        id[0] = 1;
        Encoding.ASCII.GetBytes("vorbis").CopyTo(id, 1);
        id[11] = 1;
        BinaryPrimitives.WriteInt32LittleEndian(id.AsSpan(12), 8000);
        var page = new byte[28 + id.Length];
        Encoding.ASCII.GetBytes("OggS").CopyTo(page, 0);
        BinaryPrimitives.WriteInt64LittleEndian(page.AsSpan(6), 800);
        page[26] = 1;
        page[27] = (byte)id.Length;
        id.CopyTo(page, 28);
        return page;
    }
}

public class AudioInContentTests
{
    [Fact]
    public void ALevelFileNamesItsClipByResourcePathAndAMissingOneIsALoadError()
    {
        var root = Directory.CreateTempSubdirectory("haunt-audio-content-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Sounds"));
            Directory.CreateDirectory(Path.Combine(root, "Prefabs"));
            // 800 frames at 8000 Hz give the 0.1 s checked below.
            File.WriteAllBytes(Path.Combine(root, "Sounds", "door.wav"), WavFile.Write16(new float[800], 1, 8000));
            File.WriteAllText(Path.Combine(root, "Prefabs", "Door.json"),
                """{ "name": "Door", "components": [ { "type": "AudioSource", "clip": { "asset": "Sounds/door" }, "playOnAwake": false, "volume": 0.5 } ] }""");
            File.WriteAllText(Path.Combine(root, "Prefabs", "Broken.json"),
                """{ "name": "Broken", "components": [ { "type": "AudioSource", "clip": { "asset": "Sounds/creak" } } ] }""");
            using var world = new GameWorld();
            ContentSetup.Attach(world, root);

            var door = world.Instantiate(world.Resources.Load<GameObject>("Prefabs/Door"));
            var source = door.GetComponent<AudioSource>()!;
            Assert.Equal("door", source.clip!.Name);
            Assert.Equal(0.1f, source.clip.Length, 4);
            source.Play();
            Assert.True(source.IsPlaying);

            // The missing clip must fail when the prefab is loaded, before anything is
            // instantiated or played.
            var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>("Prefabs/Broken"));
            Assert.Contains("Sounds/creak", ex.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}

public class RealOggFileTests
{
    /// <summary>The shipped coin effect encoded by oggenc: a real Vorbis stream, not a hand-made header.</summary>
    internal static string CoinOgg => Path.Combine(TestPaths.RepoRoot, "tests", "Haunt.Engine.Tests", "Audio", "Fixtures", "coin.ogg");

    [Fact]
    public void ReadsTheLengthOfARealVorbisStream()
    {
        var clip = AudioClip.FromOgg("coin", File.ReadAllBytes(CoinOgg));
        var wav = AudioClip.FromWav("coin", File.ReadAllBytes(Path.Combine(TestPaths.ContentRoot, "Sounds", "coin.wav")));
        Assert.Equal(1, clip.Channels);
        Assert.Equal(22050, clip.Frequency);
        // Equal frame counts show that the last granule position gives the exact length of a real
        // stream. This ties the fixture to the shipped WAV: if coin.wav changes length, coin.ogg
        // has to be encoded again.
        Assert.Equal(wav.Frames, clip.Frames);
    }
}
