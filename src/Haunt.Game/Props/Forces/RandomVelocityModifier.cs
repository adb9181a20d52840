using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Puts one bystander of a crowd a hair faster or slower than the rest, so the crowd does not move in lockstep.</summary>
public class RandomVelocityModifier : Behaviour
{
    protected override void Start()
    {
        var humanoid = GetComponent<HumanoidBehaviours>();
        if (humanoid != null) humanoid.runSpeed += World.Random.Range(-0.01f, 0.01f);
    }
}
