/*
 * Checks what a human body does under the stick and when it is killed, possessed or released. Each
 * test puts one person or guard in a fresh world and runs a frame before using it; weapons, brains
 * and sounds are added in the setup callback so that they exist by then. MoveCharacter sets a
 * stick value that lasts across frames, so one call is followed by frames or seconds and then by
 * checks on position, animation or the recorded weapon calls.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters;

/// <summary>People and guards: the weapon under the stick, footsteps, death, possession and release.</summary>
public class HumanoidHumanTests
{
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.81f, true)]
    [InlineData(0.8f, false)]
    [InlineData(0.5f, false)]
    [InlineData(0f, false)]
    public void APossessedGuardFiresOnlyWithTheStickPastItsRim(float stick, bool firing)
    {
        using var w = new BrainWorld();
        RecordingWeapon? gun = null;
        var guard = w.AddBody<HumanCharacter>("Guard", new Vector3(3, 0, 0),
            go => gun = w.AddChild<RecordingWeapon>(go, "Gun"), controller: "Person");
        w.Frames(1);
        Assert.True(guard.hasWeapon);

        guard.GetPossessed();
        guard.MoveCharacter(new Vector2(0f, stick));
        w.Frames(3);

        Assert.Equal(firing, gun!.firing);
        // FireWeapon is called once a frame while the stick is past the rim, so three frames give
        // 3 calls.
        Assert.Equal(firing ? 3 : 0, gun.fired);
    }

    [Fact]
    public void TheStickDrivesTheWeaponOnlyWhilePossessed()
    {
        using var w = new BrainWorld();
        RecordingWeapon? gun = null;
        var guard = w.AddBody<HumanCharacter>("Guard", new Vector3(3, 0, 0),
            go => gun = w.AddChild<RecordingWeapon>(go, "Gun"), controller: "Person");
        w.Frames(1);
        guard.MoveCharacter(Vector2.UnitY);
        w.Frames(3);
        // Both counters only ever go up, so a sum of zero proves that neither call was made.
        Assert.Equal(0, gun!.fired + gun.stopped);
    }

    [Fact]
    public void AnUnarmedPersonHasNoWeaponToFire()
    {
        using var w = new BrainWorld();
        var person = w.AddBody<HumanCharacter>("Clerk", new Vector3(3, 0, 0), controller: "Person");
        w.Frames(1);
        Assert.False(person.hasWeapon);
        person.GetPossessed();
        person.MoveCharacter(Vector2.UnitX);
        w.Frames(5); // and walking with the stick at its rim is just walking
        // The start is x = 3, so passing 3.05 shows real movement and not rounding.
        Assert.True(person.Transform.Position.X > 3.05f);
    }

    [Fact]
    public void TheWalkAnimationsFootstepsPlayTheStepSound()
    {
        using var w = new BrainWorld();
        var person = w.AddBody<HumanCharacter>("Clerk", new Vector3(3, 0, 0), go =>
        {
            var source = go.AddComponent<AudioSource>();
            // The source cannot start by itself, so sound heard later must come from the walk.
            source.playOnAwake = false;
            source.clip = TestClips.Long();
        }, controller: "Person");
        w.Frames(1);
        Assert.False(person.selfASource!.IsPlaying);
        person.GetPossessed();
        person.MoveCharacter(Vector2.UnitX);
        w.Seconds(1f);
        // The state is checked first, since the footsteps belong to the walk animation and would
        // be missing if the body slid along in another state.
        Assert.Equal("Walk / Run", person.animator!.GetCurrentAnimatorStateInfo(0).Name);
        Assert.True(person.selfASource.IsPlaying);
    }

    [Fact]
    public void AGuardKilledByAChargeGoesBlindStopsItsWeaponAndFallsOver()
    {
        using var w = new BrainWorld();
        // Must be set before the guard is added, because the guard gets its vision cone from this
        // prefab.
        w.Game.guardsVisionSightPrefab = w.World.CreateDetached("Cone").AddComponent<LineOfSight>();
        RecordingWeapon? gun = null;
        var guard = w.AddBody<HumanCharacter>("Guard", new Vector3(3, 0, 0), go =>
        {
            go.AddComponent<AIBehaviour>();
            gun = w.AddChild<RecordingWeapon>(go, "Gun");
        }, controller: "Person");
        w.Frames(1);
        // A radius above zero here gives the later zero its meaning: the death cleared it.
        Assert.True(guard.visionSight!.viewRadius > 0f);

        guard.KillByCharge();
        w.Frames(20);

        Assert.Equal(State.Killed, guard.characterAI!.currentState);
        Assert.Equal(0f, guard.visionSight.viewRadius);
        // Exactly one stop over 20 frames, so the dying guard does not repeat the call.
        Assert.Equal(1, gun!.stopped);
        Assert.Equal("Free Fall", guard.animator!.GetCurrentAnimatorStateInfo(0).Name);
        // No longer kinematic, the body is left to physics and can topple.
        Assert.False(guard.rb!.isKinematic);
    }

    [Fact]
    public void APossessedSittingPersonStandsUpAndCannotMoveForOnePointTwoSeconds()
    {
        using var w = new BrainWorld();
        var person = w.AddBody<HumanCharacter>("Reader", new Vector3(3, 0, 0),
            go => go.AddComponent<AIBehaviour>().initialState = State.Sitting, controller: "Person");
        w.Frames(1);
        person.GetPossessed();
        person.MoveCharacter(Vector2.UnitX);
        // 1.1 seconds is just inside the 1.2 second wait, so the held stick must not have moved
        // the person.
        w.Seconds(1.1f);
        Assert.Equal(3f, person.Transform.Position.X, 3);
        Assert.False(person.animator!.GetBool("IsSitting"));
        // 1.5 seconds in all leaves about 0.3 seconds of walking, with no second stick call: the
        // earlier value was kept.
        w.Seconds(0.4f);
        Assert.True(person.Transform.Position.X > 3.05f);
    }

    [Fact]
    public void AReleasedPersonSlumpsAndCanNeverBeEnteredAgain()
    {
        using var w = new BrainWorld();
        var person = w.AddBody<HumanCharacter>("Clerk", new Vector3(3, 0, 0), controller: "Person");
        w.Frames(1);
        person.GetPossessed();
        person.MoveCharacter(Vector2.UnitX);
        w.Frames(10);
        person.GetUnPossesed();
        // Taken right after the release, so the final check covers both the slump and the stray
        // stick event.
        var at = person.Transform.Position;
        w.Frames(30);

        Assert.False(person.CanBePossesed());
        // With the collider off and the body kinematic, the slumped person neither blocks others
        // nor is moved by physics.
        Assert.False(person.GetComponent<Collider>()!.enabled);
        Assert.True(person.rb!.isKinematic);
        Assert.Equal("Un Possess Fall", person.animator!.GetCurrentAnimatorStateInfo(0).Name);
        person.MoveCharacter(Vector2.UnitX); // a stray joystick event after the release moves nothing
        w.Frames(10);
        Assert.Equal(at, person.Transform.Position);
    }
}
