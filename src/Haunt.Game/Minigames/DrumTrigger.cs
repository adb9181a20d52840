using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// One drum of a <see cref="DrumsMinigame"/>. A beat shows the <see cref="innerMarker"/> and grows it from nothing to
/// its size (1.4 s, 1.25 s in the faster half); a tap on the drum is good when more than 0.5 s of the growth has
/// passed, or within the 0.5 s after the marker is full; earlier is bad, and no tap by the end of that grace is bad
/// too. Every tap plays the drum (its sound, a light haptic); a good one flashes the face green and bursts its
/// particles, a bad one flashes it red and loses the attempt. The drum hears a tap that lands on its own collider,
/// seen from the main camera.
/// <para>idle → marker growing (<see cref="isActive"/>, <see cref="tweener"/>) → grace (<see cref="onExtraTime"/>) →
/// idle, by a tap (good or bad) or by the grace running out (bad).</para>
/// </summary>
public class DrumTrigger : Behaviour
{
    /// <summary>Seconds of growth before a tap counts.</summary>
    public const float EarlyWindow = 0.5f;

    /// <summary>Seconds a full marker waits for its tap.</summary>
    public const float GraceTime = 0.5f;

    public const float GrowSeconds = 1.4f, FasterGrowSeconds = 1.25f;

    /// <summary>How long the face takes to turn green or red (and as long again to come back).</summary>
    public const float FlashSeconds = 0.2f;

    public Transform? innerMarker;

    /// <summary>The marker's growth; empty before the first beat and after each tap.</summary>
    [RuntimeState] public Tween tweener;

    [RuntimeState] public Vector3 initialScale;

    /// <summary>The marker is showing.</summary>
    [RuntimeState] public bool isActive;

    [RuntimeState] public AudioSource? selfAudio;

    /// <summary>The marker is full and waits its grace time for the tap.</summary>
    [RuntimeState] public bool onExtraTime;

    private WorldSprite? _face;
    private ParticleSystem? _burst;
    private Collider? _collider;
    private Tween _flash;
    private Routine? _grace;
    private Action? _growthDone;

    /// <summary>When the current beat started (game time), for the keyboard's tap.</summary>
    internal double BeatStartedAt { get; private set; }

    /// <summary>A beat is waiting for its tap on this drum.</summary>
    internal bool IsWaitingForTap => tweener != default;

    protected override void Start()
    {
        if (innerMarker != null)
        {
            initialScale = innerMarker.LocalScale;
            innerMarker.GameObject.SetActive(false);
        }
        selfAudio = GetComponent<AudioSource>();
        _face = FindFace();
        _burst = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        _collider = GetComponent<Collider>();
    }

    /// <summary>Starts a beat on this drum; <paramref name="faster"/> grows the marker in the shorter time.</summary>
    public void ActivateMarker(bool faster)
    {
        isActive = true;
        onExtraTime = false;
        if (_grace != null) StopRoutine(_grace);
        BeatStartedAt = World.Time.FrameTimeExact;
        if (innerMarker == null)
        {
            tweener = default;
            return;
        }
        // A beat that comes while the last one on this drum still grows starts it over from the marker's own size.
        tweener.Kill();
        innerMarker.LocalScale = initialScale;
        innerMarker.GameObject.SetActive(true);
        tweener = World.Tweens.Scale(innerMarker, 0f, faster ? FasterGrowSeconds : GrowSeconds)
            .SetEase(Ease.Linear)
            .From()
            .OnComplete(_growthDone ??= OnGrowthDone);
    }

    private void OnGrowthDone()
    {
        if (MarkerShowing) _grace = StartRoutine(GraceTimeRun());
    }

    private IEnumerator GraceTimeRun()
    {
        onExtraTime = true;
        yield return new WaitForSeconds(GraceTime);
        onExtraTime = false;
        _grace = null;
        if (!MarkerShowing) yield break;
        // Nobody played it: a missed beat is as bad as a wrong tap.
        Judge(good: false);
        HideMarker();
        isActive = false;
    }

    /// <summary>Back to rest after a lost attempt: marker hidden at its own size, face white, no beat pending.</summary>
    public void Reset()
    {
        tweener.Kill();
        tweener = default;
        if (_grace != null) StopRoutine(_grace);
        _grace = null;
        onExtraTime = false;
        isActive = false;
        if (innerMarker != null)
        {
            innerMarker.LocalScale = initialScale;
            innerMarker.GameObject.SetActive(false);
        }
        // A red flash already under way plays out (it ends white): the player sees which drum lost the attempt.
        if (_face != null) _face.color = Color.White;
    }

    protected override void Update()
    {
        if (!MinigameTap.PointerDown(World) || _collider == null) return;
        if (ReferenceEquals(MinigameTap.UnderPointer(World), _collider)) Press();
    }

    /// <summary>A tap on this drum: played and judged against the beat in progress; ignored with no beat pending.</summary>
    internal void Press()
    {
        if (tweener == default) return;
        GameTool.PlayHaptic(HapticType.LightImpact);
        isActive = false;
        HideMarker();
        selfAudio?.Play();
        var good = onExtraTime || (tweener.IsPlaying && tweener.Elapsed > EarlyWindow);
        Judge(good);
        tweener = default;
    }

    private void Judge(bool good)
    {
        Flash(good ? Color.Green : Color.Red);
        if (good) _burst?.Play();
        else GetComponentInParent<DrumsMinigame>()?.OnMiniGameEnd(false);
        tweener = default;
    }

    private void Flash(Color to)
    {
        var face = _face;
        if (face == null) return;
        _flash.Kill();
        face.color = Color.White;
        _flash = World.Tweens.To(() => face.color, c => face.color = c, to, FlashSeconds).SetLoops(2, LoopType.Yoyo).SetTarget(face);
    }

    /// <summary>The drum's face: its first sprite that is not the marker's.</summary>
    private WorldSprite? FindFace()
    {
        foreach (var sprite in GetComponentsInChildren<WorldSprite>(includeInactive: true))
            if (innerMarker == null || !sprite.Transform.IsChildOf(innerMarker)) return sprite;
        return null;
    }

    private bool MarkerShowing => innerMarker != null && innerMarker.GameObject.ActiveSelf;

    private void HideMarker()
    {
        if (innerMarker == null) return;
        innerMarker.GameObject.SetActive(false);
        innerMarker.LocalScale = initialScale;
    }
}
