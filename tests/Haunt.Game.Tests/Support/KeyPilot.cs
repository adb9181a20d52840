using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Support;

/// <summary>
/// Plays a level with the keyboard, as a desktop player without a mouse does: steers the body in play with the
/// arrow keys (in eight directions) and lifts by letting go, or by another way a test asks for.
/// </summary>
internal sealed class KeyPilot
{
    private static readonly KeyCode[] Steering = [KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow];

    private readonly GameWorld _world;

    /// <summary>Starts the level's first frame, so the bodies listen before the first key goes down.</summary>
    public KeyPilot(GameWorld world, ScriptedInput input)
    {
        _world = world;
        Input = input;
        world.Tick(1 / 60f);
    }

    public ScriptedInput Input { get; }

    public GhostCharacter Ghost => GameManager.Existing?.currentMainCharacter ?? throw new InvalidOperationException("no ghost");

    /// <summary>The body the keys drive now: the ghost, or the body it is in.</summary>
    public Transform Driven => Ghost is { isPossessing: true, currentPossesedEntity: { } body } ? body.Transform : Ghost.Transform;

    /// <summary>
    /// Holds the arrows toward a point on the ground (x, z) until the driven body is within reach of it (or the level
    /// ends); keeps them held.
    /// </summary>
    public void SteerTo(float x, float z, float within = 0.25f, float maxSeconds = 15f)
    {
        var frames = (int)(maxSeconds * 60);
        for (var i = 0; i < frames; i++)
        {
            if (GameManager.Existing is { levelEnded: true }) return;
            var p = Driven.Position;
            var to = new Vector2(x - p.X, z - p.Z);
            if (to.Length() <= within) return;
            Hold(Dir8(to));
            _world.Tick(1 / 60f);
        }
        throw new InvalidOperationException($"could not steer to ({x}, {z}); at {Driven.Position}");
    }

    /// <summary>Holds the arrows of a direction (x right, y forward; each -1, 0 or 1), letting go of the others.</summary>
    public void Hold(Vector2 direction)
    {
        Set(KeyCode.RightArrow, direction.X > 0);
        Set(KeyCode.LeftArrow, direction.X < 0);
        Set(KeyCode.UpArrow, direction.Y > 0);
        Set(KeyCode.DownArrow, direction.Y < 0);
    }

    public void LetGo()
    {
        foreach (var key in Steering) Input.KeyUp(key);
    }

    public void Run(float seconds) => HeadlessRunner.RunSeconds(_world, seconds);

    /// <summary>
    /// Plays a level's solution with the keys: steering to a point holds the arrows toward it, a lift lets go of
    /// them (or taps <paramref name="liftKey"/> first), a hold is a fresh press of the arrows, and a wait lets go
    /// and waits. Taps and swipes need a pointer and are refused.
    /// </summary>
    public void Play(SolutionScript script, KeyCode liftKey = KeyCode.None)
    {
        foreach (var step in script.Steps)
        {
            if (GameManager.Existing is { levelEnded: true }) return;
            switch (step.Kind)
            {
                case SolutionStepKind.SteerTo:
                    SteerTo(step.Vector.X, step.Vector.Y, step.Within, step.Seconds);
                    break;
                case SolutionStepKind.Lift:
                    if (liftKey != KeyCode.None)
                    {
                        Input.KeyTap(liftKey);
                        Run(2 / 60f);
                    }
                    LetGo();
                    _world.Tick(1 / 60f);
                    break;
                case SolutionStepKind.Hold:
                    LetGo();
                    _world.Tick(1 / 60f);
                    Hold(new Vector2(MathF.Sign(step.Vector.X), MathF.Sign(step.Vector.Y)));
                    Run(step.Seconds);
                    LetGo();
                    break;
                case SolutionStepKind.Wait:
                    LetGo();
                    Run(step.Seconds);
                    break;
                default:
                    throw new InvalidOperationException($"{step} needs a pointer");
            }
        }
    }

    private void Set(KeyCode key, bool held)
    {
        if (held) Input.KeyDown(key);
        else Input.KeyUp(key);
    }

    // Within about 22° of an axis, press one arrow; otherwise two, so the body does not zigzag.
    private static Vector2 Dir8(Vector2 to)
    {
        var n = Vector2.Normalize(to);
        return new Vector2(MathF.Abs(n.X) > 0.38f ? MathF.Sign(n.X) : 0, MathF.Abs(n.Y) > 0.38f ? MathF.Sign(n.Y) : 0);
    }
}
