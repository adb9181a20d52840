/*
 * Builds a user interface, a joystick and a three-camera rig in one GameWorld, then drives them
 * through the local function Step, which feeds scripted input, moves the followed object and ticks
 * the world once. Run takes 600 untimed steps and then 12,000 timed ones on the same frame
 * counter, so the input and camera cycles carry on from the warm-up. Afterwards it times 200
 * rounds of rectangle reads and hit tests with no tick between them. Both measurements go out in
 * one JSON line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Bench;

/// <summary>
/// The screen side of a frame: a menu-sized user interface (a canvas of 20 panels with 10 buttons and labels
/// each, and a page scroller), the joystick being dragged in circles, and a camera brain blending between three
/// virtual cameras (one on a path). Prints ms per frame and bytes allocated per frame once warmed up.
/// </summary>
internal static class ScreenBench
{
    public static int Run()
    {
        using var world = new GameWorld(seed: 1);
        var input = world.UseScriptedInput(new Vector2(540, 960));
        var canvasGo = world.CreateObject("Canvas");
        canvasGo.AddComponent<RectTransform>();
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>();
        var buttons = 0;
        // The panels share one position and size, so they lie stacked on each other; 20 panels of
        // 10 buttons make the 200 reported as buttons.
        for (var p = 0; p < 20; p++)
        {
            var panel = Child(world, canvasGo.Transform, "Panel", new Vector2(360, 640), new Vector2(600, 1000));
            panel.GameObject.AddComponent<CanvasGroup>();
            for (var b = 0; b < 10; b++)
            {
                var rt = Child(world, panel.Transform, "Button", new Vector2(50 + b * 50, 1200), new Vector2(40, 40));
                rt.GameObject.AddComponent<Image>();
                rt.GameObject.AddComponent<Button>();
                var label = Child(world, rt.Transform, "Label", new Vector2(20, 20), new Vector2(40, 20));
                label.GameObject.AddComponent<Text>().text = "按钮 " + b.ToString(CultureInfo.InvariantCulture);
                buttons++;
            }
        }
        var viewport = Child(world, canvasGo.Transform, "Shop", new Vector2(360, 1100), new Vector2(600, 200));
        viewport.GameObject.AddComponent<Image>().color = Color.Clear;
        var content = Child(world, viewport.Transform, "Content", Vector2.Zero, Vector2.Zero);
        content.StretchToParent();
        for (var i = 0; i < 5; i++) Child(world, content.Transform, "Page", Vector2.Zero, Vector2.Zero);
        var scroller = viewport.GameObject.AddComponent<PageScroller>();
        scroller.content = content;

        var stickGo = world.CreateObject("Joystick");
        stickGo.Transform.SetParent(canvasGo.Transform, false);
        stickGo.AddComponent<RectTransform>().StretchToParent();
        var ring = Child(world, stickGo.Transform, "Base", new Vector2(360, 300), new Vector2(200, 200));
        ring.GameObject.AddComponent<Image>();
        var knob = Child(world, ring.Transform, "Knob", new Vector2(100, 100), new Vector2(80, 80));
        knob.GameObject.AddComponent<Image>();
        // The joystick component is added while its object is inactive, so that its base, knob and
        // listener are all in place before the object is switched on.
        stickGo.SetActive(false);
        var stick = stickGo.AddComponent<GestureJoystick>();
        stick.joystickBase = ring;
        stick.knob = knob;
        // Overwritten by each joystick event; the length of the last vector received is printed as
        // last_amount.
        var received = Vector2.Zero;
        stick.onJoystickMove.AddListener(v => received = v);
        stickGo.SetActive(true);

        var camGo = world.CreateObject("Main Camera");
        camGo.AddComponent<Camera>();
        camGo.AddComponent<CameraBrain>();
        var ghost = world.CreateObject("Ghost").Transform;
        var top = world.CreateObject("Top").AddComponent<VirtualCamera>();
        top.follow = ghost;
        top.lookAt = ghost;
        top.followOffset = new Vector3(0, 12, -6);
        var bounds = world.CreateObject("Bounds").AddComponent<BoxVolume>();
        bounds.size = new Vector3(40, 40, 40);
        top.confiner = bounds;
        var path = world.CreateObject("Track").AddComponent<WaypointPath>();
        // 0.785 is about a quarter of pi, so eight points make a ring of radius 10 at height 6: i
        // = 2 gives an angle of 1.57 and a point near (0, 6, 10).
        for (var i = 0; i < 8; i++) path.waypoints.Add(new Waypoint(new Vector3(MathF.Cos(i * 0.785f) * 10, 6, MathF.Sin(i * 0.785f) * 10)));
        path.looped = true;
        var dolly = world.CreateObject("Dolly").AddComponent<VirtualCamera>();
        dolly.dollyPath = path;
        dolly.autoDolly = true;
        dolly.follow = ghost;
        dolly.lookAt = ghost;
        dolly.priority = 5;
        var close = world.CreateObject("Close").AddComponent<VirtualCamera>();
        close.follow = ghost;
        close.followOffset = new Vector3(0, 2, -3);
        close.priority = 0;

        const float dt = 1f / 60f;
        var frame = 0;
        void Step()
        {
            // Drag the joystick round in circles, lifting every two seconds; swap cameras every second.
            var phase = frame % 120;
            // Phase 0 presses at the circle's centre, phases 1 to 118 move on a radius of 60 and
            // phase 119 releases. The 600 warm-up steps are five whole cycles, so the timed loop
            // starts on a press. The angle follows the frame, not the phase, and does not restart
            // with each press.
            var angle = frame * 0.1f;
            if (phase == 0) input.Press(270, 700);
            else if (phase == 119) input.Release();
            else input.MoveTo(270 + MathF.Cos(angle) * 60, 700 + MathF.Sin(angle) * 60);
            // Frame 0 raises close to 20, above the dolly's 5, and frame 60 drops it back to 0, so
            // their ranking flips every 60 steps.
            if (frame % 60 == 0) close.priority = close.priority == 0 ? 20 : 0;
            ghost.Position = new Vector3(MathF.Sin(frame * 0.01f) * 15, 0, MathF.Cos(frame * 0.013f) * 15);
            world.Tick(dt);
            frame++;
        }

        for (var i = 0; i < 600; i++) Step(); // warm up: JIT, list growth

        const int frames = 12_000;
        // Collecting first keeps garbage from the setup and warm-up from being charged to the
        // timed loop.
        GC.Collect();
        // The counter covers this thread only. It is read before the Stopwatch is created, so that
        // one small object is counted too, but spread over 12,000 frames it rounds away.
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Step();
        sw.Stop();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        // Layout and routing cost alone: every button's screen rectangle and a hit test per frame, as the renderer and a press need.
        var graphics = new List<Graphic>();
        var canvas = canvasGo.GetComponent<Canvas>()!;
        // The list is filled once, before the clock starts, so its growth is in neither the time
        // nor the bytes.
        canvas.CollectGraphics(graphics);
        var layoutWatch = Stopwatch.StartNew();
        var layoutBytesBefore = GC.GetAllocatedBytesForCurrentThread();
        // Collects each result and is printed at the end, so the reads and hit tests cannot be
        // dropped as unused work.
        var sink = 0f;
        for (var i = 0; i < 200; i++)
        {
            for (var g = 0; g < graphics.Count; g++) sink += graphics[g].RectTransform.ScreenRect.x;
            sink += world.Ui.Raycast(new Vector2(270, 100)) != null ? 1 : 0;
        }
        layoutWatch.Stop();
        var layoutBytes = GC.GetAllocatedBytesForCurrentThread() - layoutBytesBefore;

        var ms = sw.Elapsed.TotalMilliseconds / frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"ms_per_frame\": {ms:0.0000}, \"bytes_per_frame\": {(double)bytes / frames:0.##}, \"buttons\": {buttons}, \"graphics\": {graphics.Count}, " +
            $"\"layout_and_hit_ms\": {layoutWatch.Elapsed.TotalMilliseconds / 200:0.0000}, \"layout_bytes\": {layoutBytes / 200.0:0.##}, \"last_amount\": {received.Length():0.###}, \"sink\": {sink:0}}}"));
        return 0;
    }

    /// <summary>
    /// Both anchors sit on the same point, so the child does not stretch with its parent. A caller
    /// that wants stretching, as for Content, passes zeros and calls StretchToParent on the result.
    /// </summary>
    private static RectTransform Child(GameWorld world, Transform parent, string name, Vector2 centre, Vector2 size)
    {
        var go = world.CreateObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = centre;
        rt.sizeDelta = size;
        return rt;
    }
}
