using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Plays at random, as a restless player would: drags and lifts anywhere on the screen, taps whatever control is
/// there to be tapped, holds steering keys, presses the keys the game reads, pushes a game controller's stick and
/// buttons, and now and then looks away from the window. Its choices come from its own seed (never the game's
/// random source), so a run with the same seed plays the same way; recorded as an input log, any fault it finds
/// replays without it. It goes on past results, through whatever screens its taps lead to. It never presses a
/// control that quits the game, so a run lasts as long as it was asked to.
/// It watches the log for the first error or exception: <see cref="FirstProblem"/>.
/// </summary>
public sealed class MonkeyPlayer : IWorldSystem
{
    private enum Act
    {
        Rest,
        Drag,
        TapControl,
        TapAnywhere,
        Steer,
        Key,
        Stick,
        PadButton,
        LookAway,
    }

    // How often each kind of act is chosen, out of their sum.
    private static readonly (Act act, int weight)[] Weights =
    [
        (Act.Rest, 8), (Act.Drag, 34), (Act.TapControl, 10), (Act.TapAnywhere, 8), (Act.Steer, 18),
        (Act.Key, 10), (Act.Stick, 6), (Act.PadButton, 5), (Act.LookAway, 1),
    ];

    private static readonly KeyCode[] SteeringKeys = [KeyCode.W, KeyCode.A, KeyCode.S, KeyCode.D, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow];
    private static readonly KeyCode[] TappedKeys = [KeyCode.Return, KeyCode.E, KeyCode.Escape, KeyCode.Tab, KeyCode.Space, KeyCode.H, KeyCode.Backspace];
    private static readonly GamepadButtons[] PadButtons = [GamepadButtons.A, GamepadButtons.B, GamepadButtons.Start, GamepadButtons.DpadUp, GamepadButtons.DpadDown, GamepadButtons.DpadLeft, GamepadButtons.DpadRight, GamepadButtons.X];

    private readonly GameWorld _world;
    private readonly GameRandom _random;
    private readonly Action<string> _watch;
    private Act _act = Act.Rest;
    private int _framesLeft;
    private Vector2 _velocity;

    private MonkeyPlayer(GameWorld world, MonkeyHands hands, int seed)
    {
        _world = world;
        Hands = hands;
        Seed = seed;
        // A generator of its own: the game's random source stays the game's, so a replay without the monkey agrees.
        _random = new GameRandom(unchecked(seed * 31 + 7));
        _framesLeft = 10;
        _watch = Watch;
        world.Log.LineWritten += _watch;
        MemoryAtStart = MemoryNow();
    }

    /// <summary>The process's working set and managed heap (bytes), when the random player started.</summary>
    public (long workingSet, long managed) MemoryAtStart { get; }

    /// <summary>The process's working set and its live managed heap (after a full collection) now, in bytes.</summary>
    public static (long workingSet, long managed) MemoryNow() => (Environment.WorkingSet, GC.GetTotalMemory(forceFullCollection: true));

    /// <summary>Puts a random player on a world: its hands replace the pointer, keys and controller of the current source.</summary>
    public static MonkeyPlayer Install(GameWorld world, int seed)
    {
        var hands = new MonkeyHands(world.Input.Source);
        world.Input.Source = hands;
        return world.AddSystem(new MonkeyPlayer(world, hands, seed));
    }

    /// <summary>Just before the input is read, like the autoplay.</summary>
    public int Order => -10;

    public MonkeyHands Hands { get; }
    public int Seed { get; }

    /// <summary>Acts begun so far.</summary>
    public int Acts { get; private set; }

    /// <summary>The first error or exception the log reported, with the frame it came in; null while there is none.</summary>
    public (int frame, string line)? FirstProblem { get; private set; }

    private void Watch(string line)
    {
        if (FirstProblem != null) return;
        if (line.StartsWith("error:", StringComparison.Ordinal) || line.Contains("xception", StringComparison.Ordinal))
            FirstProblem = (_world.Time.FrameCount, line);
    }

    /// <summary>Stops watching the log (the world is going).</summary>
    public void Detach() => _world.Log.LineWritten -= _watch;

    public void BeginFrame()
    {
        Continue();
        if (--_framesLeft > 0) return;
        Finish();
        Begin(Choose());
        Acts++;
    }

    private Act Choose()
    {
        var total = 0;
        foreach (var (_, w) in Weights) total += w;
        var pick = _random.Range(0, total);
        foreach (var (act, w) in Weights)
        {
            if (pick < w) return act;
            pick -= w;
        }
        return Act.Rest;
    }

    private void Begin(Act act)
    {
        _act = act;
        var hands = Hands;
        switch (act)
        {
            case Act.Rest:
                _framesLeft = _random.Range(3, 40);
                break;
            case Act.Drag:
                hands.Press(SafePoint());
                _velocity = RandomVelocity();
                _framesLeft = _random.Range(2, 150);
                break;
            case Act.TapControl:
                var controls = _world.Ui.ReachableControls();
                Selectable? control = null;
                if (controls.Count > 0) control = controls[_random.Range(0, controls.Count)];
                if (control != null && !QuitsTheGame(control.GameObject)) hands.Tap(UiHitRouter.CentreOf(control));
                _framesLeft = _random.Range(3, 40);
                break;
            case Act.TapAnywhere:
                hands.Tap(SafePoint());
                _framesLeft = _random.Range(2, 30);
                break;
            case Act.Steer:
                hands.KeyDown(SteeringKeys[_random.Range(0, SteeringKeys.Length)]);
                if (_random.Value < 0.4f) hands.KeyDown(SteeringKeys[_random.Range(0, SteeringKeys.Length)]);
                _framesLeft = _random.Range(5, 100);
                break;
            case Act.Key:
                var key = TappedKeys[_random.Range(0, TappedKeys.Length)];
                if (key == KeyCode.Tab && _random.Value < 0.3f) hands.KeyDown(KeyCode.LeftShift);
                hands.KeyTap(key);
                _framesLeft = _random.Range(2, 30);
                break;
            case Act.Stick:
                hands.PadConnected = true;
                hands.Stick = RandomVelocity() / 14f;
                _framesLeft = _random.Range(5, 120);
                break;
            case Act.PadButton:
                hands.PadConnected = true;
                hands.Buttons = PadButtons[_random.Range(0, PadButtons.Length)];
                _framesLeft = _random.Range(2, 12);
                break;
            case Act.LookAway:
                hands.LookingAway = true;
                _framesLeft = _random.Range(10, 90);
                break;
        }
    }

    private void Continue()
    {
        if (_act != Act.Drag || !Hands.Held) return;
        if (_random.Value < 0.08f) _velocity = RandomVelocity();
        Hands.MoveTo(Vector2.Clamp(Hands.Position + _velocity, Vector2.Zero, Hands.ScreenSize - Vector2.One));
    }

    private void Finish()
    {
        var hands = Hands;
        switch (_act)
        {
            case Act.Drag: hands.Release(); break;
            case Act.Steer:
                foreach (var key in SteeringKeys) hands.KeyUp(key);
                break;
            case Act.Key: hands.KeyUp(KeyCode.LeftShift); break;
            case Act.Stick: hands.Stick = Vector2.Zero; break;
            case Act.PadButton: hands.Buttons = GamepadButtons.None; break;
            case Act.LookAway: hands.LookingAway = false; break;
        }
    }

    /// <summary>A point anywhere on the screen, but not on a control that quits.</summary>
    private Vector2 SafePoint()
    {
        var screen = Hands.ScreenSize;
        for (var tries = 0; ; tries++)
        {
            var at = new Vector2(_random.Value * (screen.X - 1), _random.Value * (screen.Y - 1));
            if (tries >= 8 || _world.Ui.Raycast(at) is not { } hit || !QuitsTheGame(hit)) return at;
        }
    }

    private static bool QuitsTheGame(GameObject target)
    {
        for (var t = target.Transform; t != null; t = t.Parent)
            if (t.GameObject.Name.Contains("Quit", StringComparison.Ordinal) && t.GameObject.GetComponent<Button>() != null) return true;
        return false;
    }

    private Vector2 RandomVelocity()
    {
        var angle = _random.Value * MathF.PI * 2f;
        var speed = _random.Value * 14f;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
    }
}
