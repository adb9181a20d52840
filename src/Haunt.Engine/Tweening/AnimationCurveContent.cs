/*
 * Turns the JSON form of a curve into an AnimationCurve while content loads. A converter
 * registered at module start receives the element, unwraps the object form if there is one, reads
 * the keys one at a time and hands the array to the curve's constructor, which sorts it. Each step
 * extends the path it passes down, so an error names the exact key or number that is wrong. The
 * first mistake throws and no partial curve is returned.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Haunt.Engine;

/// <summary>
/// How content files write an <see cref="AnimationCurve"/>: a list of keys, each <c>[time, value]</c>
/// (flat tangents), <c>[time, value, inTangent, outTangent]</c>, or
/// <c>{ "time": 0, "value": 0, "inTangent": 0, "outTangent": 0 }</c>; <c>{ "keys": [ ... ] }</c> works too.
/// Keys may come in any order; they are sorted by time.
/// </summary>
internal static class AnimationCurveContent
{
    /// <summary>
    /// The runtime runs this before other code in the assembly is used, so no start-up code has to
    /// call it.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => ContentValues.RegisterConverter(Read);

    private static AnimationCurve Read(ContentReadContext ctx, JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            // Unknown names are checked before "keys" is looked up, so a misspelt "key" is
            // reported at its own path and not as a missing "keys".
            foreach (var p in e.EnumerateObject())
                if (p.Name != "keys" && !ContentJson.IsComment(p.Name))
                    throw ctx.Error(ContentJson.Child(path, p.Name), "a curve has only \"keys\"");
            if (!e.TryGetProperty("keys", out var inner)) throw ctx.Error(path, "a curve needs \"keys\": [[time, value], ...]");
            return Read(ctx, inner, ContentJson.Child(path, "keys"));
        }
        if (e.ValueKind != JsonValueKind.Array)
            throw ctx.Error(path, $"expected a curve as a list of keys [[time, value], ...], found {ContentJson.Describe(e)}");
        // An empty list is accepted and gives a curve without keys, which evaluates to 0
        // everywhere.
        var keys = new Keyframe[e.GetArrayLength()];
        var i = 0;
        foreach (var k in e.EnumerateArray())
        {
            keys[i] = ReadKey(ctx, k, ContentJson.Index(path, i));
            i++;
        }
        return new AnimationCurve(keys);
    }

    private static Keyframe ReadKey(ContentReadContext ctx, JsonElement k, string path)
    {
        if (k.ValueKind == JsonValueKind.Array)
        {
            var n = k.GetArrayLength();
            if (n != 2 && n != 4) throw ctx.Error(path, $"a key is [time, value] or [time, value, inTangent, outTangent], found {n} numbers");
            // Always four slots: [1, 5] fills two and leaves both tangents at 0, which is flat.
            var v = new float[4];
            var j = 0;
            foreach (var x in k.EnumerateArray())
            {
                v[j] = Number(ctx, x, ContentJson.Index(path, j));
                j++;
            }
            return new Keyframe(v[0], v[1], v[2], v[3]);
        }
        if (k.ValueKind == JsonValueKind.Object)
        {
            var key = new Keyframe();
            // A missing time or value would look like a real 0 in the struct, so flags record what
            // was seen; omitted tangents just stay 0.
            var hasTime = false;
            var hasValue = false;
            foreach (var p in k.EnumerateObject())
            {
                var at = ContentJson.Child(path, p.Name);
                switch (p.Name)
                {
                    case "time": key.time = Number(ctx, p.Value, at); hasTime = true; break;
                    case "value": key.value = Number(ctx, p.Value, at); hasValue = true; break;
                    case "inTangent": key.inTangent = Number(ctx, p.Value, at); break;
                    case "outTangent": key.outTangent = Number(ctx, p.Value, at); break;
                    default:
                        if (!ContentJson.IsComment(p.Name)) throw ctx.Error(at, "a key has time, value, inTangent and outTangent");
                        break;
                }
            }
            if (!hasTime || !hasValue) throw ctx.Error(path, "a key needs a time and a value");
            return key;
        }
        throw ctx.Error(path, $"expected a key [time, value], found {ContentJson.Describe(k)}");
    }

    /// <summary>
    /// JSON has no literal for infinity, so numbers in strings are accepted too; the invariant
    /// culture reads "1.5" alike on every machine.
    /// </summary>
    private static float Number(ContentReadContext ctx, JsonElement x, string path)
    {
        if (x.ValueKind == JsonValueKind.Number) return ctx.ReadFloat(x, path);
        // A stepped key writes its tangent as "Infinity".
        if (x.ValueKind == JsonValueKind.String && float.TryParse(x.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        throw ctx.Error(path, $"expected a number, found {ContentJson.Describe(x)}");
    }
}
