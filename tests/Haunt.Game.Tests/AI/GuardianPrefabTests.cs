using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.AI;

/// <summary>The shipped guardian and turret: their own shots leave them freely, and one sent back stuns them.</summary>
public class GuardianPrefabTests
{
    public static TheoryData<string> Shooters => new() { "Prefabs/Enemies/Guardian", "Prefabs/Enemies/Turret" };

    private static (HubWorld w, GenericShooterBehaviour shooter) Start(string prefab)
    {
        // The ghost stands six units in front, well out of the way of anything but the shots.
        var w = new HubWorld(new HubOptions { WithContent = true, GhostAt = new Vector3(0, 0, -6) });
        var shooter = w.Spawn(prefab, Vector3.Zero, yaw: 180f).GetComponent<GenericShooterBehaviour>()!;
        shooter.maxNShots = 0;
        shooter.chargingTime = 0.5f;
        shooter.timeBetweenAttacks = 0.3f;
        w.Frames(1);
        shooter.StartAttackSequence();
        return (w, shooter);
    }

    private static List<GenericProjectile> Flying(HubWorld w) =>
        w.World.FindObjectsOfType<GenericProjectile>().Where(p => p.GameObject.ActiveInHierarchy).ToList();

    [Theory]
    [MemberData(nameof(Shooters))]
    public void ItsOwnShotsLeaveWithoutStunningIt(string prefab)
    {
        var (w, shooter) = Start(prefab);
        using var _ = w;
        w.Ghost.GameObject.SetActive(false); // nothing for the shots to end the level on
        w.Seconds(2.5f);
        Assert.True(shooter.currentNShots >= 2, $"{shooter.currentNShots} shots");
        Assert.True(shooter.keepAttacking);
        Assert.True(shooter.isAiming);
    }

    [Theory]
    [MemberData(nameof(Shooters))]
    public void AShotSentBackStunsItAndEveryOtherShotItFiredWinksOut(string prefab)
    {
        var (w, shooter) = Start(prefab);
        using var _ = w;
        var hits = 0;
        shooter.onBeingHit.AddListener(() => hits++);
        w.Ghost.GameObject.SetActive(false);
        Assert.True(HeadlessRunner.RunUntil(w.World, () => Flying(w).Count >= 2, 3f));

        // A mirror would do this: the oldest shot turned back the way it came, the newer one left flying on.
        var shots = Flying(w);
        var back = shots.OrderBy(s => s.Transform.Position.Z).First();
        back.ChangeDirection((shooter.Transform.Position + VectorX.Up - back.Transform.Position).Normalized());
        Assert.True(HeadlessRunner.RunUntil(w.World, () => hits > 0, 3f), "the returned shot never struck");

        Assert.False(shooter.keepAttacking);
        Assert.False(shooter.isAiming);
        Assert.All(shots, s => Assert.False(s.GameObject.ActiveSelf));
        var fired = shooter.currentNShots;
        w.Seconds(2f);
        Assert.Equal(fired, shooter.currentNShots);
    }
}
