using System.Numerics;
using Haunt.Engine;
using Haunt.Game.Tests.Playthroughs;

namespace Haunt.Game.Tests.AI;

/// <summary>
/// A small level built in code for the reaction brain: a game manager with an effects manager, a level
/// with (or without) an exit, the ghost, and the NPCs a test adds. NPCs play the shipped person controller,
/// so a trigger or parameter the brain needs and the file lacks shows up here.
/// </summary>
internal sealed class BrainWorld : IDisposable
{
    private static readonly Lazy<AnimatorController> PersonController = new(() => LoadController("Person"));

    public BrainWorld(bool withExit = true, Vector3? exitAt = null, bool withContent = false)
    {
        World = new GameWorld();
        if (withContent)
        {
            World.Services.Register<IPreferences>(new MemoryPreferences());
            ContentSetup.Attach(World, LevelRun.ContentRoot, GameAssembly.Assembly);
        }
        var hub = World.CreateDetached("GameManager");
        Game = (GameManager)hub.AddComponent(typeof(GameManager));
        var fxObject = World.CreateDetached("FX");
        Fx = fxObject.AddComponent<FXManager>();
        ExclamationTemplate = World.CreateDetached("Exclamation");
        Fx.exclamationEffect = ExclamationTemplate;
        CoinTemplate = World.CreateDetached("Coin").AddComponent<ParticleSystem>();
        Fx.coinFromObjectEffect = CoinTemplate;
        Fx.characterScared = World.CreateDetached("Scream").AddComponent<AudioSource>();
        Fx.characterNotice = World.CreateDetached("Gasp").AddComponent<AudioSource>();
        Game.fxManager = Fx;

        var level = World.CreateDetached("Level");
        Level = level.AddComponent<LevelView>();
        if (withExit)
        {
            var exit = World.CreateDetached("Exit");
            exit.Transform.SetParent(level.Transform);
            exit.Transform.Position = exitAt ?? new Vector3(0, 0, 10);
            Level.exitPosition = exit.Transform;
        }
        Game.currentLevel = Level;
        World.Scenes.ActiveScene.AddRoots([fxObject, level, hub]);

        Ghost = MakeGhost(Vector3.Zero);
        Game.currentMainCharacter = Ghost;
        World.Tick(1f / 60f);
    }

    /// <summary>The ghost's layer, as the game's layer table names it; sight cones look for it.</summary>
    public const int MainCharacterLayer = 8;

    public GameWorld World { get; }
    public GameManager Game { get; }
    public FXManager Fx { get; }
    public LevelView Level { get; }
    public GhostCharacter Ghost { get; }
    public GameObject ExclamationTemplate { get; }
    public ParticleSystem CoinTemplate { get; }

    public static AnimatorController LoadController(string name) =>
        AnimatorControllerReader.Parse(File.ReadAllText(Path.Combine(LevelRun.ContentRoot, "Animators", name + ".json")), $"Animators/{name}.json");

    private GhostCharacter MakeGhost(Vector3 at)
    {
        var go = World.CreateDetached("Ghost");
        go.Layer = MainCharacterLayer;
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().radius = 0.35f;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY;
        go.AddComponent<LineRenderer>().dotted = true;
        var ghost = go.AddComponent<GhostCharacter>();
        World.Scenes.ActiveScene.AddRoot(go);
        return ghost;
    }

    /// <summary>
    /// A person with a brain: capsule, kinematic body, animator, body and brain. <paramref name="setUp"/> runs
    /// on the object before it wakes, to add or adjust components.
    /// </summary>
    public AIBehaviour AddNpc(string name, Vector3 at, State initial = State.Watching, Action<GameObject>? setUp = null, bool brainFirst = false)
    {
        var go = World.CreateDetached(name);
        go.Transform.Position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 0.9f, 0);
        capsule.height = 1.8f;
        capsule.radius = 0.32f;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;
        go.AddComponent<Animator>().controller = PersonController.Value;
        AIBehaviour brain;
        if (brainFirst)
        {
            brain = go.AddComponent<AIBehaviour>();
            go.AddComponent<HumanCharacter>();
        }
        else
        {
            go.AddComponent<HumanCharacter>();
            brain = go.AddComponent<AIBehaviour>();
        }
        brain.initialState = initial;
        setUp?.Invoke(go);
        World.Scenes.ActiveScene.AddRoot(go);
        return brain;
    }

    /// <summary>A copy of a shipped prefab placed in the level (needs the world made with content).</summary>
    public GameObject Spawn(string prefab, Vector3 at, float yaw = 0f) =>
        World.Instantiate(World.Resources.Load<GameObject>(prefab), at, QuaternionX.Euler(0f, yaw, 0f));

    /// <summary>A solid box in the level (a wall, a crate).</summary>
    public GameObject AddBox(string name, Vector3 at, Vector3 size)
    {
        var go = World.CreateDetached(name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().size = size;
        World.Scenes.ActiveScene.AddRoot(go);
        return go;
    }

    public int LogCount(string line)
    {
        var n = 0;
        foreach (var l in World.Log.Lines)
            if (l == line) n++;
        return n;
    }

    public void Frames(int n) => HeadlessRunner.RunFrames(World, n);

    public void Seconds(float s) => HeadlessRunner.RunSeconds(World, s);

    public void Dispose() => World.Dispose();
}
