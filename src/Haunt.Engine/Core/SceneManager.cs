namespace Haunt.Engine;

/// <summary>Builds the objects of a scene by build index; content files supply the real one.</summary>
public interface ISceneSource
{
    int SceneCount { get; }

    string NameOf(int buildIndex);

    /// <summary>Builds the scene's root objects detached (no callback may run here).</summary>
    IReadOnlyList<GameObject> Build(GameWorld world, int buildIndex);
}

/// <summary>
/// Loaded scenes, the active scene and the persistent scene of objects that survive loads.
/// Loading by build index replaces every loaded scene except the persistent one. A load asked for
/// during a frame happens at the end of that frame; a background load builds its objects, reports
/// progress 0.9 and holds there until <see cref="SceneLoadOperation.AllowSceneActivation"/> is set.
/// </summary>
public sealed class SceneManager
{
    private readonly GameWorld _world;
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneLoadOperation> _pending = new();

    internal SceneManager(GameWorld world)
    {
        _world = world;
        Persistent = new Scene(world, "DontDestroyOnLoad", -1);
        ActiveScene = new Scene(world, "Untitled", -1);
        _loaded.Add(ActiveScene);
    }

    public ISceneSource? Source { get; set; }

    /// <summary>The scene new objects go into.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects that live for the whole run.</summary>
    public Scene Persistent { get; }

    /// <summary>Loaded scenes (the persistent one last).</summary>
    public IEnumerable<Scene> Loaded
    {
        get
        {
            foreach (var s in _loaded) yield return s;
            yield return Persistent;
        }
    }

    internal int LoadedCount => _loaded.Count + 1;
    internal Scene LoadedAt(int i) => i < _loaded.Count ? _loaded[i] : Persistent;

    /// <summary>Incremented by each completed scene load.</summary>
    public int LoadCount { get; private set; }

    public event Action<Scene>? SceneLoaded;

    /// <summary>Replaces the loaded scenes with an empty one (for tools and tests).</summary>
    public Scene CreateEmpty(string name)
    {
        UnloadAll();
        var scene = new Scene(_world, name, -1);
        _loaded.Add(scene);
        ActiveScene = scene;
        return scene;
    }

    /// <summary>Loads a scene by build index at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        var op = Request(buildIndex);
        op.AllowSceneActivation = true;
    }

    /// <summary>Starts loading in the background; see <see cref="SceneLoadOperation"/>.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex) => Request(buildIndex);

    /// <summary>Loads at once, outside the frame loop (start-up and tests).</summary>
    public Scene LoadSceneNow(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex) { AllowSceneActivation = true };
        BuildPending(op);
        return Activate(op);
    }

    private SceneLoadOperation Request(int buildIndex)
    {
        var source = Source ?? throw new InvalidOperationException("No scene source is set: scenes cannot be loaded by build index.");
        if (buildIndex < 0 || buildIndex >= source.SceneCount)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"There are {source.SceneCount} scenes in the build.");
        var op = new SceneLoadOperation(buildIndex);
        _pending.Add(op);
        return op;
    }

    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root.Scene == Persistent) return;
        Persistent.AddRoot(root);
    }

    /// <summary>Advances background loads; called once per frame by the world after destruction.</summary>
    internal void EndOfFrame()
    {
        for (var i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.Roots == null && !TryBuildPending(op))
            {
                // A broken scene file must not throw again every frame: the request is dropped and the game stays put.
                _pending.RemoveAt(i);
                i--;
                continue;
            }
            if (!op.AllowSceneActivation) continue;
            // A later request supersedes an earlier one that was never activated.
            _pending.RemoveAt(i);
            for (var j = 0; j < i; j++) _pending[j].Cancel();
            _pending.RemoveRange(0, i);
            Activate(op);
            return;
        }
    }

    private bool TryBuildPending(SceneLoadOperation op)
    {
        try
        {
            BuildPending(op);
            return true;
        }
        catch (Exception ex) when (ex is ContentException or IOException or InvalidOperationException)
        {
            op.Fail(ex);
            _world.Log.Error($"scene {op.BuildIndex} could not be loaded: {ex.Message}");
            return false;
        }
    }

    private void BuildPending(SceneLoadOperation op)
    {
        var source = Source ?? throw new InvalidOperationException("No scene source is set.");
        op.Roots = source.Build(_world, op.BuildIndex);
        op.Name = source.NameOf(op.BuildIndex);
        op.Progress = 0.9f;
    }

    private Scene Activate(SceneLoadOperation op)
    {
        UnloadAll();
        var scene = new Scene(_world, op.Name ?? $"Scene {op.BuildIndex}", op.BuildIndex);
        _loaded.Add(scene);
        ActiveScene = scene;
        scene.AddRoots(op.Roots!);
        op.Progress = 1f;
        op.IsDone = true;
        LoadCount++;
        op.RaiseCompleted();
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    private void UnloadAll()
    {
        foreach (var scene in _loaded)
        {
            _world.NotifySceneUnloading(scene);
            var roots = scene.RootObjects.ToArray();
            foreach (var r in roots) _world.Lifecycle.DestroyImmediate(r);
            scene.IsLoaded = false;
        }
        _loaded.Clear();
    }
}

/// <summary>A background scene load.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    public int BuildIndex { get; }

    /// <summary>0 until built, 0.9 while waiting for activation, 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>While false the loaded scene waits at 0.9; set it to let the scene replace the current one.</summary>
    public bool AllowSceneActivation { get; set; }

    public bool IsDone { get; internal set; }
    public bool IsCancelled { get; private set; }

    public event Action<SceneLoadOperation>? Completed;

    internal IReadOnlyList<GameObject>? Roots { get; set; }
    internal string? Name { get; set; }

    internal void RaiseCompleted() => Completed?.Invoke(this);

    internal void Cancel() => IsCancelled = true;

    /// <summary>Why the load failed (a broken scene file), or null.</summary>
    public Exception? Error { get; private set; }

    internal void Fail(Exception error)
    {
        Error = error;
        IsCancelled = true;
    }
}
