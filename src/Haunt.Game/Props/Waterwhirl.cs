using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A whirlpool: the first boat to sail into it is spun down into the water and the level is lost 1.25 seconds later.
/// The outlines go off meanwhile, so the possessed boat's rim does not spin on above the water.
/// </summary>
public class Waterwhirl : Behaviour
{
    /// <summary>How long the boat takes to go down, and how far.</summary>
    public const float SwallowSeconds = 1.25f, SwallowDepth = 1f;

    /// <summary>The spin: degrees about the vertical, over how long.</summary>
    public const float SpinDegrees = -580f, SpinSeconds = 1.4f;

    [RuntimeState] public bool activated;

    protected override void OnTriggerEnter(Collider other)
    {
        if (activated) return;
        var boat = other.GetComponent<ControllableBoat>();
        if (boat == null) return;
        activated = true;
        var body = boat.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        var outline = GameManager.Existing?.cameraManager?.GetComponent<OutlineRenderer>();
        if (outline != null) outline.enabled = false;
        var t = boat.Transform;
        World.Tweens.Move(t, Transform.Position - new Vector3(0f, SwallowDepth, 0f), SwallowSeconds)
            .SetEase(Ease.InOutSine)
            .OnComplete(static () =>
            {
                ResultsController.NoteLoseCause(LoseCause.Sunk);
                GameManager.Existing?.EndLevel(false);
            });
        World.Tweens.Rotate(t, new Vector3(0f, SpinDegrees, 0f), SpinSeconds, RotateMode.WorldAxisAdd).SetEase(Ease.Linear);
    }
}
