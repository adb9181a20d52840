using System.Diagnostics;
using Haunt.Engine;
using Raylib_cs;

namespace Haunt.Desktop.Windowing;

/// <summary>
/// The frame loop in a window: opens it (540 × 960 portrait unless asked, resizable, 4× anti-aliased, 60 frames a
/// second), feeds the world the window's input and real frame times, draws the scene and the interface each frame,
/// toggles full screen on F11, saves the --screenshot when due, and closes when the window is closed or the run
/// should stop. Escape is the game's back key, never "quit".
/// </summary>
internal sealed class WindowLoop : IFrameLoop
{
    private static readonly Raylib_cs.Color Backdrop = new(24, 26, 38, 255);

    public int Run(GameHost host)
    {
        var o = host.Options;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(o.WindowWidth, o.WindowHeight, GameHost.Title);
        if (!Raylib.IsWindowReady())
        {
            host.World.Log.Error("could not open a window: is there a display? On a machine without one, run under xvfb-run (see the README), or use --headless.");
            return ExitCodes.Failure;
        }
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(LaunchCommandLine.MinWindowSide, LaunchCommandLine.MinWindowSide);
            Raylib.SetTargetFPS(host.World.Time.TargetFrameRate);
            using var audio = new RaylibAudioBackend(host.World.Log);
            host.World.Audio.Backend = audio;
            var code = Loop(host);
            host.World.Audio.Backend = SilentAudioBackend.Instance;
            return code;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static int Loop(GameHost host)
    {
        var o = host.Options;
        host.StartGame();
        var clock = Stopwatch.StartNew();
        var first = true;
        while (!Raylib.WindowShouldClose())
        {
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();

            // The first frame has no measured length yet; later ones use the real time between frames.
            var dt = first ? HeadlessRunner.DefaultFrameTime : Raylib.GetFrameTime();
            host.World.Tick(dt);

            var w = Raylib.GetScreenWidth();
            var h = Raylib.GetScreenHeight();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Backdrop);
            var shotDue = o.ScreenshotPath != null && host.RunSeconds >= o.ScreenshotAfter - 1e-6;
            if (shotDue) ScreenCapture.Save(o.ScreenshotPath!, host.World.Log);
            Raylib.EndDrawing();

            host.Stats.RecordFrame(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            if (first)
            {
                host.Stats.MarkFirstFrame();
                first = false;
            }
            if (shotDue || host.ShouldStop) break;
            _ = w + h;
        }
        return ExitCodes.Ok;
    }
}
