namespace Haunt.Engine;

/// <summary>
/// A fingerprint of a world's state: every object's name, active flag, position and rotation (their exact
/// bits), depth first through the loaded scenes. Two runs with the same seed and the same input give the
/// same hash; any drift shows up as a different one. Computing it allocates nothing, so an input log can
/// take it after every frame.
/// </summary>
public static class StateHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Compute(GameWorld world)
    {
        var h = Offset;
        var scenes = world.Scenes;
        for (var s = 0; s < scenes.LoadedCount; s++)
        {
            var roots = scenes.LoadedAt(s).RootObjects;
            for (var r = 0; r < roots.Count; r++) h = Walk(roots[r], h);
        }
        return h;
    }

    private static ulong Walk(GameObject go, ulong h)
    {
        var name = go.Name;
        for (var i = 0; i < name.Length; i++) h = Mix(h, name[i]);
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
        for (var i = 0; i < t.ChildCount; i++) h = Walk(t.GetChild(i).GameObject, h);
        return h;
    }

    private static ulong Mix(ulong h, uint v)
    {
        for (var i = 0; i < 4; i++)
        {
            h ^= (v >> (i * 8)) & 0xFF;
            h *= Prime;
        }
        return h;
    }

    public static string Format(ulong hash) => hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Reads a hash written by <see cref="Format"/>.</summary>
    public static bool TryParse(string? text, out ulong hash) =>
        ulong.TryParse(text, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out hash);
}
