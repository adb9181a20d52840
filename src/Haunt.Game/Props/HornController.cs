using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A charging horn: any character but the ghost that it runs into is knocked away dead.</summary>
public class HornController : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        var character = other.GetComponent<BaseCharacter>();
        if (character == null || character is GhostCharacter) return;
        character.KillByCharge();
    }
}
