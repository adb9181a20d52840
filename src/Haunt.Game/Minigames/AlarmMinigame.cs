using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The alarm bar: a ghost icon slides back and forth along a bar, one pass every <see cref="ghostDuration"/> seconds;
/// a tap stops it and pulses it, and when the pulse is over the game is won if the tap came strictly between 0.3 and
/// 0.7 s into the pass (the middle stretch of the bar, either way), else lost. What a loss does is the level's
/// business (its lose list).
/// <para>
/// idle → (start) the overlay opens (0.75 s, then 0.25 s) and the icon starts sliding → playing (taps count 0.1 s
/// later) → a tap: 0.3 s pulse → won or lost, overlay closed. Every tap during the pulse reports on its own.
/// </para>
/// </summary>
public class AlarmMinigame : MinigameManager
{
    /// <summary>The winning stretch of a pass, in seconds from its start (exclusive).</summary>
    public const float WinFrom = 0.3f, WinTo = 0.7f;

    /// <summary>Where a pass ends on the bar (anchored x); the icon yoyos between its start and here.</summary>
    public const float PassEndX = 240f;

    public RectTransform? ghostImage;
    public GameObject? miniGameCanvas;

    /// <summary>Kept for the level's look of the bar; the rules go by time, not by this margin.</summary>
    public float marginWinPosition = 80f;

    /// <summary>Seconds for one pass of the icon.</summary>
    public float ghostDuration = 1f;

    [RuntimeState] public Tween tween;

    /// <summary>Kept for the level's look; the rules do not use it.</summary>
    public GameObject? alarmParticles;

    /// <summary>Taps count only while true.</summary>
    [RuntimeState] public bool isPlaying;

    public override void OnMiniGameStart()
    {
        base.OnMiniGameStart();
        StartRoutine(OpenBar());
    }

    private IEnumerator OpenBar()
    {
        ghostImage?.GameObject.SetActive(false);
        yield return new WaitForSeconds(0.75f);
        miniGameCanvas?.SetActive(true);
        yield return new WaitForSeconds(0.25f);
        if (ghostImage != null)
        {
            ghostImage.GameObject.SetActive(true);
            tween.Kill();
            tween = World.Tweens.AnchorPosX(ghostImage, PassEndX, ghostDuration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
        yield return new WaitForSeconds(0.1f);
        isPlaying = true;
    }

    protected override void Update()
    {
        if (!isPlaying || !MinigameTap.Down(World)) return;
        tween.Pause();
        if (ghostImage == null)
        {
            Report();
            return;
        }
        // The pulse: a quarter bigger and back, 0.15 s each way; the result is told when it is over.
        World.Tweens.Scale(ghostImage.Transform, new Vector3(0.25f), 0.15f).SetRelative().SetLoops(2, LoopType.Yoyo).OnComplete(Report);
    }

    private void Report()
    {
        var t = tween.Elapsed;
        OnMiniGameEnd(t > WinFrom && t < WinTo);
        miniGameCanvas?.SetActive(false);
    }

    public override void OnMiniGameEnd(bool win)
    {
        base.OnMiniGameEnd(win);
        World.Log.Info(win ? "WIN" : "LOSE");
        isPlaying = false;
    }
}
