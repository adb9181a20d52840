namespace Haunt.Engine;

/// <summary>
/// The keys the game reads. The desktop maps its window keys onto these; anything else on the keyboard is
/// not part of the game's input.
/// </summary>
public enum KeyCode
{
    None = 0,
    Space,
    H,
    Escape,
    F11,
    W,
    A,
    S,
    D,
    UpArrow,
    DownArrow,
    LeftArrow,
    RightArrow,
    Return,
    Backspace,
    Tab,
    LeftShift,

    /// <summary>Possess what is highlighted, beside W A S D (Return does the same beside the arrows).</summary>
    E,

    /// <summary>Reload the level being played from its files (a designer's key).</summary>
    F5,

    /// <summary>On a lost level's screen, save the run as an input log for a report.</summary>
    F9,

    /// <summary>Share a framed screenshot of what is on screen.</summary>
    F12,

    /// <summary>Open or close the developer panel in a level (a tester's key).</summary>
    F2,
}

/// <summary>A set of held keys as a bit mask, so a frame's keyboard state is copied without allocating.</summary>
public struct KeySet : IEquatable<KeySet>
{
    private ulong _bits;

    public readonly bool Contains(KeyCode key) => key != KeyCode.None && (_bits & Bit(key)) != 0;

    public void Add(KeyCode key)
    {
        if (key != KeyCode.None) _bits |= Bit(key);
    }

    public void Remove(KeyCode key) => _bits &= ~Bit(key);

    public void Clear() => _bits = 0;

    public readonly bool IsEmpty => _bits == 0;

    /// <summary>The keys in one set and not the other, either way round.</summary>
    public readonly KeySet Difference(KeySet other) => new() { _bits = _bits ^ other._bits };

    /// <summary>The lowest key in the set, or <see cref="KeyCode.None"/> when it is empty (walk a set without allocating).</summary>
    public readonly KeyCode First => _bits == 0 ? KeyCode.None : (KeyCode)System.Numerics.BitOperations.TrailingZeroCount(_bits);

    private static ulong Bit(KeyCode key) => 1UL << (int)key;

    public readonly bool Equals(KeySet other) => _bits == other._bits;
    public override readonly bool Equals(object? obj) => obj is KeySet k && Equals(k);
    public override readonly int GetHashCode() => _bits.GetHashCode();
    public static bool operator ==(KeySet a, KeySet b) => a.Equals(b);
    public static bool operator !=(KeySet a, KeySet b) => !a.Equals(b);
}
