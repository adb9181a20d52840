namespace Haunt.Engine;

/// <summary>
/// What a check of the content found: every problem once (a broken prefab that ten levels use is one problem),
/// in the order found, and what the checked files use, for checks that look at the content as a whole.
/// </summary>
public sealed class ContentValidation
{
    private readonly List<ContentException> _problems = new();
    private readonly HashSet<(string, string, string)> _seen = new();
    private readonly Dictionary<Type, string> _componentUses = new();
    private readonly HashSet<string> _checkedReceivers = new(StringComparer.Ordinal);
    private readonly HashSet<(string, string)> _received = new();
    private readonly Dictionary<(string, string), (string Name, string Body, string File)> _unreceived = new();

    /// <summary>Every problem, each naming its file and the place inside it.</summary>
    public IReadOnlyList<ContentException> Problems
    {
        get
        {
            // Whether any body receives a controller's message is known once every body is seen: as the list is read.
            FinishMessages();
            return _problems;
        }
    }

    /// <summary>How many files were looked at.</summary>
    public int FilesChecked { get; private set; }

    /// <summary>Every component type the checked files contain, with the first file that does ("Levels/Level_004.json").</summary>
    public IReadOnlyDictionary<Type, string> ComponentUses => _componentUses;

    public bool IsClean => Problems.Count == 0;

    /// <summary>Adds a problem unless the same one (same file, place and mistake) is already listed.</summary>
    public void Add(ContentException problem)
    {
        // A broken prefab is met again by every file that uses it; "(in the prefab used by ...)" is not a new mistake.
        var text = problem.Problem;
        var cut = text.IndexOf(" (in the prefab used by ", StringComparison.Ordinal);
        if (cut >= 0) text = text[..cut];
        if (_seen.Add((problem.File, problem.JsonPath, text))) _problems.Add(problem);
    }

    internal void CountFile() => FilesChecked++;

    /// <summary>Notes what a built file holds: its component types, and whether its animators' events reach a receiver.</summary>
    internal void Inspect(GameObject go, string file)
    {
        foreach (var c in go.Components)
        {
            if (c.IsDestroyed) continue;
            _componentUses.TryAdd(c.GetType(), file);
            if (c is Animator { controller: { } controller }) CheckAnimatorMessages(go, controller, file);
        }
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) Inspect(t.GetChild(i).GameObject, file);
    }

    /// <summary>
    /// Animation events, and the operations a state sends as it is entered or left, go to the animator's object by
    /// name. A body may well ignore some of them (a watchman never walks, so it needs no footstep), but a name that
    /// no body playing the controller receives is a typo that would silently do nothing, and an argument the
    /// receiving operation cannot take arrives as its default. The answer depends only on the controller and the
    /// object's behaviour types, so each such pair is looked at once.
    /// </summary>
    private void CheckAnimatorMessages(GameObject go, AnimatorController controller, string file)
    {
        var types = go.Components.Where(c => !c.IsDestroyed).Select(c => c.GetType()).ToArray();
        if (!_checkedReceivers.Add(controller.Name + "|" + string.Join(",", types.Select(t => t.FullName)))) return;
        foreach (var layer in controller.Layers)
            foreach (var state in layer.States)
            {
                if (state.OnEnter != null) CheckMessage(go, types, controller, ContentJson.Child(state.Place, "onEnter"), state.OnEnter, null, file);
                if (state.OnExit != null) CheckMessage(go, types, controller, ContentJson.Child(state.Place, "onExit"), state.OnExit, null, file);
                foreach (var e in state.Events) CheckMessage(go, types, controller, e.Place, e.Function, e.Argument, file);
            }
    }

    private void CheckMessage(GameObject go, Type[] types, AnimatorController controller, string place, string name, object? argument, string file)
    {
        var key = (controller.Name, place);
        if (MessageDispatcher.HasReceiver(types, name, argument, out var problem))
        {
            _unreceived.Remove(key);
            _received.Add(key);
            return;
        }
        if (problem != null)
        {
            // The operation exists, so the name is no typo; the argument is the fault.
            Add(new ContentException(controller.Name, place, $"\"{name}\" reaches \"{go.Name}\" in {file}, but {problem}"));
            _unreceived.Remove(key);
            _received.Add(key);
        }
        else if (!_received.Contains(key)) _unreceived.TryAdd(key, (name, go.Name, file));
    }

    /// <summary>Adds the messages no body seen so far that plays their controller receives.</summary>
    private void FinishMessages()
    {
        foreach (var ((controller, place), (name, body, file)) in _unreceived)
            Add(new ContentException(controller, place, $"no body that plays this controller has an operation \"{name}\" (\"{body}\" in {file} does not, for one); a misspelt name does nothing in play"));
        _unreceived.Clear();
    }
}
