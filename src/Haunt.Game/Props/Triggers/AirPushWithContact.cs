using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A blower's nozzle or a spring: a bystander it bumps into is thrown into the air.</summary>
public class AirPushWithContact : Behaviour
{
    protected override void OnCollisionEnter(Collision collision) =>
        collision.Collider.GetComponent<HumanoidBehaviours>()?.GetAirPushed();
}
