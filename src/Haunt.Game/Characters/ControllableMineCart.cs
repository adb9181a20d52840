using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A mine cart the ghost rides down three rails. It rolls on by itself: its runner (the parent that carries it
/// down the track) moves along world forward at <see cref="constantForwardVel"/> while the ghost is inside, and
/// the stick does nothing. A swipe left or right (<see cref="SwipeDetector"/>) hops the cart one rail over, never
/// past the outer rails, and no second hop starts until the first has landed. A rock on the track
/// (<see cref="CartCollision"/>) or a gap in it (<see cref="CartFall"/>) ends the ride and loses the level.
/// </summary>
public class ControllableMineCart : ControllableEntity
{
    /// <summary>How high a hop to the next rail goes.</summary>
    public const float JumpHeight = 1.5f;

    /// <summary>Seconds between a crash or a fall and the lost level.</summary>
    public const float LoseDelay = 0.1f;

    /// <summary>How fast a cart over a gap drops, in units per second.</summary>
    public const float FallSpeed = 2f;

    /// <summary>The three rails' x positions, in the runner's space, from left to right.</summary>
    public List<float> railPositions = new() { -1.5f, 0f, 1.5f };

    /// <summary>The rail the cart is on: 0 the left one, 2 the right one.</summary>
    public int currentRailIndex = 1;

    /// <summary>How fast the runner carries the cart down the track, in units per second.</summary>
    public float constantForwardVel = 1f;

    /// <summary>The moving parent that carries the cart down the track (the cart hops sideways inside it).</summary>
    public Transform? forwardParentRunner;

    /// <summary>False while a hop is in the air: swipes then are ignored.</summary>
    public bool canJump = true;

    /// <summary>Shown when the cart crashes.</summary>
    public GameObject? collisionParticles;

    /// <summary>Over a gap: the runner drops as it rolls.</summary>
    public bool isFalling;

    /// <summary>Seconds a hop to the next rail takes; also the time before the next swipe counts.</summary>
    public float jumpDuration = 0.25f;

    /// <summary>The ease of the hop; the default ease when unset.</summary>
    public AnimationCurve? customJumpcurve;

    [RuntimeState] private bool _ended;
    [RuntimeState] private bool _rolling;

    /// <summary>The cart rolls on by itself: the stick never moves it.</summary>
    protected override void FixedUpdate()
    {
    }

    /// <summary>The frame step: while the ghost rides, the runner carries the cart down the track (and down a gap).</summary>
    protected override void Update()
    {
        if (!isBeingControlled)
        {
            _rolling = false;
            return;
        }
        // The wheels turn for as long as the cart rolls; letting go of the cart stops them (the base's release).
        if (!_rolling)
        {
            _rolling = true;
            SetMoving(true);
        }
        if (forwardParentRunner == null || forwardParentRunner.IsDestroyed) return;
        var dt = Time.DeltaTime;
        var step = VectorX.Forward * (constantForwardVel * dt);
        if (isFalling) step += VectorX.Down * (FallSpeed * dt);
        forwardParentRunner.Position += step;
    }

    public void OnSwipeLeft() => SwitchRail(-1);

    public void OnSwipeRight() => SwitchRail(+1);

    /// <summary>One rail over (never past the outer ones: a swipe towards the edge from an outer rail hops in place).</summary>
    private void SwitchRail(int towards)
    {
        if (!isBeingControlled || !canJump || railPositions.Count == 0) return;
        currentRailIndex = Math.Clamp(currentRailIndex + towards, 0, Math.Min(2, railPositions.Count - 1));
        StartRoutine(JumpCooldown());
        var here = Transform.LocalPosition;
        var hop = World.Tweens.JumpLocal(Transform, new Vector3(railPositions[currentRailIndex], here.Y, here.Z), JumpHeight, 1, jumpDuration)
            .SetLink(GameObject);
        if (customJumpcurve != null) hop.SetEase(customJumpcurve);
    }

    private IEnumerator JumpCooldown()
    {
        canJump = false;
        yield return new WaitForSeconds(jumpDuration);
        canJump = true;
    }

    /// <summary>The cart hits something on its rail: the ride ends, it crumples, and the level is lost a moment later.</summary>
    public void CartCollision()
    {
        if (_ended) return;
        _ended = true;
        ControlEntity(false);
        StartRoutine(LoseLater(LoseCause.Crashed));
        collisionParticles?.SetActive(true);
        World.Tweens.Scale(Transform, Transform.LocalScale with { Z = Transform.LocalScale.Z - 0.25f }, 0.15f).SetLink(GameObject);
    }

    /// <summary>The cart rolls into a gap: it drops as it rolls, and the level is lost a moment later.</summary>
    public void CartFall()
    {
        if (_ended) return;
        _ended = true;
        isFalling = true;
        StartRoutine(LoseLater(LoseCause.Fell));
    }

    private IEnumerator LoseLater(LoseCause cause)
    {
        yield return new WaitForSeconds(LoseDelay);
        ResultsController.NoteLoseCause(cause);
        GameManager.Existing?.EndLevel(false);
    }
}
