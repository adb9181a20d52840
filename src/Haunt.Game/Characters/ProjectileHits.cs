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
}
