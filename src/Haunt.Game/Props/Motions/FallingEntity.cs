using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Something that drops out of the level into the water below (a shot bird, a stone): <see cref="Fall"/> shows the
/// flat picture under it where it was and leaves it there, then after <see cref="delay"/> drops the thing to
/// <see cref="finalY"/> while the picture shrinks away; <see cref="splashTime"/> after the call the water splashes.
/// </summary>
public class FallingEntity : Behaviour
{
    /// <summary>How long the picture left behind takes to shrink away.</summary>
    public const float ShrinkSeconds = 1f;

    /// <summary>The world height it falls to.</summary>
    public float finalY = -8f;

    /// <summary>How long the fall takes.</summary>
    public float duration = 1.5f;

    /// <summary>Seconds before it falls.</summary>
    public float delay = 1f;

    /// <summary>Seconds from the call to the splash.</summary>
    public float splashTime = 1f;

    /// <summary>The splash copied where the picture is.</summary>
    public ParticleSystem? waterSplash;

    public void Fall()
    {
        var sprite = GetComponentInChildren<WorldSprite>(includeInactive: true);
        if (sprite != null)
        {
            sprite.GameObject.SetActive(true);
            sprite.Transform.SetParent(Transform.Parent, worldPositionStays: true);
            World.Tweens.Scale(sprite.Transform, 0f, ShrinkSeconds).SetDelay(delay);
        }
        World.Tweens.MoveY(Transform, finalY, duration).SetDelay(delay);
        Invoke(() =>
        {
            if (waterSplash == null) return;
            var at = sprite != null && !sprite.IsDestroyed ? sprite.Transform.Position : Transform.Position;
            World.Instantiate(waterSplash.GameObject, at, waterSplash.Transform.Rotation);
        }, splashTime);
    }
}
