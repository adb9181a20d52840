using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A deadly object: the ghost touching it loses the level; bodies the ghost drives are safe.</summary>
public class GameOverOnTouch : Behaviour
{
    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.GetComponent<GhostCharacter>() != null) GameManager.Existing?.EndLevel(false);
    }
}
