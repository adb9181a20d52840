/*
 * Converts between WAV bytes in memory and float samples, without touching the disk itself.
 * Reading checks the 12-byte RIFF header, then walks the chunks in file order, keeping the fmt
 * fields until the first data chunk, which is decoded and returned at once, so whatever follows it
 * is ignored. A fmt chunk must therefore come before the data. Writing takes the opposite path,
 * filling a fixed 44-byte header and then the samples. All state is local to each call.
 */
using System.Buffers.Binary;

namespace Haunt.Engine;

/// <summary>
/// Reads and writes RIFF WAV files: 8, 16, 24 and 32-bit integer PCM and 32-bit float on reading, 16-bit PCM on
/// writing. Errors name the file and what is wrong with it.
/// </summary>
public static class WavFile
{
    /// <summary>
    /// Samples are interleaved frame by frame, so their count is a whole multiple of Channels.
    /// Integer formats land from -1 to just under 1, while float samples are kept as stored, even
    /// beyond that range.
    /// </summary>
    public readonly record struct Decoded(float[] Samples, int Channels, int SampleRate);

    private const ushort FormatPcm = 1;
    private const ushort FormatFloat = 3;
    private const ushort FormatExtensible = 0xFFFE;

    public static Decoded Read(ReadOnlySpan<byte> file, string fileName)
    {
        if (file.Length < 12 || !Tag(file, 0, "RIFF") || !Tag(file, 8, "WAVE"))
            throw new ContentException(fileName, "", "not a RIFF WAVE file");

        var pos = 12;
        ushort format = 0, channels = 0, bits = 0;
        var rate = 0;
        var haveFormat = false;
        while (pos + 8 <= file.Length)
        {
            var size = BinaryPrimitives.ReadInt32LittleEndian(file[(pos + 4)..]);
            // The 8L makes the sum a long, so a huge size cannot overflow int and slip past the
            // check. A size field of 2 GB or more reads as negative: 0xFFFFFFFF becomes -1, and a
            // data chunk marked so is taken up to the end of the file.
            if (size < 0 || pos + 8L + size > file.Length)
            {
                // A truncated final data chunk still holds usable sound; any other overrun is a broken file.
                if (Tag(file, pos, "data") && haveFormat) size = file.Length - pos - 8;
                else throw new ContentException(fileName, "", $"the chunk at byte {pos} runs past the end of the file");
            }
            var body = file.Slice(pos + 8, size);
            if (Tag(file, pos, "fmt "))
            {
                if (size < 16) throw new ContentException(fileName, "", "the fmt chunk is too short");
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // An extensible header keeps the real format code in the first two bytes of its
                // sub-format, at offset 24, hence the 26 bytes needed. If it is shorter, the code
                // stays 0xFFFE and Decode rejects it.
                if (format == FormatExtensible && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]);
                haveFormat = true;
            }
            else if (Tag(file, pos, "data"))
            {
                if (!haveFormat) throw new ContentException(fileName, "", "the data chunk comes before the fmt chunk");
                return new Decoded(Decode(body, format, channels, bits, fileName), channels, rate);
            }
            pos += 8 + size + (size & 1); // chunks are padded to an even length
        }
        throw new ContentException(fileName, "", haveFormat ? "there is no data chunk" : "there is no fmt chunk");
    }

    private static float[] Decode(ReadOnlySpan<byte> data, ushort format, ushort channels, ushort bits, string fileName)
    {
        if (channels is < 1 or > 8) throw new ContentException(fileName, "", $"{channels} channels is not supported (1 to 8)");
        var ok = (format == FormatPcm && bits is 8 or 16 or 24 or 32) || (format == FormatFloat && bits == 32);
        if (!ok) throw new ContentException(fileName, "", $"sample format {format} with {bits} bits is not supported (integer PCM or 32-bit float)");
        var bytesPer = bits / 8;
        // Both divisions round down, dropping a partial sample or frame at the end. With 16-bit
        // stereo, 11 bytes give 5 samples, then 2 frames, so 4 samples. The checks above keep both
        // divisors above zero.
        var count = data.Length / bytesPer / channels * channels;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            var s = data.Slice(i * bytesPer, bytesPer);
            // 8-bit WAV is unsigned with silence at 128; the wider integers are signed. For 24
            // bits the sbyte cast carries the sign upward: bytes 00 00 80 give -8388608, so -1.
            samples[i] = (format, bits) switch
            {
                (FormatFloat, _) => BinaryPrimitives.ReadSingleLittleEndian(s),
                (_, 8) => (s[0] - 128) / 128f,
                (_, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (_, 24) => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
            };
        }
        return samples;
    }

    /// <summary>Writes samples (clamped to -1..1) as a 16-bit PCM WAV file.</summary>
    public static byte[] Write16(ReadOnlySpan<float> samples, int channels, int sampleRate)
    {
        var dataBytes = samples.Length * 2;
        var file = new byte[44 + dataBytes];
        var span = file.AsSpan();
        WriteTag(span, 0, "RIFF");
        // The RIFF size leaves out its own first 8 bytes, so it is 44 - 8 = 36 plus the data.
        // Two-byte samples keep the data even, so no padding byte is needed.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        WriteTag(span, 8, "WAVE");
        WriteTag(span, 12, "fmt ");
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], FormatPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        WriteTag(span, 36, "data");
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            var v = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps +1 within a short, whose maximum that is; -1 becomes -32767.
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(v * 32767f));
        }
        return file;
    }

    private static bool Tag(ReadOnlySpan<byte> file, int at, string tag)
    {
        // A tag that would run past the end counts as no match instead of throwing.
        if (at + 4 > file.Length) return false;
        for (var i = 0; i < 4; i++)
            if (file[at + i] != tag[i]) return false;
        return true;
    }

    private static void WriteTag(Span<byte> file, int at, string tag)
    {
        for (var i = 0; i < 4; i++) file[at + i] = (byte)tag[i];
    }
}
