using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A wolf that crosses by leaps: the stick turns it, the platform it faces lights up, and lifting the finger jumps it
/// there. A platform once landed on turns white and is never a way on again. A level may throw a platform down: it
/// shakes for two seconds and falls, and the level is lost if the wolf is facing it then, or standing on it.
/// </summary>
public class ControllableWolf : ControllableEntity
{
    /// <summary>The reach of the look for a platform: a ball this wide swept this far along the wolf's facing.</summary>
    public const float SelectRadius = 1.5f, SelectDistance = 4f;

    /// <summary>The leap: how high, how long.</summary>
    public const float JumpHeight = 2f, JumpSeconds = 0.8f;

    /// <summary>A thrown platform shakes this long, then falls to <see cref="FallHeight"/> in <see cref="FallSeconds"/>.</summary>
    public const float ShakeSeconds = 2f, FallHeight = -60f, FallSeconds = 1.5f;

    /// <summary>The layers platforms are on.</summary>
    public int platformsMask;

    [RuntimeState] public GameObject? lastSelectedPlatform;

    [RuntimeState] public List<GameObject> passedPlatforms = new();

    /// <summary>The colour of the platform the wolf would jump to.</summary>
    public Color selectingPlatformColor = new(1f, 0.82f, 0.3f, 1f);

    protected override void Awake() => passedPlatforms = new List<GameObject>();

    /// <summary>The wolf only turns with the stick (treading round as it does); it moves by leaps alone.</summary>
    protected override void FixedUpdate()
    {
        if (!isBeingControlled) return;
        var amount = desiredMove.Length();
        SetMoving(amount > WalkAnimationThreshold);
        if (amount > DeadZone) TurnTowards(desiredMove, rotationSpeed);
    }

    protected override void Update()
    {
        CheckReleaseAction();
        if (!isBeingControlled || desiredMove.Length() <= DeadZone) return;
        HighlightFacedPlatform();
    }

    private void HighlightFacedPlatform()
    {
        var facing = Vector3.Transform(VectorX.Forward, Rotation);
        if (!World.Physics.SphereCast(Position, SelectRadius, facing, out var hit, SelectDistance, platformsMask)) return;
        var platform = hit.collider.GameObject;
        if (ReferenceEquals(platform, lastSelectedPlatform)) return;
        Paint(lastSelectedPlatform, Color.White);
        lastSelectedPlatform = platform;
        if (!passedPlatforms.Contains(platform)) Paint(platform, selectingPlatformColor);
    }

    private static void Paint(GameObject? platform, Color color)
    {
        if (platform == null || platform.IsDestroyed) return;
        var mesh = platform.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (mesh != null) mesh.material.color = color;
    }

    /// <summary>Leaps to the platform in sight, unless it is one already passed.</summary>
    public override void DoReleaseAction()
    {
        var platform = lastSelectedPlatform;
        if (platform == null || passedPlatforms.Contains(platform)) return;
        GameTool.PlayHaptic(HapticType.LightImpact);
        Transform.SetParent(null, worldPositionStays: true);
        selfAnimator?.SetTrigger(AnimatorParams.Jump);
        World.Tweens.Kill(Transform);
        World.Tweens.Jump(Transform, platform.Transform.Position, JumpHeight, 1, JumpSeconds).OnComplete(() => Land(platform));
    }

    private void Land(GameObject platform)
    {
        if (platform.IsDestroyed) return;
        Transform.SetParent(platform.Transform, worldPositionStays: true);
        if (!passedPlatforms.Contains(platform)) passedPlatforms.Add(platform);
        Paint(platform, Color.White);
        lastSelectedPlatform = null;
    }

    /// <summary>
    /// Throws a platform down (a level event): it shakes, then falls away and is gone. Facing it or standing on it
    /// when the shake ends loses the level.
    /// </summary>
    public void ThrowPlatform(GameObject platform)
    {
        if (platform == null || platform.IsDestroyed) return;
        var t = platform.Transform;
        World.Tweens.ShakePosition(t, ShakeSeconds, 0.1f, 15, 90f, fadeOut: false).OnComplete(() => Fall(platform));
    }

    private void Fall(GameObject platform)
    {
        if (platform.IsDestroyed) return;
        // A wolf left standing on a falling platform falls with it, which is as lost as facing it.
        if (ReferenceEquals(platform, lastSelectedPlatform) || IsStandingOn(platform))
        {
            ResultsController.NoteLoseCause(LoseCause.Fell);
            GameManager.Existing?.EndLevel(false);
        }
        World.Tweens.MoveY(platform.Transform, FallHeight, FallSeconds).OnComplete(() => platform.SetActive(false));
    }

    private bool IsStandingOn(GameObject platform)
    {
        for (var p = Transform.Parent; p != null; p = p.Parent)
            if (ReferenceEquals(p, platform.Transform)) return true;
        return false;
    }
}
