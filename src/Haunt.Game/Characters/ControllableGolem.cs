using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A stone golem that marches straight on while the ghost is inside, and burns people into flowers with its eye
/// lasers. Touching the screen lights the lasers; the golem's head and eyes follow the finger (a ray from the main
/// camera through it), and whoever stands under the beam fades away into a flower, or, if they were not one of a
/// crowd of runners, into the one special tree (the last of <see cref="possibleFlowers"/>). The stick does nothing.
/// </summary>
public class ControllableGolem : ControllableEntity
{
    /// <summary>How far the camera ray through the finger looks for something to aim at.</summary>
    public const float AimDistance = 100f;

    /// <summary>Whoever stands within this distance of the aimed point burns.</summary>
    public const float BurnRadius = 1f;

    /// <summary>The sparks sit this far from the aimed point towards the eyes, so they are drawn in front of it.</summary>
    public const float SparksLift = 0.5f;

    /// <summary>Seconds the lasers take to grow to full size, and a flower or tree to grow out of the ground.</summary>
    public const float GrowSeconds = 0.15f;
    public const float FlowerGrowSeconds = 0.25f;

    /// <summary>What the camera ray through the finger may hit (floor, walls, people).</summary>
    public LayerMask raycastMask;

    /// <summary>The two beams from the eyes, shown while the finger is down.</summary>
    public GameObject? lasers;

    /// <summary>Sparks where the beams strike.</summary>
    public ParticleSystem? onHitParticles;

    /// <summary>The layers of the people the beam burns.</summary>
    public LayerMask enemiesMask;

    /// <summary>What burned people turn into: flowers, and last the special tree.</summary>
    public List<GameObject> possibleFlowers = new();

    /// <summary>What the camera ray through the finger hit last.</summary>
    [RuntimeState] public RaycastHit rayHit;

    /// <summary>The aimed point: where the beams strike.</summary>
    [RuntimeState] public Vector3 desiredLookAt;

    /// <summary>The lasers' full size (they grow from nothing to it when they light).</summary>
    public Vector3 standardRaySize = Vector3.One;

    [RuntimeState] public bool isFiring;
    [RuntimeState] public Tween scaleTween;

    private readonly Collider[] _underBeam = new Collider[16];
    [RuntimeState] private bool _walking;
    [RuntimeState] private Camera? _camera;

    /// <summary>The physics step: the golem marches straight on, and the beams burn whoever stands where they strike.</summary>
    protected override void FixedUpdate()
    {
        if (!isBeingControlled)
        {
            _walking = false;
            return;
        }
        if (!_walking)
        {
            // The march starts with the control; an animation event (StopWalk) may stand the legs still again.
            _walking = true;
            SetMoving(true);
        }
        MoveTo(Position + Vector3.Transform(VectorX.Forward, Rotation) * moveSpeed);
        if (isFiring)
        {
            if (onHitParticles != null)
            {
                var eyes = lasers != null ? lasers.Transform.Position : Position;
                onHitParticles.Transform.Position = VectorX.MoveTowards(desiredLookAt, eyes, SparksLift);
                if (!onHitParticles.isPlaying) onHitParticles.Play();
            }
            Burn();
        }
        else if (onHitParticles != null && onHitParticles.isPlaying)
        {
            onHitParticles.Stop();
        }
    }

    /// <summary>
    /// The look-at pass, once a frame after the animators: the lasers light when a finger goes down and go out when it
    /// lifts, and while they burn the head and eyes follow the finger.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!isBeingControlled) return;
        if (FingerDownThisFrame) LightLasers();
        if (FingerLiftedThisFrame) PutOutLasers();
        // The finger steers the beam; on a desktop the pointer does the same while keys hold the lasers lit.
        if (isFiring) Aim(World.Input.PointerPosition);
    }

    private void LightLasers()
    {
        if (lasers != null)
        {
            lasers.SetActive(true);
            lasers.Transform.LocalScale = Vector3.Zero;
            scaleTween.Kill();
            scaleTween = World.Tweens.Scale(lasers.Transform, standardRaySize, GrowSeconds).SetLink(GameObject);
        }
        isFiring = true;
    }

    private void PutOutLasers()
    {
        lasers?.SetActive(false);
        isFiring = false;
        // The head is held on the finger only while it is down; let go, it looks ahead again.
        selfAnimator?.SetLookAtWeight(0f);
    }

    private void Aim(Vector2 screenPoint)
    {
        var camera = MainCamera();
        if (camera == null) return;
        var ray = camera.ScreenPointToRay(screenPoint, World.Input.ScreenSize);
        if (!World.Physics.Raycast(ray.Origin, ray.Direction, out var hit, AimDistance, raycastMask, QueryTriggerInteraction.Ignore)) return;
        rayHit = hit;
        desiredLookAt = hit.point;
        if (selfAnimator == null) return;
        selfAnimator.SetLookAtPosition(hit.point);
        selfAnimator.SetLookAtWeight(1f);
    }

    /// <summary>The game's main camera, looked up once (the hub's, else the scene's): finding it is not for every frame.</summary>
    private Camera? MainCamera()
    {
        if (_camera != null && !_camera.IsDestroyed) return _camera;
        var named = GameManager.Existing?.cameraManager?.mainCam;
        _camera = named != null && !named.IsDestroyed ? named : World.MainCamera;
        return _camera;
    }

    /// <summary>Everyone under the beam fades into a flower or the tree; again every step they stay there.</summary>
    private void Burn()
    {
        var count = World.Physics.OverlapSphereNonAlloc(desiredLookAt, BurnRadius, _underBeam, enemiesMask);
        for (var i = 0; i < count; i++)
        {
            var collider = _underBeam[i];
            _underBeam[i] = null!;
            var humanoid = collider.GetComponent<HumanoidBehaviours>();
            if (humanoid == null) continue;
            humanoid.FadeOut();
            var at = humanoid.Transform.Position;
            if (humanoid.GetComponent<RandomVelocityModifier>() != null) GrowFlower(at);
            else GrowSpecialTree(at);
        }
    }

    /// <summary>A flower: any of the templates but the last, turned like the first, grown to 1.5-2 times its size.</summary>
    private void GrowFlower(Vector3 at)
    {
        if (possibleFlowers.Count < 2) return; // the only template is the tree
        var template = possibleFlowers[World.Random.Range(0, possibleFlowers.Count - 1)];
        var rotation = possibleFlowers[0] != null ? possibleFlowers[0].Transform.Rotation : Quaternion.Identity;
        Grow(template, at, rotation, World.Random.Range(1.5f, 2f));
    }

    /// <summary>The special tree: the last template, turned as it is, grown to 0.5-0.6 times its size.</summary>
    private void GrowSpecialTree(Vector3 at)
    {
        if (possibleFlowers.Count == 0) return;
        var tree = possibleFlowers[^1];
        if (tree == null) return;
        Grow(tree, at, tree.Transform.Rotation, World.Random.Range(0.5f, 0.6f));
    }

    private void Grow(GameObject? template, Vector3 at, Quaternion rotation, float size)
    {
        if (template == null) return;
        var copy = World.Instantiate(template, at, rotation);
        copy.SetActive(true);
        copy.Transform.LocalScale = Vector3.Zero;
        World.Tweens.Scale(copy.Transform, new Vector3(size), FlowerGrowSeconds);
    }

    /// <summary>An animation event: the legs stop.</summary>
    public void StopWalk() => SetMoving(false);
}
