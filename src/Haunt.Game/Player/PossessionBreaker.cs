using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A volume that throws the ghost out of any body entering it, and makes every possessable body that enters it,
/// ridden or not, immune to possession for the rest of the level.
/// </summary>
public class PossessionBreaker : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var possessable = other.GameObject.GetComponent<Possessable>();
        if (possessable == null) return;
        other.GameObject.GetComponent<HumanCharacter>()?.StopAttacking();
        possessable.inmuneToPossesion = true;
        possessable.UnPossess(null);
    }
}
