/*
 * Exercises the vacuum weapon: which bodies it takes, which it refuses and what follows when one
 * is taken. Each test builds its own RobotWorld, places bodies in it and steps frames, so no state
 * passes between tests. Some tests move a body into reach and let frames run, which covers the way
 * from contact to absorption; others call TryToAbsorb directly, which checks the decision without
 * relying on contact. Results are read from the bodies, the coin count and the level's end flags.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters;

public class WeaponVacuumTests
{
    [Fact]
    public void AFiringVacuumSucksInAPersonWhoEntersAndLeavesACoin()
    {
        using var w = new RobotWorld();
        var robot = w.AddRobot("Robot", new Vector3(0, 0, 0));
        var vacuum = w.AddVacuum(robot, new Vector3(0, 1, 0));
        // The person starts five units off, out of reach, and is moved to x = 1 after firing
        // begins, so the taking comes from entering a volume that is already on.
        var person = w.AddBody<HumanCharacter>("Person", new Vector3(5, 0, 0));
        w.Frames(2);
        vacuum.FireWeapon();
        person.Transform.Position = new Vector3(1, 0, 0);
        w.Frames(3);

        Assert.True(person.isBeingAbsorbed);
        Assert.Same(vacuum.Transform, person.Transform.Parent);
        // The pull needs time to finish. The drone test below brackets the end of the shrink
        // between 0.3 and 0.6 seconds, so after 0.7 the body must be inactive, at zero scale and
        // paid for with one coin.
        w.Seconds(0.7f);
        Assert.False(person.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, person.Transform.LocalScale);
        Assert.Equal(1, w.Coins);
    }

    [Fact]
    public void AVacuumThatIsNotFiringTakesNothing()
    {
        using var w = new RobotWorld();
        var robot = w.AddRobot("Robot", Vector3.Zero);
        var vacuum = w.AddVacuum(robot, new Vector3(0, 1, 0));
        // This is the spot where the firing vacuum above takes its person, so distance cannot
        // explain why nothing happens here.
        var person = w.AddBody<HumanCharacter>("Person", new Vector3(1, 0, 0));
        w.Frames(3);
        Assert.False(vacuum.weaponCollider!.enabled);
        Assert.False(person.isBeingAbsorbed);
    }

    [Fact]
    public void FiringAndStoppingSwitchTheVolumeAndTheSuctionSound()
    {
        using var w = new RobotWorld();
        var robot = w.AddRobot("Robot", Vector3.Zero);
        var vacuum = w.AddVacuum(robot, new Vector3(0, 1, 0));
        // Nothing here assigns weaponParticles, so the vacuum has to pick up this child by itself;
        // that is why it is attached before the first frame runs. With playOnAwake off, isPlaying
        // can later turn true only through firing.
        var effect = w.World.CreateDetached("Suction");
        effect.AddComponent<ParticleSystem>().playOnAwake = false;
        effect.Transform.SetParent(vacuum.Transform);
        w.Frames(1);

        vacuum.FireWeapon();
        vacuum.FireWeapon(); // the body fires on every frame of an attack
        Assert.True(vacuum.isActive);
        Assert.True(vacuum.weaponCollider!.enabled);
        Assert.True(vacuum.weaponParticles!.isPlaying);
        Assert.NotNull(vacuum.selfAudioSource);

        vacuum.StopWeapon();
        Assert.False(vacuum.isActive);
        Assert.False(vacuum.weaponCollider.enabled);
        // Emission is checked rather than isPlaying, so particles already in the air are free to
        // fade out after the stop.
        Assert.False(vacuum.weaponParticles.isEmitting);
    }

    [Fact]
    public void TheVacuumNeverTakesItsOwnHolder()
    {
        using var w = new RobotWorld();
        var guard = w.AddBody<HumanCharacter>("Guard", Vector3.Zero);
        var vacuum = w.AddVacuum(guard, new Vector3(0, 1, 0));
        w.Frames(1);
        // The vacuum must have learnt its holder by the end of the first frame.
        Assert.Same(guard, vacuum.owner);
        Assert.False(vacuum.TryToAbsorb(guard));
        Assert.False(guard.isBeingAbsorbed);
    }

    [Fact]
    public void APossessedBodyWalkingIntoTheVolumeIsLeftAlone()
    {
        using var w = new RobotWorld();
        var robot = w.AddRobot("Robot", Vector3.Zero);
        var vacuum = w.AddVacuum(robot, new Vector3(0, 1, 0));
        var person = w.AddBody<HumanCharacter>("Person", new Vector3(6, 0, 0));
        w.Ghost.Transform.Position = new Vector3(6, 0, 0);
        w.Frames(2);
        w.Ghost.PossessSpecificElement(person.GetComponent<Possessable>()!);
        // Possession takes time to settle; the assertion below makes sure the body really is
        // possessed before it is moved into reach.
        w.Seconds(0.3f);
        Assert.True(person.isPossessed);

        vacuum.FireWeapon();
        person.Transform.Position = new Vector3(1, 0, 0);
        // A full second is longer than the 0.7 in which a free person vanishes, so a late
        // absorption would show up too.
        w.Seconds(1f);

        Assert.False(person.isBeingAbsorbed);
        Assert.True(person.GameObject.ActiveSelf);
        Assert.False(w.Game.levelEnded);
    }

    [Fact]
    public void TheGhostHiddenInsideABodySurvivesEvenWhenItsColliderIsTouched()
    {
        using var w = new RobotWorld();
        var robot = w.AddRobot("Robot", Vector3.Zero);
        var vacuum = w.AddVacuum(robot, new Vector3(0, 1, 0));
        var person = w.AddBody<HumanCharacter>("Person", new Vector3(6, 0, 0));
        w.Ghost.Transform.Position = new Vector3(6, 0, 0);
        w.Frames(2);
        w.Ghost.PossessSpecificElement(person.GetComponent<Possessable>()!);
        w.Frames(2);
        vacuum.FireWeapon();

        // Passing the ghost in directly stands for a touch on its collider, so the refusal is
        // tested whatever state that collider is in.
        Assert.False(vacuum.TryToAbsorb(w.Ghost));
        Assert.False(w.Ghost.isBeingAbsorbed);
        Assert.False(w.Game.levelEnded);
    }

    [Fact]
    public void SomethingAlreadyBeingSuckedInIsNotTakenASecondTime()
    {
        using var w = new RobotWorld();
        var first = w.AddVacuum(null, new Vector3(-1, 1, 0));
        var second = w.AddVacuum(null, new Vector3(1, 1, 0));
        // Both vacuums sit one unit either side of x = 0 while the person stands five units away
        // in z. No frame runs after firing, so the two direct calls alone decide who comes first.
        var person = w.AddBody<HumanCharacter>("Person", new Vector3(0, 0, 5));
        w.Frames(1);
        first.FireWeapon();
        second.FireWeapon();

        Assert.True(first.TryToAbsorb(person));
        Assert.False(second.TryToAbsorb(person));
        Assert.Same(first.Transform, person.Transform.Parent);
    }

    [Theory]
    [InlineData(false, false)] // a robot's vacuum
    [InlineData(true, true)]   // a guard's vacuum
    public void OnlyAPersonsVacuumTakesARobot(bool heldByAPerson, bool taken)
    {
        using var w = new RobotWorld();
        // The holder's type is what the two rows vary. With true the holder is a HumanCharacter
        // and the robot moved from x = 8 to x = 1 is taken; with false the holder is a robot and
        // the same move leaves the victim alone.
        BaseCharacter holder = heldByAPerson
            ? w.AddBody<HumanCharacter>("Guard", Vector3.Zero)
            : w.AddRobot("Robot", Vector3.Zero);
        var vacuum = w.AddVacuum(holder, new Vector3(0, 1, 0));
        var victim = w.AddRobot("OtherRobot", new Vector3(8, 0, 0));
        w.Frames(2);
        vacuum.FireWeapon();
        victim.Transform.Position = new Vector3(1, 0, 0);
        w.Frames(3);
        Assert.Equal(taken, victim.isBeingAbsorbed);
    }

    [Fact]
    public void TheFreeGhostIsSuckedInAndTheLevelIsLost()
    {
        using var w = new RobotWorld(ghostAt: new Vector3(6, 0, 0));
        var robot = w.AddRobot("Robot", Vector3.Zero);
        var vacuum = w.AddVacuum(robot, new Vector3(0, 1, 0));
        w.Frames(2);
        vacuum.FireWeapon();
        w.Ghost.Transform.Position = new Vector3(1, 0, 0);
        w.Frames(3);

        // The loss is already declared a few frames after contact, before the ghost has finished
        // shrinking; it goes inactive only later.
        Assert.True(w.Game.levelEnded);
        Assert.False(w.Game.levelWon);
        Assert.True(w.Ghost.isBeingAbsorbed);
        w.Seconds(0.7f);
        Assert.False(w.Ghost.GameObject.ActiveSelf);
        Assert.Equal(0, w.Coins); // only people leave coins
    }

    [Fact]
    public void ADronesVacuumHidesItsTrackingLineOnceThePersonHasShrunk()
    {
        using var w = new RobotWorld();
        var drone = w.AddBody<DroneCharacter>("Drone", Vector3.Zero);
        var line = drone.GameObject.AddComponent<LineRenderer>();
        var vacuum = w.AddVacuum(drone, new Vector3(0, 1, 0));
        var person = w.AddBody<HumanCharacter>("Person", new Vector3(0, 0, 8));
        w.Frames(1);
        vacuum.FireWeapon();
        Assert.True(vacuum.TryToAbsorb(person));
        // Two samples bracket the moment the shrink ends: the line is still on at 0.3 seconds and
        // off at 0.6. A shrink time outside that span breaks this test.
        w.Seconds(0.3f);
        Assert.True(line.enabled);
        w.Seconds(0.3f);
        Assert.False(line.enabled);
    }
}
