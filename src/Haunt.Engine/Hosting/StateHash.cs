namespace Haunt.Engine;

/// <summary>
/// A fingerprint of a world's state: every object's name, active flag, position and rotation (their exact
/// bits), depth first through the loaded scenes. Two runs with the same seed and the same input give the
/// same hash; any drift shows up as a different one.
/// </summary>
public static class StateHash
{
    public static ulong Compute(GameWorld world)
    {
        var h = 14695981039346656037UL;
        foreach (var go in world.AllObjects(includeInactive: true))
        {
            foreach (var ch in go.Name) h = Mix(h, ch);
            h = Mix(h, go.ActiveSelf ? 1u : 0u);
            var t = go.Transform;
            var p = t.Position;
            var q = t.Rotation;
            h = Mix(h, BitConverter.SingleToUInt32Bits(p.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(p.Y));
            h = Mix(h, BitConverter.SingleToUInt32Bits(p.Z));
            h = Mix(h, BitConverter.SingleToUInt32Bits(q.X));
            h = Mix(h, BitConverter.SingleToUInt32Bits(q.Y));
            h = Mix(h, BitConverter.SingleToUInt32Bits(q.Z));
            h = Mix(h, BitConverter.SingleToUInt32Bits(q.W));
        }
        return h;
    }

    private static ulong Mix(ulong h, uint v)
    {
        for (var i = 0; i < 4; i++)
        {
            h ^= (v >> (i * 8)) & 0xFF;
            h *= 1099511628211UL;
        }
        return h;
    }

    public static string Format(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);
}
