using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>
/// The shipped laser cannon with the shipped electric bolt: ridden once, it throws the ghost out in front, and its bolt
/// is the player's shot that strikes the shipped boss robot.
/// </summary>
public class LaserCannonPrefabTests
{
    private sealed class Range : IDisposable
    {
        public readonly HubWorld w = new(new HubOptions { WithContent = true, GhostAt = new Vector3(0, 0, -1) });
        public readonly Possessable cannon;
        public readonly BossRobotBehaviour boss;

        public Range(float cannonYaw)
        {
            w.Fx.electricProjectile = w.World.Resources.Load<GameObject>("Prefabs/FX/ElectricBolt").GetComponent<ParticleSystem>();
            boss = w.Spawn("Prefabs/Enemies/BossRobot", new Vector3(0, 0, 6), yaw: 180f).GetComponent<BossRobotBehaviour>()!;
            cannon = w.Spawn("Prefabs/Enemies/LaserCannon", new Vector3(0, 0, 1), cannonYaw).GetComponent<Possessable>()!;
            w.Frames(2);
        }

        public void Dispose() => w.Dispose();
    }

    [Theory]
    [InlineData(0f, 3)]  // aimed at the boss, four units off: its bolt lands
    [InlineData(90f, 4)] // aimed along the wall: the bolt flies past
    public void TheCannonsBoltStrikesTheBossInItsLineAndOnlyThere(float yaw, int healthLeft)
    {
        using var r = new Range(yaw);
        r.w.Ghost.PossessSpecificElement(r.cannon);
        r.w.Seconds(2f);
        Assert.Equal(healthLeft, r.boss.healthImpacts);
        if (healthLeft < 4) Assert.Equal(BossRobotBehaviour.BossState.Targeting, r.boss.currentState); // recovering from the hit
    }

    [Fact]
    public void RiddenOnceItThrowsTheGhostOutInFrontAfterOnePointOneSecondsAndNeverTakesItAgain()
    {
        using var r = new Range(0f);
        r.w.Ghost.PossessSpecificElement(r.cannon);
        r.w.Seconds(1.05f);
        Assert.True(r.cannon.isPossessed);

        r.w.Seconds(0.3f);
        Assert.False(r.cannon.isPossessed);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1 + LaserBehaviour.EjectDistance), r.w.Ghost.Transform.Position with { Y = 0 }) < 0.05f,
            $"the ghost came out at {r.w.Ghost.Transform.Position}");
        Assert.True(r.cannon.inmuneToPossesion);

        // Floated back against it and let go: the broken cannon is not a body any more.
        r.w.Ghost.Transform.Position = new Vector3(0, r.w.Ghost.Transform.Position.Y, 0.2f);
        r.w.Seconds(0.5f);
        r.w.Lift();
        r.w.Seconds(0.5f);
        Assert.False(r.cannon.isPossessed);
        Assert.Null(r.w.Ghost.currentPossesedEntity);
    }
}
