using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Turns to face <see cref="target"/> when a level event calls <see cref="Look"/>, over <see cref="duration"/> seconds.</summary>
public class DoLookAt : Behaviour
{
    public Transform? target;

    public float duration = 0.2f;

    public void Look()
    {
        if (target == null) return;
        World.Tweens.LookAt(Transform, target.Position, duration).SetEase(Ease.Linear);
    }
}
