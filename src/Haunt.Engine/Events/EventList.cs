using System.Globalization;
using System.Reflection;

namespace Haunt.Engine;

/// <summary>What a stored binding passes to its operation.</summary>
public enum EventArgumentKind
{
    /// <summary>No argument, or (in a typed list) the value the list is invoked with.</summary>
    None,
    Bool,
    Int,
    Float,
    String,
    /// <summary>An object, component or asset reference.</summary>
    Object,
}

/// <summary>
/// One stored callback of an event list: an operation of a component (or of the object itself,
/// component "GameObject") on a target object, with an optional fixed argument.
/// </summary>
public sealed class EventBinding
{
    public GameObject? target;

    /// <summary>The component type name ("Animator", "GhostCharacter"), or "GameObject" for the object's own operations.</summary>
    public string component = "GameObject";

    /// <summary>The method or property name ("SetActive", "enabled").</summary>
    public string method = "";

    public EventArgumentKind argumentKind;
    public object? argument;

    [NonSerialized] private Action<object?>? _bound;

    /// <summary>
    /// Finds the operation now. Throws <see cref="EventBindingException"/> saying what is missing, so a
    /// content file with a typo fails when it loads, not when the event fires.
    /// </summary>
    public void Bind(Type? dynamicArgumentType = null) => _bound = Resolve(dynamicArgumentType);

    internal void Invoke(object? dynamicArgument, Log log)
    {
        if (target is null || target.IsDestroyed) return; // a missing target makes the call do nothing
        try
        {
            (_bound ??= Resolve(dynamicArgument?.GetType()))(dynamicArgument);
        }
        catch (EventBindingException ex)
        {
            log.Error(ex.Message);
        }
        catch (TargetInvocationException ex)
        {
            log.Exception(ex.InnerException ?? ex, $"event call {component}.{method} on {target.Name}");
        }
    }

    internal void Unbind() => _bound = null;

    private Action<object?> Resolve(Type? dynamicArgumentType)
    {
        if (target is null) return static _ => { };
        var go = target;
        object? receiver;
        Type receiverType;
        if (component is "GameObject" or "")
        {
            receiver = go;
            receiverType = typeof(GameObject);
        }
        else
        {
            var c = FindComponent(go, component)
                ?? throw new EventBindingException($"\"{go.Name}\" has no component {component} for the operation {method}.");
            receiver = c;
            receiverType = c.GetType();
        }

        var argType = argumentKind switch
        {
            EventArgumentKind.Bool => typeof(bool),
            EventArgumentKind.Int => typeof(int),
            EventArgumentKind.Float => typeof(float),
            EventArgumentKind.String => typeof(string),
            EventArgumentKind.Object => argument?.GetType() ?? typeof(object),
            _ => dynamicArgumentType,
        };

        var m = FindMethod(receiverType, method, argType);
        if (m != null && m.GetParameters().Length == 0 && argumentKind != EventArgumentKind.None && argumentKind != EventArgumentKind.Object)
            m = null; // a fixed argument needs an operation that takes one
        if (m != null)
        {
            var takesArg = m.GetParameters().Length == 1;
            var fixedArg = argumentKind == EventArgumentKind.None ? null : Convert(argument, m.GetParameters().FirstOrDefault()?.ParameterType);
            var args = new object?[takesArg ? 1 : 0];
            var useDynamic = argumentKind == EventArgumentKind.None;
            return dyn =>
            {
                if (takesArg) args[0] = useDynamic ? dyn : fixedArg;
                m.Invoke(receiver, args);
            };
        }
        var p = receiverType.GetProperty(method, BindingFlags.Instance | BindingFlags.Public);
        if (p?.SetMethod != null && argumentKind != EventArgumentKind.None)
        {
            var value = Convert(argument, p.PropertyType);
            return _ => p.SetValue(receiver, value);
        }
        var f = receiverType.GetField(method, BindingFlags.Instance | BindingFlags.Public);
        if (f != null && argumentKind != EventArgumentKind.None)
        {
            var value = Convert(argument, f.FieldType);
            return _ => f.SetValue(receiver, value);
        }
        var wanted = argType == null ? "no argument" : $"a {argType.Name} argument";
        throw new EventBindingException($"{component} on \"{go.Name}\" has no public operation {method} taking {wanted}.");
    }

    private static Component? FindComponent(GameObject go, string typeName)
    {
        foreach (var c in go.Components)
        {
            for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
                if (t.Name == typeName) return c;
        }
        return null;
    }

    private static MethodInfo? FindMethod(Type type, string name, Type? argType)
    {
        MethodInfo? noArg = null;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (ps.Length == 1 && argType != null && (ps[0].ParameterType.IsAssignableFrom(argType) || Convertible(argType, ps[0].ParameterType)))
                return m;
            if (ps.Length == 0) noArg = m;
        }
        return noArg;
    }

    private static bool Convertible(Type from, Type to) =>
        (from == typeof(int) && to == typeof(float))
        || (to.IsEnum && (from == typeof(int) || from == typeof(string)))
        || (typeof(Component).IsAssignableFrom(to) && (from == typeof(GameObject) || typeof(Component).IsAssignableFrom(from)))
        || (to == typeof(GameObject) && typeof(Component).IsAssignableFrom(from));

    private static object? Convert(object? value, Type? target)
    {
        if (target == null || value == null) return value;
        if (target.IsInstanceOfType(value)) return value;
        if (target.IsEnum)
            return value is string s ? Enum.Parse(target, s) : Enum.ToObject(target, value);
        if (value is GameObject go && typeof(Component).IsAssignableFrom(target)) return go.GetComponent(target);
        if (value is Component c && target == typeof(GameObject)) return c.GameObject;
        if (value is Component c2 && typeof(Component).IsAssignableFrom(target)) return c2.GameObject.GetComponent(target);
        return System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
    }

    internal EventBinding CloneWith(CloneContext ctx) => new()
    {
        target = target is null ? null : ctx.Remap(target),
        component = component,
        method = method,
        argumentKind = argumentKind,
        argument = argument is GameObject or Component ? ctx.CloneValue(argument) : argument,
    };

    public override string ToString() => $"{target?.Name ?? "(none)"}: {component}.{method}({argument})";
}

/// <summary>A stored binding names an operation that does not exist.</summary>
public sealed class EventBindingException : Exception
{
    public EventBindingException(string message) : base(message) { }
}

/// <summary>
/// A level event list: stored bindings from content, called in order, then listeners added in code,
/// in the order they were added. Invoking an empty list does nothing. A binding whose target is gone does nothing.
/// </summary>
public class EventList : IDeepCloneable
{
    public List<EventBinding> bindings = new();
    [NonSerialized] private List<Action>? _listeners;

    public int PersistentCount => bindings.Count;
    public int ListenerCount => _listeners?.Count ?? 0;

    public void AddListener(Action listener) => (_listeners ??= new()).Add(listener);
    public void RemoveListener(Action listener) => _listeners?.Remove(listener);
    public void RemoveAllListeners() => _listeners?.Clear();

    /// <summary>Adds a stored binding in code (tests and tools).</summary>
    public EventBinding AddBinding(GameObject target, string component, string method, EventArgumentKind kind = EventArgumentKind.None, object? argument = null)
    {
        var b = new EventBinding { target = target, component = component, method = method, argumentKind = kind, argument = argument };
        bindings.Add(b);
        return b;
    }

    /// <summary>Resolves every stored binding now; throws naming the first that cannot be resolved.</summary>
    public virtual void BindAll()
    {
        foreach (var b in bindings) b.Bind();
    }

    internal static Log LogFor(List<EventBinding> bindings)
    {
        if (GameWorld.Current is { } w) return w.Log;
        foreach (var b in bindings)
            if (b.target != null) return b.target.World.Log;
        return new Log();
    }

    public void Invoke()
    {
        var log = LogFor(bindings);
        foreach (var b in bindings) b.Invoke(null, log);
        InvokeListeners();
    }

    protected void InvokeListeners()
    {
        if (_listeners == null) return;
        for (var i = 0; i < _listeners.Count; i++) _listeners[i]();
    }

    public virtual object CloneWith(CloneContext context)
    {
        var copy = (EventList)Activator.CreateInstance(GetType())!;
        foreach (var b in bindings) copy.bindings.Add(b.CloneWith(context));
        return copy;
    }
}

/// <summary>An event list whose calls receive a value; bindings with a fixed argument pass that instead.</summary>
public class EventList<T> : EventList
{
    [NonSerialized] private List<Action<T>>? _typedListeners;

    public void AddListener(Action<T> listener) => (_typedListeners ??= new()).Add(listener);
    public void RemoveListener(Action<T> listener) => _typedListeners?.Remove(listener);

    public override void BindAll()
    {
        foreach (var b in bindings) b.Bind(typeof(T));
    }

    public void Invoke(T value)
    {
        var log = LogFor(bindings);
        foreach (var b in bindings) b.Invoke(value, log);
        InvokeListeners();
        if (_typedListeners == null) return;
        for (var i = 0; i < _typedListeners.Count; i++) _typedListeners[i](value);
    }
}
