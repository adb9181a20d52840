/*
 * Turns a JSON array of calls into an EventList, one EventBinding per element. Read walks the
 * array and hands each element to ReadBinding, which resolves the target, splits the call text and
 * then reads the optional argument. That order matters: an { "asset": path } argument is loaded as
 * the type the named method takes, which is looked up by reflection on the target, component and
 * method already stored in the binding. Each finished binding goes both into the list and to the
 * context, with the list's value type. Mistakes in the JSON are thrown as errors carrying the path
 * of the offending element or key.
 */
using System.Reflection;
using System.Text.Json;

namespace Haunt.Engine;

/// <summary>
/// Reads a level event list: an ordered list of
/// { "target": "Path/In/File", "call": "Component.Method" or "GameObject.SetActive", "arg": value }.
/// A whole number is an int argument, any other number a float; text, true/false,
/// { "ref": path } and { "asset": path } are the other fixed arguments. Bindings are resolved once the
/// whole file is read, so an operation that does not exist is an error at its "call".
/// </summary>
internal static class EventListReader
{
    public static EventList Read(ContentReadContext ctx, Type type, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array)
            throw ContentValueReader.Expected(ctx, path, "a list of { \"target\", \"call\", \"arg\" } calls", e);
        // Checked first because Activator.CreateInstance would fail on an abstract type with an
        // exception that names no content path.
        if (type.IsAbstract) throw ctx.Error(path, $"{ContentValueReader.Name(type)} is abstract and cannot be made");
        // nonPublic lets a list class keep its parameterless constructor private; the cast
        // requires type to be EventList or derive from it.
        var list = (EventList)Activator.CreateInstance(type, nonPublic: true)!;
        var argumentType = ValueTypeOf(type);
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var at = ContentJson.Index(path, i++);
            var binding = ReadBinding(ctx, item, at);
            list.bindings.Add(binding);
            ctx.AddBinding(binding, argumentType, at);
        }
        return list;
    }

    /// <summary>The T of an EventList&lt;T&gt; (or of a class deriving from one); null for a plain list.</summary>
    private static Type? ValueTypeOf(Type type)
    {
        // Climbs the base classes because a subclass need not be generic itself: for a class
        // deriving from EventList<float>, the first step finds nothing and the second returns
        // float.
        for (var t = type; t != null && t != typeof(EventList); t = t.BaseType)
            if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(EventList<>)) return t.GetGenericArguments()[0];
        return null;
    }

    private static EventBinding ReadBinding(ContentReadContext ctx, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
            throw ContentValueReader.Expected(ctx, path, "a call { \"target\": ..., \"call\": \"Component.Method\" }", e);
        // Must come before the loop below, where a second "call" would silently replace the first.
        ContentJson.RejectDuplicateKeys(ctx, e, path);
        // Null here means the key is absent. A key written as JSON null still gives a value, of
        // kind Null.
        JsonElement? target = null, call = null, arg = null;
        foreach (var p in e.EnumerateObject())
        {
            if (ContentJson.IsComment(p.Name)) continue;
            switch (p.Name)
            {
                case "target": target = p.Value; break;
                case "call": call = p.Value; break;
                case "arg": arg = p.Value; break;
                default: throw ctx.Error(ContentJson.Child(path, p.Name), $"a call has \"target\", \"call\" and \"arg\", not \"{p.Name}\"");
            }
        }

        var go = ReadTarget(ctx, target, ContentJson.Child(path, "target"));

        var callPath = ContentJson.Child(path, "call");
        if (call is not { ValueKind: JsonValueKind.String } c)
            throw ctx.Error(callPath, "every call needs a \"call\": \"Component.Method\" or \"GameObject.SetActive\"");
        var text = c.GetString()!;
        // The last dot splits the text, so "A.B.Run" gives component "A.B" and method "Run".
        var dot = text.LastIndexOf('.');
        // An index of -1 means no dot and 0 an empty component (".Run"); the second test catches
        // an empty method ("Door.").
        if (dot <= 0 || dot == text.Length - 1)
            throw ctx.Error(callPath, $"\"{text}\" is not \"Component.Method\"");

        var binding = new EventBinding { target = go, component = text[..dot], method = text[(dot + 1)..] };
        // "arg": null counts as no argument, the same as leaving the key out.
        if (arg is { } a && a.ValueKind != JsonValueKind.Null)
            ReadArgument(ctx, binding, a, ContentJson.Child(path, "arg"));
        return binding;
    }

    /// <summary>"Path/In/File", or { "ref": "Path/In/File" } as settings write references.</summary>
    private static GameObject ReadTarget(ContentReadContext ctx, JsonElement? target, string path)
    {
        if (target is { ValueKind: JsonValueKind.String } t) return ctx.ResolveObject(t.GetString()!, path);
        // A "ref" that is missing or not a string falls through to the general target error at the
        // end.
        if (target is { ValueKind: JsonValueKind.Object } o && o.TryGetProperty("ref", out var r) && r.ValueKind == JsonValueKind.String)
        {
            foreach (var p in o.EnumerateObject())
                if (!ContentJson.IsComment(p.Name) && p.Name != "ref")
                    throw ctx.Error(ContentJson.Child(path, p.Name), "a call's target is an object; the component goes in \"call\"");
            return ctx.ResolveObject(r.GetString()!, ContentJson.Child(path, "ref"));
        }
        throw ctx.Error(path, "every call needs a \"target\": the path of an object in this file");
    }

    private static void ReadArgument(ContentReadContext ctx, EventBinding binding, JsonElement a, string path)
    {
        switch (a.ValueKind)
        {
            case JsonValueKind.True:
            case JsonValueKind.False:
                binding.argumentKind = EventArgumentKind.Bool;
                binding.argument = a.GetBoolean();
                return;
            case JsonValueKind.Number:
                // 5 becomes an int, and 5.0 a float. A whole number too big for an int, such as
                // 3000000000, also takes the float branch.
                if (IsWholeNumber(a) && a.TryGetInt32(out var n))
                {
                    binding.argumentKind = EventArgumentKind.Int;
                    binding.argument = n;
                }
                else
                {
                    binding.argumentKind = EventArgumentKind.Float;
                    binding.argument = ContentValueReader.ReadFloat(ctx, a, path);
                }
                return;
            case JsonValueKind.String:
                binding.argumentKind = EventArgumentKind.String;
                binding.argument = a.GetString();
                return;
            case JsonValueKind.Object:
                binding.argumentKind = EventArgumentKind.Object;
                binding.argument = ReadObjectArgument(ctx, binding, a, path);
                return;
            default:
                throw ContentValueReader.Expected(ctx, path, "true/false, a number, a text, { \"ref\": path } or { \"asset\": path }", a);
        }
    }

    /// <summary>
    /// Looks at the number as written, not its value, so 1.0 and 1e3 are not whole while -5 is.
    /// </summary>
    private static bool IsWholeNumber(JsonElement a)
    {
        foreach (var ch in a.GetRawText())
            if (ch is '.' or 'e' or 'E') return false;
        return true;
    }

    private static object ReadObjectArgument(ContentReadContext ctx, EventBinding binding, JsonElement a, string path)
    {
        string? key = null;
        string? value = null;
        foreach (var p in a.EnumerateObject())
        {
            if (ContentJson.IsComment(p.Name)) continue;
            // Exactly one key besides comments is allowed: a second one fails here, even if it
            // repeats the first.
            if (key != null || p.Name is not ("ref" or "asset") || p.Value.ValueKind != JsonValueKind.String)
                throw ContentValueReader.Expected(ctx, path, "{ \"ref\": \"Path/To/Object\" } or { \"asset\": \"Prefabs/Name\" }", a);
            key = p.Name;
            value = p.Value.GetString();
        }
        // Reached with no key for an object that is empty or holds only comments; an empty path is
        // refused too.
        if (key == null || string.IsNullOrEmpty(value))
            throw ContentValueReader.Expected(ctx, path, "{ \"ref\": \"Path/To/Object\" } or { \"asset\": \"Prefabs/Name\" }", a);

        var at = ContentJson.Child(path, key);
        if (key == "ref") return ctx.ResolveObject(value, at);

        // An asset argument is loaded as the type the operation takes (a prefab unless it says otherwise).
        var parameter = ParameterTypeOf(binding) ?? typeof(GameObject);
        // A component is not loaded by itself, so a parameter of a Component type loads the prefab
        // as a GameObject, as does a plain object parameter. Other types are passed on unchanged.
        var assetType = typeof(Component).IsAssignableFrom(parameter) || parameter == typeof(object) ? typeof(GameObject) : parameter;
        return ContentValueReader.LoadAsset(ctx, assetType, value, at);
    }

    /// <summary>
    /// Returns the parameter type of the first public instance method with the binding's name and
    /// exactly one parameter; overloads with another count are passed over. Null is no error here:
    /// the caller falls back to GameObject.
    /// </summary>
    private static Type? ParameterTypeOf(EventBinding binding)
    {
        var receiver = binding.component is "GameObject" or "" ? typeof(GameObject) : ComponentTypeOn(binding.target!, binding.component);
        if (receiver == null) return null;
        foreach (var m in receiver.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != binding.method) continue;
            var ps = m.GetParameters();
            if (ps.Length == 1) return ps[0].ParameterType;
        }
        return null;
    }

    /// <summary>
    /// The name may be that of a base class, compared without its namespace. The component's own
    /// concrete type is returned, so methods declared on the subclass are found too; with several
    /// matches the first component wins.
    /// </summary>
    private static Type? ComponentTypeOn(GameObject go, string name)
    {
        foreach (var c in go.Components)
            for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
                if (t.Name == name) return c.GetType();
        return null;
    }
}
