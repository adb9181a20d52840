using System.Diagnostics;
using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.Windowing;

/// <summary>
/// The frame loop in a window: opens it (540 × 960 portrait unless asked, resizable, 60 frames a second, paced by
/// the game itself), feeds the world the window's input and real frame times, draws the scene and the interface each frame,
/// toggles full screen on F11, saves the --screenshot when due, and closes when the window is closed or the run
/// should stop. Escape is the game's back key, never "quit". Losing focus or being minimised is reported to the game
/// as the application pausing, and getting focus back as it resuming (through the input, so input logs keep it).
/// </summary>
internal sealed class WindowLoop : IFrameLoop
{
    private static readonly Raylib_cs.Color Backdrop = new(24, 26, 38, 255);

    private const string NoDisplayHelp = "On a machine without a display, run under xvfb-run (see the README), or use --headless.";

    public int Run(GameHost host)
    {
        var o = host.Options;
        if (DisplayProbe.Problem() is { } problem)
        {
            host.World.Log.Error($"could not open a window: {problem}. {NoDisplayHelp}");
            return ExitCodes.Failure;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(Rendering.SceneRenderer.WindowFlags(host.World) | ConfigFlags.ResizableWindow);
        var bake = UI.FontBake.Start(host.ContentRoot, UI.UiShowcase.Texts + Game.IdCard.ShownTexts, Path.Combine(host.DataFolder, "cache"));
        Raylib.InitWindow(o.WindowWidth, o.WindowHeight, GameHost.Title);
        if (!Raylib.IsWindowReady())
        {
            host.World.Log.Error("could not open a window. " + NoDisplayHelp);
            return ExitCodes.Failure;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            FitToScreen(o, host.World.Log);
            WindowIcon.Apply();
            Raylib.SetWindowMinSize(LaunchCommandLine.MinWindowSide, LaunchCommandLine.MinWindowSide);
            // The game paces its own frames (see FramePacer): the library's limiter would wait after the swap.
            Raylib.SetTargetFPS(0);
            using var audio = new RaylibAudioBackend(host.World.Log);
            host.World.Audio.Backend = audio;
            using var input = new RaylibInputSource(host.World.Log);
            host.World.Input.Source = input;
            host.World.Input.SetScreenSize(new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            using var painter = new UI.UiPainter(bake, host.ContentRoot, host.World.Log);
            using var scene = new Rendering.SceneRenderer(host.ContentRoot);
            var grabber = new WindowFrameGrabber();
            host.World.Services.Register<Game.IScreenGrabber>(grabber);
            var code = Loop(host, scene, painter, grabber);
            host.World.Audio.Backend = SilentAudioBackend.Instance;
            host.World.Input.Source = null;
            return code;
        }
        finally
        {
            Raylib.CloseWindow();
        }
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

    private static int Loop(GameHost host, Rendering.SceneRenderer scene, UI.UiPainter painter, WindowFrameGrabber grabber)
    {
        var o = host.Options;
        host.StartGame();
        var pacer = new FramePacer(host.World.Time.TargetFrameRate);
        var frameStart = Stopwatch.GetTimestamp();
        var first = true;
        // The window's focus reaches the game through the frame's input (see WindowAttentionSystem).
        var lastFrameSeconds = HeadlessRunner.DefaultFrameTime;
        while (!Raylib.WindowShouldClose())
        {
            // The first frame has no measured length yet; later ones use the real time between frames (or the log's).
            if (!host.TryNextFrameTime(first ? HeadlessRunner.DefaultFrameTime : lastFrameSeconds, out var dt)) break;
            host.World.Tick(dt);
            if (host.World.Input.GetKeyDown(KeyCode.F11)) Raylib.ToggleBorderlessWindowed();
            var updated = Stopwatch.GetTimestamp();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Backdrop);
            var captureDue = o.CaptureFramePath != null && host.RunSeconds >= o.ScreenshotAfter - 1e-6;
            var captured = false;
            try
            {
                if (captureDue) captured = scene.CaptureFrame(host.World, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), o.CaptureFramePath!);
                else scene.Draw(host.World, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Keep the game and its interface running on a scene that failed to draw; say so once.
                host.World.Log.WarningOnce($"the scene could not be drawn: {ex.Message}");
            }
            painter.Draw(host.World);
            FocusFrame.Draw(host.World);
            host.World.GetSystem<Recording.LostRunReport>()?.DrawNotice();
            grabber.CaptureIfAsked();
            var shotDue = o.ScreenshotPath != null && host.RunSeconds >= o.ScreenshotAfter - 1e-6;
            var shotSaved = shotDue && ScreenCapture.Save(o.ScreenshotPath!, host.World.Log);
            // The frame's work ends when the GL has drawn it; what remains is waiting for its slot and the swap.
            Rendering.GpuFence.Finish();
            var drawn = Stopwatch.GetTimestamp();
            var updateMs = Stopwatch.GetElapsedTime(frameStart, updated).TotalMilliseconds;
            var drawMs = Stopwatch.GetElapsedTime(updated, drawn).TotalMilliseconds;
            host.Stats.RecordWork(updateMs, drawMs);
            scene.FrameWorked(updateMs + drawMs);
            pacer.WaitForSlot();
            Raylib.EndDrawing();

            var frameEnd = Stopwatch.GetTimestamp();
            var period = Stopwatch.GetElapsedTime(frameStart, frameEnd);
            frameStart = frameEnd;
            lastFrameSeconds = (float)period.TotalSeconds;
            host.Stats.RecordFrame(period.TotalMilliseconds);
            if (first)
            {
                host.Stats.MarkFirstFrame();
                first = false;
            }
            if (captureDue) return captured ? ExitCodes.Ok : ExitCodes.Failure;
            if (shotDue)
            {
                scene.Report(host.Stats);
                return shotSaved ? ExitCodes.Ok : ExitCodes.Failure;
            }
            if (host.ShouldStop) break;
        }
        scene.Report(host.Stats);
        return ExitCodes.Ok;
    }
}
