using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Haunt.Engine;

/// <summary>Maps originals to their copies while an object tree is copied.</summary>
public sealed class CloneContext
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => _map[original] = copy;

    /// <summary>The copy of an object or component inside the copied tree, or the original itself when it lies outside.</summary>
    public T Remap<T>(T value) where T : class => _map.TryGetValue(value, out var c) ? (T)c : value;

    /// <summary>Copies a settings value: references into the tree are remapped, lists and plain records copied, assets shared.</summary>
    public object? CloneValue(object? value) => ObjectCloner.CloneValue(value, this);
}

/// <summary>
/// Copies object trees the way engines instantiate templates: every object, its placement, tag, layer and
/// active flag, and every component with its settings. References to objects and components inside the
/// copied tree point at the copies; references outside are kept; lists and plain records are copied;
/// assets (<see cref="IAsset"/>) are shared. Run-time state is not copied: the copy starts fresh.
/// </summary>
public static class ObjectCloner
{
    internal static GameObject Instantiate(GameWorld world, GameObject original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays) =>
        Instantiate(world, original, position, rotation, parent, worldPositionStays, out _);

    internal static GameObject Instantiate(GameWorld world, GameObject original, Vector3? position, Quaternion? rotation, Transform? parent, bool worldPositionStays, out CloneContext ctx)
    {
        ctx = new CloneContext();
        var copy = CopyTree(world, original, ctx);
        copy.Name = original.Name + "(Clone)";
        var pairs = new List<(Component from, Component to)>();
        CollectPairs(original, ctx, pairs);
        foreach (var (from, to) in pairs) CopyFields(from, to, ctx);

        var t = copy.Transform;
        if (position.HasValue || rotation.HasValue)
        {
            var pos = position ?? original.Transform.Position;
            var rot = rotation ?? original.Transform.Rotation;
            if (parent != null)
            {
                t.LocalPosition = parent.InverseTransformPoint(pos);
                t.LocalRotation = Quaternion.Inverse(parent.Rotation) * rot;
            }
            else
            {
                t.LocalPosition = pos;
                t.LocalRotation = rot;
            }
        }
        else if (parent == null)
        {
            // At the root, the copy takes the original's world placement.
            t.LocalPosition = original.Transform.Position;
            t.LocalRotation = original.Transform.Rotation;
            t.LocalScale = original.Transform.LossyScale;
        }
        else if (worldPositionStays)
        {
            t.LocalPosition = parent.InverseTransformPoint(original.Transform.Position);
            t.LocalRotation = Quaternion.Inverse(parent.Rotation) * original.Transform.Rotation;
        }

        if (parent != null) t.SetParent(parent, worldPositionStays: false);
        else world.Scenes.ActiveScene.AddRoot(copy);
        return copy;
    }

    private static GameObject CopyTree(GameWorld world, GameObject src, CloneContext ctx)
    {
        var dst = world.CreateDetached(src.Name);
        ctx.Add(src, dst);
        ctx.Add(src.Transform, dst.Transform);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        var st = src.Transform;
        var dt = dst.Transform;
        dt.LocalPosition = st.LocalPosition;
        dt.LocalRotation = st.LocalRotation;
        dt.LocalScale = st.LocalScale;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = dst.CreateComponent(c.GetType());
            if (c is Behaviour b) ((Behaviour)copy).Enabled = b.Enabled;
            ctx.Add(c, copy);
        }
        for (var i = 0; i < st.ChildCount; i++)
        {
            var child = CopyTree(world, st.GetChild(i).GameObject, ctx);
            child.Transform.SetParent(dt, worldPositionStays: false);
        }
        return dst;
    }

    private static void CollectPairs(GameObject src, CloneContext ctx, List<(Component, Component)> pairs)
    {
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            pairs.Add((c, ctx.Remap(c)));
        }
        var t = src.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectPairs(t.GetChild(i).GameObject, ctx, pairs);
    }

    /// <summary>Copies every setting of one component onto another of the same type.</summary>
    public static void CopyFields(object from, object to, CloneContext ctx)
    {
        foreach (var f in SerializedFields.Of(from.GetType()))
            f.SetValue(to, CloneValue(f.GetValue(from), ctx));
        if (to is ICloneCallback cb) cb.AfterCopied(from);
    }

    internal static object? CloneValue(object? value, CloneContext ctx)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject go:
                return ctx.Remap(go);
            case Component c:
                return ctx.Remap(c);
            case string:
            case IAsset:
                return value;
            case IDeepCloneable dc:
                return dc.CloneWith(ctx);
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || type.IsValueType) return value;
        if (value is Array array)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (var i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), ctx), i);
            return copy;
        }
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = (IList)Activator.CreateInstance(type, list.Count)!;
            foreach (var item in list) copy.Add(CloneValue(item, ctx));
            return copy;
        }
        if (IsPlainRecord(type))
        {
            var copy = Activator.CreateInstance(type, nonPublic: true)!;
            CopyFields(value, copy, ctx);
            return copy;
        }
        return value;
    }

    private static bool IsPlainRecord(Type type) =>
        type.IsClass && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true
        && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null;
}

/// <summary>Lets a component adjust itself after its settings were copied from an original.</summary>
public interface ICloneCallback
{
    void AfterCopied(object original);
}
