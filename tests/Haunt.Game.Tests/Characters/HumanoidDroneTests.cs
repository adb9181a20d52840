/*
 * Checks how the drone chases the ghost, draws its tracking line, sounds its alarm and freezes.
 * The fixture builds a drone with a child line renderer and a silent-starting alarm, then runs one
 * frame before handing over. Tests start the chase through Attack and advance time by frames or
 * seconds. Only the distance set in the fixture decides whether the drone may move, while the
 * alarm starts at any distance tried here.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters;

/// <summary>The drone's chase: range, speed, the tracking line, the alarm and freezing.</summary>
public class HumanoidDroneTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly BrainWorld w = new();
        public readonly DroneCharacter drone;
        public readonly LineRenderer line;
        public readonly AudioSource alarm;

        public Fixture(Vector3 at)
        {
            // Locals carry the parts out of the setup callback, because C# does not let a lambda
            // assign readonly fields, even inside a constructor.
            LineRenderer? l = null;
            AudioSource? a = null;
            drone = w.AddBody<DroneCharacter>("Drone", at, go =>
            {
                l = w.AddChild<LineRenderer>(go, "Line");
                // The line starts hidden, so a test that finds it enabled knows the drone switched
                // it on.
                l.enabled = false;
                a = go.AddComponent<AudioSource>();
                // Without this the source could start by itself and hide whether the attack set
                // off the alarm.
                a.playOnAwake = false;
                a.clip = TestClips.Long();
            }, controller: "Drone");
            line = l!;
            alarm = a!;
            w.Frames(1);
        }

        public void Attack() => drone.AttackTarget(w.Ghost.GameObject);

        public void Dispose() => w.Dispose();
    }

    [Fact]
    public void ADroneWithinRangeFliesAtTheTargetAtItsChaseSpeedAndDrawsTheLine()
    {
        using var f = new Fixture(new Vector3(0, 2, 8));
        f.Attack();
        f.w.Seconds(0.1f);

        var p = f.drone.Transform.Position;
        Assert.Equal(2f, p.Y, 3); // it keeps its own height
        // At 20 units a second, 0.1 seconds covers 2 units, from z = 8 to about 6. The range 5.95
        // to 6.4 is wider on the slow side, to allow for a late first step.
        Assert.InRange(p.Z, 8f - 20f * 0.1f - 0.05f, 8f - 20f * 0.1f + 0.4f);
        Assert.True(f.line.enabled);
        Assert.Equal(p, f.line.positions[0]);
        Assert.Equal(new Vector3(0, 1, 0), f.line.positions[1]);
        Assert.Same(f.line, f.drone.selfRenderer);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(12f)]
    public void ADroneTenOrMoreUnitsAwayStaysAndHidesItsLine(float distance)
    {
        using var f = new Fixture(new Vector3(0, 0, distance));
        // Switched on by hand, so the final check proves the drone hides the line and does not
        // merely leave it off.
        f.line.enabled = true;
        f.Attack();
        f.w.Frames(5);
        Assert.Equal(new Vector3(0, 0, distance), f.drone.Transform.Position);
        Assert.False(f.line.enabled);
    }

    [Fact]
    public void TheAlarmStartsOnceAtTheFirstChaseStep()
    {
        // 30 units is far out of chase range, yet the alarm must still sound.
        using var f = new Fixture(new Vector3(0, 2, 30));
        f.w.Frames(5);
        Assert.False(f.alarm.IsPlaying); // not before the attack
        f.Attack();
        f.w.Frames(1);
        Assert.True(f.drone.alarmActivated);
        Assert.True(f.alarm.IsPlaying);
        f.w.Seconds(1f);
        // A source started again on each chase step would have a play time near zero after this
        // second.
        Assert.True(f.alarm.time > 0.9f, $"restarted at {f.alarm.time}");
    }

    [Fact]
    public void AStoppedDroneFreezesForGood()
    {
        using var f = new Fixture(new Vector3(0, 2, 8));
        f.Attack();
        f.w.Frames(3);
        f.drone.StopAttacking();
        var at = f.drone.Transform.Position;
        // Stopping sets isStatic, and the second Attack does not undo it.
        Assert.True(f.drone.isStatic);
        f.Attack(); // even seen again
        f.w.Seconds(0.5f);
        Assert.Equal(at, f.drone.Transform.Position);
    }

    [Fact]
    public void TurningTheLineOffHidesIt()
    {
        using var f = new Fixture(new Vector3(0, 2, 8));
        f.Attack();
        f.w.Frames(2);
        f.drone.TurnLineOff();
        Assert.False(f.line.enabled);
    }

    [Fact]
    public void AStaticDroneKeepsItsStateWhileItsTargetIsAbsorbed()
    {
        using var f = new Fixture(new Vector3(0, 2, 8));
        var brain = f.drone.GameObject.AddComponent<AIBehaviour>();
        // The brain is added after the drone's first frame, so the test links it to the body
        // itself.
        f.drone.characterAI = brain;
        f.Attack();
        // Set directly instead of through StopAttacking, so the brain is still in its attacking
        // state when the absorption begins.
        f.drone.isStatic = true;
        f.w.Ghost.isBeingAbsorbed = true;
        f.w.Frames(2);
        Assert.Equal(State.Attacking, brain.currentState);
    }
}
