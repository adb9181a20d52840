namespace Haunt.Engine;

/// <summary>
/// Records a run as an input log: what the input source gave at each frame's start (after every source in the
/// chain: an autoplay's or a monkey's finger is recorded as the input it is), the frame's length, and the state hash
/// at the frame's end. Recording a frame allocates nothing. A log that reaches <see cref="MaxBytes"/> stops growing
/// (with a warning) rather than fill the disk.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    /// <summary>About an hour and a half of play at 60 frames a second.</summary>
    public const long DefaultMaxBytes = 256L * 1024 * 1024;

    /// <summary>Frames between flushes to the file, so a run that dies leaves nearly all of its log behind.</summary>
    private const int FlushEvery = 60;

    private readonly GameWorld _world;
    private readonly InputLogWriter _writer;
    private readonly InputSample _captured = new();
    private readonly Action<InputSample> _capture;
    private readonly Action _write;
    private bool _sampled;
    private bool _stopped;

    public InputRecorder(GameWorld world, InputLogWriter writer, InputLogHeader header, long maxBytes = DefaultMaxBytes)
    {
        _world = world;
        _writer = writer;
        Header = header;
        MaxBytes = maxBytes;
        writer.WriteHeader(header);
        writer.FlushToDisk();
        _capture = Capture;
        _write = WriteFrame;
        world.Input.Sampled += _capture;
        world.FrameEnded += _write;
    }

    public InputLogHeader Header { get; }
    public long MaxBytes { get; }

    /// <summary>The file the log goes to, when the writer writes to one.</summary>
    public string? Path { get; init; }

    /// <summary>Frames written so far.</summary>
    public int Frames { get; private set; }

    /// <summary>The state hash after the last frame written.</summary>
    public ulong LastHash { get; private set; }

    private void Capture(InputSample sample)
    {
        sample.CopyTo(_captured);
        // What is typed into a private field (an identity number) is the player's own: it never reaches the file.
        if (_world.Ui.PrivateTextShown) _captured.typedCount = 0;
        _sampled = true;
    }

    private void WriteFrame()
    {
        if (_stopped) return;
        if (!_sampled) _captured.ClearForPoll(); // a frame that read no input: nothing was held
        _sampled = false;
        LastHash = StateHash.Compute(_world);
        _writer.WriteFrame(Frames, _world.Time.RealDeltaTime, _captured, LastHash);
        Frames++;
        if (Frames % FlushEvery == 0) _writer.FlushToDisk();
        if (_writer.Written < MaxBytes) return;
        _stopped = true;
        _world.Log.Warning($"input log: stopped recording after {Frames} frames, at {MaxBytes / (1024 * 1024)} MB");
    }

    /// <summary>Writes what is buffered to the file (before the file is copied).</summary>
    public void Flush() => _writer.FlushToDisk();

    /// <summary>Writes the closing line (the run finished) and stops; the writer is closed with the recorder.</summary>
    public void Finish()
    {
        if (_stopped && Frames == 0) return;
        Detach();
        if (!_stopped) _writer.WriteEnd(Frames, LastHash);
        _stopped = true;
        _writer.FlushToDisk();
    }

    private void Detach()
    {
        _world.Input.Sampled -= _capture;
        _world.FrameEnded -= _write;
    }

    public void Dispose()
    {
        Detach();
        _writer.Dispose();
    }
}
