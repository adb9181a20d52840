/*
 * Turns a parsed JSON element into a value of a requested .NET type, and reports trouble as a
 * ContentException tied to the JSON path. ApplyFields handles a whole object: ApplyField looks up
 * the field for a property, Read builds the value, a range check may follow, and reflection stores
 * it. Read calls itself for list items and goes back to ApplyFields for records, so the path grows
 * with the depth. The class keeps no state; world, resources and error notes come through the
 * context. CanRead answers from the type alone, so a new case in Read needs its twin there.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Haunt.Engine;

/// <summary>Turns JSON values into setting values of a field's type; every mistake names the file and the JSON path.</summary>
internal static class ContentValueReader
{
    /// <summary>
    /// Tries the forms from the most special to the most general: asset reference, registered
    /// converter, null, built-in types, engine references, collections, and last a plain record.
    /// The order matters, because a type can fit several of them. The current value is used for
    /// records alone, which merge onto it; other forms build their value from the JSON.
    /// </summary>
    public static object? Read(ContentReadContext ctx, Type type, JsonElement e, string path, object? current)
    {
        // { "asset": path } always means a shared asset through the loaders; objects and components pick theirs below.
        if (IsAssetReference(e) && type != typeof(GameObject) && !typeof(Component).IsAssignableFrom(type))
            return ReadAsset(ctx, type, e, path);
        // The converter is looked up before the null check and the built-in forms, so it can
        // replace a built-in form and is also handed a JSON null.
        var converter = ContentValues.Find(type);
        if (converter != null)
        {
            try
            {
                return converter(ctx, e, path);
            }
            catch (ContentException)
            {
                // Rethrown untouched, because it already carries its own place, which may be
                // deeper than this path. The general catch below would wrap it again under the
                // outer path.
                throw;
            }
            catch (Exception ex)
            {
                throw ctx.Error(path, $"cannot read a {Name(type)}: {ex.Message}", ex);
            }
        }

        var underlying = Nullable.GetUnderlyingType(type);
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null suits reference types and Nullable values. A plain struct or number has no
            // null, so it is an error rather than a silent zero.
            if (!type.IsValueType || underlying != null) return null;
            throw ctx.Error(path, $"a {Name(type)} cannot be null");
        }
        // From here on an int? is handled as an int; boxing makes the two the same object when the
        // field is set.
        if (underlying != null) type = underlying;

        if (type == typeof(bool))
        {
            if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
            throw Expected(ctx, path, "true or false", e);
        }
        if (type == typeof(string))
        {
            if (e.ValueKind == JsonValueKind.String) return e.GetString();
            throw Expected(ctx, path, "a text in quotes", e);
        }
        if (type.IsEnum) return ReadEnum(ctx, type, e, path);
        // An int setting may hold a layer mask, written as a list of layer names. The words
        // "Everything" and "Nothing" work for a LayerMask setting but not here, since a text falls
        // through to ReadInteger and fails.
        if (type == typeof(int) && e.ValueKind == JsonValueKind.Array) return ReadMask(ctx, e, path).Value;
        if (IsInteger(type)) return ReadInteger(ctx, type, e, path);
        if (type == typeof(float)) return ReadFloat(ctx, e, path);
        if (type == typeof(double)) return ReadNumber(ctx, e, path);
        if (type == typeof(Vector2)) { var v = ReadFloats(ctx, e, path, 2, 2, "[x, y]"); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = ReadFloats(ctx, e, path, 3, 3, "[x, y, z]"); return new Vector3(v[0], v[1], v[2]); }
        if (type == typeof(Vector4)) { var v = ReadFloats(ctx, e, path, 4, 4, "[x, y, z, w]"); return new Vector4(v[0], v[1], v[2], v[3]); }
        // Three angles in degrees are expected, not the four quaternion components; a list of four
        // is refused by the length check.
        if (type == typeof(Quaternion)) { var v = ReadFloats(ctx, e, path, 3, 3, "Euler angles [x, y, z] in degrees"); return QuaternionX.Euler(v[0], v[1], v[2]); }
        if (type == typeof(Color)) return ReadColor(ctx, e, path);
        if (type == typeof(LayerMask)) return ReadMask(ctx, e, path);

        if (type == typeof(GameObject)) return ReadObjectReference(ctx, e, path);
        if (typeof(Component).IsAssignableFrom(type)) return ReadComponentReference(ctx, type, e, path);
        if (typeof(EventList).IsAssignableFrom(type)) return EventListReader.Read(ctx, type, e, path);

        if (type.IsArray) return ReadArray(ctx, type, e, path);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(ctx, type, e, path);
        // Last on purpose: the structs and classes with a form of their own are dealt with above,
        // and what is left is read field by field.
        if (IsPlainRecord(type)) return ReadRecord(ctx, type, e, path, current);
        throw ctx.Error(path, $"settings of type {Name(type)} cannot be written in content files");
    }

    /// <summary>Whether content files have a way to write a setting of this type (not whether a given value is right).</summary>
    public static bool CanRead(Type type) => CanRead(type, new HashSet<Type>());

    /// <summary>
    /// Mirrors the cases of Read without a value to look at. The set holds the record types already
    /// entered, so that a type that contains itself ends the recursion.
    /// </summary>
    private static bool CanRead(Type type, HashSet<Type> visiting)
    {
        if (ContentValues.Find(type) != null) return true;
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (type == typeof(bool) || type == typeof(string) || type.IsEnum || IsInteger(type) || type == typeof(float) || type == typeof(double)) return true;
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)) return true;
        if (type == typeof(Color) || type == typeof(LayerMask) || type == typeof(GameObject)) return true;
        if (typeof(Component).IsAssignableFrom(type) || typeof(EventList).IsAssignableFrom(type)) return true;
        if (type.IsArray) return CanRead(type.GetElementType()!, visiting);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return CanRead(type.GetGenericArguments()[0], visiting);
        // A type with a loader can be written as { "asset": path } even when it would not pass as
        // a plain record, so this has to come before that test.
        if (Resources.HasGlobalLoader(type)) return true;
        if (!IsPlainRecord(type)) return false;
        // A type met a second time counts as readable here. That is sound because its first visit
        // is still to finish or has passed, and a false from there travels up through every
        // caller. A Node with a List<Node> field thus ends after one round.
        if (!visiting.Add(type)) return true;
        foreach (var f in SerializedFields.Of(type))
            if (!CanRead(f.FieldType, visiting)) return false;
        return true;
    }

    // ----- scalars -----

    private static bool IsInteger(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(ulong);

    /// <summary>
    /// Reads through a long and then narrows to the wanted type. For a byte, 300 parses as a long,
    /// overflows in the conversion and becomes an error at this path.
    /// </summary>
    private static object ReadInteger(ContentReadContext ctx, Type type, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Number) throw Expected(ctx, path, "a whole number", e);
        if (!e.TryGetInt64(out var n))
        {
            // Values from 2^63 up to 2^64 - 1 fit no long, so a ulong takes them directly and
            // skips the conversion below.
            if (type == typeof(ulong) && e.TryGetUInt64(out var big)) return big;
            // 3e2 and 4.0 are whole numbers written another way; 1.5 is not.
            var d = e.GetDouble();
            // Math.Floor leaves a whole number unchanged: 3e2 gives 300 and passes, 1.5 gives 1
            // and is refused.
            if (!double.IsFinite(d) || Math.Floor(d) != d) throw Expected(ctx, path, "a whole number", e);
            // As a double, long.MaxValue rounds up to 2^63, which a long cannot hold, hence >= at
            // the top. long.MinValue is exactly -2^63, so < is right at the bottom. Without this
            // test the cast below would give a meaningless number.
            if (d < long.MinValue || d >= long.MaxValue) throw ctx.Error(path, $"{e.GetRawText()} does not fit in a {Name(type)}");
            n = (long)d;
        }
        try
        {
            return Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
        }
        catch (OverflowException)
        {
            throw ctx.Error(path, $"{n} does not fit in a {Name(type)}");
        }
    }

    /// <summary>A number that a double holds exactly enough: JSON has no NaN or infinity, but 1e400 reads as one.</summary>
    public static double ReadNumber(ContentReadContext ctx, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            // JSON has no literal for these, so a tool may write them as text. They get a message
            // of their own instead of the plain "expected a number".
            if (e.ValueKind == JsonValueKind.String && e.GetString() is "NaN" or "Infinity" or "-Infinity" or "inf" or "-inf")
                throw ctx.Error(path, $"expected a number, found the text \"{e.GetString()}\"; a setting is always a finite number");
            throw Expected(ctx, path, "a number", e);
        }
        var value = e.GetDouble();
        if (!double.IsFinite(value)) throw ctx.Error(path, $"{e.GetRawText()} is too large for any number");
        return value;
    }

    /// <summary>A number for a float setting: one past a float's range (1e39, 1e308) would silently become infinity.</summary>
    public static float ReadFloat(ContentReadContext ctx, JsonElement e, string path)
    {
        var value = ReadNumber(ctx, e, path);
        // Compared while still a double, since the cast would already have turned 1e39 into
        // infinity.
        if (Math.Abs(value) > float.MaxValue)
            throw ctx.Error(path, $"{e.GetRawText()} does not fit in a float (the largest is about 3.4e38)");
        return (float)value;
    }

    /// <summary>
    /// Checks every number written for a setting (each item of a list, each axis of a vector) against a range,
    /// so the error names the very axis that is out: "$.components[0].size[1]".
    /// </summary>
    public static void CheckRange(ContentReadContext ctx, JsonElement e, string path, float min, float max, string what)
    {
        // Works on the raw JSON, not on the value read, which is how it can name the list item at
        // fault. Both limits are inside the range. Kinds other than numbers and lists pass without
        // a check, and nested lists are followed down.
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                var value = e.GetDouble();
                if (value < min || value > max)
                    throw ctx.Error(path, $"{e.GetRawText()} is outside the range a level can use for {what} ({Number(min)} to {Number(max)})");
                return;
            case JsonValueKind.Array:
                var i = 0;
                foreach (var item in e.EnumerateArray()) CheckRange(ctx, item, ContentJson.Index(path, i++), min, max, what);
                return;
        }
    }

    /// <summary>
    /// Formats a limit for the message the same way on every machine: 10000 becomes "10,000" and
    /// 0.5 stays "0.5".
    /// </summary>
    private static string Number(float v) => v.ToString("#,0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Shared by vectors, rotations and colours. The result has between min and max items, both
    /// included, so callers may index up to min without a check; the form text goes into the error.
    /// </summary>
    private static float[] ReadFloats(ContentReadContext ctx, JsonElement e, string path, int min, int max, string form)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, path, form, e);
        var n = e.GetArrayLength();
        if (n < min || n > max) throw ctx.Error(path, $"expected {form}, found a list of {n}");
        var result = new float[n];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            result[i] = ReadFloat(ctx, item, ContentJson.Index(path, i));
            i++;
        }
        return result;
    }

    private static object ReadEnum(ContentReadContext ctx, Type type, JsonElement e, string path)
    {
        // A list of names makes sense for a flags enum alone, as the names are joined bit by bit.
        // An empty list gives the zero value, and a name given twice changes nothing. Numbers are
        // refused for both kinds of enum.
        var flags = type.IsDefined(typeof(FlagsAttribute));
        if (e.ValueKind == JsonValueKind.String) return EnumValue(ctx, type, e.GetString()!, path);
        if (flags && e.ValueKind == JsonValueKind.Array)
        {
            ulong bits = 0;
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                var itemPath = ContentJson.Index(path, i++);
                if (item.ValueKind != JsonValueKind.String) throw Expected(ctx, itemPath, "a name of " + type.Name, item);
                bits |= Convert.ToUInt64(EnumValue(ctx, type, item.GetString()!, itemPath), CultureInfo.InvariantCulture);
            }
            return Enum.ToObject(type, bits);
        }
        throw Expected(ctx, path, flags ? $"a name of {type.Name} or a list of names" : $"a name of {type.Name}", e);
    }

    /// <summary>
    /// Compares with the declared names first, case included, because Enum.Parse alone would also
    /// accept a number such as "3" or a joined text such as "A, B".
    /// </summary>
    private static object EnumValue(ContentReadContext ctx, Type type, string name, string path)
    {
        foreach (var n in Enum.GetNames(type))
            if (n == name) return Enum.Parse(type, n);
        throw ctx.Error(path, $"{type.Name} has no value \"{name}\"; it has {string.Join(", ", Enum.GetNames(type))}");
    }

    /// <summary>
    /// Takes a hex text or a list of three or four numbers. With three, alpha is 1, so the colour
    /// is opaque; the hex form without alpha digits does the same.
    /// </summary>
    private static Color ReadColor(ContentReadContext ctx, JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var text = e.GetString()!;
            if (TryParseHex(text, out var c)) return c;
            throw ctx.Error(path, $"\"{text}\" is not a colour; write \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
        }
        var v = ReadFloats(ctx, e, path, 3, 4, "a colour [r, g, b] or [r, g, b, a] from 0 to 1");
        return new Color(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
    }

    private static bool TryParseHex(string text, out Color color)
    {
        color = default;
        // The length counts the '#': 7 for RRGGBB and 9 for RRGGBBAA. The short #RGB form is not
        // accepted.
        if (text.Length is not (7 or 9) || text[0] != '#') return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var bits)) return false;
        // Moves the six digits up and fills in full alpha, so one unpacking serves both lengths.
        // "#FF8000" becomes 0xFF8000FF: red 1, green 128/255, blue 0, alpha 1.
        if (text.Length == 7) bits = (bits << 8) | 0xFF;
        color = new Color(((bits >> 24) & 0xFF) / 255f, ((bits >> 16) & 0xFF) / 255f, ((bits >> 8) & 0xFF) / 255f, (bits & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Builds the mask by setting one bit per named layer: names on layers 0 and 3 give 1 | 8 = 9,
    /// and an empty list gives 0. The two special words count as the whole value, not as items of a
    /// list; other texts drop to the error below.
    /// </summary>
    private static LayerMask ReadMask(ContentReadContext ctx, JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var word = e.GetString();
            if (word == "Everything") return LayerMask.Everything;
            if (word == "Nothing") return LayerMask.Nothing;
        }
        if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, path, "a list of layer names, \"Everything\" or \"Nothing\"", e);
        var bits = 0;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var itemPath = ContentJson.Index(path, i++);
            if (item.ValueKind != JsonValueKind.String) throw Expected(ctx, itemPath, "a layer name", item);
            var layer = ctx.World.Layers.NameToLayer(item.GetString()!);
            if (layer < 0) throw ctx.Error(itemPath, $"there is no layer named \"{item.GetString()}\"");
            bits |= 1 << layer;
        }
        return new LayerMask(bits);
    }

    // ----- references -----

    private static bool IsAssetReference(JsonElement e) => e.ValueKind == JsonValueKind.Object && HasOnly(e, "asset");

    /// <summary>
    /// Demands "ref" and allows "component" beside it. Another key that is not a comment makes this
    /// false, and the caller then reports the expected form.
    /// </summary>
    private static bool IsObjectReference(JsonElement e) => e.ValueKind == JsonValueKind.Object && HasOnly(e, "ref", "component");

    /// <summary>The object has <paramref name="key"/> and nothing else but comments (and the optional key).</summary>
    private static bool HasOnly(JsonElement e, string key, string? optional = null)
    {
        var found = false;
        foreach (var p in e.EnumerateObject())
        {
            if (ContentJson.IsComment(p.Name) || p.Name == optional) continue;
            if (p.Name != key) return false;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Expects that the key is present, which the HasOnly test of the callers has settled. An empty
    /// path is refused here, with the error placed on the key itself.
    /// </summary>
    private static string ReferencePath(ContentReadContext ctx, JsonElement e, string key, string path)
    {
        var value = e.GetProperty(key);
        if (value.ValueKind != JsonValueKind.String || value.GetString()!.Length == 0)
            throw Expected(ctx, ContentJson.Child(path, key), "a path in quotes", value);
        return value.GetString()!;
    }

    /// <summary>
    /// Accepts an object of the tree or a prefab. The "component" case is tested first, because
    /// IsObjectReference lets that key through and it would otherwise be ignored without a word.
    /// </summary>
    private static GameObject ReadObjectReference(ContentReadContext ctx, JsonElement e, string path)
    {
        if (IsObjectReference(e) && e.TryGetProperty("component", out _))
            throw ctx.Error(ContentJson.Child(path, "component"), "this setting takes the object itself; leave out \"component\"");
        if (IsObjectReference(e)) return ctx.ResolveObject(ReferencePath(ctx, e, "ref", path), ContentJson.Child(path, "ref"));
        if (IsAssetReference(e)) return (GameObject)ReadAsset(ctx, typeof(GameObject), e, path);
        throw Expected(ctx, path, "{ \"ref\": \"Path/To/Object\" } or { \"asset\": \"Prefabs/Name\" }", e);
    }

    /// <summary>
    /// Finds the GameObject first, then the component on it. The variable at remembers which key
    /// named the object, so that a missing component is reported there.
    /// </summary>
    private static Component ReadComponentReference(ContentReadContext ctx, Type type, JsonElement e, string path)
    {
        GameObject go;
        string at;
        if (IsObjectReference(e))
        {
            at = ContentJson.Child(path, "ref");
            go = ctx.ResolveObject(ReferencePath(ctx, e, "ref", path), at);
        }
        else if (IsAssetReference(e))
        {
            // A prefab named through one of its components, as in `public Bullet bulletPrefab`.
            at = ContentJson.Child(path, "asset");
            go = (GameObject)ReadAsset(ctx, typeof(GameObject), e, path);
        }
        else throw Expected(ctx, path, "{ \"ref\": \"Path/To/Object\" }", e);

        // Can be met with the "ref" form alone: an asset reference with a second key has already
        // failed IsAssetReference.
        if (e.TryGetProperty("component", out var named)) return NamedComponent(ctx, go, type, named, ContentJson.Child(path, "component"));
        if (type == typeof(Transform)) return go.Transform;
        return go.GetComponent(type) ?? throw ctx.Error(at, $"\"{go.Name}\" has no {type.Name}");
    }

    /// <summary>{ "ref": "Door", "component": "Hatch" }: for settings typed by a base class that several components share.</summary>
    private static Component NamedComponent(ContentReadContext ctx, GameObject go, Type fieldType, JsonElement named, string at)
    {
        if (named.ValueKind != JsonValueKind.String) throw Expected(ctx, at, "a component type name", named);
        var name = named.GetString()!;
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed) continue;
            // Climbs the base classes, so the name may be that of a base type as well as the
            // component's own, short or with its namespace. The first live component that matches
            // decides: if it does not suit the field, that is an error and later components are
            // not tried.
            for (var t = c.GetType(); t != null && t != typeof(object); t = t.BaseType)
            {
                if (t.Name != name && t.FullName != name) continue;
                if (!fieldType.IsInstanceOfType(c)) throw ctx.Error(at, $"{name} is not a {fieldType.Name}, which this setting needs");
                return c;
            }
        }
        throw ctx.Error(at, $"\"{go.Name}\" has no {name}");
    }

    private static object ReadAsset(ContentReadContext ctx, Type type, JsonElement e, string path)
    {
        var assetPath = ReferencePath(ctx, e, "asset", path);
        var at = ContentJson.Child(path, "asset");
        return LoadAsset(ctx, type, assetPath, at);
    }

    /// <summary>Loads an asset named at a place in this file; a missing asset is an error there, a broken one where it is broken.</summary>
    internal static object LoadAsset(ContentReadContext ctx, Type type, string assetPath, string at)
    {
        // Has to come before the load, so that a path the context refuses is reported at the
        // reference and no file is opened for it.
        ctx.RequireInsideContent(assetPath, at);
        try
        {
            // A ContentException with a JSON path of its own, or about another file, passes the
            // filter below by and keeps pointing at the real spot. One about this asset as a whole
            // is moved to the place that refers to it.
            return ctx.Resources.Load(type, assetPath);
        }
        catch (ContentException ex) when (ex.JsonPath.Length == 0 && SameFile(ex.File, assetPath))
        {
            throw ctx.Error(at, $"cannot load the {Name(type)} \"{assetPath}\": {ex.Problem}", ex);
        }
    }

    /// <summary>
    /// Asset paths may be written without an extension, so "Prefabs/Ghost" matches
    /// "Prefabs/Ghost.json". The added dot keeps it from matching "Prefabs/Ghost2.json". Slash
    /// direction and leading slashes are levelled out first; case counts.
    /// </summary>
    private static bool SameFile(string file, string assetPath)
    {
        var a = file.Replace('\\', '/').TrimStart('/');
        var b = assetPath.Replace('\\', '/').TrimStart('/');
        return a == b || a.StartsWith(b + ".", StringComparison.Ordinal);
    }

    // ----- collections and records -----

    private static Array ReadArray(ContentReadContext ctx, Type type, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, path, "a list", e);
        var elementType = type.GetElementType()!;
        var result = Array.CreateInstance(elementType, e.GetArrayLength());
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            // Items get null as their current value, so a record in a list starts from its
            // constructor defaults, not from the old item at that index.
            result.SetValue(Read(ctx, elementType, item, ContentJson.Index(path, i), null), i);
            i++;
        }
        return result;
    }

    private static IList ReadList(ContentReadContext ctx, Type type, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array) throw Expected(ctx, path, "a list", e);
        var elementType = type.GetGenericArguments()[0];
        // The number passed is the List<T> capacity; the list still starts empty. It replaces the
        // list in the field and does not add to it.
        var result = (IList)Activator.CreateInstance(type, e.GetArrayLength())!;
        var i = 0;
        foreach (var item in e.EnumerateArray())
            result.Add(Read(ctx, elementType, item, ContentJson.Index(path, i++), null));
        return result;
    }

    /// <summary>
    /// Lets through structs and classes that can be built without arguments, even by a private
    /// constructor. Types in System namespaces are shut out, as their fields are internals and not
    /// settings.
    /// </summary>
    private static bool IsPlainRecord(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type.IsInterface || type.IsAbstract || type.IsPointer) return false;
        if (typeof(Delegate).IsAssignableFrom(type)) return false;
        if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return false;
        return type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
    }

    /// <summary>
    /// Returns the object to store. A struct arrives boxed and is changed inside its box, so the
    /// owner does not see the change until ApplyField writes the box back.
    /// </summary>
    private static object ReadRecord(ContentReadContext ctx, Type type, JsonElement e, string path, object? current)
    {
        if (e.ValueKind != JsonValueKind.Object) throw Expected(ctx, path, $"an object with the settings of {Name(type)}", e);
        // Records merge onto the value already there, so unnamed settings keep their initial values.
        // A class value is copied first: an initial value may be shared by every instance of its owner.
        var target = current != null && current.GetType() == type
            ? (type.IsValueType ? current : ObjectCloner.CloneValue(current, new CloneContext())!)
            : Activator.CreateInstance(type, nonPublic: true)!;
        ApplyFields(ctx, target, e, path, skip: null);
        return target;
    }

    /// <summary>Sets the settings named in a JSON object on a component or record (boxed structs are set in place).</summary>
    public static void ApplyFields(ContentReadContext ctx, object target, JsonElement e, string path, Func<string, bool>? skip)
    {
        var type = target.GetType();
        // Runs before the first field is set, so a key given twice is reported before either of
        // its values is applied.
        ContentJson.RejectDuplicateKeys(ctx, e, path);
        foreach (var p in e.EnumerateObject())
        {
            if (ContentJson.IsComment(p.Name) || (skip != null && skip(p.Name))) continue;
            try
            {
                // When Note returns true the error is kept in the context and the loop goes on;
                // when it returns false the exception leaves this method, with the earlier
                // settings already applied.
                ApplyField(ctx, target, type, p, ContentJson.Child(path, p.Name));
            }
            catch (ContentException ex) when (ctx.Note(ex))
            {
                // A check of the whole content goes on with the next setting; the one in error keeps its value.
            }
        }
    }

    /// <summary>
    /// Reads, checks the range and only then stores, so a failure in either of the first two leaves
    /// the field as it was.
    /// </summary>
    private static void ApplyField(ContentReadContext ctx, object target, Type type, JsonProperty p, string at)
    {
        var field = SerializedFields.Find(type, p.Name) ?? throw UnknownField(ctx, type, p.Name, at);
        object? value;
        try
        {
            // Hands over the value now in the field, which ReadRecord needs as the base for its
            // merge.
            value = Read(ctx, field.FieldType, p.Value, at, field.GetValue(target));
        }
        catch (Exception ex) when (ex is not ContentException)
        {
            // A record whose constructor throws, a loader that fails in its own way: still an error at this place.
            throw ctx.Error(at, $"cannot read the setting {p.Name}: {(ex.InnerException ?? ex).Message}", ex);
        }
        if (field.GetCustomAttribute<ContentRangeAttribute>() is { } range)
            CheckRange(ctx, p.Value, at, range.Min, range.Max, range.What);
        try
        {
            // Reflection refuses a value of the wrong type, which can happen when a converter or
            // loader returns something other than the field's type.
            field.SetValue(target, value);
        }
        catch (ArgumentException ex)
        {
            throw ctx.Error(at, $"a {Name(value?.GetType())} does not fit the setting {p.Name} ({Name(field.FieldType)})", ex);
        }
    }

    /// <summary>
    /// Builds the exception and leaves the throw to the caller. A field that exists but is not
    /// serialized gets its own message, since a spelling hint would mislead there.
    /// </summary>
    private static ContentException UnknownField(ContentReadContext ctx, Type type, string name, string at)
    {
        var hidden = type.GetField(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        if (hidden != null) return ctx.Error(at, $"{name} of {type.Name} is run-time state, not a setting");
        var near = Nearest(type, name);
        return ctx.Error(at, near == null ? $"{type.Name} has no setting \"{name}\"" : $"{type.Name} has no setting \"{name}\" (did you mean \"{near}\"?)");
    }

    /// <summary>A setting whose name differs only in case or by a letter or two: the usual typo.</summary>
    private static string? Nearest(Type type, string name) => NearMiss.Closest(name, SerializedFields.Of(type).Select(f => f.Name));

    internal static ContentException Expected(ContentReadContext ctx, string path, string what, JsonElement found) =>
        ctx.Error(path, $"expected {what}, found {ContentJson.Describe(found)}");

    /// <summary>
    /// Type names as a C# reader knows them: List`1 of Int32 becomes "List&lt;Int32&gt;", with
    /// nested arguments handled by the same method.
    /// </summary>
    internal static string Name(Type? t)
    {
        if (t == null) return "null";
        if (!t.IsGenericType) return t.Name;
        var baseName = t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)];
        return baseName + "<" + string.Join(", ", t.GetGenericArguments().Select(Name)) + ">";
    }
}
