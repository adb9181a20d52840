namespace Haunt.Engine;

/// <summary>
/// Plays an input log back into a world: it is the world's input source, gives the frame loop each frame's length,
/// and after every frame compares the world's state hash with the recorded one. The first frame whose hash differs
/// is where the replay parts from the recording; from there on the run is no longer the one recorded.
/// </summary>
public sealed class InputReplay : IInputSource, IDisposable
{
    private readonly InputLogReader _reader;
    private readonly InputSample _next = new();
    private readonly Action _check;
    private GameWorld? _world;
    private InputLogFrame _frame;
    private bool _framePending;

    /// <param name="checkStates">
    /// False to play the input only, expecting nothing of the states it leads to: a log kept as a test's input stays
    /// useful when the game around it changes.
    /// </param>
    public InputReplay(InputLogReader reader, bool checkStates = true)
    {
        _reader = reader;
        _checkStates = checkStates;
        _check = Check;
    }

    private readonly bool _checkStates;

    public InputLogHeader Header => _reader.Header;

    /// <summary>Frames played so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>The first frame whose state differed from the recording, with the hash the replay reached; null while they agree.</summary>
    public (InputLogFrame frame, ulong replayed)? Parted { get; private set; }

    /// <summary>The recorded run's closing line, once the replay reached it (a log without it was cut short).</summary>
    public (int frames, ulong hash)? RecordedEnd => _reader.End;

    /// <summary>The replay is over: the log is spent, or the run parted from it.</summary>
    public bool Done { get; private set; }

    /// <summary>Why the log could not be read on (a line broken by hand, say); null while it reads well.</summary>
    public string? Broken { get; private set; }

    /// <summary>Makes the replay the world's input and starts checking its frames.</summary>
    public void Attach(GameWorld world)
    {
        _world = world;
        world.Input.Source = this;
        world.FrameEnded += _check;
    }

    /// <summary>Reads the next frame: its length for the frame loop; false when the log is spent (or the run parted).</summary>
    public bool TryNextFrame(out float deltaTime)
    {
        deltaTime = 0f;
        if (Done) return false;
        try
        {
            if (!_reader.TryRead(_next, out _frame))
            {
                Done = true;
                return false;
            }
        }
        catch (InputLogException ex)
        {
            Broken = ex.Message;
            Done = true;
            return false;
        }
        _framePending = true;
        deltaTime = _frame.DeltaTime;
        return true;
    }

    void IInputSource.Poll(InputSample sample)
    {
        if (!_framePending) return; // a frame the log does not have: nothing is held
        _next.CopyTo(sample);
    }

    private void Check()
    {
        if (!_framePending || _world == null) return;
        _framePending = false;
        FramesPlayed++;
        if (!_checkStates) return;
        var hash = StateHash.Compute(_world);
        if (hash == _frame.Hash) return;
        Parted = (_frame, hash);
        Done = true;
    }

    public void Dispose()
    {
        if (_world != null) _world.FrameEnded -= _check;
        _reader.Dispose();
    }
}
