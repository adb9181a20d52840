using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Makes any level object a body the ghost can enter: it shows an outline and the ghost's dotted line as
/// the ghost comes near, takes the possession with the level's callbacks, decides when the ghost leaves
/// and sends it out again.
/// <para>
/// The outline and the line show from afar, but a release only enters a body within the ghost's possession
/// radius. The one body a release would enter right now is marked: its outline brightens and thickens and the
/// line to it turns solid; it also has the line to itself, whatever other bodies are near.
/// </para>
/// </summary>
public class Possessable : Behaviour
{
    /// <summary>Within this distance of the ghost the outline shows.</summary>
    public const float maxDistanceToHightlight = 5f;

    /// <summary>Fully visible from this distance in.</summary>
    private const float FullOutlineDistance = 3f;

    /// <summary>The dotted line shows from this distance in.</summary>
    private const float DotLineDistance = 2.5f;

    /// <summary>How far towards white the outline of the body a release would enter goes.</summary>
    public const float ReadyBrightening = 0.7f;

    /// <summary>How much thicker that outline is drawn.</summary>
    public const float ReadyWidthScale = 2.2f;

    public bool unpossessWhenMoving;
    [RuntimeState] public bool isPossessed;
    public EventList onGetPossesed = new();
    public float onGetPossesedCallbackDelay;
    public EventList onGetUnPossesed = new();
    public float overridePosFXSize;
    [RuntimeState] public Outline? outlineable;
    public bool inmuneToPossesion;
    public bool onlyPossessableOnce;
    [RuntimeState] public GhostCharacter? player;
    public bool instantUnposses;
    public float delayBeforeInstantUnposses;
    [RuntimeState] public Vector3 desiredMove;
    [RuntimeState] public bool unpossessionIsBlocked;
    [RuntimeState] public bool alreadyTurnedBlue;

    private Action<Vector2>? _inputHandler;
    private Routine? _moveListener;
    private Color _sceneOutlineColor;
    private float _sceneOutlineWidth;
    private double _releaseAt = -1;
    private float _releaseDelay;

    private Action<Vector2> InputHandler => _inputHandler ??= GetInput;

    protected override void Awake()
    {
        outlineable = GetComponent<Outline>();
        if (outlineable == null) return;
        _sceneOutlineColor = outlineable.outlineColor;
        _sceneOutlineWidth = outlineable.outlineWidth;
        if (inmuneToPossesion) outlineable.enabled = false;
    }

    protected override void OnDestroy()
    {
        if (GameWorld.Current != null) JoystickEvents.onJoystickMove.RemoveListener(InputHandler);
    }

    protected override void Update()
    {
        if (player == null || player.IsDestroyed) player = GameManager.Existing?.currentMainCharacter;
        HighlightStep();
        if (unpossessWhenMoving && isPossessed && desiredMove.Length() > 0f && !unpossessionIsBlocked)
        {
            var holder = World.CreateObject("PositionHolder");
            holder.Transform.Position = Transform.Position + desiredMove.Normalized() * 1f;
            UnPossess(holder.Transform);
        }
    }

    private void HighlightStep()
    {
        var outline = outlineable;
        if (outline == null) return;
        if (outline.enabled && inmuneToPossesion)
        {
            outline.enabled = false;
            return;
        }
        if (player == null) return;
        var d = Vector3.Distance(player.Transform.Position, Transform.Position);
        var target = ReleaseTarget(player);
        var ready = ReferenceEquals(target, this);
        if (d > maxDistanceToHightlight && !ready)
        {
            outline.enabled = false;
            return;
        }
        if (inmuneToPossesion) return;
        if (!outline.enabled) outline.enabled = true;

        if (isPossessed) alreadyTurnedBlue = true;
        else if (alreadyTurnedBlue && !onlyPossessableOnce) alreadyTurnedBlue = false;

        // The body a release would enter owns the line; the others leave it alone meanwhile.
        if (ready) DrawLine(player, solid: true);
        else if (target == null)
        {
            if (d <= DotLineDistance) DrawLine(player, solid: false);
            else player.DisablePosesssionDotline();
        }

        if (ready)
        {
            outline.outlineColor = Color.Lerp(_sceneOutlineColor, Color.White, ReadyBrightening).WithAlpha(1f);
            outline.outlineWidth = _sceneOutlineWidth * ReadyWidthScale;
        }
        else
        {
            outline.outlineColor = _sceneOutlineColor.WithAlpha(OutlineAlpha(d));
            outline.outlineWidth = _sceneOutlineWidth;
        }
    }

    private void DrawLine(GhostCharacter ghost, bool solid)
    {
        if (ghost.possessionDotLine != null) ghost.possessionDotLine.dotted = !solid;
        ghost.MakePossesionDotline(Transform.Position);
    }

    /// <summary>True while a release of the finger would enter this body.</summary>
    public bool IsReleaseTarget => player != null && ReferenceEquals(ReleaseTarget(player), this);

    private sealed class ReachCache
    {
        public int frame = -1;
        public GhostCharacter? ghost;
        public Possessable? target;
        public readonly Collider[] found = new Collider[16];
    }

    /// <summary>
    /// The body the ghost's release would enter now, chosen as the ghost chooses (bodies whose collider is inside
    /// its search sphere, one unit above it, the nearest first), or null. Worked out once a frame for all bodies.
    /// </summary>
    public static Possessable? ReleaseTarget(GhostCharacter ghost)
    {
        var world = ghost.World;
        var cache = GameSession.Of(world).Slot<ReachCache>();
        var frame = world.Time.FrameCount;
        if (cache.frame == frame && ReferenceEquals(cache.ghost, ghost)) return cache.target;
        cache.frame = frame;
        cache.ghost = ghost;
        cache.target = null;
        if (ghost.IsDestroyed || !ghost.GameObject.ActiveInHierarchy || ghost.isPossessing || ghost.isBeingAbsorbed || ghost.isTargetedForAbsorb)
            return null;
        var position = ghost.Transform.Position;
        var count = world.Physics.OverlapSphereNonAlloc(position + VectorX.Up, ghost.possessionRadius, cache.found);
        var bestSqr = float.MaxValue;
        for (var i = 0; i < count; i++)
        {
            var p = cache.found[i].GetComponent<Possessable>();
            cache.found[i] = null!;
            if (p == null || p.inmuneToPossesion) continue;
            var sqr = Vector3.DistanceSquared(p.Transform.Position, position);
            if (sqr < bestSqr)
            {
                bestSqr = sqr;
                cache.target = p;
            }
        }
        return cache.target;
    }

    /// <summary>Seconds until this body lets the ghost go on its own (an instant release on a timer); -1 when it will not.</summary>
    public float ReleaseTimeLeft => _releaseAt < 0 ? -1f : (float)Math.Max(0, _releaseAt - World.Time.FrameTimeExact);

    /// <summary>The whole of that wait, from the possession to the release; 0 when there is none.</summary>
    public float ReleaseDelay => _releaseAt < 0 ? 0f : _releaseDelay;

    /// <summary>Invisible at the highlight distance, fully visible from 3 units in.</summary>
    public static float OutlineAlpha(float distance) => MathX.InverseLerp(maxDistanceToHightlight, FullOutlineDistance, distance);

    /// <summary>Takes a possession (an empty ghost means the level's ghost).</summary>
    public void GetPossessed(GhostCharacter? ghost)
    {
        ghost ??= GameManager.Existing?.currentMainCharacter;
        if (ghost != null && ghost.isBeingAbsorbed) return;
        player = ghost ?? player;
        if (unpossessWhenMoving)
        {
            if (_moveListener != null) StopRoutine(_moveListener);
            _moveListener = StartRoutine(ListenForPushAfterNewTouch());
        }
        isPossessed = true;
        GetComponent<BaseCharacter>()?.GetPossessed();
        StartRoutine(PossessionCallbacks());
    }

    /// <summary>Makes the level's ghost possess this body after a delay, wherever it is (level scripting).</summary>
    public void GetPossessed(float delay) => StartRoutine(PossessLater(delay));

    private IEnumerator PossessLater(float delay)
    {
        yield return new WaitForSeconds(delay);
        // A ghost a vacuum is taking stays taken: entering would leave it half inside a body that never holds it.
        var ghost = GameManager.Existing?.currentMainCharacter;
        if (ghost != null && !ghost.isBeingAbsorbed) ghost.PossessSpecificElement(this);
    }

    /// <summary>The finger that possessed is never taken as a push: listen only from the next new touch.</summary>
    private IEnumerator ListenForPushAfterNewTouch()
    {
        yield return null;
        var world = World;
        yield return new WaitUntil(() => JoystickEvents.NewTouchThisFrame(world));
        if (!isPossessed) yield break;
        var e = JoystickEvents.onJoystickMove;
        if (!e.Contains(InputHandler)) e.AddListener(InputHandler);
    }

    private IEnumerator PossessionCallbacks()
    {
        if (instantUnposses)
        {
            _releaseDelay = Math.Max(0f, onGetPossesedCallbackDelay) + Math.Max(0f, delayBeforeInstantUnposses);
            _releaseAt = World.Time.FrameTimeExact + _releaseDelay;
        }
        if (onGetPossesedCallbackDelay > 0f) yield return new WaitForSeconds(onGetPossesedCallbackDelay);
        onGetPossesed.Invoke();
        if (!instantUnposses) yield break;
        if (delayBeforeInstantUnposses > 0f) yield return new WaitForSeconds(delayBeforeInstantUnposses);
        UnPossess(null);
    }

    /// <summary>Releases the ghost; with a destination it comes out there.</summary>
    public void UnPossess(Transform? overrideDestination)
    {
        if (!isPossessed) return;
        _releaseAt = -1;
        desiredMove = Vector3.Zero;
        if (unpossessWhenMoving)
        {
            JoystickEvents.onJoystickMove.RemoveListener(InputHandler);
            if (_moveListener != null) StopRoutine(_moveListener);
        }
        isPossessed = false;
        var ghost = GetComponentInChildren<GhostCharacter>(includeInactive: true);
        ghost?.DoUnPossesionBehaviour(overrideDestination);
        GetComponent<BaseCharacter>()?.GetUnPossesed();
        if (onlyPossessableOnce) inmuneToPossesion = true;
        onGetUnPossesed.Invoke();
    }

    /// <summary>Joystick handler while an immovable body is possessed.</summary>
    public void GetInput(Vector2 input) => desiredMove = new Vector3(input.X, 0f, input.Y);

    public bool IsInmune() => inmuneToPossesion;

    public void SetPossesionVulnerable() => inmuneToPossesion = false;

    public void SetInmunneToPoessesion()
    {
        inmuneToPossesion = true;
        if (outlineable != null) outlineable.enabled = false;
    }
}
