using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Player;

/// <summary>
/// A small world for possession rules built in code: a game manager with an effects manager, a ghost
/// and whatever bodies a test adds. No content files, so each test shows exactly what it relies on.
/// </summary>
internal sealed class PossessionWorld : IDisposable
{
    public PossessionWorld()
    {
        World = new GameWorld();
        Input = World.UseScriptedInput();
        var hub = World.CreateDetached("GameManager");
        Game = (GameManager)hub.AddComponent(typeof(GameManager));
        var fxObject = World.CreateDetached("FX");
        Fx = fxObject.AddComponent<FXManager>();
        var trail = World.CreateDetached("GhostToParticles");
        trail.Transform.SetParent(fxObject.Transform);
        Fx.ghostToParticles = trail.AddComponent<GhostToParticles>();
        Game.fxManager = Fx;
        var level = World.CreateDetached("Level");
        level.AddComponent<LevelView>();
        World.Scenes.ActiveScene.AddRoots([fxObject, level, hub]);
        Ghost = MakeGhost(Vector3.Zero);
        Game.currentMainCharacter = Ghost;
        World.Tick(1f / 60f);
    }

    public GameWorld World { get; }
    public ScriptedInput Input { get; }
    public GameManager Game { get; }
    public FXManager Fx { get; }
    public GhostCharacter Ghost { get; }

    private GhostCharacter MakeGhost(Vector3 at)
    {
        var go = World.CreateDetached("Ghost");
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().radius = 0.35f;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        var line = go.AddComponent<LineRenderer>();
        line.dotted = true;
        var ghost = go.AddComponent<GhostCharacter>();
        World.Scenes.ActiveScene.AddRoot(go);
        return ghost;
    }

    /// <summary>A possessable prop with a box collider and an outline.</summary>
    public Possessable AddProp(string name, Vector3 at, Action<Possessable>? setUp = null)
    {
        var go = World.CreateDetached(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.2f, 0.6f);
        go.AddComponent<Outline>();
        var p = go.AddComponent<Possessable>();
        setUp?.Invoke(p);
        World.Scenes.ActiveScene.AddRoot(go);
        return p;
    }

    /// <summary>A person: a character body that walks when possessed.</summary>
    public Possessable AddPerson(string name, Vector3 at)
    {
        var go = World.CreateDetached(name);
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        go.AddComponent<HumanCharacter>();
        var p = go.AddComponent<Possessable>();
        World.Scenes.ActiveScene.AddRoot(go);
        return p;
    }

    public void Frames(int n) => HeadlessRunner.RunFrames(World, n);

    public void Seconds(float s) => HeadlessRunner.RunSeconds(World, s);

    /// <summary>A finger lifted this frame: the possession gesture.</summary>
    public void Lift()
    {
        Input.Press(new Vector2(270, 800));
        World.Tick(1f / 60f);
        Input.Release();
        World.Tick(1f / 60f);
    }

    public void Dispose() => World.Dispose();
}
