/*
 * Loads the real prefabs from the level content and checks that their parts find each other once
 * spawned. ContentWorld builds a world with the content attached, Spawn places a copy of a prefab
 * in it, and the runner advances frames so that start-up code has run before the robot's wiring is
 * read. Sizes and times come from the prefab itself, so a change to the content can fail these
 * tests without any change to code.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters;

/// <summary>The shipped robot and weapon prefabs are wired the way their components expect.</summary>
public class RobotPrefabTests
{
    /// <summary>
    /// Preferences are kept in memory and registered before the content is attached. The caller
    /// owns the world and must dispose it.
    /// </summary>
    private static GameWorld ContentWorld()
    {
        var world = new GameWorld();
        world.Services.Register<IPreferences>(new MemoryPreferences());
        ContentSetup.Attach(world, LevelRun.ContentRoot, GameAssembly.Assembly);
        return world;
    }

    /// <summary>
    /// Keeps the template's own rotation, so a prefab authored with a turn is not straightened by
    /// spawning.
    /// </summary>
    private static GameObject Spawn(GameWorld world, string path, Vector3 at)
    {
        var template = world.Resources.Load<GameObject>(path);
        return world.Instantiate(template, at, template.Transform.Rotation);
    }

    [Fact]
    public void TheRobotsCircleHidesAtStartAndItsBuiltInVacuumBelongsToIt()
    {
        using var world = ContentWorld();
        var robot = Spawn(world, "Prefabs/Characters/Robot", Vector3.Zero).GetComponent<RobotCharacter>()!;
        HeadlessRunner.RunFrames(world, 2);

        Assert.NotNull(robot.headTween);
        Assert.NotNull(robot.chargeParticles);
        Assert.False(robot.attackZoneSprite!.ActiveSelf);
        // IsType accepts only the exact class, so a subclass of the vacuum would fail here.
        var vacuum = Assert.IsType<Weapon_Vacuum>(robot.GetComponentInChildren<Weapon>());
        Assert.Same(robot, vacuum.owner);
        Assert.NotNull(vacuum.selfAudioSource);
        Assert.False(vacuum.weaponCollider!.enabled);
        Assert.NotNull(robot.animator);
    }

    [Fact]
    public void APersonInsideTheGrownCircleIsSuckedIn()
    {
        using var world = ContentWorld();
        var robot = Spawn(world, "Prefabs/Characters/Robot", Vector3.Zero).GetComponent<RobotCharacter>()!;
        robot.randomPatrolBehaviour = false;
        var person = Spawn(world, "Prefabs/Characters/Person", new Vector3(2.5f, 0, 0)).GetComponent<HumanCharacter>()!;
        // Kinematic, so that physics cannot push the person out of reach during the charge.
        person.rb!.IsKinematic = true;
        HeadlessRunner.RunFrames(world, 2);

        robot.ChargeRoundAttack();
        // Stops 0.1 seconds before the charge ends, when the circle is nearly full size and still
        // showing but nothing fires yet.
        HeadlessRunner.RunSeconds(world, robot.attackChargeTime - 0.1f);
        // The circle's radius reaches as far as the vacuum does.
        var circleRadius = robot.attackZoneSprite!.GetComponent<WorldSprite>()!.size.X * robot.attackZoneSprite.Transform.LocalScale.X / 2f;
        Assert.InRange(circleRadius, 3.9f, 4.3f);
        Assert.False(person.isBeingAbsorbed);

        // Carries the clock 0.2 seconds past the end of the charge, into the firing.
        HeadlessRunner.RunSeconds(world, 0.3f);
        Assert.True(person.isBeingAbsorbed);
        HeadlessRunner.RunSeconds(world, 1f);
        Assert.False(person.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Prefabs/Weapons/Vacuum", typeof(Weapon_Vacuum))]
    [InlineData("Prefabs/Weapons/DeathRay", typeof(WeaponDeathRay))]
    [InlineData("Prefabs/Weapons/PlasmaProjectile", typeof(PlasmaProjectile))]
    [InlineData("Prefabs/Weapons/BlackHoleProjectile", typeof(BlackHoleProjectile))]
    public void EachWeaponPrefabCarriesItsComponentAndACollider(string path, Type component)
    {
        using var world = ContentWorld();
        var go = Spawn(world, path, Vector3.Zero);
        Assert.NotNull(go.GetComponent(component));
        Assert.NotNull(go.GetComponent<Collider>());
    }
}
