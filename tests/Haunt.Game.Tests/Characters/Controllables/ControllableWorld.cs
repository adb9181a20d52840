using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters.Controllables;

/// <summary>
/// The hub for the bodies with controls of their own: the ghost out of the way unless asked for, controllables
/// bound to their possessable as levels bind them, a stick to push and physics steps to count.
/// </summary>
internal sealed class ControllableWorld : HubWorld
{
    /// <summary>A controller with every parameter the controllables drive, and nothing else.</summary>
    private const string BodyController = """
        {
          "parameters": { "IsMoving": "bool", "Attack": "trigger", "Jump": "trigger", "Shoot": "trigger" },
          "states": [
            { "name": "Idle", "loop": true, "transitions": [ { "to": "Walk", "when": ["IsMoving"] } ] },
            { "name": "Walk", "loop": true, "transitions": [ { "to": "Idle", "when": ["!IsMoving"] } ] }
          ]
        }
        """;

    private static readonly AnimatorController Controller = AnimatorControllerReader.Parse(BodyController, "ControllableWorld");

    public ControllableWorld(Vector3? ghostAt = null, bool withContent = false)
        : base(new HubOptions { GhostAt = ghostAt ?? new Vector3(0, 0, -40), WithContent = withContent })
    {
    }

    /// <summary>
    /// A controllable as the shipped bodies are made: a kinematic capsule with an animator, the kind, and a possessable
    /// whose possession events switch the control on and off.
    /// </summary>
    public T AddControllable<T>(string name, Vector3 at, Action<T>? setUp = null, bool animator = true, bool solid = true)
        where T : ControllableEntity, new() =>
        AddBody<T>(name, at, go =>
        {
            if (animator) go.AddComponent<Animator>().controller = Controller;
            var possessable = go.GetComponent<Possessable>()!;
            possessable.onGetPossesed.AddBinding(go, nameof(ControllableEntity), nameof(ControllableEntity.ControlEntity), EventArgumentKind.Bool, true);
            possessable.onGetUnPossesed.AddBinding(go, nameof(ControllableEntity), nameof(ControllableEntity.ControlEntity), EventArgumentKind.Bool, false);
            setUp?.Invoke(go.GetComponent<T>()!);
        }, solid: solid);

    /// <summary>The ghost's layer table puts platforms here ("Platforms").</summary>
    public const int PlatformsLayer = 16;

    /// <summary>A stepping stone: its top at <paramref name="at"/>, a box below it and a coloured top to light up.</summary>
    public GameObject AddPlatform(string name, Vector3 at)
    {
        var go = World.CreateDetached(name);
        go.Layer = PlatformsLayer;
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0, -0.6f, 0);
        box.size = new Vector3(1.5f, 1.2f, 1.5f);
        var top = AddChild<MeshRenderer>(go, "Top");
        top.sharedMaterial = new Material("Stone") { color = new Color(0.8f, 0.78f, 0.74f, 1f) };
        World.Scenes.ActiveScene.AddRoot(go);
        return go;
    }

    /// <summary>The run ended as lost.</summary>
    public bool Lost => Game.levelEnded && !Game.levelWon;

    /// <summary>The joystick publishes an amount (x right, y up), as the gameplay screen's joystick does.</summary>
    public void Stick(float x, float y) => JoystickEvents.onJoystickMove.Invoke(new Vector2(x, y));

    /// <summary>Frames of exactly one physics step each.</summary>
    public void Steps(int n)
    {
        for (var i = 0; i < n; i++) World.Tick(World.Time.FixedDeltaTime);
    }

    /// <summary>A finger lifted: pressed one frame, lifted the next (the frame after the lift is not run).</summary>
    public void LiftFinger()
    {
        Input.Press(new Vector2(270, 800));
        World.Tick(1f / 60f);
        Input.Release();
        World.Tick(1f / 60f);
    }

    /// <summary>A finger put down this frame, kept down.</summary>
    public void Touch(Vector2? at = null)
    {
        Input.Press(at ?? new Vector2(270, 800));
        World.Tick(1f / 60f);
    }
}
