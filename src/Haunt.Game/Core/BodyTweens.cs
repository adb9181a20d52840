using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Tweens that move a rigid body the way physics expects: each physics step the body is driven to the tween's next
/// point (<see cref="Rigidbody.MovePosition"/>), so it pushes what it passes, is stopped by what it meets and reports
/// its contacts, where moving its transform would teleport it. Without a body the transform moves instead. The
/// tween reads its start when it is made and uses the world's default ease unless told otherwise.
/// </summary>
public static class BodyTweens
{
    /// <summary>Moves the body in a straight line to <paramref name="end"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween Move(Transform transform, Rigidbody? body, Vector3 end, float duration) =>
        Jump(transform, body, end, 0f, duration);

    /// <summary>One hop to <paramref name="end"/> whose apex is <paramref name="height"/> above the straight line there.</summary>
    public static Tween Jump(Transform transform, Rigidbody? body, Vector3 end, float height, float duration)
    {
        var world = transform.World;
        var start = body != null ? body.Position : transform.Position;
        return world.Tweens.Value(0f, 1f, duration, f =>
            {
                var p = Vector3.Lerp(start, end, f);
                p.Y += height * 4f * f * (1f - f);
                if (body != null && !body.IsDestroyed) body.MovePosition(p);
                else if (!transform.IsDestroyed) transform.Position = p;
            })
            .SetUpdate(UpdateType.Fixed)
            .SetTarget(transform)
            .SetLink(transform.GameObject);
    }
}
