using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A watcher standing guard: the moment its sight cone sees anything, it turns to it, the ghost vanishes and
/// half a second later its level is lost. One hit stuns it (blind for good), a second one kills it.
/// </summary>
public class SimpleWatchmen : Behaviour
{
    /// <summary>Seconds between being seen and the level ending.</summary>
    public const float GameOverDelay = 0.5f;

    private sealed class Holder
    {
        public EventList possessionEventCounter = new();
    }

    [RuntimeState] public LineOfSight? selfSight;
    [RuntimeState] public GameObject? target;

    /// <summary>Shown when the watcher raises the alarm; may be absent.</summary>
    public GameObject? attackParticles;

    [RuntimeState] public bool gameOver;
    public int impactPoints = 2;

    /// <summary>
    /// Raised when a watcher is stunned; one event for all the watchers of the level (each watcher makes a new,
    /// empty one when it starts, so listeners subscribe after the level has started).
    /// </summary>
    public static EventList possessionEventCounter
    {
        get => GameSession.Current.Slot<Holder>().possessionEventCounter;
        set => GameSession.Current.Slot<Holder>().possessionEventCounter = value ?? new EventList();
    }

    private Animator? _animator;

    protected override void Start()
    {
        possessionEventCounter = new EventList();
        selfSight = GetComponentInChildren<LineOfSight>(includeInactive: true);
        _animator = GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void Update()
    {
        if (gameOver || selfSight == null || selfSight.visibleTargets.Count == 0) return;
        var seen = selfSight.visibleTargets[0];
        if (seen == null || seen.IsDestroyed) return;
        target = seen;
        StopAuthoredTweens(GameObject);
        Face(seen.Transform.Position);
        attackParticles?.SetActive(true);
        gameOver = true;
        selfSight.viewRadius = 0f;
        GameManager.Existing?.currentMainCharacter?.GameObject.SetActive(false);
        StartRoutine(EndLevelLater());
    }

    private IEnumerator EndLevelLater()
    {
        yield return new WaitForSeconds(GameOverDelay);
        var level = GetComponentInParent<LevelView>(includeInactive: true);
        ResultsController.NoteLoseCause(LoseCause.Seen);
        if (level != null) level.EndLevel(false);
        else GameManager.Existing?.EndLevel(false);
    }

    private void Face(Vector3 point)
    {
        var look = new Vector3(point.X, Transform.Position.Y, point.Z) - Transform.Position;
        if (look.LengthSquared() > 1e-8f) Transform.Rotation = QuaternionX.LookRotation(look);
    }

    /// <summary>Stops the moves a level author put on the object (a head turning, a sweep of the cone).</summary>
    internal static void StopAuthoredTweens(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is TweenAnimation t) t.Kill();
    }

    /// <summary>Blinds the watcher.</summary>
    public void InterrumptWatch()
    {
        if (selfSight != null) selfSight.viewRadius = 0f;
    }

    /// <summary>A hit (a black-hole shot): the first stuns, the second kills.</summary>
    public void GetHit()
    {
        var before = impactPoints;
        impactPoints -= 1;
        if (before == 2)
        {
            possessionEventCounter.Invoke();
            InterrumptWatch();
            _animator?.SetTrigger(AnimatorParams.GetDizzy);
        }
        if (impactPoints == 0) Die();
    }

    /// <summary>Falls dead: blind, and no longer in anyone's way.</summary>
    public void Die()
    {
        InterrumptWatch();
        _animator?.SetTrigger(AnimatorParams.Die);
        var own = GetComponent<Collider>();
        if (own != null) own.enabled = false;
    }
}
