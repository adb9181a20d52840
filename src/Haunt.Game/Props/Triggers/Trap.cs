using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A ghost trap (a charged grate): the ghost floating onto it is zapped away in a blue glitter and the level is lost.</summary>
public class Trap : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var ghost = other.GetComponent<GhostCharacter>();
        if (ghost == null) return;
        ResultsController.NoteLoseCause(LoseCause.Touched);
        ghost.GetKilled();
        GameManager.Existing?.fxManager?.MakeGlitterBlueExplosion(ghost.Transform.Position);
        ghost.GameObject.SetActive(false);
    }
}
