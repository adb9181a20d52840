using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A blast of cold: a person walking into it freezes where they stand, their patrol and animation halted.</summary>
public class Froster : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var human = other.GetComponent<HumanCharacter>();
        if (human == null) return;
        human.StopAttacking();
        var body = human.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        human.GetComponent<CharacterPatrolController>()?.BreakPatrolFromThirdFactor();
        if (human.animator != null) human.animator.enabled = false;
        GameManager.Existing?.fxManager?.MakeFrozenEffect(human.Transform.Position);
    }
}
