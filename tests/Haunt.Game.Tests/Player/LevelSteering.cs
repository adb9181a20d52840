using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Player;

/// <summary>
/// Plays a shipped level by hand, the way a player's finger would: press low on the screen, drag toward where the
/// driven body should go, lift. For regression tests that need a precise path the level's own scripts do not take.
/// </summary>
internal sealed class LevelSteering
{
    private readonly GameWorld _world;
    private readonly ScriptedInput _input;

    public LevelSteering(GameWorld world)
    {
        _world = world;
        _input = world.UseScriptedInput();
    }

    public GhostCharacter Ghost => GameManager.Existing?.currentMainCharacter ?? throw new InvalidOperationException("no ghost");

    /// <summary>The body the joystick drives: the ghost, or the body it is in.</summary>
    public Transform Driven => Ghost is { isPossessing: true, currentPossesedEntity: { } body } ? body.Transform : Ghost.Transform;

    private Vector2 Home => _input.ScreenSize * new Vector2(0.5f, 0.8f);

    /// <summary>Steers the driven body to (x, z) on the ground, the finger kept down; false when it did not get there in time.</summary>
    public bool SteerTo(float x, float z, float within = 0.2f, float seconds = 12f)
    {
        if (!_input.PointerHeld)
        {
            _input.Press(Home);
            _world.Tick(HeadlessRunner.DefaultFrameTime);
        }
        for (var f = 0; f < seconds * 60f; f++)
        {
            var here = Driven.Position;
            var to = new Vector2(x - here.X, z - here.Z);
            var distance = to.Length();
            if (distance <= within) break;
            Push(to / distance * Math.Clamp(distance / 1.2f, 0.35f, 1f));
            _world.Tick(HeadlessRunner.DefaultFrameTime);
        }
        _input.MoveTo(Home);
        _world.Tick(HeadlessRunner.DefaultFrameTime);
        var end = Driven.Position;
        return Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(x, z)) <= within * 1.5f;
    }

    /// <summary>Holds the stick in a direction (x right, y up) for some seconds.</summary>
    public void Hold(Vector2 direction, float seconds)
    {
        if (!_input.PointerHeld) _input.Press(Home);
        for (var f = 0; f < seconds * 60f; f++)
        {
            Push(direction);
            _world.Tick(HeadlessRunner.DefaultFrameTime);
        }
        _input.MoveTo(Home);
    }

    /// <summary>Lifts the finger: the possession gesture.</summary>
    public void Lift()
    {
        _input.Release();
        _world.Tick(HeadlessRunner.DefaultFrameTime);
    }

    public void Wait(float seconds) => HeadlessRunner.RunSeconds(_world, seconds);

    private void Push(Vector2 amount)
    {
        var stick = _world.FindObjectOfType<GestureJoystick>();
        var range = stick?.range ?? 90f;
        var scale = stick?.GetComponent<RectTransform>()?.Canvas?.ScaleFactor ?? 1f;
        _input.MoveTo(Home + new Vector2(amount.X, -amount.Y) * range * scale * 1.15f);
    }
}
