using System.Text.Json;
using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.Windowing;

/// <summary>
/// The open window and what lives with it: the sound device, the input source, the interface painter (fonts and
/// textures) and the scene renderer with its shaders compiled. Opening it touches no world, so it can happen while
/// another thread builds the world and loads the first scene (the two take about as long); <see cref="Attach"/> then
/// hands the devices to the world, on this thread. Everything here must stay on the thread that opened it.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    private static readonly Raylib_cs.Color Backdrop = new(24, 26, 38, 255);

    public const string NoDisplayHelp = "On a machine without a display, run under xvfb-run (see the README), or use --headless.";

    private RaylibAudioBackend? _audio;
    private RaylibInputSource? _input;
    private GameWorld? _attached;

    private GameWindow()
    {
    }

    public UI.UiPainter Painter { get; private set; } = null!;
    public Rendering.SceneRenderer Scene { get; private set; } = null!;

    /// <summary>Reads a frame back for the game's screenshot share.</summary>
    public WindowFrameGrabber Grabber { get; } = new();

    /// <summary>
    /// Opens the window for a run at <paramref name="quality"/> (its anti-aliasing belongs to the window) and gets its
    /// devices ready; null, with the reason in <paramref name="problem"/>, when no window can be opened. What it has
    /// to say goes to <paramref name="log"/>, which must stay usable for as long as the window is open.
    /// </summary>
    public static GameWindow? Open(LaunchOptions o, GraphicsQuality quality, string contentRoot, string dataFolder, Log log,
        StartupTimeline? startup, out string? problem)
    {
        problem = DisplayProbe.Problem() is { } noDisplay ? $"could not open a window: {noDisplay}. {NoDisplayHelp}" : null;
        if (problem != null) return null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Rendering.SceneRenderer.WindowFlags(quality) | ConfigFlags.ResizableWindow);
        var bake = UI.FontBake.Start(contentRoot, UI.UiShowcase.Texts + Game.IdCard.ShownTexts, Path.Combine(dataFolder, "cache"));
        Raylib.InitWindow(o.WindowWidth, o.WindowHeight, GameHost.Title);
        startup?.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            problem = "could not open a window. " + NoDisplayHelp;
            return null;
        }
        var window = new GameWindow();
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            FitToScreen(o, log);
            WindowIcon.Apply();
            Raylib.SetWindowMinSize(LaunchCommandLine.MinWindowSide, LaunchCommandLine.MinWindowSide);
            // The game paces its own frames (see FramePacer): the library's limiter would wait after the swap.
            Raylib.SetTargetFPS(0);
            window._audio = new RaylibAudioBackend(log);
            window._input = new RaylibInputSource(log);
            startup?.Mark("devices");
            window.Painter = new UI.UiPainter(bake, contentRoot, log);
            startup?.Mark("painter");
            window.Scene = new Rendering.SceneRenderer(contentRoot);
            // The first frame would compile the shaders; here it costs nothing that anyone waits for.
            window.Scene.Prepare(quality);
            startup?.Mark("shaders");
            return window;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The picture quality a run will draw at, known before its world exists: the command line's, else the one stored
    /// in the preferences file (read, never written: the world's own preferences take the file over), else the
    /// first start's. A file that cannot be read counts as nothing stored, as it does for the preferences.
    /// </summary>
    public static GraphicsQuality QualityFor(LaunchOptions o, string dataFolder)
    {
        if (GraphicsSettings.TryParse(o.Quality, out var given)) return given;
        try
        {
            var path = Path.Combine(dataFolder, FilePreferences.FileName);
            if (!File.Exists(path)) return GraphicsSettings.FirstStartQuality;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path),
                new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind == JsonValueKind.Object &&
                doc.RootElement.TryGetProperty(GraphicsSettings.PreferenceKey, out var stored) &&
                stored.ValueKind == JsonValueKind.String && GraphicsSettings.TryParse(stored.GetString(), out var q))
                return q;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            // The preferences will say what is wrong with the file when they read it.
        }
        return GraphicsSettings.FirstStartQuality;
    }

    /// <summary>Hands the window's sound, input and size to <paramref name="world"/>, which this thread now runs.</summary>
    public void Attach(GameWorld world)
    {
        world.MakeCurrent();
        world.Audio.Backend = _audio!;
        world.Input.Source = _input;
        world.Input.SetScreenSize(new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        world.Services.Register<Game.IScreenGrabber>(Grabber);
        _attached = world;
    }

    /// <summary>Takes the devices back from the world (before they close).</summary>
    public void Detach()
    {
        if (_attached == null) return;
        _attached.Audio.Backend = SilentAudioBackend.Instance;
        _attached.Input.Source = null;
        _attached = null;
    }

    /// <summary>Starts a frame: the backdrop under whatever the scene leaves undrawn.</summary>
    public static void BeginFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Backdrop);
    }

    /// <summary>A window asked for larger than the screen is brought onto it, same shape, in the middle.</summary>
    private static void FitToScreen(LaunchOptions o, Log log)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var (sw, sh) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (w, h) = WindowFit.Fit(o.WindowWidth, o.WindowHeight, sw, sh);
        if (w == o.WindowWidth && h == o.WindowHeight) return;
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((sw - w) / 2, (sh - h) / 2);
        log.Info($"the window asked for ({o.WindowWidth}x{o.WindowHeight}) is larger than the screen ({sw}x{sh}): opened at {w}x{h}");
    }

    public void Dispose()
    {
        Detach();
        Scene?.Dispose();
        Painter?.Dispose();
        _input?.Dispose();
        _audio?.Dispose();
        Raylib.CloseWindow();
    }
}
