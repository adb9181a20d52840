using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Shows or hides the ghost for levels whose ghost starts hidden; it pops in from nothing.</summary>
public class CharacterActivator : Behaviour
{
    public const float PopSeconds = 0.15f;

    public void Activate()
    {
        var ghost = GameManager.Existing?.currentMainCharacter;
        if (ghost == null) return;
        ghost.GameObject.SetActive(true);
        var t = ghost.Transform;
        var size = t.LocalScale;
        t.LocalScale = Vector3.Zero;
        World.Tweens.Scale(t, size, PopSeconds);
    }

    public void DeActivate() => GameManager.Existing?.currentMainCharacter?.GameObject.SetActive(false);
}
