/*
 * Loads the real character prefabs with the game's content and checks that they behave in a level
 * as their scripts expect. It covers animator parameters, sight cones, possession, the drone's
 * chase, the plasma shot and the table hops. A world must be made with withContent set to true,
 * and the sight cone prefab must be assigned before a character that may need it is spawned.
 * Characters are mostly turned by 180 degrees, to face the ghost from positive z.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters;

/// <summary>The shipped character prefabs do what they look like in a level.</summary>
public class HumanoidPrefabTests
{
    /// <summary>
    /// Each entry is a resource path that is run as its own test case, so a new character prefab is
    /// covered only once it is added here.
    /// </summary>
    public static TheoryData<string> CharacterPrefabs => new()
    {
        "Prefabs/Characters/Person", "Prefabs/Characters/Guard", "Prefabs/Characters/Zombie",
        "Prefabs/Characters/SuperGuard", "Prefabs/Characters/Drone",
    };

    /// <summary>What a character body and its brain drive on every kind.</summary>
    private static readonly string[] BodyParameters = ["IsMoving", "MoveSpeed", "IsFiring", "IsSitting", "StandUp", "UnPossessFall"];

    [Theory]
    [MemberData(nameof(CharacterPrefabs))]
    public void EveryCharacterAnimatorDefinesWhatTheBodyDrives(string prefab)
    {
        using var w = new BrainWorld(withContent: true);
        var go = w.Spawn(prefab, new Vector3(3, 0, 3));
        var body = go.GetComponent<BaseCharacter>()!;
        Assert.NotNull(body.animator);
        // The message names both the prefab and the parameter, since one test case checks several
        // names and stops at the first one missing.
        foreach (var p in BodyParameters)
            Assert.True(body.animator!.HasParameter(p), $"{prefab} lacks {p}");
        Assert.True(go.GetComponent<Possessable>() != null, $"{prefab} cannot be possessed");
    }

    [Fact]
    public void AShippedGuardWatchesWithACone_AndSucksTheGhostItSeesIntoItsVacuum()
    {
        using var w = new BrainWorld(withContent: true);
        // Taken from the shipped cone, so its real radius and angle decide whether the guard sees
        // the ghost.
        w.Game.guardsVisionSightPrefab = w.World.Resources.Load<GameObject>("Prefabs/AI/SightCone_Guard").GetComponent<LineOfSight>();
        var guard = w.Spawn("Prefabs/Characters/Guard", new Vector3(0, 0, 3), yaw: 180f).GetComponent<HumanCharacter>()!;
        w.Frames(1);
        Assert.True(guard.hasWeapon);
        Assert.NotNull(guard.visionSight);
        Assert.Same(guard.sightOrigin, guard.visionSight!.Transform.Parent);

        // The ghost stands three units in front of it.
        Assert.True(HeadlessRunner.RunUntil(w.World, () => guard.isAttacking, 1f));
        Assert.True(w.Ghost.isTargetedForAbsorb);
        Assert.True(guard.GetComponentInChildren<Weapon_Vacuum>()!.isActive);
        // Targeting comes first and absorption later, so this second wait is separate and longer.
        Assert.True(HeadlessRunner.RunUntil(w.World, () => w.Ghost.isBeingAbsorbed, 3f));
    }

    [Fact]
    public void AShippedPersonIsABystanderAndAScareSendsThemToTheExit()
    {
        using var w = new BrainWorld(withContent: true);
        // The cone prefab is assigned here too, so the missing cone below is the person's own
        // doing and not a lack of a prefab.
        w.Game.guardsVisionSightPrefab = w.World.Resources.Load<GameObject>("Prefabs/AI/SightCone_Guard").GetComponent<LineOfSight>();
        var person = w.Spawn("Prefabs/Characters/Person", new Vector3(0, 0, 3), yaw: 180f).GetComponent<HumanCharacter>()!;
        w.Seconds(0.5f);
        Assert.Null(person.visionSight);
        Assert.False(person.isAttacking);

        person.characterAI!.GetScaredAndRun();
        // Half a second lets the animator reach the running state before its name is read.
        w.Seconds(0.5f);
        Assert.Equal("Fear Run", person.animator!.GetCurrentAnimatorStateInfo(0).Name);
        // By now the person has had 3.5 seconds to reach the exit, where the object is switched
        // off.
        w.Seconds(3f);
        Assert.False(person.GameObject.ActiveSelf);
    }

    [Fact]
    public void PossessingTheShippedZombieMakesItJumpOffAndHandsOverControlAfterLanding()
    {
        using var w = new BrainWorld(withContent: true);
        var zombie = w.Spawn("Prefabs/Characters/Zombie", new Vector3(0.6f, 0.8f, 0)).GetComponent<ZombieCharacter>()!;
        w.Frames(1);
        // Goes through the ghost and not through DoJumpFromTable, so it also proves that
        // possession starts the jump.
        w.Ghost.PossessSpecificElement(zombie.GetComponent<Possessable>()!);
        Assert.False(zombie.isPossessed);

        // Just past the landing at 1.25 seconds: x has gone from 0.6 to 1.35, but control is still
        // held back.
        w.Seconds(1.3f);
        Assert.Equal(1.35f, zombie.Transform.Position.X, 2);
        Assert.False(zombie.isPossessed);
        // 1.9 seconds in all passes the handover at 1.75.
        w.Seconds(0.6f);
        Assert.True(zombie.isPossessed);
        Assert.False(zombie.GetComponent<Collider>()!.isTrigger);
    }

    [Fact]
    public void TheShippedDroneSeesTheGhostAndFliesAtItWithItsLineShown()
    {
        using var w = new BrainWorld(withContent: true);
        w.Game.guardsVisionSightPrefab = w.World.Resources.Load<GameObject>("Prefabs/AI/SightCone_Guard").GetComponent<LineOfSight>();
        var drone = w.Spawn("Prefabs/Characters/Drone", new Vector3(0, 0, 4), yaw: 180f).GetComponent<DroneCharacter>()!;
        w.Seconds(0.5f);
        Assert.True(drone.alarmActivated);
        // The drone starts at z = 4, so a value under 3.5 shows that it flew towards the ghost.
        Assert.True(drone.Transform.Position.Z < 3.5f);
        Assert.True(drone.selfRenderer!.enabled);
        // Checked by name, because the prefab could hold another line renderer that the body might
        // pick up.
        Assert.Equal("TrackingLine", drone.selfRenderer.GameObject.Name);
    }

    [Fact]
    public void TheShippedSuperGuardChargesAndLobsAPlasmaBallAtTheGhost()
    {
        using var w = new BrainWorld(withContent: true);
        var guard = w.Spawn("Prefabs/Characters/SuperGuard", new Vector3(0, 0, 5), yaw: 180f).GetComponent<SuperGuardCharacter>()!;
        w.Frames(1);
        Assert.NotNull(guard.launcher);
        guard.StartAttackSequence();
        w.Frames(2);
        Assert.True(guard.launcher!.chargingParticles!.isPlaying);
        // No projectile may exist during the charge; it appears only with the shot.
        Assert.Empty(w.World.FindObjectsOfType<PlasmaProjectile>());
        // Past the 2 second charge but short of a second one, so exactly one ball is expected.
        w.Seconds(2.1f);
        Assert.False(guard.launcher.chargingParticles.isPlaying);
        Assert.Single(w.World.FindObjectsOfType<PlasmaProjectile>());
    }

    [Theory]
    [InlineData(State.Sitting, "Sit")]
    [InlineData(State.Talking, "Talk")]
    public void ABystanderSetToSitOrTalkDoesSoFromTheFirstFrame(State initial, string statePrefix)
    {
        using var w = new BrainWorld(withContent: true);
        // The person's brain wakes before its animator in the prefab's component order.
        var template = w.World.Resources.Load<GameObject>("Prefabs/Characters/Person");
        // The template is changed before it is instantiated, so the copy already has the state
        // when its brain wakes.
        template.GetComponent<AIBehaviour>()!.initialState = initial;
        var person = w.World.Instantiate(template, new Vector3(3, 0, 3), Quaternion.Identity).GetComponent<HumanCharacter>()!;
        w.Seconds(0.5f);
        // Only the start of the name is compared, so any animation state beginning with "Sit" or
        // "Talk" is accepted.
        Assert.StartsWith(statePrefix, person.animator!.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void TheShippedJumperHopsOffTheTableItSitsOn()
    {
        using var w = new BrainWorld(withContent: true);
        var table = w.Spawn("Prefabs/Level/Table", new Vector3(0, 0, 5));
        // Parented to the table, so the next line's local height of 0.8 puts the cat on the table
        // top.
        var cat = w.World.Instantiate(w.World.Resources.Load<GameObject>("Prefabs/Characters/Jumper"), table.Transform);
        cat.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
        w.Frames(1);
        cat.GetComponent<JumperCharacter>()!.DoJumpFromTable();
        w.Seconds(1.3f);
        // The table has no parent of its own, so leaving it makes the cat a root object.
        Assert.Null(cat.Transform.Parent);
        var p = cat.Transform.Position;
        Assert.Equal(0.05f, p.Y, 3);
        // The prefab's hop is 0.75 forward, from z = 5 to 5.75, unlike the distance of 1 set by
        // hand in the plain jumper test.
        Assert.Equal(5.75f, p.Z, 3);
    }
}
