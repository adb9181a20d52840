/*
 * Exercises EventList, whose bindings name a component and an operation as text on a target
 * object. The tests add bindings, call BindAll to resolve the names, then Invoke to run them, and
 * read the outcome from the calls recorded by Target or from the state of the objects. Names that
 * cannot be resolved must fail in BindAll, before the event fires.
 */
namespace Haunt.Engine.Tests.Core;

public class EventListTests
{
    /// <summary>
    /// Each operation appends its name and argument to one list, so a single comparison checks both
    /// the order and the values passed.
    /// </summary>
    internal sealed class Target : Behaviour
    {
        public List<string> calls = new();
        public void Ping() => calls.Add("Ping");
        public void Say(string s) => calls.Add("Say:" + s);
        public void Count(int n) => calls.Add("Count:" + n);
        /// <summary>
        /// Formatted with the invariant culture, so 0.5 does not become 0,5 on machines with a
        /// decimal comma.
        /// </summary>
        public void Scale(float f) => calls.Add("Scale:" + f.ToString(System.Globalization.CultureInfo.InvariantCulture));
        public void Flag(bool b) => calls.Add("Flag:" + b);
        public void Aim(GameObject go) => calls.Add("Aim:" + go.Name);
        public void Hit(Target t) => calls.Add("Hit:" + t.Name);
    }

    [Fact]
    public void BindingsRunInOrderWithTheirFixedArgumentsThenCodeListeners()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("t");
        var t = go.AddComponent<Target>();
        var other = world.CreateObject("other");
        // Needed by the Hit binding below, which is given this object but whose operation takes a
        // Target.
        other.AddComponent<Target>();
        var list = new EventList();
        list.AddBinding(go, "Target", "Ping");
        list.AddBinding(go, "Target", "Say", EventArgumentKind.String, "boo");
        list.AddBinding(go, "Target", "Count", EventArgumentKind.Int, 3);
        list.AddBinding(go, "Target", "Scale", EventArgumentKind.Float, 0.5f);
        list.AddBinding(go, "Target", "Flag", EventArgumentKind.Bool, true);
        list.AddBinding(go, "Target", "Aim", EventArgumentKind.Object, other);
        // The argument is a GameObject while Hit expects a Target, so the list has to pass that
        // object's component; Aim receives the object itself.
        list.AddBinding(go, "Target", "Hit", EventArgumentKind.Object, other);
        list.AddListener(() => t.calls.Add("listener"));
        list.BindAll();
        list.Invoke();
        Assert.Equal(["Ping", "Say:boo", "Count:3", "Scale:0.5", "Flag:True", "Aim:other", "Hit:other", "listener"], t.calls);
    }

    [Fact]
    public void EngineOperationsAndPropertiesCanBeBound()
    {
        using var world = new GameWorld();
        var bridge = world.CreateObject("Bridge");
        bridge.SetActive(false);
        var t = world.CreateObject("t").AddComponent<Target>();
        var list = new EventList();
        // The component name "GameObject" addresses the object itself. The bridge starts inactive
        // so that the call has a visible effect.
        list.AddBinding(bridge, "GameObject", "SetActive", EventArgumentKind.Bool, true);
        // A property can be bound like an operation, and the lower-case name reaches the Enabled
        // property.
        list.AddBinding(t.GameObject, "Target", "enabled", EventArgumentKind.Bool, false);
        list.BindAll();
        list.Invoke();
        Assert.True(bridge.ActiveSelf);
        Assert.False(t.Enabled);
    }

    [Theory]
    [InlineData("Target", "Nope", EventArgumentKind.None, "no public operation Nope")]
    [InlineData("Missing", "Ping", EventArgumentKind.None, "no component Missing")]
    [InlineData("Target", "Ping", EventArgumentKind.Int, "no public operation Ping taking a Int32")]
    public void BindingToAMissingOperationFailsWhenBoundNotWhenFired(string component, string method, EventArgumentKind kind, string message)
    {
        using var world = new GameWorld();
        var go = world.CreateObject("t");
        go.AddComponent<Target>();
        var list = new EventList();
        // Only the Int case needs a value. Ping exists there but takes no argument, so a matching
        // name alone is not enough: the argument type must fit too.
        list.AddBinding(go, component, method, kind, kind == EventArgumentKind.Int ? 1 : null);
        // Invoke is never called here, so the exception can only come from binding.
        var ex = Assert.Throws<EventBindingException>(list.BindAll);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EmptyListAndDestroyedTargetsDoNothing()
    {
        using var world = new GameWorld();
        new EventList().Invoke();
        var go = world.CreateObject("t");
        go.AddComponent<Target>();
        var list = new EventList();
        list.AddBinding(go, "Target", "Ping");
        // Bound while the target is still alive, so the later Invoke meets a binding that was
        // resolved and then lost its object.
        list.BindAll();
        world.Destroy(go);
        // A frame runs between Destroy and Invoke, so the event fires only after the world has
        // processed the destruction.
        world.Tick(1f / 60f);
        list.Invoke();
        // Looks in the log as well, since a failure that was caught and logged would not surface
        // as an exception.
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void TypedListPassesItsValueToDynamicBindings()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("t");
        var t = go.AddComponent<Target>();
        var list = new EventList<bool>();
        // Without an argument kind the binding takes whatever Invoke is given, here true; the next
        // one has a fixed text and ignores that value.
        list.AddBinding(go, "Target", "Flag");
        list.AddBinding(go, "Target", "Say", EventArgumentKind.String, "fixed");
        var seen = new List<bool>();
        list.AddListener(seen.Add);
        list.BindAll();
        list.Invoke(true);
        Assert.Equal(["Flag:True", "Say:fixed"], t.calls);
        Assert.Equal([true], seen);
    }
}
