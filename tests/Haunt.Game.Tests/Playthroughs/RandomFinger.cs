using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Playthroughs;

/// <summary>
/// A finger with no plan: it rests a moment, presses somewhere on the screen, drags about for a while and
/// lifts, over and over. Its choices come from its own seed, so a failing run replays exactly.
/// </summary>
internal sealed class RandomFinger
{
    private readonly ScriptedInput _input;
    private readonly Random _random;
    private int _framesLeft;
    private bool _held;
    private Vector2 _velocity;

    public RandomFinger(ScriptedInput input, int seed)
    {
        _input = input;
        _random = new Random(seed);
        _framesLeft = _random.Next(5, 40);
    }

    /// <summary>Moves the finger for the coming frame; call once before each tick.</summary>
    public void Step()
    {
        var screen = _input.ScreenSize;
        if (_held)
        {
            // Steer: a drift that turns now and then, kept on the screen.
            if (_random.NextDouble() < 0.08) _velocity = RandomVelocity();
            var next = Vector2.Clamp(_input.PointerPosition + _velocity, Vector2.Zero, screen - Vector2.One);
            _input.MoveTo(next);
        }
        if (--_framesLeft > 0) return;
        if (_held)
        {
            _input.Release();
            _held = false;
            _framesLeft = _random.Next(1, 45);
        }
        else
        {
            var at = new Vector2((float)_random.NextDouble() * screen.X, (float)_random.NextDouble() * screen.Y);
            _input.Press(at);
            _velocity = RandomVelocity();
            _held = true;
            _framesLeft = _random.Next(2, 240);
        }
    }

    private Vector2 RandomVelocity()
    {
        var angle = _random.NextDouble() * Math.PI * 2;
        var speed = (float)_random.NextDouble() * 14f;
        return new Vector2(MathF.Cos((float)angle), MathF.Sin((float)angle)) * speed;
    }
}
