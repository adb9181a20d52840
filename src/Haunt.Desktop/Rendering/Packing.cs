using System.Numerics;
using System.Runtime.CompilerServices;
using EngineColor = Haunt.Engine.Color;

namespace Haunt.Desktop.Rendering;

internal static class Packing
{
    /// <summary>A colour as the four bytes r, g, b, a in memory order, clamped to 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint Rgba(EngineColor c) =>
        Byte(c.r) | (Byte(c.g) << 8) | (Byte(c.b) << 16) | (Byte(c.a) << 24);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Byte(float v) => (uint)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    /// <summary>Emission rgb (may exceed 1) with the unlit flag in w.</summary>
    public static Vector4 Emission(EngineColor e, bool unlit) => new(e.r, e.g, e.b, unlit ? 1f : 0f);

    public static readonly Vector4 Unlit = new(0, 0, 0, 1);
}
