using System.Numerics;

namespace Haunt.Engine.Tests.Content;

public enum Mood { Calm, Angry, Scared }

[Flags]
public enum Senses { None = 0, Sight = 1, Hearing = 2, Smell = 4 }

/// <summary>A plain record with initial values, to see that unnamed settings keep them.</summary>
public sealed class Patrol
{
    /// <summary>One instance that every <see cref="Gadget"/> starts with: content must never change it in place.</summary>
    public static readonly Patrol Shared = new();

    public float speed = 2f;
    public int laps = 1;
    public List<Vector3> points = new();
}

public struct Range
{
    public float min;
    public float max;
}

/// <summary>One of every kind of setting a content file can write.</summary>
public sealed class Gadget : Behaviour
{
    public float speed = 1f;
    public int count;
    public long big;
    public double precise;
    public bool armed;
    public string label = "gadget";
    public Mood mood;
    public Senses senses;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public LayerMask mask;
    public int rawMask;
    public float[] weights = [];
    public List<string> words = new();
    public Patrol patrol = new();
    /// <summary>Initial values of the owner's own, unlike the record's defaults.</summary>
    public Patrol tuned = new() { speed = 5f, laps = 2 };
    public Patrol shared = Patrol.Shared;
    public Range range;
    public Range window = new() { min = -1f, max = 1f };
    public Range? maybe;
    public GameObject? target;
    public Hatch? door;
    public Transform? anchor;
    public Behaviour? anyBehaviour;
    public GameObject? prefab;
    public Hatch? doorPrefab;
    public List<GameObject> group = new();
    public EventList onFire = new();
    public EventList<float> onAmount = new();

    [RuntimeState] public int shots;
}

/// <summary>Records what its operations were called with.</summary>
public sealed class CallLog : Behaviour
{
    [RuntimeState] public List<string> calls = new();

    public void Note() => calls.Add("Note()");
    public void Flag(bool value) => calls.Add($"Flag({value})");
    public void Count(int value) => calls.Add($"Count({value})");
    public void Amount(float value) => calls.Add(FormattableString.Invariant($"Amount({value})"));
    public void Say(string value) => calls.Add($"Say({value})");
    public void Point(GameObject value) => calls.Add($"Point({value.Name})");
    public void Spawn(GameObject prefab) => calls.Add($"Spawn({prefab.Name}, template={prefab.Scene == null})");
}

public sealed class Hatch : Behaviour
{
    public bool open;

    public void Open() => open = true;
}

/// <summary>Writes its callbacks into the journal of the thread that runs the test.</summary>
public sealed class LifeProbe : Behaviour
{
    [ThreadStatic] private static List<string>? _journal;

    public string label = "probe";

    public static List<string> Journal => _journal ??= new List<string>();

    private void Note(string what) => Journal.Add(label + "." + what);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void OnDestroy() => Note("OnDestroy");
}

[DisallowMultiple]
public sealed class OnlyOne : Component
{
}

/// <summary>Has a setting whose name the component entry itself uses.</summary>
public sealed class Labelled : Component
{
    public string type = "";
    public int size;
}

/// <summary>A record that refuses to be made, and a component that fails as it is added.</summary>
public sealed class Fussy
{
    public int value;

    public Fussy() => throw new InvalidDataException("fussy refuses");
}

public sealed class FussyHolder : Component
{
    public Fussy? fussy = null;
}

public sealed class Grumpy : Component
{
    protected internal override void OnAttached() => throw new InvalidDataException("grumpy refuses");
}
