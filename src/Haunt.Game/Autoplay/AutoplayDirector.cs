using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>How an autoplay run ends.</summary>
public enum AutoplayOutcome
{
    Running,
    Won,
    Lost,
    TimedOut,
}

/// <summary>
/// Plays a level by its solution with the same input a player gives: a finger on the joystick area that
/// steers the body in play, lifts to possess, holds a direction, taps and swipes. It runs before the input
/// is read each frame and watches the level run for its result. Through the screens it also plays the way
/// around the levels as a player would: it taps the menu's play button, closes the simulated adverts, and
/// taps the win screen's next button, until it has won the levels it was asked to play.
/// </summary>
public sealed partial class AutoplayDirector : IWorldSystem
{
    /// <summary>Where the finger goes down, as a share of the screen: low and centred, inside the joystick's area.</summary>
    private static readonly Vector2 HomeShare = new(0.5f, 0.8f);

    /// <summary>Within this distance the steering eases off, so the body does not overshoot a target.</summary>
    private const float SlowDownDistance = 1.2f;

    private readonly GameWorld _world;
    private readonly AutoplayFinger _finger;
    private SolutionScript? _script;
    private GameManager? _level;
    private int _step;
    private double _stepStarted;
    private bool _stepBegun;
    private int _stepFrame;

    public AutoplayDirector(GameWorld world, AutoplayFinger finger, int levelsToPlay = 1, bool throughScreens = false)
    {
        _world = world;
        _finger = finger;
        _levelsToPlay = Math.Max(1, levelsToPlay);
        _throughScreens = throughScreens;
    }

    public int Order => FrameOrder.InputDrivers;

    public AutoplayOutcome Outcome { get; private set; }

    /// <summary>The script the director plays from each level file: "solution", or "losingSolution" to prove a level can be lost.</summary>
    public string ScriptKey { get; set; } = SolutionScript.WinningKey;

    /// <summary>The step being played, for logs ("3: steerTo [0, 12]").</summary>
    public string CurrentStep => _script == null || _step >= _script.Steps.Count ? "done" : $"{_step}: {_script.Steps[_step]}";

    /// <summary>Raised once when the run is over: every level asked for was won, one was lost, or time ran out.</summary>
    public event Action<AutoplayOutcome>? Finished;

    /// <summary>Raised as each level ends, with its result.</summary>
    public event Action<AutoplayOutcome>? LevelEnded;

    /// <summary>Levels that have ended so far.</summary>
    public int LevelsPlayed => _levelsPlayed;

    /// <summary>
    /// Puts an autoplay on a world: its finger replaces the pointer of the current input source. With
    /// <paramref name="throughScreens"/> it also plays the menu and the result screens, and goes on for
    /// <paramref name="levelsToPlay"/> levels; otherwise the run is over when the first level ends.
    /// </summary>
    public static AutoplayDirector Install(GameWorld world, int levelsToPlay = 1, bool throughScreens = false)
    {
        var finger = new AutoplayFinger(world.Input.Source);
        world.Input.Source = finger;
        return world.AddSystem(new AutoplayDirector(world, finger, levelsToPlay, throughScreens));
    }

    public void BeginFrame()
    {
        if (Outcome != AutoplayOutcome.Running) return;
        if (_throughScreens && PlayScreens()) return;
        var gm = GameManager.Existing;
        if (gm == null || gm.currentLevel == null) return;
        if (gm != _level)
        {
            // A fresh gameplay scene after the last level asked for: its payout is done, the run is over.
            if (_levelsPlayed >= _levelsToPlay)
            {
                Finish(AutoplayOutcome.Won);
                return;
            }
            StartLevel(gm);
        }
        if (gm.levelEnded)
        {
            EndLevel(gm);
            return;
        }
        Play();
    }

    private void EndLevel(GameManager gm)
    {
        if (!_levelReported)
        {
            _levelReported = true;
            _levelsPlayed++;
            _finger.Release();
            var outcome = gm.levelWon ? AutoplayOutcome.Won : AutoplayOutcome.Lost;
            LevelEnded?.Invoke(outcome);
            if (outcome == AutoplayOutcome.Lost || !_throughScreens) Finish(outcome);
            // The lifted finger lands this frame; a tap in the same frame would be read as part of that lift.
            return;
        }
        PressNext(gm);
    }

    private GestureJoystick? _stick;

    private void StartLevel(GameManager gm)
    {
        _level = gm;
        _levelReported = false;
        _nextPressed = false;
        _step = 0;
        _stepBegun = false;
        _finger.Release();
        var path = gm.currentLevelPath;
        try
        {
            _script = SolutionScript.Of(_world.Resources, path, ScriptKey);
        }
        catch (ContentException ex)
        {
            // A script that cannot be read cannot be played: say where it is broken, as for a broken level.
            _world.Log.Error($"autoplay: {ex.Message}");
            _script = new SolutionScript([]);
            ContentErrorNotice.Of(_world).Show(ex, blocksPlay: true);
        }
        _world.Log.Info($"autoplay: {path} with {_script.Steps.Count} steps");
    }

    private void Finish(AutoplayOutcome outcome)
    {
        Outcome = outcome;
        _finger.Release();
        _finger.HandBack = true;
        Finished?.Invoke(outcome);
    }

    private void Play()
    {
        var script = _script!;
        if (_step >= script.Steps.Count) return; // the solution is spent; the level decides
        var step = script.Steps[_step];
        if (!_stepBegun)
        {
            _stepBegun = true;
            _stepStarted = _world.Time.FrameTimeExact;
            _stepFrame = 0;
            _tapsDone = 0;
        }
        var elapsed = _world.Time.FrameTimeExact - _stepStarted;
        var done = step.Kind switch
        {
            SolutionStepKind.SteerTo => SteerTo(step, elapsed),
            SolutionStepKind.Lift => Lift(),
            SolutionStepKind.Hold => Hold(step, elapsed),
            SolutionStepKind.Tap => Tap(step),
            SolutionStepKind.Swipe => Swipe(step),
            SolutionStepKind.Point => Point(step, elapsed),
            SolutionStepKind.TapAt => TapAt(step, elapsed),
            _ => elapsed >= step.Seconds,
        };
        _stepFrame++;
        if (!done) return;
        _step++;
        _stepBegun = false;
    }

    private Vector2 Home => _finger.ScreenSize * HomeShare;

    /// <summary>Finger offset in pixels for a joystick amount (x right, y up), past the joystick's range for full speed.</summary>
    private Vector2 OffsetFor(Vector2 amount)
    {
        var range = 90f;
        var scale = 1f;
        // The joystick belongs to the gameplay scene: look it up once per level, not every steering frame.
        if (_stick == null || _stick.IsDestroyed) _stick = _world.FindObjectOfType<GestureJoystick>();
        var stick = _stick;
        if (stick != null)
        {
            range = stick.range;
            scale = stick.GetComponent<RectTransform>()?.Canvas?.ScaleFactor ?? 1f;
        }
        return new Vector2(amount.X, -amount.Y) * range * scale * 1.15f;
    }

    /// <summary>The body the joystick drives now: the ghost, or the body it is inside.</summary>
    private Transform? DrivenBody()
    {
        var ghost = _level?.currentMainCharacter;
        if (ghost == null) return null;
        if (ghost.isPossessing && ghost.currentPossesedEntity != null) return ghost.currentPossesedEntity.Transform;
        return ghost.Transform;
    }

    private bool SteerTo(SolutionStep step, double elapsed)
    {
        if (!_finger.Held)
        {
            _finger.Press(Home);
            return false;
        }
        var body = DrivenBody();
        if (body == null) return elapsed > step.Seconds;
        var here = body.Position;
        var to = new Vector2(step.Vector.X - here.X, step.Vector.Y - here.Z);
        var distance = to.Length();
        if (distance <= step.Within || elapsed > step.Seconds)
        {
            if (elapsed > step.Seconds) _world.Log.Warning($"autoplay: gave up steering to {step.Vector} at {here}");
            _finger.MoveTo(Home);
            return true;
        }
        var strength = MathX.Clamp(distance / SlowDownDistance, 0.35f, 1f);
        _finger.MoveTo(Home + OffsetFor(to / distance * strength));
        return false;
    }

    private bool Lift()
    {
        _finger.Release();
        return true;
    }

    private bool Hold(SolutionStep step, double elapsed)
    {
        if (_stepFrame == 0)
        {
            // A hold is a fresh touch: lift first if the finger is down, so the body sees a new press.
            if (_finger.Held) _finger.Release();
            else _finger.Press(Home);
            return false;
        }
        if (!_finger.Held)
        {
            _finger.Press(Home);
            return false;
        }
        if (elapsed >= step.Seconds)
        {
            _finger.MoveTo(Home);
            return true;
        }
        var dir = step.Vector.LengthSquared() > 1f ? Vector2.Normalize(step.Vector) : step.Vector;
        _finger.MoveTo(Home + OffsetFor(dir));
        return false;
    }

    /// <summary>A finger on an object's place on the screen, following it as the camera moves, lifted when the time is up.</summary>
    private bool Point(SolutionStep step, double elapsed)
    {
        if (_stepFrame == 0 && _finger.Held)
        {
            _finger.Release(); // a fresh touch, so the body sees the press
            return false;
        }
        if (elapsed >= step.Seconds)
        {
            _finger.Release();
            return true;
        }
        var target = _world.Find(step.Text);
        var cam = _world.MainCamera;
        if (target == null || cam == null) return false;
        var p = cam.WorldToScreenPoint(target.Transform.Position, _finger.ScreenSize);
        var at = new Vector2(p.X, p.Y);
        if (!_finger.Held) _finger.Press(at);
        else _finger.MoveTo(at);
        return false;
    }

    private bool Tap(SolutionStep step)
    {
        if (_finger.Held)
        {
            _finger.Release();
            return false;
        }
        var target = _world.Find(step.Text);
        if (target == null)
        {
            // Buttons may appear a moment later (a result screen); keep looking until the step's time is up.
            return _world.Time.FrameTimeExact - _stepStarted > step.Seconds;
        }
        Vector2 point;
        var rect = target.GetComponent<RectTransform>();
        if (rect != null) point = rect.ScreenRect.Center;
        else
        {
            var cam = _world.MainCamera;
            if (cam == null) return true;
            var p = cam.WorldToScreenPoint(target.Transform.Position, _finger.ScreenSize);
            point = new Vector2(p.X, p.Y);
        }
        _finger.Click(point);
        return true;
    }

    private int _tapsDone;

    /// <summary>Taps at a point of the screen, each at its time after the step began (a finger that is down lifts first).</summary>
    private bool TapAt(SolutionStep step, double elapsed)
    {
        if (_finger.Held)
        {
            _finger.Release();
            return false;
        }
        var times = step.Times.Count > 0 ? step.Times : [0f];
        if (_tapsDone < times.Count && elapsed >= times[_tapsDone] - 1e-6)
        {
            _finger.Click(_finger.ScreenSize * step.Vector);
            _tapsDone++;
        }
        return _tapsDone >= times.Count;
    }

    /// <summary>Where a swipe starts: on its object's place on the screen, or the middle.</summary>
    private Vector2 SwipeStart(SolutionStep step)
    {
        var middle = _finger.ScreenSize * 0.5f;
        if (step.On.Length == 0) return middle;
        var target = _world.Find(step.On);
        var cam = _world.MainCamera;
        if (target == null || cam == null)
        {
            _world.Log.Warning($"autoplay: nothing called {step.On} to swipe on");
            return middle;
        }
        var p = cam.WorldToScreenPoint(target.Transform.Position, _finger.ScreenSize);
        return new Vector2(p.X, p.Y);
    }

    private Vector2 _swipeFrom;

    private bool Swipe(SolutionStep step)
    {
        var d = step.Text switch
        {
            "left" => new Vector2(-1, 0),
            "right" => new Vector2(1, 0),
            "up" => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        switch (_stepFrame)
        {
            case 0:
                if (_finger.Held) _finger.Release();
                return false;
            case 1:
                _swipeFrom = SwipeStart(step);
                _finger.Press(_swipeFrom);
                return false;
            case 2:
            case 3:
            case 4:
                _finger.MoveTo(_swipeFrom + d * 40f * (_stepFrame - 1));
                return false;
            default:
                _finger.Release();
                return true;
        }
    }
}
