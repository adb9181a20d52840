using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The player: a floating ghost driven by the joystick. Lifting the finger makes it enter the nearest
/// possessable body within reach; while inside it is hidden and carried; when released it pops out
/// beside the body at its own height, into free space it can reach from the body (otherwise where the
/// body stands).
/// </summary>
public class GhostCharacter : BaseCharacter
{
    private const int SearchBufferSize = 16;

    [RuntimeState] public List<Possessable> possessableList = new();
    public float possessionRadius = 1f;
    [RuntimeState] public bool isPossessing;
    [RuntimeState] public bool isUnpossessing;
    public Color possessedObjColor = Color.White;
    [RuntimeState] public LineRenderer? possessionDotLine;
    [RuntimeState] public Possessable? currentPossesedEntity;
    [RuntimeState] public Collider? selfCollider;
    [RuntimeState] public float standardHeight;

    private readonly Collider[] _searchBuffer = new Collider[SearchBufferSize];

    /// <summary>Ghost radius used to test a way out when its own collider is not a ball or a capsule.</summary>
    private const float FallbackExitRadius = 0.35f;

    protected override void CreationSetUp()
    {
        base.CreationSetUp();
        selfCollider = GetComponent<Collider>();
        possessableList.Clear();
        possessionDotLine = GetComponent<LineRenderer>();
        if (possessionDotLine != null) possessionDotLine.enabled = false;
        standardHeight = Transform.Position.Y;
    }

    protected override void Update()
    {
        base.Update();
        if (World.Input.PointerUp && !isPossessing && !isBeingAbsorbed && !isTargetedForAbsorb) TryToPossess();
        if (isBeingAbsorbed && possessionDotLine is { enabled: true }) DisablePosesssionDotline();
    }

    /// <summary>Enters the nearest candidate in reach, measured from the ghost; the search sphere sits 1 unit above it.</summary>
    public void TryToPossess()
    {
        // A held game (the pause, a video over the level) takes no possession: its panels' clicks and key releases are not the gesture.
        if (isPossessing || GameTimeHold.IsHeld(World)) return;
        possessableList.Clear();
        var position = Transform.Position;
        var count = World.Physics.OverlapSphereNonAlloc(position + VectorX.Up, possessionRadius, _searchBuffer);
        for (var i = 0; i < count; i++)
        {
            var p = _searchBuffer[i].GetComponent<Possessable>();
            if (p != null && !p.inmuneToPossesion) possessableList.Add(p);
        }
        Possessable? best = null;
        var bestSqr = float.MaxValue;
        foreach (var p in possessableList)
        {
            var sqr = Vector3.DistanceSquared(p.Transform.Position, position);
            if (sqr < bestSqr)
            {
                bestSqr = sqr;
                best = p;
            }
        }
        if (best != null) PossessSpecificElement(best);
    }

    /// <summary>Enters a body now.</summary>
    public void PossessSpecificElement(Possessable pos)
    {
        isPossessing = true;
        GameManager.Existing?.fxManager?.DoPossessionEffect(pos, Transform);
        if (selfCollider != null) selfCollider.enabled = false;
        if (rb != null)
        {
            rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
            rb.IsKinematic = true;
        }
        currentPossesedEntity = pos;
        pos.GetPossessed(this);
        GameTool.PlayHaptic(HapticType.LightImpact);
    }

    /// <summary>
    /// Comes out of the current body (only while possessing), at the destination or half a unit ahead, when the ghost
    /// can float there from the body without passing through anything solid and fits there; otherwise it comes out
    /// where the body stands (a body pressed against a wall must not put the ghost inside it or beyond it).
    /// </summary>
    public void DoUnPossesionBehaviour(Transform? overrideDestination)
    {
        if (!isPossessing) return;
        isPossessing = false;
        if (rb != null)
        {
            rb.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            rb.IsKinematic = false;
        }
        GameObject.SetActive(true);
        GameTool.PlayHaptic(HapticType.LightImpact);

        var parent = Transform.Parent;
        var body = parent?.GetComponent<BaseCharacter>();
        if (body != null)
        {
            if (body.isAttacking) body.StopAttacking();
            GameManager.Existing?.fxManager?.DoUnpossesionEffect(parent!);
        }

        isUnpossessing = true;
        Transform.SetParent(null);
        World.Tweens.Kill(Transform);
        PlayPopEffect();

        var here = Transform.Position;
        Vector3 exit;
        if (overrideDestination != null)
        {
            Transform.Rotation = overrideDestination.Rotation;
            exit = new Vector3(overrideDestination.Position.X, standardHeight, overrideDestination.Position.Z);
        }
        else
        {
            exit = new Vector3(here.X, standardHeight, here.Z) + Transform.Forward.Flat().Normalized() * 0.5f;
        }
        var stands = parent != null ? parent.Position : here;
        var origin = new Vector3(stands.X, standardHeight, stands.Z);
        if (!CanFloat(origin, exit, parent)) exit = origin;
        var pop = GameManager.Existing?.fxManager?.unpossessionTestFX;
        World.Tweens.Move(Transform, exit, 0.1f).OnComplete(() =>
        {
            if (selfCollider != null) selfCollider.enabled = true;
            if (pop != null) StartRoutine(StopParticlesLater(pop, 0.15f));
        });
        Transform.LocalScale = Vector3.Zero;
        World.Tweens.Scale(Transform, Vector3.One, 0.4f);
        DisablePosesssionDotline();
        currentPossesedEntity = null;
    }

    /// <summary>
    /// True when the ghost, at its full size, can float from <paramref name="from"/> to <paramref name="to"/> without
    /// meeting anything solid it collides with, and fits there. The body being left (and whatever the ghost overlaps
    /// where it starts) does not count: the ghost is coming out of it.
    /// </summary>
    private bool CanFloat(Vector3 from, Vector3 to, Transform? leaving)
    {
        var travel = to - from;
        var distance = travel.Length();
        if (distance < 1e-4f) return true;
        ExitProbe(out var centre, out var radius);
        var physics = World.Physics;
        var mask = physics.CollisionMatrix.MaskFor(GameObject.Layer);
        if (physics.SphereCast(from + centre, radius, travel / distance, out _, distance, mask, QueryTriggerInteraction.Ignore)) return false;
        var count = physics.OverlapSphereNonAlloc(to + centre, radius, _searchBuffer, mask, QueryTriggerInteraction.Ignore);
        var fits = true;
        for (var i = 0; i < count && fits; i++)
        {
            var c = _searchBuffer[i];
            if (ReferenceEquals(c, selfCollider) || (leaving != null && c.Transform.IsChildOf(leaving))) continue;
            fits = false;
        }
        Array.Clear(_searchBuffer, 0, count);
        return fits;
    }

    /// <summary>The ghost's own ball (centre from its origin, radius) at full size.</summary>
    private void ExitProbe(out Vector3 centre, out float radius)
    {
        switch (selfCollider)
        {
            case SphereCollider sphere:
                centre = sphere.center;
                radius = sphere.radius;
                break;
            case CapsuleCollider capsule:
                centre = capsule.center;
                radius = capsule.radius;
                break;
            default:
                centre = Vector3.Zero;
                radius = FallbackExitRadius;
                break;
        }
    }

    private System.Collections.IEnumerator StopParticlesLater(ParticleSystem particles, float delay)
    {
        yield return new WaitForSeconds(delay);
        if (!particles.IsDestroyed) particles.Stop();
    }

    private void PlayPopEffect()
    {
        var pop = GameManager.Existing?.fxManager?.unpossessionTestFX;
        if (pop == null) return;
        var go = pop.GameObject;
        go.SetActive(false);
        go.Transform.Position = Transform.Position + VectorX.Up;
        go.Transform.SetParent(Transform, worldPositionStays: true);
        go.SetActive(true);
        go.Transform.LocalScale = new Vector3(0.25f);
        World.Tweens.Scale(go.Transform, Vector3.One, 0.2f);
        pop.Play();
        var sound = go.GetComponent<AudioSource>();
        if (sound != null)
        {
            sound.pitch = 1f;
            sound.Play();
        }
    }

    /// <summary>Asks the current body to let the ghost out.</summary>
    public void UnpossesCurrentObject() => currentPossesedEntity?.UnPossess(null);

    /// <summary>Shows the dotted line from one unit above the ghost to a point.</summary>
    public void MakePossesionDotline(Vector3 targetPosition)
    {
        if (possessionDotLine == null) return;
        possessionDotLine.enabled = true;
        possessionDotLine.SetPosition(0, Transform.Position + VectorX.Up);
        possessionDotLine.SetPosition(1, targetPosition);
    }

    public void DisablePosesssionDotline()
    {
        if (possessionDotLine != null) possessionDotLine.enabled = false;
    }

    public void BecomeStronger()
    {
        GameManager.Existing?.fxManager?.MakeOverpowerEffect(Transform, GetComponentInChildren<Renderer>());
    }

    public override void GetKilled()
    {
        base.GetKilled();
        DisablePosesssionDotline();
        if (selfCollider != null) selfCollider.enabled = false;
        GameManager.Existing?.EndLevel(false);
        GameTool.PlayHaptic(HapticType.MediumImpact);
    }
}
