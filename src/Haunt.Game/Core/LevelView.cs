using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The root of every level: where the ghost starts, where frightened people run, the camera bounds.</summary>
public class LevelView : Behaviour
{
    public string label = "Unlabeled";
    public bool startsWithSequence;
    public VirtualCamera? sequenceCam;
    public Transform? charStarterPlaceholder;
    public Transform? exitPosition;
    public bool characterStartDeactivated;
    public bool characterStartPossessing;
    public Collider? levelCamConfinner;
    public bool disableOutline;

    protected override void Start()
    {
        if (startsWithSequence && sequenceCam != null)
        {
            sequenceCam.priority = 12;
            sequenceCam.GetComponent<TweenAnimation>()?.Play();
        }
        if (disableOutline) OutlineManagement.get.EnableOutline(false);
    }

    /// <summary>Ends the level with the given result (level scripting binds this).</summary>
    public void EndLevel(bool success) => GameManager.Existing?.EndLevel(success);

    /// <summary>Ends the level as lost, saying why on the lose screen (level scripting binds this: a crash, a fall).</summary>
    public void LoseLevel(LoseCause cause)
    {
        ResultsController.NoteLoseCause(cause);
        GameManager.Existing?.EndLevel(false);
    }
}
