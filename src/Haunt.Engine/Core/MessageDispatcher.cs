using System.Collections.Concurrent;
using System.Reflection;

namespace Haunt.Engine;

/// <summary>Calls a named operation on every behaviour of an object (animation events use this).</summary>
internal static class MessageDispatcher
{
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> Cache = new();

    public static void Send(GameObject go, string name, object? argument)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || b is IIgnoresMessages) continue;
            var m = Cache.GetOrAdd((b.GetType(), name, argument != null), static key => FindMethod(key.Item1, key.Item2, key.Item3));
            if (m == null) continue;
            var parameters = m.GetParameters();
            object?[] args = parameters.Length == 0 ? [] : [Coerce(argument, parameters[0].ParameterType)];
            try
            {
                m.Invoke(b, args);
            }
            catch (TargetInvocationException ex)
            {
                go.World.Log.Exception(ex.InnerException ?? ex, $"{name} on {b}");
            }
        }
    }

    private static MethodInfo? FindMethod(Type t, string name, bool hasArg)
    {
        MethodInfo? fallback = null;
        for (var type = t; type != null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name) continue;
                var n = m.GetParameters().Length;
                if (n == (hasArg ? 1 : 0)) return m;
                if (n <= 1) fallback ??= m;
            }
        }
        return fallback;
    }

    private static object? Coerce(object? value, Type target)
    {
        if (value == null) return target.IsValueType ? Activator.CreateInstance(target) : null;
        if (target.IsInstanceOfType(value)) return value;
        try
        {
            return Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (InvalidCastException)
        {
            return target.IsValueType ? Activator.CreateInstance(target) : null;
        }
    }
}
