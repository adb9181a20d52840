/*
 * Walks a GameObject tree and writes it as JSON in the forms the content reader takes. ToJson
 * first gives the objects of the tree their paths, because a reference may point to an object that
 * is written later. A TreeWriter then goes down the tree: WriteObject writes an object, its
 * components and its children, and WriteValue turns a setting into JSON. Each component is
 * compared with a newly built one, so unchanged settings stay out. What cannot be expressed ends
 * the run with an InvalidOperationException, and no partial text is returned.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Haunt.Engine;

/// <summary>
/// Writes an object tree as a content file that loads back into the same tree: for tools that build
/// levels in code and for dumping a live object while hunting a bug. Settings equal to a fresh
/// component's are left out. References inside the tree become paths, loaded assets their resource
/// paths; a reference to anything else cannot be written and is an error naming the setting.
/// Prefab instances are written out in full (the copy no longer knows its prefab).
/// </summary>
public static class ContentWriter
{
    /// <summary>
    /// Used for the final text alone; the texts that Render makes for comparing stay compact.
    /// </summary>
    private static readonly JsonWriterOptions Indented = new() { Indented = true };

    /// <summary>The tree as indented JSON; <paramref name="resources"/> names loaded assets (the tree's world's, when it has one).</summary>
    public static string ToJson(GameObject root, Resources? resources = null)
    {
        // With no resources at all the tree can still be written, as long as no setting that has
        // to be written refers to an asset or a prefab.
        resources ??= root.World.HasResources ? root.World.Resources : null;
        var paths = PathsOf(root);
        using var stream = new MemoryStream();
        // The inner using closes the writer before the stream is read. Without that, text still in
        // the writer's buffer would be missing from the result.
        using (var json = new Utf8JsonWriter(stream, Indented))
            new TreeWriter(json, root.World, resources, paths).WriteObject(root);
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Every object of the tree and the path a content file uses for it ("." for the root).</summary>
    private static Dictionary<GameObject, string> PathsOf(GameObject root)
    {
        // Objects are compared by identity, so two with the same name stay apart. An empty path
        // marks an object that is in the tree but cannot be named, which WriteReference tells
        // apart from one outside it.
        var paths = new Dictionary<GameObject, string>(ReferenceEqualityComparer.Instance) { [root] = "." };
        void Walk(Transform t, string prefix)
        {
            // Names are counted in a pass of their own, because the first of two equal siblings
            // must already be known as ambiguous when its path is made.
            var counts = new Dictionary<string, int>(StringComparer.Ordinal);
            for (var i = 0; i < t.ChildCount; i++)
                counts[t.GetChild(i).GameObject.Name] = counts.GetValueOrDefault(t.GetChild(i).GameObject.Name) + 1;
            for (var i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i).GameObject;
                // Siblings of one name are fine until something refers to one of them: then no path names it.
                var nameable = prefix != "" || t == root.Transform;
                var unique = counts[child.Name] == 1 && !child.Name.Contains('/', StringComparison.Ordinal) && child.Name.Length > 0;
                // A Handle under a Door under the root gets "Door/Handle". If there are two Doors,
                // both get "" and so does everything below them.
                paths[child] = nameable && unique ? (prefix.Length == 0 ? child.Name : prefix + "/" + child.Name) : "";
                Walk(child.Transform, paths[child]);
            }
        }
        Walk(root.Transform, "");
        return paths;
    }

    /// <summary>
    /// Bound to one JSON writer, while the world, resources and paths can be shared. Render relies
    /// on that to run a second TreeWriter on a buffer of its own.
    /// </summary>
    private sealed class TreeWriter(Utf8JsonWriter json, GameWorld world, Resources? resources, Dictionary<GameObject, string> paths)
    {
        /// <summary>
        /// Calls itself for the children, so parents come before their children. Values at their
        /// default are left out: tag "Untagged", layer 0, active, position zero, no rotation and
        /// scale one.
        /// </summary>
        public void WriteObject(GameObject go)
        {
            json.WriteStartObject();
            json.WriteString("name", go.Name);
            if (go.Tag != "Untagged") json.WriteString("tag", go.Tag);
            if (go.Layer != 0)
            {
                var layer = world.Layers.LayerToName(go.Layer);
                // Content names layers and does not number them, so an unnamed layer stops the
                // writing instead of being dropped.
                if (layer.Length == 0) throw new InvalidOperationException($"\"{go.Name}\" is on layer {go.Layer}, which has no name to write.");
                json.WriteString("layer", layer);
            }
            if (!go.ActiveSelf) json.WriteBoolean("active", false);
            var t = go.Transform;
            if (t.LocalPosition != Vector3.Zero) WriteFloats("position", t.LocalPosition.X, t.LocalPosition.Y, t.LocalPosition.Z);
            if (t.LocalRotation != Quaternion.Identity)
            {
                // Written as three Euler angles, the form in which the reader takes rotations.
                var e = t.LocalRotation.ToEuler();
                WriteFloats("rotation", e.X, e.Y, e.Z);
            }
            if (t.LocalScale != Vector3.One) WriteFloats("scale", t.LocalScale.X, t.LocalScale.Y, t.LocalScale.Z);

            var wroteComponents = false;
            foreach (var c in go.Components)
            {
                // The Transform is already covered by position, rotation and scale above. The
                // array is opened at the first component that is written, so an object with none
                // gets no "components" key.
                if (c is Transform || c.IsDestroyed) continue;
                if (!wroteComponents) json.WriteStartArray("components");
                wroteComponents = true;
                WriteComponent(c);
            }
            if (wroteComponents) json.WriteEndArray();

            if (t.ChildCount > 0)
            {
                json.WriteStartArray("children");
                for (var i = 0; i < t.ChildCount; i++) WriteObject(t.GetChild(i).GameObject);
                json.WriteEndArray();
            }
            json.WriteEndObject();
        }

        /// <summary>
        /// Rounds to five decimals on the way out, so 89.999999 is written as 90.
        /// </summary>
        private void WriteFloats(string name, params float[] values)
        {
            json.WriteStartArray(name);
            foreach (var v in values) json.WriteNumberValue(Tidy(v));
            json.WriteEndArray();
        }

        // Euler angles and products come back as 89.99999; six decimals are plenty for a level.
        private static double Tidy(float v) => Math.Round(v, 5);

        private void WriteComponent(Component c)
        {
            var type = c.GetType();
            json.WriteStartObject();
            json.WriteString("type", ComponentTypeName(type));
            if (c is Behaviour { Enabled: false }) json.WriteBoolean("enabled", false);
            // A component fresh from its constructor, attached to no object, supplies the initial
            // values to compare with. It needs a constructor without arguments, which may be
            // private, and the code in that constructor runs here.
            var fresh = Activator.CreateInstance(type, nonPublic: true)!;
            List<FieldInfo>? reserved = null;
            foreach (var f in SerializedFields.Of(type))
            {
                // These names are keys of the component object itself. A setting called "type"
                // would clash with the component's type name, so such settings wait and go into a
                // nested "fields" object.
                if (f.Name is "type" or "enabled" or "fields") { (reserved ??= new()).Add(f); continue; }
                WriteSettingIfChanged(c, fresh, f);
            }
            if (reserved != null)
            {
                json.WriteStartObject("fields");
                foreach (var f in reserved) WriteSettingIfChanged(c, fresh, f);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }

        /// <summary>
        /// Uses the short name when the lookup leads back to this very type, and the full name when
        /// it finds another type, none, or several. Nested types have a '+' in their full name,
        /// which is written as a dot.
        /// </summary>
        private static string ComponentTypeName(Type type)
        {
            try
            {
                return ComponentTypes.Find(type.Name) == type ? type.Name : (type.FullName ?? type.Name).Replace('+', '.');
            }
            catch (AmbiguousComponentTypeException)
            {
                return (type.FullName ?? type.Name).Replace('+', '.');
            }
        }

        private void WriteSettingIfChanged(object owner, object fresh, FieldInfo f)
        {
            var value = f.GetValue(owner);
            var where = $"{owner.GetType().Name}.{f.Name} on \"{(owner as Component)?.Name}\"";
            // Comparing may already render the value, so a reference inside a record that cannot
            // be written can raise its error here, before the property name is out.
            if (SameSetting(value, f.GetValue(fresh), where)) return;
            json.WritePropertyName(f.Name);
            WriteValue(value, where);
        }

        /// <summary>Equal when both would be written the same way (lists and records compare by content).</summary>
        private bool SameSetting(object? a, object? b, string where)
        {
            if (a is null || b is null) return a is null && b is null;
            // Objects and assets are the same setting only if they are the same instance; their
            // contents are not compared.
            if (a is GameObject or Component or IAsset || b is GameObject or Component or IAsset) return ReferenceEquals(a, b);
            if (a.GetType().IsPrimitive || a is string || a.GetType().IsEnum) return a.Equals(b);
            // Compares the JSON of both, so lists and records match by content and rounding
            // applies: a vector with 1.000001 equals one with 1 and is left out. A bare float goes
            // through Equals above and has to match exactly.
            return Render(a, where) == Render(b, where);
        }

        /// <summary>
        /// Writes into a separate buffer, so the real output is untouched, with the same rules and
        /// errors as the final text. Closing the writer flushes it before the bytes are taken.
        /// </summary>
        private string Render(object value, string where)
        {
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream))
                new TreeWriter(w, world, resources, paths).WriteValue(value, where);
            return System.Text.Encoding.UTF8.GetString(stream.ToArray());
        }

        /// <summary>
        /// Picks the JSON form by the run-time type. References come before the generic part, since
        /// an object or component would otherwise be written out as a record. The where text
        /// travels along to name the setting in an error.
        /// </summary>
        private void WriteValue(object? value, string where)
        {
            switch (value)
            {
                case null: json.WriteNullValue(); return;
                case bool b: json.WriteBooleanValue(b); return;
                case string s: json.WriteStringValue(s); return;
                case float f: json.WriteNumberValue(Tidy(f)); return;
                case double d: json.WriteNumberValue(d); return;
                case int or long or short or byte or uint or ushort or sbyte: json.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); return;
                // Kept apart from the other integers, because Convert.ToInt64 throws on values
                // above long.MaxValue.
                case ulong ul: json.WriteNumberValue(ul); return;
                case Enum e: WriteEnum(e); return;
                case Vector2 v: WriteArray(v.X, v.Y); return;
                case Vector3 v: WriteArray(v.X, v.Y, v.Z); return;
                case Vector4 v: WriteArray(v.X, v.Y, v.Z, v.W); return;
                case Quaternion q: { var e = q.ToEuler(); WriteArray(e.X, e.Y, e.Z); return; }
                case Color c: WriteArray(c.r, c.g, c.b, c.a); return;
                case LayerMask m: WriteMask(m, where); return;
                case GameObject go: WriteReference(go, go, where); return;
                case Transform t: WriteReference(t.GameObject, t, where); return;
                case Component c: WriteReference(c.GameObject, c, where); return;
                case EventList list: WriteEvents(list, where); return;
            }
            if (value is IAsset asset) { WriteAsset(asset, where); return; }
            // Covers arrays and lists. It has to stand before the namespace test below, which
            // would refuse List<T> as a System type.
            if (value is IList items)
            {
                json.WriteStartArray();
                foreach (var item in items) WriteValue(item, where);
                json.WriteEndArray();
                return;
            }
            var type = value.GetType();
            if (type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true)
                throw new InvalidOperationException($"{where}: a {type.Name} cannot be written to content.");
            json.WriteStartObject();
            // All fields of a record are written, even those at their default. The reader merges a
            // record onto the owner's initial value, so a field left out could come back with that
            // value instead of this one.
            foreach (var f in SerializedFields.Of(type))
            {
                json.WritePropertyName(f.Name);
                WriteValue(f.GetValue(value), where + "." + f.Name);
            }
            json.WriteEndObject();
        }

        private void WriteArray(params float[] values)
        {
            json.WriteStartArray();
            foreach (var v in values) json.WriteNumberValue(Tidy(v));
            json.WriteEndArray();
        }

        private void WriteEnum(Enum e)
        {
            var type = e.GetType();
            // A value with a name of its own is written as that name, including a named
            // combination of flags. The list below is for flag combinations without one.
            if (Enum.IsDefined(type, e) || !type.IsDefined(typeof(FlagsAttribute)))
            {
                json.WriteStringValue(e.ToString());
                return;
            }
            var bits = Convert.ToUInt64(e, CultureInfo.InvariantCulture);
            json.WriteStartArray();
            foreach (var v in Enum.GetValues(type))
            {
                var vb = Convert.ToUInt64(v, CultureInfo.InvariantCulture);
                // Takes the names that stand for a single bit: with A = 1, B = 2, C = 4 and AB =
                // 3, the value 5 gives ["A", "C"]. Combined names such as AB are passed over, as
                // their bits are listed one by one.
                if (vb != 0 && (bits & vb) == vb && ulong.IsPow2(vb)) json.WriteStringValue(v.ToString());
            }
            json.WriteEndArray();
        }

        private void WriteMask(LayerMask mask, string where)
        {
            // All 32 bits set. Listing them instead would fail as soon as one layer has no name.
            // An empty mask becomes an empty list, which reads back as 0.
            if (mask.Value == -1) { json.WriteStringValue("Everything"); return; }
            json.WriteStartArray();
            for (var i = 0; i < 32; i++)
            {
                if (!mask.Contains(i)) continue;
                var name = world.Layers.LayerToName(i);
                if (name.Length == 0) throw new InvalidOperationException($"{where}: the mask holds layer {i}, which has no name to write.");
                json.WriteStringValue(name);
            }
            json.WriteEndArray();
        }

        /// <summary>
        /// The tree is tried first, so an object inside it is written by "ref" even if it is also a
        /// loaded prefab. A component is written through its object; the reader finds it again by
        /// the type of the setting.
        /// </summary>
        private void WriteReference(GameObject go, object target, string where)
        {
            if (paths.TryGetValue(go, out var path))
            {
                if (path.Length == 0) throw new InvalidOperationException($"{where}: \"{go.Name}\" shares its name with a sibling, so no path can name it.");
                json.WriteStartObject();
                json.WriteString("ref", path);
                json.WriteEndObject();
                return;
            }
            // Outside the tree: only a loaded prefab can be named.
            var asset = resources?.PathOf(go);
            if (asset == null) throw new InvalidOperationException($"{where}: \"{go.Name}\" is neither in the tree nor a loaded prefab.");
            // An asset reference has no way to pick among several components, and GetComponent
            // gives one of them. If that is not the target, the file would load a different
            // component, so it is an error.
            if (target is Component c && go.GetComponent(c.GetType()) != c)
                throw new InvalidOperationException($"{where}: the prefab \"{go.Name}\" has more than one {c.GetType().Name}.");
            json.WriteStartObject();
            json.WriteString("asset", asset);
            json.WriteEndObject();
        }

        private void WriteAsset(IAsset asset, string where)
        {
            var path = resources?.PathOf(asset)
                ?? throw new InvalidOperationException($"{where}: the {asset.GetType().Name} was not loaded from content, so it has no path to write.");
            json.WriteStartObject();
            json.WriteString("asset", path);
            json.WriteEndObject();
        }

        /// <summary>
        /// Each binding becomes an object with "target", "call" and perhaps "arg". Targets have to
        /// be in the tree and have a path; there is no asset form for them here.
        /// </summary>
        private void WriteEvents(EventList list, string where)
        {
            json.WriteStartArray();
            foreach (var b in list.bindings)
            {
                if (b.target is null || !paths.TryGetValue(b.target, out var target) || target.Length == 0)
                    throw new InvalidOperationException($"{where}: the call {b.component}.{b.method} targets an object outside the tree.");
                json.WriteStartObject();
                json.WriteString("target", target);
                // An empty component name means a method of the object itself, so it is written as
                // "GameObject." and the method; otherwise the call looks like "Door.Open".
                json.WriteString("call", (b.component.Length == 0 ? "GameObject" : b.component) + "." + b.method);
                // The kind decides how the argument is written, and a kind without a case here
                // leaves "arg" out.
                switch (b.argumentKind)
                {
                    case EventArgumentKind.Bool: json.WriteBoolean("arg", (bool)b.argument!); break;
                    case EventArgumentKind.Int: json.WriteNumber("arg", Convert.ToInt32(b.argument, CultureInfo.InvariantCulture)); break;
                    case EventArgumentKind.Float:
                        // A whole float would read back as an int argument; keep the decimal point.
                        var f = Convert.ToSingle(b.argument, CultureInfo.InvariantCulture);
                        json.WritePropertyName("arg");
                        // The format keeps at least one decimal, so 2 is written as 2.0 and 2.5
                        // stays 2.5. It has to be raw JSON, because WriteNumberValue would shorten
                        // 2.0 to 2.
                        json.WriteRawValue(Tidy(f).ToString("0.0#####", CultureInfo.InvariantCulture));
                        break;
                    case EventArgumentKind.String: json.WriteString("arg", (string?)b.argument); break;
                    case EventArgumentKind.Object:
                        json.WritePropertyName("arg");
                        // Goes through the common path, so an object argument becomes a "ref" or
                        // "asset" object, or null, with the same errors as a setting.
                        WriteValue(b.argument, where);
                        break;
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
    }
}
