using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A development model browser, working where the game's content folder is on disk: the drop-down lists the folders
/// under "Prefabs", and choosing one shows its models under <see cref="Parent"/> one at a time (the others parked far
/// off); a model button per slot (<see cref="ObjChangeButton"/>) picks one, and the state buttons
/// (<see cref="AllButton"/>, named after animator states) show which states the model's animator has and play them.
/// The scene's "Player" is switched off while it runs.
/// </summary>
public class ChangeMesh : Behaviour
{
    /// <summary>The content folder whose sub-folders are listed.</summary>
    public const string ModelFolder = "Prefabs";

    /// <summary>Where the models not shown are parked.</summary>
    public static readonly System.Numerics.Vector3 Parked = new(1000f, 0f, 0f);

    /// <summary>Holds the copies of the models shown.</summary>
    public Transform? Parent;

    public DropdownList? dropdown;

    /// <summary>One button per model slot: shown while the folder has a model for it.</summary>
    public List<GameObject> ObjChangeButton = new();

    /// <summary>Buttons named after animator states: shown while the model's animator has the state.</summary>
    public List<GameObject> AllButton = new();

    [RuntimeState] public Dictionary<string, List<GameObject>> _DicAllList = new();
    [RuntimeState] public List<GameObject> _MeshList = new();
    [RuntimeState] public GameObject? _currentMesh;

    protected override void Start()
    {
        World.Find("Player")?.SetActive(false);
        var resources = World.Resources;
        var root = Path.Combine(resources.ContentRoot, ModelFolder);
        var names = Directory.Exists(root) ? Directory.GetDirectories(root).Select(Path.GetFileName).OfType<string>().Order(StringComparer.Ordinal).ToList() : [];
        foreach (var name in names)
        {
            var models = new List<GameObject>();
            foreach (var file in Directory.GetFiles(Path.Combine(root, name), "*.json").Order(StringComparer.Ordinal))
            {
                var path = $"{ModelFolder}/{name}/{Path.GetFileNameWithoutExtension(file)}";
                try
                {
                    models.Add(resources.Load<GameObject>(path));
                }
                catch (ContentException ex)
                {
                    World.Log.Warning($"the model browser skips {path}: {ex.Message}");
                }
            }
            _DicAllList[name] = models;
        }
        if (dropdown == null) return;
        dropdown.ClearOptions();
        dropdown.AddOptions(names);
        dropdown.onValueChanged.AddListener(OnSelect);
        OnSelect(dropdown.value);
    }

    /// <summary>Shows the models of the folder chosen in the drop-down.</summary>
    public void OnSelect(int index)
    {
        if (Parent != null)
            for (var i = Parent.ChildCount - 1; i >= 0; i--) World.Destroy(Parent.GetChild(i).GameObject);
        var name = dropdown != null && index >= 0 && index < dropdown.options.Count ? dropdown.options[index] : null;
        if (name != null && _DicAllList.TryGetValue(name, out var models))
        {
            _MeshList.Clear();
            foreach (var model in models) _MeshList.Add(World.Instantiate(model, Parent));
            if (_MeshList.Count > 0) OnClickMeshChange(0);
        }
        for (var i = 0; i < ObjChangeButton.Count; i++) ObjChangeButton[i].SetActive(i < _MeshList.Count);
    }

    /// <summary>Shows model <paramref name="num"/> of the folder and parks the rest.</summary>
    public void OnClickMeshChange(int num)
    {
        if (num < 0 || num >= _MeshList.Count) return;
        for (var i = 0; i < _MeshList.Count; i++) _MeshList[i].Transform.LocalPosition = i == num ? System.Numerics.Vector3.Zero : Parked;
        _currentMesh = _MeshList[num];
        var states = _currentMesh.GetComponentInChildren<Animator>()?.Controller;
        if (states == null) return;
        GameObject? first = null;
        foreach (var button in AllButton)
        {
            var has = HasState(states, button.Name);
            button.SetActive(has);
            if (has) first ??= button;
        }
        if (first != null) OnClickButton(first);
    }

    /// <summary>Plays the state named like the button on the shown model's animator.</summary>
    public void OnClickButton(GameObject obj) => _currentMesh?.GetComponentInChildren<Animator>()?.Play(obj.Name);

    private static bool HasState(AnimatorController controller, string name)
    {
        foreach (var layer in controller.Layers)
            foreach (var state in layer.States)
                if (state.Name == name) return true;
        return false;
    }
}
