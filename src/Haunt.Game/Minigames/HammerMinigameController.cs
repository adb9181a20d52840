using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The strength bar of the hammer: from its start a pointer sweeps 720 units along the bar and back for ever, and the
/// first tap stops it where it is; later taps do nothing. A pointer stopped past <see cref="strongFrom"/> (its local
/// x) is a strong blow: the star fills (<see cref="fullstar"/>, <see cref="starsPicked"/>) and, a moment later,
/// <see cref="onStrongHit"/> runs; short of it, <see cref="onWeakHit"/> runs. The level decides what either does and
/// when to <see cref="CloseMiniGame"/>.
/// </summary>
public class HammerMinigameController : Behaviour
{
    public const float SweepDistance = 720f, SweepSeconds = 1.5f;

    /// <summary>Seconds the stopped pointer is shown before the blow lands.</summary>
    public const float VerdictDelay = 0.5f;

    [RuntimeState] public Tween pointerTween;
    public Transform? pointer;
    public Transform? panel;
    [RuntimeState] public bool isPlaying;
    public Transform? star;
    [RuntimeState] public int starsPicked;
    public GameObject? fullstar;

    /// <summary>The pointer's local x from which a blow is strong.</summary>
    public float strongFrom = -60f;

    public EventList onStrongHit = new();
    public EventList onWeakHit = new();

    private bool _stopped;

    protected override void Start() => StartGame();

    public void StartGame()
    {
        isPlaying = true;
        _stopped = false;
        if (pointer == null) return;
        // A panel just switched on has not laid its pointer out yet: bring the transform in line with the layout first.
        pointer.GameObject.GetComponent<RectTransform>()?.Sync();
        pointerTween.Kill();
        pointerTween = World.Tweens.MoveLocalX(pointer, SweepDistance, SweepSeconds).SetRelative().SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void Update()
    {
        if (!isPlaying || !MinigameTap.Down(World)) return;
        pointerTween.Kill();
        if (_stopped) return;
        _stopped = true;
        StartRoutine(Verdict(pointer != null && pointer.LocalPosition.X > strongFrom));
    }

    private IEnumerator Verdict(bool strong)
    {
        if (strong)
        {
            starsPicked += 1;
            fullstar?.SetActive(true);
            if (star != null) World.Tweens.Punch(star, TransformChannel.Scale, new Vector3(0.4f), 0.4f);
        }
        yield return new WaitForSeconds(VerdictDelay);
        if (strong) onStrongHit.Invoke();
        else onWeakHit.Invoke();
    }

    public bool IsActive() => isPlaying;

    /// <summary>Ends the game: the panel shrinks away after a moment and is switched off.</summary>
    public void CloseMiniGame()
    {
        isPlaying = false;
        if (panel == null) return;
        var shown = panel;
        World.Tweens.Scale(shown, 0f, 0.2f).SetDelay(0.4f).OnComplete(() => shown.GameObject.SetActive(false));
    }
}
