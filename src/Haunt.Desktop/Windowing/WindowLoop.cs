using System.Diagnostics;
using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.Windowing;

/// <summary>
/// The frame loop in a window: opens it (540 × 960 portrait unless asked, resizable, 4× anti-aliased, 60 frames a
/// second), feeds the world the window's input and real frame times, draws the scene and the interface each frame,
/// toggles full screen on F11, saves the --screenshot when due, and closes when the window is closed or the run
/// should stop. Escape is the game's back key, never "quit". Losing focus or being minimised is reported to the game
/// as the application pausing, and getting focus back as it resuming.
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
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        var bake = UI.FontBake.Start(host.ContentRoot, UI.UiShowcase.Texts);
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
            Raylib.SetTargetFPS(host.World.Time.TargetFrameRate);
            using var audio = new RaylibAudioBackend(host.World.Log);
            host.World.Audio.Backend = audio;
            using var input = new RaylibInputSource(host.World.Log);
            host.World.Input.Source = input;
            host.World.Input.SetScreenSize(new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            using var painter = new UI.UiPainter(bake, host.ContentRoot, host.World.Log);
            using var scene = new Rendering.SceneRenderer(host.ContentRoot);
            var code = Loop(host, scene, painter);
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

    private static int Loop(GameHost host, Rendering.SceneRenderer scene, UI.UiPainter painter)
    {
        var o = host.Options;
        host.StartGame();
        var clock = Stopwatch.StartNew();
        var first = true;
        // An autoplay plays on whether or not anybody watches the window.
        var attention = o.Autoplay ? null : new WindowAttention();
        while (!Raylib.WindowShouldClose())
        {
            if (attention?.Update(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized()) is { } away)
                Game.ApplicationPause.Report(host.World, away);
            // The first frame has no measured length yet; later ones use the real time between frames.
            var dt = first ? HeadlessRunner.DefaultFrameTime : Raylib.GetFrameTime();
            host.World.Tick(dt);
            if (host.World.Input.GetKeyDown(KeyCode.F11)) Raylib.ToggleBorderlessWindowed();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Backdrop);
            try
            {
                scene.Draw(host.World, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                // Keep the game and its interface running on a scene that failed to draw; say so once.
                host.World.Log.WarningOnce($"the scene could not be drawn: {ex.Message}");
            }
            painter.Draw(host.World);
            var shotDue = o.ScreenshotPath != null && host.RunSeconds >= o.ScreenshotAfter - 1e-6;
            var shotSaved = shotDue && ScreenCapture.Save(o.ScreenshotPath!, host.World.Log);
            Raylib.EndDrawing();

            host.Stats.RecordFrame(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            if (first)
            {
                host.Stats.MarkFirstFrame();
                first = false;
            }
            if (shotDue) return shotSaved ? ExitCodes.Ok : ExitCodes.Failure;
            if (host.ShouldStop) break;
        }
        return ExitCodes.Ok;
    }
}
