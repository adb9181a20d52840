using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests;

/// <summary>How a <see cref="HubWorld"/> is built; the defaults are the hub most game tests start from.</summary>
internal sealed record HubOptions
{
    /// <summary>Where the ghost starts; null builds no ghost (the hub's own rules need none).</summary>
    public Vector3? GhostAt { get; init; } = Vector3.Zero;

    /// <summary>Where the level's exit stands (the spot scared people flee to); null builds a level without one.</summary>
    public Vector3? ExitAt { get; init; }

    /// <summary>Attaches the shipped content, so prefabs and animators load by resource path.</summary>
    public bool WithContent { get; init; }

    /// <summary>The stored preferences the hub reads and writes; in memory and empty when not given.</summary>
    public IPreferences? Prefs { get; init; }
}

/// <summary>
/// The gameplay hub built in code, the way the gameplay scene wires it: a game manager, an effects manager with
/// its templates (the ghost's trail, the coin burst, the exclamation mark, the scream and the gasp), a level
/// placed by hand with its view, the ghost as the main character, and one frame run so everything has woken.
/// No content files unless asked for, so a test shows exactly what it relies on. Topic fixtures derive from it
/// and add their own builders; <see cref="AddBody{T}"/> makes every character body.
/// </summary>
internal class HubWorld : IWorldRun, IDisposable
{
    /// <summary>The ghost's layer, as the game's layer table names it ("MainCharacter"); sight cones look for it.</summary>
    public const int MainCharacterLayer = 8;

    private static readonly Dictionary<string, AnimatorController> Controllers = new(StringComparer.Ordinal);

    private readonly GhostCharacter? _ghost;

    public HubWorld(HubOptions? options = null)
    {
        options ??= new HubOptions();
        World = new GameWorld();
        Input = World.UseScriptedInput();
        Prefs = options.Prefs ?? new MemoryPreferences();
        World.Services.Register(Prefs);
        if (options.WithContent) ContentSetup.Attach(World, LevelRun.ContentRoot, GameAssembly.Assembly);

        var fxObject = World.CreateDetached("FX");
        Fx = fxObject.AddComponent<FXManager>();
        var trail = World.CreateDetached("GhostToParticles");
        trail.Transform.SetParent(fxObject.Transform);
        Fx.ghostToParticles = trail.AddComponent<GhostToParticles>();
        // Templates stay out of the scene, as prefabs do: the effects manager copies them where they are wanted.
        CoinTemplate = World.CreateDetached("CoinTemplate").AddComponent<ParticleSystem>();
        Fx.coinFromObjectEffect = CoinTemplate;
        ExclamationTemplate = World.CreateDetached("Exclamation");
        Fx.exclamationEffect = ExclamationTemplate;
        Fx.characterScared = World.CreateDetached("Scream").AddComponent<AudioSource>();
        Fx.characterNotice = World.CreateDetached("Gasp").AddComponent<AudioSource>();

        var level = World.CreateDetached("Level");
        Level = level.AddComponent<LevelView>();
        if (options.ExitAt is { } exitAt)
        {
            var exit = World.CreateDetached("Exit");
            exit.Transform.SetParent(level.Transform);
            exit.Transform.Position = exitAt;
            Level.exitPosition = exit.Transform;
        }

        // The level goes in before the hub, so the game manager finds it placed and loads none of its own.
        var hub = World.CreateDetached("GameManager");
        Game = (GameManager)hub.AddComponent(typeof(GameManager));
        Game.fxManager = Fx;
        World.Scenes.ActiveScene.AddRoots([fxObject, level, hub]);

        if (options.GhostAt is { } ghostAt)
        {
            _ghost = MakeGhost(ghostAt);
            Game.currentMainCharacter = _ghost;
        }
        World.Tick(1f / 60f);
    }

    public GameWorld World { get; }
    public ScriptedInput Input { get; }
    public IPreferences Prefs { get; }
    public GameManager Game { get; }
    public FXManager Fx { get; }
    public LevelView Level { get; }

    /// <summary>The ghost (the hub built without one has none: asking for it then fails the test).</summary>
    public GhostCharacter Ghost => _ghost ?? throw new InvalidOperationException("this hub was built without a ghost");

    public ParticleSystem CoinTemplate { get; }
    public GameObject ExclamationTemplate { get; }

    /// <summary>How many coin bursts have been spawned (each capture of a person makes one).</summary>
    public int Coins
    {
        get
        {
            var n = 0;
            foreach (var go in World.Scenes.ActiveScene.RootObjects)
                if (go.Name.StartsWith(CoinTemplate.Name, StringComparison.Ordinal)) n++;
            return n;
        }
    }

    /// <summary>A shipped animator controller, read once per test run.</summary>
    public static AnimatorController LoadController(string name)
    {
        lock (Controllers)
        {
            if (!Controllers.TryGetValue(name, out var controller))
            {
                controller = AnimatorControllerReader.Parse(
                    File.ReadAllText(Path.Combine(LevelRun.ContentRoot, "Animators", name + ".json")), $"Animators/{name}.json");
                Controllers[name] = controller;
            }
            return controller;
        }
    }

    private GhostCharacter MakeGhost(Vector3 at)
    {
        // As the ghost prefab builds it: a small sphere floating at ground level, and the dotted aiming line.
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
    /// A character body as the shipped prefabs make one: a person-sized capsule on its feet (a trigger when not
    /// <paramref name="solid"/>), a kinematic rigid body without gravity, an animator playing the shipped
    /// <paramref name="controller"/> when one is named, then <typeparamref name="T"/> and a possessable.
    /// <paramref name="setUp"/> runs on the object before it joins the scene and wakes.
    /// </summary>
    public T AddBody<T>(string name, Vector3 at, Action<GameObject>? setUp = null, string? controller = null, bool solid = true)
        where T : Component, new()
    {
        var go = World.CreateDetached(name);
        go.Transform.Position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0, 0.9f, 0);
        capsule.height = 1.8f;
        capsule.radius = 0.32f;
        capsule.isTrigger = !solid;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        rb.isKinematic = true;
        if (controller != null) go.AddComponent<Animator>().controller = LoadController(controller);
        var body = go.AddComponent<T>();
        go.AddComponent<Possessable>();
        setUp?.Invoke(go);
        World.Scenes.ActiveScene.AddRoot(go);
        return body;
    }

    /// <summary>A child object carrying one component, under <paramref name="parent"/>.</summary>
    public T AddChild<T>(GameObject parent, string name) where T : Component, new()
    {
        var child = World.CreateDetached(name);
        child.Transform.SetParent(parent.Transform);
        return child.AddComponent<T>();
    }

    /// <summary>A solid box in the level (a wall, a crate), on <paramref name="layer"/>.</summary>
    public GameObject AddBox(string name, Vector3 at, Vector3 size, int layer = 0)
    {
        var go = World.CreateDetached(name);
        go.Layer = layer;
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().size = size;
        World.Scenes.ActiveScene.AddRoot(go);
        return go;
    }

    /// <summary>A copy of a shipped prefab placed in the level (needs the hub built with content).</summary>
    public GameObject Spawn(string prefab, Vector3 at, float yaw = 0f) =>
        World.Instantiate(World.Resources.Load<GameObject>(prefab), at, QuaternionX.Euler(0f, yaw, 0f));

    /// <summary>How many times the log holds exactly this line.</summary>
    public int LogCount(string line)
    {
        var n = 0;
        foreach (var l in World.Log.Lines)
            if (l == line) n++;
        return n;
    }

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
