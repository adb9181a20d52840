using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Holds a figure's loose parts still until a level event lets them go: every rigid body under it, inactive ones
/// included, is kinematic from creation until <see cref="Activate"/> makes them all fall freely.
/// </summary>
public class RagdollActivator : Behaviour
{
    protected override void Awake() => Deactivate();

    /// <summary>Lets every part fall.</summary>
    public void Activate() => SetKinematic(false);

    /// <summary>Holds every part where it is.</summary>
    public void Deactivate() => SetKinematic(true);

    private void SetKinematic(bool kinematic)
    {
        foreach (var body in GetComponentsInChildren<Rigidbody>(includeInactive: true)) body.IsKinematic = kinematic;
    }
}
