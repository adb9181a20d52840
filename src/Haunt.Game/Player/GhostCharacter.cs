using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The player: a floating ghost driven by the joystick. Lifting the finger makes it enter the nearest
/// possessable body within reach; while inside it is hidden and carried; when released it pops out
/// beside the body at its own height.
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

    /// <summary>Comes out of the current body (only while possessing), at the destination or half a unit ahead.</summary>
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
