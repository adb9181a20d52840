using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A particle stream that breaks detector bots (sparks, a jet of water): the first particle to hit a bot breaks it
/// (<see cref="SimpleDetectorBotBehaviour.BreakRobot"/>), once; from the <see cref="nRobots"/>th broken bot on, each
/// newly broken one runs <see cref="onAllRobotsBroken"/>. Put it on the particle system, with its collisions on.
/// </summary>
public class BotDestroyingParticles : Behaviour, IParticleCollisionHandler
{
    /// <summary>The bots broken so far; made empty at start.</summary>
    [RuntimeState] public List<SimpleDetectorBotBehaviour> destroyedBots = new();

    /// <summary>How many bots make the event.</summary>
    public int nRobots = 3;

    public EventList onAllRobotsBroken = new();

    protected override void Start() => destroyedBots = new List<SimpleDetectorBotBehaviour>();

    public void OnParticleCollision(GameObject other)
    {
        var bot = other.GetComponentInParent<SimpleDetectorBotBehaviour>();
        if (bot == null || destroyedBots.Contains(bot)) return;
        bot.BreakRobot();
        destroyedBots.Add(bot);
        if (destroyedBots.Count >= nRobots) onAllRobotsBroken.Invoke();
    }
}
