using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Minigames;

/// <summary>
/// The hub for minigames: a camera looking straight down on the level (screen right is world +x, screen up is world
/// +z), a screen fader on a canvas, haptics that are counted, and builders for the pieces each minigame is made of.
/// </summary>
internal sealed class MinigameWorld : HubWorld
{
    public static readonly Vector2 Screen = new(540, 960);

    public MinigameWorld(Vector3? ghostAt = null, bool withFader = true, bool withContent = false)
        : base(new HubOptions { GhostAt = ghostAt ?? new Vector3(0, 0, -20), WithContent = withContent })
    {
        World.Services.Register<IHaptics>(Haptics);
        Input.ScreenSize = Screen;
        var cam = World.CreateDetached("Main Camera");
        cam.Tag = "MainCamera";
        cam.Transform.Position = new Vector3(0, 20, 0);
        cam.Transform.Rotation = QuaternionX.Euler(90, 0, 0);
        Camera = cam.AddComponent<Camera>();
        Camera.fieldOfView = 50;
        World.Scenes.ActiveScene.AddRoot(cam);
        if (withFader)
        {
            var canvas = World.CreateDetached("Canvas");
            canvas.AddComponent<Canvas>();
            var fader = World.CreateDetached("Fader");
            fader.Transform.SetParent(canvas.Transform);
            var rt = fader.AddComponent<RectTransform>();
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            fader.AddComponent<Image>().raycastTarget = false;
            Fader = fader.AddComponent<FaderController>();
            World.Scenes.ActiveScene.AddRoot(canvas);
        }
        Frames(1);
    }

    public RecordingHaptics Haptics { get; } = new();
    public Camera Camera { get; }
    public FaderController? Fader { get; }

    public void Frames(int n) => HeadlessRunner.RunFrames(World, n);

    public void Seconds(float s) => HeadlessRunner.RunSeconds(World, s);

    /// <summary>Where a world point shows on the screen.</summary>
    public Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.WorldToScreenPoint(world, Screen);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A quick tap at a screen point: its press is read in the frame this runs.</summary>
    public void TapAt(Vector2 at)
    {
        Input.Click(at);
        Frames(1);
    }

    /// <summary>A tap on what shows at a world point.</summary>
    public void TapOn(Vector3 world) => TapAt(OnScreen(world));

    /// <summary>The space bar, the keyboard's tap: read in the frame this runs.</summary>
    public void TapKey()
    {
        Input.KeyTap(MinigameTap.Key);
        Frames(1);
    }

    /// <summary>A child object under <paramref name="parent"/> (or a root when none), placed locally.</summary>
    public GameObject Child(GameObject? parent, string name, Vector3? at = null)
    {
        var go = World.CreateDetached(name);
        if (parent != null) go.Transform.SetParent(parent.Transform);
        go.Transform.LocalPosition = at ?? Vector3.Zero;
        return go;
    }

    public void AddRoot(GameObject go) => World.Scenes.ActiveScene.AddRoot(go);

    /// <summary>Counts what the client bus says of failed minigames.</summary>
    public sealed class FailCounter : IClientEventListener
    {
        public int Count;

        public void OnClientEventHandler(ClientEventType type, object[] param)
        {
            if (type == ClientEventType.MiniGameFail) Count++;
        }
    }
}
