/*
 * Gives tests a behaviour that journals its callbacks, and a helper that adds it with the journal
 * and label already in place. AddRecorder leaves both in thread-static fields, AddComponent leads
 * to OnAttached, which takes them over and clears them, and Awake then writes to the right list.
 */
namespace Haunt.Engine.Tests.Core;

/// <summary>A behaviour that writes every callback it receives into a shared journal.</summary>
internal class Recorder : Behaviour
{
    public List<string> journal = new();
    public string label = "r";
    public Action<Recorder>? onAwake;
    public Action<Recorder>? onUpdate;

    /// <summary>
    /// One slot per thread, so tests running in parallel do not pick up each other's journal.
    /// </summary>
    [ThreadStatic] internal static List<string>? nextJournal;
    [ThreadStatic] internal static string? nextLabel;

    // Awake runs inside AddComponent, so the journal must be known before it.
    protected internal override void OnAttached()
    {
        if (nextJournal != null) journal = nextJournal;
        if (nextLabel != null) label = nextLabel;
        // Cleared after use, so a Recorder added later by plain AddComponent keeps its own empty
        // journal and the label "r".
        nextJournal = null;
        nextLabel = null;
    }

    private void Note(string what) => journal.Add($"{label}.{what}");

    protected override void Awake()
    {
        Note("Awake");
        onAwake?.Invoke(this);
    }

    protected override void OnEnable() => Note("OnEnable");

    protected override void Start()
    {
        Note("Start");
    }

    protected override void FixedUpdate() => Note("FixedUpdate");

    protected override void Update()
    {
        Note("Update");
        onUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

internal static class RecorderExtensions
{
    public static Recorder AddRecorder(this GameObject go, List<string> journal, string label)
    {
        Recorder.nextJournal = journal;
        Recorder.nextLabel = label;
        return go.AddComponent<Recorder>();
    }
}
