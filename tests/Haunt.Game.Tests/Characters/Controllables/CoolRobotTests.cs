/*
 * Follows a cake robot through one possession: it turns to its target, throws a cake, scares the
 * target and then lets the ghost out at an exit. CakeWorld sets up the ghost, robot, target, exit
 * and cake template, and the tests start the sequence by lifting a finger. Everything afterwards
 * runs on time, so the waits in the tests add up along one timeline and changing one shifts all
 * later checks.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters.Controllables;

public class CoolRobotTests
{
    /// <summary>
    /// The ghost beside a cake robot at the origin facing +z; a watching person to its right (the target) and the spot
    /// where the ghost is let out behind it.
    /// </summary>
    private sealed class CakeWorld : IDisposable
    {
        /// <summary>
        /// Close enough behind the robot for a lifted finger to possess it.
        /// </summary>
        public readonly ControllableWorld W = new(ghostAt: new Vector3(0, 0, -0.6f));
        public readonly CoolRobotEntity Robot;
        public readonly AIBehaviour Target;
        public readonly Transform Exit;

        public CakeWorld()
        {
            // The exit and target are made before the robot because its set-up below refers to
            // both.
            var exit = W.World.CreateObject("RobotExit");
            exit.Transform.Position = new Vector3(-2, 0, -1);
            Exit = exit.Transform;
            Target = W.AddBody<HumanCharacter>("Target", new Vector3(4, 0, 0), go =>
            {
                go.AddComponent<AIBehaviour>().initialState = State.Watching;
            }, controller: "Person").GetComponent<AIBehaviour>()!;

            // The template stays detached from the scene, so Cakes does not count it.
            var cake = W.World.CreateDetached("Cake");
            cake.AddComponent<SphereCollider>().radius = 0.2f;
            var rb = cake.AddComponent<Rigidbody>();
            rb.useGravity = false;
            var template = cake.AddComponent<CakeProjectile>();

            Robot = W.AddControllable<CoolRobotEntity>("Robot", Vector3.Zero, r =>
            {
                r.projectilePrefab = template;
                r.target = Target.Transform;
                r.exit = Exit;
                var hand = W.World.CreateDetached("Hand");
                // The hand is parented without keeping its world position, and its offset is then
                // set relative to the robot: 1.6 up and 0.5 ahead.
                hand.Transform.SetParent(r.Transform, worldPositionStays: false);
                hand.Transform.LocalPosition = new Vector3(0, 1.6f, 0.5f);
                r.throwingOrigin = hand.Transform;
                r.GameObject.AddComponent<AudioSource>();
            });
            W.Frames(1);
        }

        /// <summary>
        /// Counts the scene's roots by name prefix, so cakes that have landed still count while
        /// they remain there.
        /// </summary>
        public int Cakes => W.World.Scenes.ActiveScene.RootObjects.Count(o => o.Name.StartsWith("Cake", StringComparison.Ordinal));

        public void Dispose() => W.Dispose();
    }

    [Fact]
    public void PossessedTheRobotTurnsToItsTargetThrowsTheCakeAndLetsTheGhostOutAtItsExitWhenTheCakeLands()
    {
        using var c = new CakeWorld();
        c.W.LiftFinger();
        Assert.True(c.W.Ghost.isPossessing);
        c.W.Seconds(0.3f);
        // The robot starts facing +z and the target is at x 4, which is a heading of 90 degrees.
        Assert.Equal(90f, c.Robot.Transform.Rotation.ToEuler().Y, 0); // faces the target, standing upright
        Assert.Equal(0f, c.Robot.Transform.Rotation.ToEuler().X, 1);
        Assert.True(c.Robot.selfAnimator!.GetBool(AnimatorParams.Attack));
        c.W.Seconds(0.15f);
        Assert.Equal(1, c.Cakes);
        Assert.True(c.W.Ghost.isPossessing); // still in the air
        // This reaches one second after possession: the cake has landed, but the ghost is still
        // inside. It is out by 1.4 seconds and at the exit by 1.7.
        c.W.Seconds(0.55f);
        Assert.True(c.W.Ghost.isPossessing);
        Assert.True(c.Target.IsScared()); // the cake came down on the target
        c.W.Seconds(0.4f);
        Assert.False(c.W.Ghost.isPossessing);
        Assert.False(c.Robot.GetComponent<Possessable>()!.isPossessed);
        c.W.Seconds(0.3f);
        Assert.Equal(c.Exit.Position.X, c.W.Ghost.Transform.Position.X, 2);
        Assert.Equal(c.Exit.Position.Z, c.W.Ghost.Transform.Position.Z, 2);
    }

    [Fact]
    public void TheRobotThrowsOncePerPossession()
    {
        using var c = new CakeWorld();
        // With this on, a lift during the possession also asks for the release action, so that
        // route to a second throw is tested too.
        c.Robot.hasActionOnRelease = true;
        c.W.LiftFinger();
        c.W.Seconds(0.5f);
        // Lifts and level calls while the ghost is still inside throw nothing more.
        c.W.LiftFinger();
        c.Robot.ThrowCakeAtTarget();
        c.Robot.DoReleaseAction();
        c.W.Seconds(1.5f);
        Assert.Equal(1, c.Cakes);
        Assert.False(c.W.Ghost.isPossessing);

        // A new possession earns a new throw.
        c.W.Ghost.PossessSpecificElement(c.Robot.GetComponent<Possessable>()!);
        c.W.Seconds(1.5f);
        // Two in total, as the first cake is still among the roots.
        Assert.Equal(2, c.Cakes);
        Assert.False(c.W.Ghost.isPossessing);
    }

    [Fact]
    public void TheStickNeverMovesTheRobot()
    {
        using var c = new CakeWorld();
        c.W.LiftFinger();
        Assert.True(c.Robot.isBeingControlled);
        c.W.Stick(0, 1);
        c.W.Steps(20);
        // The base stores the stick even when it does not use it; the robot must not even store
        // it.
        Assert.Equal(Vector3.Zero, c.Robot.desiredMove);
        Assert.Equal(Vector3.Zero, c.Robot.Transform.Position);
    }
}
