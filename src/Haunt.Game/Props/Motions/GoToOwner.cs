using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Puts a thing back in its owner's hands: it becomes a child of where <see cref="targetCopy"/> hangs and takes its place and turn in a quarter second.</summary>
public class GoToOwner : Behaviour
{
    public const float Seconds = 0.25f;

    /// <summary>A stand-in placed where the thing belongs.</summary>
    public Transform? targetCopy;

    public void GoTo()
    {
        if (targetCopy == null) return;
        Transform.SetParent(targetCopy.Parent, worldPositionStays: true);
        World.Tweens.MoveLocal(Transform, targetCopy.LocalPosition, Seconds);
        World.Tweens.RotateLocal(Transform, targetCopy.Rotation.ToEuler(), Seconds, RotateMode.Fast);
    }
}
