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
    private readonly (GameWindow? Window, string? Problem)? _opened;

    /// <param name="opened">The window (or why there is none), when it was opened while the host was being built (see
    /// <see cref="Launcher"/>); else it opens here.</param>
    public WindowLoop((GameWindow? Window, string? Problem)? opened = null) => _opened = opened;

    public int Run(GameHost host)
    {
        GameWindow? window;
        string? problem;
        if (_opened is { } opened)
        {
            (window, problem) = opened;
        }
        else
        {
            var quality = host.World.Services.TryGet<GraphicsSettings>() is { IsChosen: true } s ? s.Quality : GraphicsSettings.FirstStartQuality;
            window = GameWindow.Open(host.Options, quality, host.ContentRoot, host.DataFolder, host.World.Log, host.Startup, out problem);
        }
        if (window == null)
        {
            host.World.Log.Error(problem!);
            return ExitCodes.Failure;
        }
        using (window)
        {
            window.Attach(host.World);
            return Loop(host, window.Scene, window.Painter, window.Grabber);
        }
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
            if (first) host.Startup.Mark("update");

            GameWindow.BeginFrame();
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
            if (first) host.Startup.Mark("draw");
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
                host.Startup.Mark("shown");
                host.World.Log.Info("start-up (ms since the process started): " + host.Startup.Summary());
                host.Stats.StartupPhases = host.Startup.Summary();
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
