using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A fire extinguisher: <see cref="Activate"/> plays the tween set up on it (a shudder as it sprays);
/// <see cref="FreeExtinguisher"/> hops it off its wall bracket to <see cref="target"/>, turning to
/// <see cref="finalRotation"/> on the way.
/// </summary>
public class ExtinguisherBehaviour : Behaviour
{
    /// <summary>The hop: how high and how long.</summary>
    public const float HopHeight = 0.5f, HopSeconds = 0.5f;

    public Transform? target;

    /// <summary>How it lies once free, in Euler degrees.</summary>
    public Vector3 finalRotation;

    public void Activate() => GetComponent<TweenAnimation>()?.Play();

    public void FreeExtinguisher()
    {
        if (target == null) return;
        World.Tweens.Jump(Transform, target.Position, HopHeight, 1, HopSeconds);
        World.Tweens.Rotate(Transform, finalRotation, HopSeconds);
    }
}
