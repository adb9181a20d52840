/*
 * Calls methods on an object's behaviours by name through reflection, and can check beforehand
 * whether such a call would find a receiver. Send resolves the method with FindMethod, keeps the
 * result in a shared cache, and shapes the argument with Coerce before invoking. HasReceiver uses
 * the same lookup on types alone, with Fits testing the conversion instead of performing the call.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Haunt.Engine;

/// <summary>Calls a named operation on every behaviour of an object (animation events use this).</summary>
internal static class MessageDispatcher
{
    /// <summary>
    /// The key's bool says whether an argument was given, since that can select a different
    /// overload. Misses are cached as null, so types without the method are not searched again.
    /// </summary>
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
                // Reflection wraps whatever the method throws, so the inner exception is logged;
                // the loop then goes on to the next behaviour.
                go.World.Log.Exception(ex.InnerException ?? ex, $"{name} on {b}");
            }
        }
    }

    /// <summary>
    /// Whether a message sent to the object would reach at least one of its behaviours, and the argument fit the
    /// operation it reaches (an argument that cannot be converted arrives as the parameter's default). Used to
    /// check content; <paramref name="behaviourTypes"/> are the behaviours' types.
    /// </summary>
    public static bool HasReceiver(IEnumerable<Type> behaviourTypes, string name, object? argument, out string? problem)
    {
        problem = null;
        foreach (var type in behaviourTypes)
        {
            if (!typeof(Behaviour).IsAssignableFrom(type) || typeof(IIgnoresMessages).IsAssignableFrom(type)) continue;
            var m = FindMethod(type, name, argument != null);
            if (m == null) continue;
            var parameters = m.GetParameters();
            if (argument == null || parameters.Length == 0 || Fits(argument, parameters[0].ParameterType)) return true;
            // On a false result, problem holds the last mismatch, or null when no type had the
            // method.
            problem = $"{type.Name}.{name} takes a {parameters[0].ParameterType.Name}, which {Describe(argument)} is not";
        }
        return false;
    }

    private static bool Fits(object value, Type target)
    {
        if (target.IsInstanceOfType(value)) return true;
        if (value is not IConvertible || !typeof(IConvertible).IsAssignableFrom(target)) return false;
        try
        {
            Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
            // For an int parameter, "12" converts and fits, while "abc" raises FormatException and
            // does not.
            return true;
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            return false;
        }
    }

    private static string Describe(object value) => value is string s ? $"the text \"{s}\"" : $"the {value.GetType().Name} {value}";

    private static MethodInfo? FindMethod(Type t, string name, bool hasArg)
    {
        MethodInfo? fallback = null;
        // Walks from the most derived type up and stops before Behaviour, so that class's own
        // methods are not reachable by name. DeclaredOnly keeps each level separate.
        for (var type = t; type != null && type != typeof(Behaviour); type = type.BaseType)
        {
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name) continue;
                var n = m.GetParameters().Length;
                if (n == (hasArg ? 1 : 0)) return m;
                // A method with the other count, 0 or 1, is only remembered: an exact match in a
                // base class still beats it.
                if (n <= 1) fallback ??= m;
            }
        }
        return fallback;
    }

    private static object? Coerce(object? value, Type target)
    {
        // A one-parameter method called without an argument gets the type's default, such as 0 for
        // int.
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
