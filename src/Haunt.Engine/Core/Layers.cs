
/*
 * Holds a world's layer names and turns them into bit masks. GetMask looks each name up through
 * NameToLayer and sets the bit at the index it gets back, and a LayerMask then answers whether a
 * layer is in the set. The implicit conversions let a mask and a plain int stand in for each
 * other.
 */
namespace Haunt.Engine;

/// <summary>The 32 named layers of a world. Unnamed layers have an empty name.</summary>
public sealed class LayerTable
{
    private readonly string[] _names = new string[32];

    public LayerTable()
    {
        Array.Fill(_names, "");
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    public string this[int layer]
    {
        get => _names[layer];
        set => _names[layer] = value ?? "";
    }

    /// <summary>The layer index of a name, or -1.</summary>
    public int NameToLayer(string name)
    {
        // The lowest index wins when two layers share a name, and an empty name never matches, so
        // unnamed slots cannot be found.
        for (var i = 0; i < 32; i++)
            if (_names[i] == name && name.Length > 0) return i;
        return -1;
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] : "";

    /// <summary>A mask of the named layers; unknown names are an error naming them.</summary>
    public LayerMask GetMask(params string[] names)
    {
        var bits = 0;
        foreach (var n in names)
        {
            var i = NameToLayer(n);
            if (i < 0) throw new ArgumentException($"Unknown layer \"{n}\".", nameof(names));
            // "Default" and "UI" sit at 0 and 5, giving 1 | 32 = 33; repeating a name changes
            // nothing.
            bits |= 1 << i;
        }
        return new LayerMask(bits);
    }
}

/// <summary>A set of layers as bits.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => Value = value;

    public int Value { get; }

    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);

    /// <summary>
    /// The range check matters because C# uses only the low five bits of an int shift count: layer
    /// 32 would otherwise test layer 0.
    /// </summary>
    public bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);
    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && m.Value == Value;
    public override int GetHashCode() => Value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.Value == b.Value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.Value != b.Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
