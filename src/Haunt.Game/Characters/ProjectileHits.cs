using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>What the projectiles share: the hit effect that pops up where they strike, and finding who they hit.</summary>
internal static class ProjectileHits
{
    /// <summary>Seconds a hit effect takes to grow to its own size.</summary>
    public const float EffectGrowSeconds = 0.15f;

    /// <summary>A copy of the effect template at a point, with the template's rotation, growing from nothing.</summary>
    public static GameObject? SpawnGrowing(GameWorld world, GameObject? template, Vector3 at)
    {
        if (template == null) return null;
        var copy = world.Instantiate(template, at, template.Transform.Rotation);
        var size = template.Transform.LocalScale;
        copy.Transform.LocalScale = Vector3.Zero;
        world.Tweens.Scale(copy.Transform, size, EffectGrowSeconds);
        return copy;
    }

    /// <summary>A copy of the effect template at a point, with the template's rotation, at its own size.</summary>
    public static GameObject? Spawn(GameWorld world, GameObject? template, Vector3 at) =>
        template == null ? null : world.Instantiate(template, at, template.Transform.Rotation);

    /// <summary>
    /// The behaviour of the named type on the object or above it. Used for the reactions of bodies that
    /// belong to other kinds of characters: a body that lacks the behaviour simply ignores the hit.
    /// </summary>
    public static Behaviour? FindByTypeName(GameObject go, string typeName)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Behaviour b && !b.IsDestroyed && IsOfType(b.GetType(), typeName)) return b;
            }
        }
        return null;
    }

    private static bool IsOfType(Type? type, string typeName)
    {
        for (; type != null; type = type.BaseType)
            if (type.Name == typeName) return true;
        return false;
    }
}
