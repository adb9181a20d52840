using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A deadly object: the ghost touching it loses the level; bodies the ghost drives are safe.</summary>
public class GameOverOnTouch : Behaviour
{
    /// <summary>What the lose screen says happened (a fence: touched; a plasma blast: burned).</summary>
    public LoseCause cause = LoseCause.Touched;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.GetComponent<GhostCharacter>() == null) return;
        ResultsController.NoteLoseCause(cause);
        GameManager.Existing?.EndLevel(false);
    }
}
