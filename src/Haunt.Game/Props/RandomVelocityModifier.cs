using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Marks one of a crowd of runners: it nudges the runner's speed a little either way at start, so a crowd does not
/// move in lockstep. (The golem's beam turns such runners into flowers.)
/// </summary>
public class RandomVelocityModifier : Behaviour
{
    /// <summary>The most the speed is nudged either way, in units per physics step.</summary>
    public const float Spread = 0.01f;

    protected override void Start()
    {
        var humanoid = GetComponent<HumanoidBehaviours>();
        if (humanoid != null) humanoid.runSpeed += World.Random.Range(-Spread, Spread);
    }
}
