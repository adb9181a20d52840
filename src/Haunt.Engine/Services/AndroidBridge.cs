namespace Haunt.Engine;

/// <summary>
/// A Java object on the device, reached through the bridge. Arguments are boxed values (int, long, bool,
/// float, string) or other bridge objects. A failure on the device side throws; callers decide whether to
/// log it and go on.
/// </summary>
public interface IAndroidObject
{
    /// <summary>Calls a method that returns nothing (the channel SDK's message method takes an int and a string).</summary>
    void Call(string methodName, params object[] args);

    /// <summary>Calls a method that takes no arguments and answers a bool (the SDK's ready flags).</summary>
    bool CallBool(string methodName);

    /// <summary>Calls a method that answers a value or another object (null for a Java null). Bridges that cannot, throw.</summary>
    object? CallObject(string methodName, params object[] args) =>
        throw new NotSupportedException($"this bridge cannot call {methodName} for a value");
}

/// <summary>
/// The bridge to the Android side of the game: device classes by name and the device's user-interface
/// thread. Only Android builds have one; the desktop registers none, so code that needs it checks
/// <see cref="Services.TryGet{T}"/> and does nothing without it.
/// </summary>
public interface IAndroidBridge
{
    /// <summary>The object held in a static field of a device class (the current activity); null for a Java null.</summary>
    IAndroidObject? GetStaticObject(string className, string fieldName);

    // The three below have throwing defaults so that a small fake for the channel SDK needs only the two above.

    /// <summary>A plain static field value (an int constant, a string).</summary>
    object? GetStaticField(string className, string fieldName) =>
        throw new NotSupportedException($"this bridge cannot read {className}.{fieldName}");

    /// <summary>Calls a static method of a device class.</summary>
    object? CallStatic(string className, string methodName, params object[] args) =>
        throw new NotSupportedException($"this bridge cannot call {className}.{methodName}");

    /// <summary>Makes a new object of a device class.</summary>
    IAndroidObject CreateObject(string className, params object[] args) =>
        throw new NotSupportedException($"this bridge cannot make a {className}");

    /// <summary>
    /// Makes a device object that implements a listener interface by name (a date picker's date-set listener);
    /// each call the device makes on it reaches <paramref name="onCall"/> with the method's name and arguments.
    /// </summary>
    IAndroidObject CreateProxy(string interfaceName, Action<string, object?[]> onCall) =>
        throw new NotSupportedException($"this bridge cannot implement {interfaceName}");

    /// <summary>Hands work to the device's user-interface thread and returns at once.</summary>
    void RunOnUiThread(Action action);
}

/// <summary>One call a <see cref="RecordingAndroidBridge"/> saw: on what, which method, with which arguments.</summary>
public sealed record AndroidCall(string Target, string Method, IReadOnlyList<object> Args);

/// <summary>
/// Test fake of the bridge: every object is a <see cref="RecordingAndroidObject"/>; calls are recorded in
/// order on the bridge; bool methods answer what the test set (false otherwise); a method named in
/// <see cref="Failing"/> throws, as a broken device call would. UI-thread work runs when the test says so.
/// </summary>
public sealed class RecordingAndroidBridge : IAndroidBridge
{
    private readonly List<AndroidCall> _calls = new();
    private readonly Dictionary<(string, string), object?> _staticFields = new();
    private readonly Dictionary<(string, string), RecordingAndroidObject> _staticObjects = new();
    private readonly Queue<Action> _uiThread = new();

    public IReadOnlyList<AndroidCall> Calls => _calls;

    /// <summary>What bool methods answer, by method name.</summary>
    public Dictionary<string, bool> BoolAnswers { get; } = new();

    /// <summary>Method names whose calls throw.</summary>
    public HashSet<string> Failing { get; } = new();

    /// <summary>Work handed to the UI thread and not run yet.</summary>
    public int PendingUiWork => _uiThread.Count;

    public void SetStaticField(string className, string fieldName, object? value) => _staticFields[(className, fieldName)] = value;

    public IAndroidObject? GetStaticObject(string className, string fieldName)
    {
        if (_staticFields.TryGetValue((className, fieldName), out var v)) return v as IAndroidObject;
        if (!_staticObjects.TryGetValue((className, fieldName), out var o))
        {
            o = new RecordingAndroidObject(this, className + "." + fieldName);
            _staticObjects[(className, fieldName)] = o;
        }
        return o;
    }

    public object? GetStaticField(string className, string fieldName) =>
        _staticFields.TryGetValue((className, fieldName), out var v) ? v : null;

    public object? CallStatic(string className, string methodName, params object[] args)
    {
        Record(className, methodName, args);
        return new RecordingAndroidObject(this, className + "." + methodName + "()");
    }

    public IAndroidObject CreateObject(string className, params object[] args)
    {
        Record(className, "<new>", args);
        return new RecordingAndroidObject(this, className);
    }

    public void RunOnUiThread(Action action) => _uiThread.Enqueue(action);

    /// <summary>The listeners made so far, by interface name, to be called as the device would.</summary>
    public Dictionary<string, Action<string, object?[]>> Proxies { get; } = new();

    public IAndroidObject CreateProxy(string interfaceName, Action<string, object?[]> onCall)
    {
        Record(interfaceName, "<proxy>", []);
        Proxies[interfaceName] = onCall;
        return new RecordingAndroidObject(this, interfaceName + " proxy");
    }

    /// <summary>Runs the UI-thread work handed over so far, in order.</summary>
    public void RunUiWork()
    {
        while (_uiThread.Count > 0) _uiThread.Dequeue()();
    }

    internal void Record(string target, string method, object[] args)
    {
        _calls.Add(new AndroidCall(target, method, args.ToArray()));
        if (Failing.Contains(method)) throw new InvalidOperationException($"the device call {target}.{method} failed");
    }
}

/// <summary>An object of the <see cref="RecordingAndroidBridge"/>: its calls land in the bridge's record.</summary>
public sealed class RecordingAndroidObject : IAndroidObject
{
    private readonly RecordingAndroidBridge _bridge;

    internal RecordingAndroidObject(RecordingAndroidBridge bridge, string name)
    {
        _bridge = bridge;
        Name = name;
    }

    /// <summary>Where the object came from ("some.Class.field", "some.Class").</summary>
    public string Name { get; }

    public void Call(string methodName, params object[] args) => _bridge.Record(Name, methodName, args);

    public bool CallBool(string methodName)
    {
        _bridge.Record(Name, methodName, []);
        return _bridge.BoolAnswers.TryGetValue(methodName, out var answer) && answer;
    }

    public object? CallObject(string methodName, params object[] args)
    {
        _bridge.Record(Name, methodName, args);
        return new RecordingAndroidObject(_bridge, Name + "." + methodName + "()");
    }

    public override string ToString() => Name;
}
