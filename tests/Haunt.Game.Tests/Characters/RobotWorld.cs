using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters;

/// <summary>
/// A small world for robots and weapons built in code: a game manager with an effects manager (a coin
/// effect template so captures can be counted), a ghost, and whatever bodies, weapons and walls a test adds.
/// </summary>
internal sealed class RobotWorld : IDisposable
{
    public RobotWorld(Vector3? ghostAt = null)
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
        var coin = World.CreateDetached("CoinTemplate");
        coin.Transform.SetParent(fxObject.Transform);
        coin.SetActive(false);
        Fx.coinFromObjectEffect = coin.AddComponent<ParticleSystem>();
        Game.fxManager = Fx;
        var level = World.CreateDetached("Level");
        level.AddComponent<LevelView>();
        World.Scenes.ActiveScene.AddRoots([fxObject, level, hub]);
        Ghost = MakeGhost(ghostAt ?? new Vector3(0, 0, -20));
        Game.currentMainCharacter = Ghost;
        World.Tick(1f / 60f);
    }

    public GameWorld World { get; }
    public ScriptedInput Input { get; }
    public GameManager Game { get; }
    public FXManager Fx { get; }
    public GhostCharacter Ghost { get; }

    /// <summary>How many coin effects have been spawned (each capture of a person makes one).</summary>
    public int Coins
    {
        get
        {
            var n = 0;
            foreach (var go in World.Scenes.ActiveScene.RootObjects)
                if (go.Name.StartsWith("CoinTemplate", StringComparison.Ordinal) && go.Transform.Parent == null) n++;
            return n;
        }
    }

    private GhostCharacter MakeGhost(Vector3 at)
    {
        var go = World.CreateDetached("Ghost");
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().radius = 0.35f;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        go.AddComponent<LineRenderer>();
        var ghost = go.AddComponent<GhostCharacter>();
        World.Scenes.ActiveScene.AddRoot(go);
        return ghost;
    }

    /// <summary>A character body on a kinematic capsule, possessable like the shipped ones.</summary>
    public T AddBody<T>(string name, Vector3 at, Action<T>? setUp = null) where T : BaseCharacter, new()
    {
        var go = World.CreateDetached(name);
        go.Transform.Position = at;
        go.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;
        var body = go.AddComponent<T>();
        setUp?.Invoke(body);
        go.AddComponent<Possessable>();
        World.Scenes.ActiveScene.AddRoot(go);
        return body;
    }

    /// <summary>A robot that stands still unless told otherwise.</summary>
    public RobotCharacter AddRobot(string name, Vector3 at, Action<RobotCharacter>? setUp = null) =>
        AddBody<RobotCharacter>(name, at, r =>
        {
            r.randomPatrolBehaviour = false;
            setUp?.Invoke(r);
        });

    /// <summary>A vacuum with a spherical volume, held by a body (as a child) or standing alone.</summary>
    public Weapon_Vacuum AddVacuum(BaseCharacter? holder, Vector3 at, float radius = 1.5f)
    {
        var go = World.CreateDetached(holder == null ? "Vacuum" : holder.Name + "Vacuum");
        go.Transform.Position = at;
        var volume = go.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = radius;
        go.AddComponent<AudioSource>().playOnAwake = false;
        var vacuum = go.AddComponent<Weapon_Vacuum>();
        if (holder != null) go.Transform.SetParent(holder.Transform, worldPositionStays: true);
        else World.Scenes.ActiveScene.AddRoot(go);
        return vacuum;
    }

    /// <summary>A static wall box.</summary>
    public GameObject AddWall(string name, Vector3 at, Vector3 size, int layer = 0)
    {
        var go = World.CreateDetached(name);
        go.Layer = layer;
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().size = size;
        World.Scenes.ActiveScene.AddRoot(go);
        return go;
    }

    public void Frames(int n) => HeadlessRunner.RunFrames(World, n);

    public void Seconds(float s) => HeadlessRunner.RunSeconds(World, s);

    public void Dispose() => World.Dispose();
}
