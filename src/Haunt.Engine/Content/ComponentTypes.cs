using System.Reflection;

namespace Haunt.Engine;

/// <summary>
/// The component types content files may name, found by class name ("BoxCollider") or full name
/// ("Haunt.Game.Props.Lever") in the registered assemblies. The engine's own assembly is always
/// registered; the game adds its own once at start-up with <see cref="Register(Assembly)"/>.
/// A short name defined in two assemblies or namespaces is an error naming both when a file uses it.
/// Safe to call from several threads.
/// </summary>
public static class ComponentTypes
{
    private static readonly object Gate = new();
    private static readonly HashSet<Assembly> Assemblies = new();
    private static readonly Dictionary<string, List<Type>> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> ByFullName = new(StringComparer.Ordinal);

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Makes every concrete component type of an assembly nameable in content; registering twice is harmless.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Assemblies.Add(assembly)) return;
            foreach (var type in LoadableTypes(assembly))
            {
                if (!IsNameable(type)) continue;
                if (!ByName.TryGetValue(type.Name, out var list)) ByName[type.Name] = list = new List<Type>(1);
                list.Add(type);
                if (type.FullName != null) ByFullName[type.FullName.Replace('+', '.')] = type;
            }
        }
    }

    /// <summary>The type of this name; null when none is registered; throws <see cref="AmbiguousComponentTypeException"/> when two are.</summary>
    public static Type? Find(string name)
    {
        lock (Gate)
        {
            if (ByFullName.TryGetValue(name, out var exact)) return exact;
            if (!ByName.TryGetValue(name, out var list)) return null;
            if (list.Count == 1) return list[0];
            throw new AmbiguousComponentTypeException(name, list.Select(t => t.FullName ?? t.Name).ToArray());
        }
    }

    private static bool IsNameable(Type type) =>
        typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters && type != typeof(Transform);

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t != null).ToArray()!;
        }
    }
}

/// <summary>A component name that two registered types share.</summary>
public sealed class AmbiguousComponentTypeException : Exception
{
    public AmbiguousComponentTypeException(string name, string[] candidates)
        : base($"the component type name {name} is ambiguous: {string.Join(" and ", candidates)}; write the full name")
    {
        Candidates = candidates;
    }

    public string[] Candidates { get; }
}
