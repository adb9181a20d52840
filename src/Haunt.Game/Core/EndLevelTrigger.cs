using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The level's goal: the ghost or a driven machine entering it wins; an animal on its path becomes a coin.</summary>
public class EndLevelTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.GameObject;
        var gm = GameManager.Existing;
        if (go.GetComponent<ControllableEntity>() != null) gm?.EndLevel(true);
        var ghost = go.GetComponent<GhostCharacter>();
        if (ghost != null)
        {
            gm?.EndLevel(true);
            ghost.SetLevelFinished();
        }
        if (go.GetComponent<AnimalSimplePath>() != null)
        {
            go.SetActive(false);
            gm?.fxManager?.MakeCoinFromObject(go.Transform.Position);
        }
    }

    /// <summary>Ends the level as won (for level scripting).</summary>
    public void ManualEndLevel() => GameManager.Existing?.EndLevel(true);
}
