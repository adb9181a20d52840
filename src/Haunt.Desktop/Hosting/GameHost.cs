using System.Diagnostics;
using System.Runtime.ExceptionServices;
using Haunt.Engine;

namespace Haunt.Desktop;

/// <summary>
/// One run of the game: makes the world, points it at the data folder (preferences in "prefs.json", the log in
/// "haunt.log"), registers the platform services, attaches the content, lets the game layer start, and runs frames
/// in a window or headless until the run should stop. Everything the game layer needs from the command line is in
/// the <see cref="LaunchOptions"/> service.
/// </summary>
public sealed class GameHost : IDisposable
{
    public const string Title = "Haunt";
    public const string LogFileName = "haunt.log";

    private readonly TextWriter _out;
    private readonly TextWriter _err;

    /// <param name="replaying">The header of the input log this run plays back: its clock, region and settings are the run's.</param>
    /// <param name="startup">Where the launcher has been timing the start-up; a new timeline when null.</param>
    public GameHost(LaunchOptions options, TextWriter output, TextWriter error, string? contentRoot = null, InputLogHeader? replaying = null,
        StartupTimeline? startup = null)
    {
        Startup = startup ?? new StartupTimeline();
        Options = options;
        _out = output;
        _err = error;
        DataFolder = Engine.DataFolder.Resolve(options.DataDir);
        Directory.CreateDirectory(DataFolder);
        // Before anything reads them: a recording keeps the files the run starts from.
        var dataAtStart = Recording.RunRecording.Wanted(options) ? RecordedRun.SnapshotDataFolder(DataFolder) : null;

        World = options.Seed is { } seed ? new GameWorld(seed) : new GameWorld();
        var logPath = Path.Combine(DataFolder, LogFileName);
        KeepLogSmall(logPath);
        World.Log.OpenFile(logPath);
        World.Log.LineWritten += EchoProblems;

        Preferences = new FilePreferences(DataFolder, World.Log);
        Lifetime = new AppLifetime();
        World.Services.Register(options);
        World.Services.Register<IPreferences>(Preferences);
        World.Services.Register(new GraphicsSettings(Preferences, GraphicsSettings.TryParse(options.Quality, out var quality) ? quality : null));
        World.Services.Register(Lifetime);
        World.Input.SetScreenSize(new System.Numerics.Vector2(options.WindowWidth, options.WindowHeight));

        ContentRoot = contentRoot ?? ContentFolder.Find();
        // The clock and the region are the log's when replaying, and pinned for a recording otherwise.
        var header = replaying ?? RecordedRun.NewHeader(World, options, dataAtStart != null ? ContentRoot : null,
            Recording.RunRecording.InputKind(options), Game.GameAssembly.Assembly);
        RecordedRun.PinServices(World, header);
        WindowAttention = replaying?.WindowAttention ?? (!options.Headless && !options.Autoplay && !options.Showcase);
        if (dataAtStart != null) Recorder = Recording.RunRecording.Start(this, header with { Files = dataAtStart, WindowAttention = WindowAttention });
        // The publisher settings and the data folder come first: content start-up (the skins holder) reads them.
        Game.PublisherSetup.Register(World, DataFolder, options.Channel);
        ContentSetup.Attach(World, ContentRoot, Game.GameAssembly.Assembly);
        Startup.Mark("host");
    }

    /// <summary>Records the run's input (always in a window, for a lost level's report; with --record anywhere).</summary>
    public InputRecorder? Recorder { get; }

    /// <summary>The input log being played back instead of the player's input, if any.</summary>
    public InputReplay? Replay { get; set; }

    /// <summary>The window's focus and minimising pause the game (a window run that no autoplay drives, or its replay).</summary>
    public bool WindowAttention { get; }

    /// <summary>
    /// The next frame's length: the one measured (or the headless 1/60 s), or the log's when replaying. False when a
    /// replay has no frames left.
    /// </summary>
    internal bool TryNextFrameTime(float measured, out float seconds)
    {
        seconds = measured;
        return Replay == null || Replay.TryNextFrame(out seconds);
    }

    public LaunchOptions Options { get; }
    public GameWorld World { get; }
    public string DataFolder { get; }
    public string ContentRoot { get; }
    public FilePreferences Preferences { get; }
    public AppLifetime Lifetime { get; }
    public FrameStats Stats { get; } = new();

    /// <summary>Where the time to the first frame went.</summary>
    public StartupTimeline Startup { get; }

    /// <summary>What starts the game (or the showcase) once the world is ready; the window is open by then when there is one.</summary>
    public Action<GameHost>? StartUp { get; set; }

    /// <summary>Seconds of game time the run has simulated (frames × their lengths, unscaled).</summary>
    public double RunSeconds => World.Time.RealtimeSinceStartup;

    /// <summary>True when the run is over: the game asked to quit, or the --seconds budget is spent.</summary>
    public bool ShouldStop => Lifetime.QuitRequested || (Options.Seconds is { } s && RunSeconds >= s - 1e-6) || Replay is { Done: true };

    /// <summary>Runs the game to its end and returns the process's exit code.</summary>
    public int Run()
    {
        try
        {
            var loop = Options.Headless ? (IFrameLoop)new HeadlessLoop() : new Windowing.WindowLoop(OpenedWindow);
            var code = loop.Run(this);
            return Finish(code);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            World.Log.Exception(ex, "the game loop");
            _err.WriteLine($"error: {ex.Message}");
            // The frames up to the failure stay in the input log: it replays to the moment things went wrong.
            Recorder?.Flush();
            return ExitCodes.Failure;
        }
    }

    /// <summary>
    /// The window the launcher opened while this host was being built, for the run to draw in (or why it could not
    /// be opened); null when the run opens its own.
    /// </summary>
    internal (Windowing.GameWindow? Window, string? Problem)? OpenedWindow { get; set; }

    private bool _started;
    private ExceptionDispatchInfo? _startFailure;

    /// <summary>
    /// Starts the game ahead of the frame loop, on the thread that built the host (while another opens the window). A
    /// failure is kept for <see cref="StartGame"/> to raise where the loop would have met it.
    /// </summary>
    internal void StartGameEarly()
    {
        try
        {
            StartGame();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _startFailure = ExceptionDispatchInfo.Capture(ex);
        }
    }

    /// <summary>Runs <see cref="StartUp"/> once; a failure there is logged and ends the run with an error.</summary>
    internal void StartGame()
    {
        _startFailure?.Throw();
        if (_started) return;
        _started = true;
        World.Log.Info($"{Title} starting: content {ContentRoot}, data {DataFolder}");
        if (WindowAttention) World.AddSystem(new Windowing.WindowAttentionSystem(World));
        if (Recorder is { Path: not null } && !Options.Headless) World.AddSystem(new Recording.LostRunReport(World, Recorder, DataFolder, _out));
        StartUp?.Invoke(this);
        Startup.Mark("game");
    }

    /// <summary>A log past this size is moved to "haunt.log.1" at start-up (replacing the older one), so it never grows without end.</summary>
    public const long MaxLogBytes = 4 * 1024 * 1024;

    private static void KeepLogSmall(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxLogBytes) File.Move(path, path + ".1", overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Keeping the old log is harmless; the run goes on appending to it.
        }
    }

    private int Finish(int code)
    {
        Recorder?.Finish();
        Preferences.Save();
        if (Options.PrintStateHash) _out.WriteLine("state-hash " + StateHash.Format(StateHash.Compute(World)));
        if (Options.Bench) _out.WriteLine(Stats.ToJson(Options.Headless ? "headless" : "window"));
        _out.Flush();
        return code != ExitCodes.Ok ? code : Lifetime.ExitCode;
    }

    private void EchoProblems(string line)
    {
        // The log file keeps everything; the terminal only hears about what went wrong.
        if (line.StartsWith("error:", StringComparison.Ordinal) || line.StartsWith("warning:", StringComparison.Ordinal))
            _err.WriteLine(line);
    }

    /// <summary>Runs one frame of <paramref name="seconds"/>, timing it for --bench.</summary>
    internal void TickTimed(float seconds, Stopwatch clock)
    {
        World.Tick(seconds);
        Stats.RecordFrame(clock.Elapsed.TotalMilliseconds);
        clock.Restart();
    }

    public void Dispose()
    {
        Recorder?.Dispose();
        Replay?.Dispose();
        World.Log.LineWritten -= EchoProblems;
        World.Dispose();
    }
}

/// <summary>Runs a host's frames until it should stop; returns an exit code.</summary>
internal interface IFrameLoop
{
    int Run(GameHost host);
}
