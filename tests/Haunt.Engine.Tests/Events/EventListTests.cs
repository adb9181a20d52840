/*
 * Checks the two ways an EventList calls out: bindings, which name a component and an operation on
 * a GameObject, and listeners, which are delegates added in code. Bindings are added, then
 * resolved by BindAll, then run by Invoke; a name that cannot be resolved throws from BindAll.
 * EventList<T> also hands the invoked value to typed listeners and to bindings without a fixed
 * argument. Target writes its calls to a list as text, so one comparison shows what ran, in which
 * order and with which argument.
 */
namespace Haunt.Engine.Tests.Events;

public class EventListTests
{
    internal sealed class Target : Behaviour
    {
        public List<string> calls = new();
        public void Ping() => calls.Add("Ping");
        public void Say(string s) => calls.Add("Say:" + s);
        public void Count(int n) => calls.Add("Count:" + n);
        /// <summary>
        /// The invariant culture keeps the text at "0.5"; under a culture with a decimal comma it
        /// would read "0,5" and the comparison would fail.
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
        other.AddComponent<Target>();
        var list = new EventList();
        list.AddBinding(go, "Target", "Ping");
        list.AddBinding(go, "Target", "Say", EventArgumentKind.String, "boo");
        list.AddBinding(go, "Target", "Count", EventArgumentKind.Int, 3);
        list.AddBinding(go, "Target", "Scale", EventArgumentKind.Float, 0.5f);
        list.AddBinding(go, "Target", "Flag", EventArgumentKind.Bool, true);
        list.AddBinding(go, "Target", "Aim", EventArgumentKind.Object, other);
        // The argument is a GameObject but Hit takes a Target, so the component has to be found on
        // that object. That is why other was given one.
        list.AddBinding(go, "Target", "Hit", EventArgumentKind.Object, other);
        list.AddListener(() => t.calls.Add("listener"));
        list.BindAll();
        list.Invoke();
        Assert.Equal(["Ping", "Say:boo", "Count:3", "Scale:0.5", "Flag:True", "Aim:other", "Hit:other", "listener"], t.calls);
    }

    [Fact]
    public void EveryListenerAddedInCodeFiresInTheOrderAddedAndARemovedOneNoLonger()
    {
        var heard = new List<string>();
        Action first = () => heard.Add("first");
        var list = new EventList();
        list.AddListener(first);
        list.AddListener(() => heard.Add("second"));
        list.AddListener(() => heard.Add("third"));
        // No BindAll is needed here: a list that has listeners only has no names to resolve.
        list.Invoke();
        Assert.Equal(["first", "second", "third"], heard);

        heard.Clear();
        // Removal goes by the delegate, so the instance that was added is kept in a variable;
        // another lambda with the same body need not be equal to it.
        list.RemoveListener(first);
        list.Invoke();
        Assert.Equal(["second", "third"], heard);
    }

    [Fact]
    public void ATypedListCallsItsPlainAndItsTypedListenersAllOfThem()
    {
        var heard = new List<string>();
        var list = new EventList<int>();
        list.AddListener(() => heard.Add("plain 1"));
        list.AddListener(() => heard.Add("plain 2"));
        list.AddListener(n => heard.Add("typed 1:" + n));
        list.AddListener(n => heard.Add("typed 2:" + n));
        list.Invoke(4);
        Assert.Equal(["plain 1", "plain 2", "typed 1:4", "typed 2:4"], heard);
    }

    [Fact]
    public void EngineOperationsAndPropertiesCanBeBound()
    {
        using var world = new GameWorld();
        var bridge = world.CreateObject("Bridge");
        bridge.SetActive(false);
        var t = world.CreateObject("t").AddComponent<Target>();
        var list = new EventList();
        // "GameObject" in place of a component name addresses the object itself, and "enabled"
        // reaches a property through the same kind of binding. Bridge is inactive when the list
        // fires, so a binding must also act on an object that is switched off.
        list.AddBinding(bridge, "GameObject", "SetActive", EventArgumentKind.Bool, true);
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
        // Only the Int cases carry a fixed argument. Ping exists but takes none, so offering it an
        // int finds no match: the lookup goes by name and argument type together.
        list.AddBinding(go, component, method, kind, kind == EventArgumentKind.Int ? 1 : null);
        var ex = Assert.Throws<EventBindingException>(list.BindAll);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    /// <summary>A typed list binds at load like a plain one: a typo is an error then, not a log line when it fires.</summary>
    [Theory]
    [InlineData("Target", "Nope", EventArgumentKind.None, "no public operation Nope")]
    [InlineData("Missing", "Flag", EventArgumentKind.None, "no component Missing")]
    [InlineData("Target", "Ping", EventArgumentKind.Int, "no public operation Ping taking a Int32")]
    public void ATypedListFailsWhenBoundNotWhenFired(string component, string method, EventArgumentKind kind, string message)
    {
        using var world = new GameWorld();
        var go = world.CreateObject("t");
        go.AddComponent<Target>();
        var list = new EventList<bool>();
        list.AddBinding(go, component, method, kind, kind == EventArgumentKind.Int ? 1 : null);
        var ex = Assert.Throws<EventBindingException>(list.BindAll);
        Assert.Contains(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EmptyListAndDestroyedTargetsDoNothing()
    {
        using var world = new GameWorld();
        new EventList().Invoke();
        var go = world.CreateObject("t");
        var t = go.AddComponent<Target>();
        var list = new EventList();
        list.AddBinding(go, "Target", "Ping");
        var typed = new EventList<bool>();
        typed.AddBinding(go, "Target", "Flag");
        list.BindAll();
        typed.BindAll();
        world.Destroy(go);
        // The lists are bound while the object lives and fire after it is gone; the tick lets the
        // destruction take effect. The bindings must then be passed over without a call and
        // without an error in the log. The Target reference is kept so that its calls can still be
        // read.
        world.Tick(1f / 60f);
        list.Invoke();
        typed.Invoke(true);
        Assert.Empty(t.calls);
        Assert.DoesNotContain(world.Log.Lines, l => l.StartsWith("error", StringComparison.Ordinal));
    }

    [Fact]
    public void ACopysBindingsActOnTheCopysOwnChildrenPassedAsArguments()
    {
        using var world = new GameWorld();
        var template = world.CreateObject("Lever");
        var holder = template.AddComponent<ListHolder>();
        var door = world.CreateObject("Door");
        door.Transform.SetParent(template.Transform);
        door.AddComponent<Target>();
        var lamp = world.CreateObject("Lamp");
        // The first two arguments lie inside the copied tree, one as a GameObject and one as a
        // component, so the copy's list must point at the copied door instead.
        holder.onUse.AddBinding(template, "ListHolder", "Hide", EventArgumentKind.Object, door);
        holder.onUse.AddBinding(template, "ListHolder", "Knock", EventArgumentKind.Object, door.GetComponent<Target>());
        holder.onUse.AddBinding(template, "ListHolder", "Hide", EventArgumentKind.Object, lamp); // outside the copied tree

        var copy = world.Instantiate(template);
        var copyDoor = copy.Transform.GetChild(0).GameObject;
        var copyList = copy.GetComponent<ListHolder>()!.onUse;
        // The template's own list is never bound or invoked, so a change to the template's door
        // could come only from an argument that still pointed at it.
        copyList.BindAll();
        copyList.Invoke();

        Assert.False(copyDoor.ActiveSelf);
        // Hide has already switched the door off when Knock runs, so a component on an inactive
        // object still works as an argument.
        Assert.Equal(["knocked"], copyDoor.GetComponent<Target>()!.calls);
        Assert.False(lamp.ActiveSelf);
        Assert.True(door.ActiveSelf); // the template's own door is left alone
        Assert.Empty(door.GetComponent<Target>()!.calls);
    }

    internal sealed class ListHolder : Behaviour
    {
        public EventList onUse = new();
        public void Hide(GameObject go) => go.SetActive(false);
        public void Knock(Target t) => t.calls.Add("knocked");
    }

    [Fact]
    public void TypedListPassesItsValueToDynamicBindings()
    {
        using var world = new GameWorld();
        var go = world.CreateObject("t");
        var t = go.AddComponent<Target>();
        var list = new EventList<bool>();
        // Without a kind the binding takes the value given to Invoke. The next one names a kind
        // and keeps its own string, even though the list carries a bool.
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
