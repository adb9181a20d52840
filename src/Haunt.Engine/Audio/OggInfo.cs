using System.Buffers.Binary;

namespace Haunt.Engine;

/// <summary>
/// What the engine needs from an Ogg Vorbis file without decoding it: channels and sample rate from the
/// identification header, and the length from the granule position of the last page.
/// </summary>
public readonly record struct OggInfo(int Channels, int SampleRate, long Frames)
{
    public static OggInfo Read(ReadOnlySpan<byte> file, string fileName)
    {
        if (file.Length < 58 || !Capture(file, 0))
            throw new ContentException(fileName, "", "not an Ogg file");
        // The first page carries only the identification header: 27-byte page header, the segment table, then the packet.
        var segments = file[26];
        var packet = 27 + segments;
        if (packet + 16 > file.Length || file[packet] != 1 || !VorbisTag(file, packet + 1))
            throw new ContentException(fileName, "", "the first Ogg packet is not a Vorbis identification header");
        var channels = file[packet + 11];
        var rate = BinaryPrimitives.ReadInt32LittleEndian(file[(packet + 12)..]);
        if (channels is < 1 or > 8 || rate <= 0)
            throw new ContentException(fileName, "", $"the Vorbis header gives {channels} channels at {rate} Hz");

        long granule = -1;
        for (var at = file.Length - 27; at >= 0; at--)
        {
            if (!Capture(file, at)) continue;
            granule = BinaryPrimitives.ReadInt64LittleEndian(file[(at + 6)..]);
            if (granule >= 0) break;
        }
        if (granule < 0) throw new ContentException(fileName, "", "no Ogg page gives the stream's length");
        return new OggInfo(channels, rate, granule);
    }

    private static bool Capture(ReadOnlySpan<byte> f, int at) =>
        at + 27 <= f.Length && f[at] == (byte)'O' && f[at + 1] == (byte)'g' && f[at + 2] == (byte)'g' && f[at + 3] == (byte)'S';

    private static bool VorbisTag(ReadOnlySpan<byte> f, int at) =>
        f[at] == (byte)'v' && f[at + 1] == (byte)'o' && f[at + 2] == (byte)'r' && f[at + 3] == (byte)'b'
        && f[at + 4] == (byte)'i' && f[at + 5] == (byte)'s';
}
