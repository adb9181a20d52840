using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A statue of the terracotta puzzle. A swipe slides it two units: screen right and left along world x, screen up and
/// down along world z. It slides only when nothing stands within 1.5 units that way (another statue, a wall);
/// otherwise it shakes where it is. A statue still sliding ignores further swipes, so it always lands on the grid.
/// Place it with its origin at the middle of its height, so its look ahead runs clear of the floor.
/// </summary>
public class TerracotaPiece : Behaviour
{
    /// <summary>Units per slide.</summary>
    public const float Step = 2f;

    /// <summary>How far ahead a statue looks for something in its way.</summary>
    public const float LookAhead = 1.5f;

    public const float SlideSeconds = 0.6f;

    /// <summary>Radius of the look ahead: a thin ray that, like a ray, does not see the statue it starts inside.</summary>
    private const float ProbeRadius = 0.02f;

    private Tween _slide;

    /// <summary>Slides one step in a screen direction, or shakes when the way is blocked.</summary>
    public void Move(Vector2 movement)
    {
        if (_slide.IsPlaying) return;
        var position = Transform.Position;
        var target = position + new Vector3(Step * movement.X, 0f, Step * movement.Y);
        if (CanBeMoved(target - position))
        {
            _slide = World.Tweens.Move(Transform, target, SlideSeconds).SetEase(Ease.OutQuad);
            Transform.GetComponent<AudioSource>()?.Play();
        }
        else
        {
            _slide = World.Tweens.ShakePosition(Transform, 0.4f, 0.04f, 20, 90f, true);
        }
    }

    /// <summary>True when nothing solid lies within <see cref="LookAhead"/> units in <paramref name="direction"/>.</summary>
    public bool CanBeMoved(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-8f) return true;
        return !World.Physics.SphereCast(Transform.Position, ProbeRadius, Vector3.Normalize(direction), out _, LookAhead,
            Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
    }
}
