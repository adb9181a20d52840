using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A patrolling bot with a short round detector: when the ghost comes within <see cref="detectorRadius"/> the
/// bot stops, turns to it and fires the vacuum it carries, every frame while the ghost stays in range.
/// Broken by its destroying particles, it stops for good.
/// </summary>
public class SimpleDetectorBotBehaviour : Behaviour
{
    /// <summary>Seconds the bot takes to turn to the ghost.</summary>
    public const float TurnDuration = 0.15f;

    public float detectorRadius = 2f;
    public int detectionMask;

    /// <summary>The circle drawn under the bot; found among the children (inactive ones too) when unset.</summary>
    public WorldSprite? detectionArea;

    [RuntimeState] public Animator? selfAnim;

    /// <summary>Made at the bot when it breaks; may be absent.</summary>
    public GameObject? destroyingParticles;

    public bool isPatroling = true;

    private readonly Collider[] _found = new Collider[8];
    private Tween _turn;

    protected override void Start()
    {
        detectionArea ??= GetComponentInChildren<WorldSprite>(includeInactive: true);
        selfAnim = GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void Update()
    {
        if (!isPatroling) return;
        var position = Transform.Position;
        var count = World.Physics.OverlapSphereNonAlloc(position, detectorRadius, _found, detectionMask);
        if (count == 0) return;
        var first = _found[0];
        Array.Clear(_found, 0, count);
        var ghost = first.GetComponentInParent<GhostCharacter>();
        if (ghost == null) return;
        SimpleWatchmen.StopAuthoredTweens(GameObject);
        GetComponentInChildren<Weapon>()?.FireWeapon();
        detectionArea?.GameObject.SetActive(false);
        selfAnim?.SetBool(AnimatorParams.IsMoving, false);
        var goal = ghost.Transform.Position;
        _turn.Kill();
        _turn = World.Tweens.LookAt(Transform, new Vector3(goal.X, position.Y, goal.Z), TurnDuration);
    }

    /// <summary>The bot is destroyed: it stops, dies and lets nothing more collide with it.</summary>
    public void BreakRobot()
    {
        isPatroling = false;
        SimpleWatchmen.StopAuthoredTweens(GameObject);
        _turn.Kill();
        selfAnim?.SetBool(AnimatorParams.IsMoving, false);
        selfAnim?.SetTrigger(AnimatorParams.Die);
        var own = GetComponent<Collider>();
        if (own != null) own.enabled = false;
        detectionArea?.GameObject.SetActive(false);
        GameTool.PlayHaptic(HapticType.MediumImpact);
        if (destroyingParticles != null)
            World.Instantiate(destroyingParticles, Transform.Position, destroyingParticles.Transform.Rotation, Transform);
    }
}
