using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A rhythm game on a drum kit the ghost possesses. After the instructions and a ready prompt, the drums of
/// <see cref="drumSequence"/> light up one after another, <see cref="timeBetweenParts"/> apart; on each lit drum a
/// marker grows, and the player taps that drum late in the growth or just after it is full (<see cref="DrumTrigger"/>).
/// From the beat after the halfway one the beats come faster (0.8 of the interval) and the markers grow faster. The
/// whole sequence without a miss wins and frees the ghost at <see cref="unpossesPosition"/>; one miss loses, resets
/// the drums and starts the attempt again (the faster markers stay once reached).
/// <para>
/// idle → (start) intro: the try-again text if a loss showed it, the instructions, the ready prompt → beats → won
/// (the game stays finished) or lost (try-again text, drums reset, intro again). Retries are unlimited.
/// </para>
/// The space bar taps the drum whose beat is due first, for players at a keyboard.
/// </summary>
public class DrumsMinigame : MinigameManager
{
    /// <summary>The beats in playing order; a drum may come more than once.</summary>
    public List<DrumTrigger> drumSequence = new();

    /// <summary>Index of the last beat started; -1 before the first.</summary>
    [RuntimeState] public int partIndex = -1;

    /// <summary>Seconds between two beats (the first half's pace; the loss of an attempt brings it back).</summary>
    public float timeBetweenParts = 1.5f;

    /// <summary>Set at the halfway beat: the markers grow faster from then on, also in later attempts.</summary>
    [RuntimeState] public bool harderMode;

    public GameObject? tutorialText;
    public GameObject? readyText;
    public GameObject? tryAgainText;

    /// <summary>True from a loss until the next attempt begins.</summary>
    [RuntimeState] public bool gameOver;

    /// <summary>Where the ghost comes out of the kit after a win.</summary>
    public Transform? unpossesPosition;

    /// <summary>Seconds from the last beat's interval to the win.</summary>
    public const float WinDelay = 1f;

    /// <summary>How much shorter the interval gets at the halfway beat.</summary>
    public const float HarderPace = 0.8f;

    private float _startingPace = -1f;

    protected override void Awake() => _startingPace = timeBetweenParts;

    public override void OnMiniGameStart()
    {
        base.OnMiniGameStart();
        StartRoutine(StartDrumsGame());
    }

    public override void OnMiniGameEnd(bool win)
    {
        base.OnMiniGameEnd(win);
        if (win)
        {
            GetComponentInChildren<Possessable>(includeInactive: true)?.UnPossess(unpossesPosition);
            return;
        }
        gameOver = true;
        tryAgainText?.SetActive(true);
        partIndex = -1;
        timeBetweenParts = _startingPace >= 0f ? _startingPace : 1.5f;
        StartRoutine(StartDrumsGame());
        foreach (var drum in GetComponentsInChildren<DrumTrigger>(includeInactive: true)) drum.Reset();
    }

    /// <summary>One attempt's intro, then the beats.</summary>
    private IEnumerator StartDrumsGame()
    {
        if (tryAgainText != null && tryAgainText.ActiveSelf)
        {
            yield return new WaitForSeconds(1.5f);
            tryAgainText.SetActive(false);
        }
        gameOver = false;
        yield return new WaitForSeconds(0.5f);
        tutorialText?.SetActive(true);
        yield return new WaitForSeconds(2f);
        tutorialText?.SetActive(false);
        readyText?.SetActive(true);
        yield return new WaitForSeconds(1.5f);
        readyText?.SetActive(false);
        StartRoutine(ActivateNextPart());
    }

    /// <summary>One beat, then the next (a fresh run each), or the win once every beat has been started.</summary>
    private IEnumerator ActivateNextPart()
    {
        if (gameOver) yield break;
        partIndex += 1;
        var count = drumSequence.Count;
        if (partIndex < count)
        {
            drumSequence[partIndex]?.ActivateMarker(harderMode);
            yield return new WaitForSeconds(timeBetweenParts);
            if (partIndex == count / 2)
            {
                harderMode = true;
                timeBetweenParts *= HarderPace;
            }
            if (!gameOver) StartRoutine(ActivateNextPart());
            yield break;
        }
        yield return new WaitForSeconds(WinDelay);
        if (!gameOver) OnMiniGameEnd(true);
    }

    protected override void Update()
    {
        if (!MinigameTap.KeyDown(World)) return;
        // The key plays the drum whose beat came first among those still waiting for a tap.
        DrumTrigger? due = null;
        for (var i = 0; i < drumSequence.Count; i++)
        {
            var drum = drumSequence[i];
            if (drum == null || !drum.IsWaitingForTap) continue;
            if (due == null || drum.BeatStartedAt < due.BeatStartedAt) due = drum;
        }
        due?.Press();
    }
}
