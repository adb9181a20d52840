using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A quiz on a scroll: the answer buttons (level data) end the game right or wrong. The scroll flashes green or red
/// (unless <see cref="doColorFeedback"/> is off), shrinks away, and only a right answer then starts the level's
/// follow-up sequence (<see cref="eventSequencer"/>); a wrong one leaves the level its lose list alone.
/// The first answer locks the scroll's buttons, so a quick second click cannot answer again while it flashes.
/// </summary>
public class QuizMinigame : MinigameManager
{
    public const float FlashSeconds = 0.3f, ShrinkSeconds = 0.2f;

    public Image? scrollImage;
    public EventSequenceController? eventSequencer;
    public bool doColorFeedback = true;

    public override void OnMiniGameEnd(bool win)
    {
        base.OnMiniGameEnd(win);
        if (scrollImage != null)
            foreach (var button in scrollImage.GetComponentsInChildren<Button>(includeInactive: true)) button.interactable = false;
        if (scrollImage == null)
        {
            if (win) eventSequencer?.ActivateEventSequence();
            return;
        }
        var scroll = scrollImage;
        void Shrink() => World.Tweens.Scale(scroll.Transform, 0f, ShrinkSeconds).OnComplete(() =>
        {
            if (win) eventSequencer?.ActivateEventSequence();
        });
        if (doColorFeedback) World.Tweens.Color(scroll, win ? Color.Green : Color.Red, FlashSeconds).OnComplete(Shrink);
        else Shrink();
    }
}
