/*
 * Turns JSON into Material and FloatRange values for the content system. Register hands over three
 * readers: one for material files, one for a material written inside other content, and one for
 * ranges. Both material readers end in Parse, which applies the settings of one JSON object to a
 * new Material, unless the setting names a shared asset or is a bare colour. Each passes down a
 * fail delegate that builds the exception from a JSON path and a problem, so the helpers can
 * report errors without knowing where the JSON came from. The class keeps no state of its own, and
 * a setting it refuses ends in an exception, not a half-filled material.
 */
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Haunt.Engine;

/// <summary>
/// How content files write materials and particle ranges.
/// A material setting is <c>{ "asset": "Materials/Wall" }</c> (a material file, shared by everything that
/// names it), a colour <c>"#FF8800"</c> or <c>[1, 0.5, 0]</c> (a plain lit material of that colour), or a
/// material written in place: <c>{ "color": "#FFFFFF", "emission": [1.5, 1.5, 1.5], "renderQueue": 3000,
/// "shader": "Unlit", "colors": { "_BaseColor": [1, 1, 1, 1] }, "floats": { "_Glossiness": 0.2 },
/// "textures": { "_MainTex": "Textures/Screens" } }</c>. A material file holds the same object.
/// A <see cref="FloatRange"/> is a number, <c>[min, max]</c> or <c>{ "min": 1, "max": 2 }</c>.
/// </summary>
internal static class MaterialContent
{
    /// <summary>
    /// The runtime runs a module initializer by itself before other code of the module is used, so
    /// no call to it is needed. For that it must stay static, parameterless and void.
    /// </summary>
    [ModuleInitializer]
    internal static void Register()
    {
        Resources.RegisterGlobalLoader(LoadFile);
        ContentValues.RegisterConverter(ReadSetting);
        ContentValues.RegisterConverter(ReadRange);
    }

    private static Material LoadFile(Resources resources, string path)
    {
        var file = ContentJson.DisplayName(path);
        // The document is disposed on return, so Parse may keep strings and numbers taken from it
        // but no JsonElement.
        using var doc = ContentJson.ReadFile(resources, path);
        // Only a default: a "name" setting in the file replaces it.
        var name = Path.GetFileNameWithoutExtension(file);
        return Parse(doc.RootElement, "$", name, (p, problem) => new ContentException(file, p, problem));
    }

    private static Material ReadSetting(ContentReadContext ctx, JsonElement e, string path)
    {
        // This test comes first, so an object with "asset" is only a reference: other settings
        // beside it are not read and do not alter the shared material.
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("asset", out var asset))
        {
            if (asset.ValueKind != JsonValueKind.String) throw ctx.Error(ContentJson.Child(path, "asset"), "expected a material path in quotes");
            try
            {
                return ctx.Resources.Load<Material>(asset.GetString()!);
            }
            catch (ContentException ex)
            {
                // Reports the failure again at the "asset" setting that named the file, and keeps
                // the first exception as the inner one.
                throw ctx.Error(ContentJson.Child(path, "asset"), ex.Message, ex);
            }
        }
        Exception Fail(string p, string problem) => ctx.Error(p, problem);
        // A colour string also becomes the material's name: "#FF8800" gives a material called
        // "#FF8800", while an array gives one called "Material".
        if (e.ValueKind is JsonValueKind.String or JsonValueKind.Array)
            return new Material(e.ValueKind == JsonValueKind.String ? e.GetString()! : "Material") { color = ReadColor(e, path, Fail) };
        return Parse(e, path, "Material", Fail);
    }

    private static Material Parse(JsonElement e, string path, string name, Func<string, string, Exception> fail)
    {
        if (e.ValueKind != JsonValueKind.Object) throw fail(path, $"expected a material object, found {ContentJson.Describe(e)}");
        var m = new Material(name);
        // Settings apply in the order written, so the later wins when two reach the same property,
        // as "color" and a "_Color" entry under "colors" do.
        foreach (var prop in e.EnumerateObject())
        {
            // Must come before the switch, whose default case refuses any name it does not know.
            if (ContentJson.IsComment(prop.Name)) continue;
            var p = ContentJson.Child(path, prop.Name);
            var v = prop.Value;
            switch (prop.Name)
            {
                case "name":
                    m.name = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw fail(p, "expected a text in quotes");
                    break;
                case "shader":
                    var shader = v.ValueKind == JsonValueKind.String ? v.GetString()! : throw fail(p, "expected \"Lit\" or \"Unlit\"");
                    if (shader is not ("Lit" or "Unlit")) throw fail(p, $"unknown shader \"{shader}\"; use \"Lit\" or \"Unlit\"");
                    m.shader = shader;
                    break;
                case "color":
                    m.color = ReadColor(v, p, fail);
                    break;
                case "emission":
                    m.SetColor(Material.EmissionColorProperty, ReadColor(v, p, fail));
                    break;
                case "renderQueue":
                    // The kind is tested first because TryGetInt32 throws on anything but a
                    // number; it returns false for 3000.5 or a value beyond int range.
                    m.renderQueue = v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var q) ? q : throw fail(p, "expected a whole number");
                    break;
                case "colors":
                    foreach (var c in Entries(v, p, fail)) m.SetColor(c.Name, ReadColor(c.Value, ContentJson.Child(p, c.Name), fail));
                    break;
                case "floats":
                    foreach (var f in Entries(v, p, fail))
                        m.SetFloat(f.Name, ContentJson.TryGetFloat(f.Value, out var fv) ? fv : throw fail(ContentJson.Child(p, f.Name), "expected a number a float can hold"));
                    break;
                case "textures":
                    foreach (var t in Entries(v, p, fail))
                        m.SetTexture(t.Name, t.Value.ValueKind == JsonValueKind.String ? t.Value.GetString() : throw fail(ContentJson.Child(p, t.Name), "expected a texture path in quotes"));
                    break;
                case "offset":
                    // Acts on "_MainTex" alone. It may stand before or after "textures", since
                    // setting a path keeps the slot's offset and scale, and setting an offset
                    // keeps its path.
                    m.mainTextureOffset = ReadVector2(v, p, fail);
                    break;
                case "tiling":
                    m.mainTextureScale = ReadVector2(v, p, fail);
                    break;
                default:
                    throw fail(p, $"a material has no setting \"{prop.Name}\" (name, shader, color, emission, renderQueue, colors, floats, textures, offset, tiling)");
            }
        }
        return m;
    }

    private static JsonElement.ObjectEnumerator Entries(JsonElement v, string path, Func<string, string, Exception> fail) =>
        v.ValueKind == JsonValueKind.Object ? v.EnumerateObject() : throw fail(path, "expected an object of named properties");

    internal static Color ReadColor(JsonElement e, string path, Func<string, string, Exception> fail)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            return Color.TryParseHex(s, out var c) ? c : throw fail(path, $"\"{s}\" is not a colour; write \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
        }
        // The length test keeps the index below within the four-float span; an array of any other
        // length falls through to the last throw.
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            Span<float> v = stackalloc float[4];
            // Alpha stays 1 when only three channels are given: [1, 0.5, 0] becomes (1, 0.5, 0,
            // 1). Channels are not clamped, so an emission of 1.5 survives.
            v[3] = 1f;
            var i = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (!ContentJson.TryGetFloat(item, out var channel)) throw fail(ContentJson.Index(path, i), "expected a number a float can hold");
                v[i++] = channel;
            }
            return new Color(v[0], v[1], v[2], v[3]);
        }
        throw fail(path, $"expected a colour (\"#RRGGBB\" or [r, g, b, a]), found {ContentJson.Describe(e)}");
    }

    private static Vector2 ReadVector2(JsonElement e, string path, Func<string, string, Exception> fail)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 2) throw fail(path, "expected [x, y]");
        var x = e[0];
        var y = e[1];
        if (!ContentJson.TryGetFloat(x, out var vx) || !ContentJson.TryGetFloat(y, out var vy)) throw fail(path, "expected [x, y] of numbers a float can hold");
        return new Vector2(vx, vy);
    }

    private static FloatRange ReadRange(ContentReadContext ctx, JsonElement e, string path)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Number:
                return new FloatRange(ctx.ReadFloat(e, path));
            // The guards check length and kinds before anything is read, so a wrong shape such as
            // [1] or [1, "2"] reaches the default case, whose message lists all the accepted
            // forms.
            case JsonValueKind.Array when e.GetArrayLength() == 2 && e[0].ValueKind == JsonValueKind.Number && e[1].ValueKind == JsonValueKind.Number:
                return new FloatRange(ctx.ReadFloat(e[0], ContentJson.Index(path, 0)), ctx.ReadFloat(e[1], ContentJson.Index(path, 1)));
            case JsonValueKind.Object when e.TryGetProperty("min", out var lo) && e.TryGetProperty("max", out var hi)
                                           && lo.ValueKind == JsonValueKind.Number && hi.ValueKind == JsonValueKind.Number:
                return new FloatRange(ctx.ReadFloat(lo, ContentJson.Child(path, "min")), ctx.ReadFloat(hi, ContentJson.Child(path, "max")));
            default:
                throw ctx.Error(path, string.Create(CultureInfo.InvariantCulture, $"expected a number, [min, max] or {{ \"min\": 1, \"max\": 2 }}, found {ContentJson.Describe(e)}"));
        }
    }
}
