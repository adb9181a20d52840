using System.Collections.Concurrent;
using System.Reflection;

namespace Haunt.Engine;

/// <summary>Shared assets (materials, clips, controllers, meshes): copies of an object keep pointing at the same one.</summary>
public interface IAsset
{
}

/// <summary>A settings value that knows how to copy itself into a copied object tree (event lists do).</summary>
public interface IDeepCloneable
{
    object CloneWith(CloneContext context);
}

/// <summary>
/// The settings of a type: public instance fields and non-public ones marked
/// <see cref="SerializeFieldAttribute"/>, base classes first, excluding <see cref="RuntimeStateAttribute"/>,
/// <see cref="NonSerializedAttribute"/>, read-only fields and delegates. Content files fill these and copies keep them.
/// </summary>
public static class SerializedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static FieldInfo[] Of(Type type) => Cache.GetOrAdd(type, Collect);

    /// <summary>The setting of this name, or null.</summary>
    public static FieldInfo? Find(Type type, string name)
    {
        foreach (var f in Of(type))
            if (f.Name == name) return f;
        return null;
    }

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
            chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(RuntimeStateAttribute))) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                if (f.Name.Contains('<', StringComparison.Ordinal)) continue; // compiler-made backing fields
                result.Add(f);
            }
        }
        return result.ToArray();
    }
}
