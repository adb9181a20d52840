using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A whole screen of its own inside a level (the tap-to-fly course): behind a black fade the level is hidden and a
/// fresh copy of the <see cref="minigameContent"/> template runs in its place; a failure fades and starts another
/// fresh copy; completing it fades back to the level and runs <see cref="OnMiniGameCompletedEvent"/>.
/// <para>
/// idle → <see cref="SwitchToMinigameScreen"/> → fading → running (copy shown, level hidden) → either failed
/// (<see cref="OnMiniGameFail"/>: fade, fresh copy, running again) or completed (<see cref="OnMiniGameCompleted"/>:
/// level shown, fade, the completion list, copy put away) → idle. Entering again makes a new copy.
/// </para>
/// The template is never run: it stays inactive (it is switched off when the level wakes, in case the level left it
/// on) and only its copies play, each placed where the template stands, as its sibling, so the piece and the exit
/// inside it find this controller among their parents. A spent copy is switched off and then removed, so that a long
/// run of retries does not pile up hidden courses. An audio source on the controller, if it has one, is the crash:
/// it plays on every failure.
/// </summary>
public class MinigameController : Behaviour
{
    /// <summary>The minigame screen as the level holds it: copied for every run, never run itself.</summary>
    public GameObject? minigameContent;

    /// <summary>The level's own content, hidden while the minigame runs.</summary>
    public GameObject? outsideContent;

    public EventList OnMiniGameCompletedEvent = new();

    /// <summary>The copy running now (or the last one); none before the first start.</summary>
    [RuntimeState] public GameObject? currentMinIGameContent;

    protected override void Awake()
    {
        if (minigameContent != null && minigameContent.ActiveSelf) minigameContent.SetActive(false);
    }

    /// <summary>Fades to black and swaps the level for a fresh minigame once the screen is black.</summary>
    public void SwitchToMinigameScreen() => FaderController.get.DoFadeIN(ActivateContent, null);

    /// <summary>Hides the level and starts a fresh copy of the minigame (called while the screen is black).</summary>
    public void ActivateContent()
    {
        SetCameraOutline(false);
        outsideContent?.SetActive(false);
        if (minigameContent != null)
        {
            var template = minigameContent.Transform;
            var copy = World.Instantiate(minigameContent, template.Position, template.Rotation, template.Parent);
            currentMinIGameContent = copy;
            copy.SetActive(true);
        }
        OutlineManagement.get.EnableOutline(false);
    }

    /// <summary>Puts the running copy away; it is never reused.</summary>
    public void DeActivateContent()
    {
        var copy = currentMinIGameContent;
        if (copy == null || copy.IsDestroyed) return;
        copy.SetActive(false);
        World.Destroy(copy);
    }

    /// <summary>A retry: the spent copy goes and a new one starts from the template's own state.</summary>
    public void RestartContent()
    {
        DeActivateContent();
        ActivateContent();
    }

    /// <summary>
    /// The piece reached the exit: the level comes back behind a fade; the completion list runs as the screen starts
    /// to clear, just before the copy is put away.
    /// </summary>
    public void OnMiniGameCompleted()
    {
        SetCameraOutline(true);
        outsideContent?.SetActive(true);
        FaderController.get.DoFadeIN(DeActivateContent, OnMiniGameCompletedEvent.Invoke);
    }

    /// <summary>The piece hit a wall: said in the log and on the client bus (the level's coins are dropped), and a fresh copy starts behind a fade.</summary>
    public void OnMiniGameFail()
    {
        World.Log.Info("小游戏失败");
        GetComponent<AudioSource>()?.Play();
        EventManager.Instance.DispatchClientEvent(ClientEventType.MiniGameFail, EventManager.NoParams);
        FaderController.get.DoFadeIN(RestartContent, null);
        GameManager.Existing?.SendGameOverAnalytics();
    }

    private static void SetCameraOutline(bool on)
    {
        var outline = GameManager.Existing?.cameraManager?.GetComponent<OutlineRenderer>();
        if (outline != null) outline.enabled = on;
    }
}
