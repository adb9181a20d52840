using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Makes any level object a body the ghost can enter: it shows an outline and the ghost's dotted line as
/// the ghost comes near, takes the possession with the level's callbacks, decides when the ghost leaves
/// and sends it out again.
/// </summary>
public class Possessable : Behaviour
{
    /// <summary>Within this distance of the ghost the outline shows.</summary>
    public const float maxDistanceToHightlight = 5f;

    /// <summary>Fully visible from this distance in.</summary>
    private const float FullOutlineDistance = 3f;

    /// <summary>The dotted line shows from this distance in.</summary>
    private const float DotLineDistance = 2.5f;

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

    private Action<Vector2> InputHandler => _inputHandler ??= GetInput;

    protected override void Awake()
    {
        outlineable = GetComponent<Outline>();
        if (outlineable != null && inmuneToPossesion) outlineable.enabled = false;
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
        if (d > maxDistanceToHightlight)
        {
            outline.enabled = false;
            return;
        }
        if (inmuneToPossesion) return;
        if (!outline.enabled) outline.enabled = true;

        if (isPossessed) alreadyTurnedBlue = true;
        else if (alreadyTurnedBlue && !onlyPossessableOnce) alreadyTurnedBlue = false;

        if (d <= DotLineDistance) player.MakePossesionDotline(Transform.Position);
        else player.DisablePosesssionDotline();

        outline.outlineColor = outline.outlineColor.WithAlpha(OutlineAlpha(d));
    }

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
        GameManager.Existing?.currentMainCharacter?.PossessSpecificElement(this);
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
