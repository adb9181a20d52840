/*
 * Checks how Instantiate copies an object tree built in code. References to objects inside the
 * tree must lead to their counterparts in the copy, references to outside objects stay as they
 * are, and run-time state starts afresh. Wiring holds such references as single fields, in a list,
 * in a nested Settings and in an event, so one copy exercises them together.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.Core;

public class CloneTests
{
    internal sealed class Wiring : Behaviour
    {
        public GameObject? inner;
        public Transform? innerTransform;
        public Wiring? sibling;
        public GameObject? outside;
        public List<GameObject> many = new();
        public Settings settings = new();
        public int[] numbers = [1, 2];
        public EventList onFire = new();
        /// <summary>
        /// Not carried over: the copy of a source holding 99 reads 0.
        /// </summary>
        private int _runtime;

        /// <summary>
        /// Counts wake-ups per instance. A copy must read 1; a count taken over from a source that
        /// had already woken would give 2.
        /// </summary>
        public int awakeCount { get; private set; }
        public int Runtime => _runtime;
        public void SetRuntime(int v) => _runtime = v;
        protected override void Awake() => awakeCount++;
    }

    /// <summary>
    /// A plain class rather than a component. The copy needs an instance of its own, with the
    /// target inside it redirected as well.
    /// </summary>
    internal sealed class Settings
    {
        public float speed = 1f;
        public GameObject? target;
    }

    [Fact]
    public void CopyRemapsReferencesIntoTheTreeAndKeepsOutsideOnes()
    {
        using var world = new GameWorld();
        var outside = world.CreateObject("outside");
        var root = world.CreateObject("root");
        var child = world.CreateObject("child");
        child.Transform.SetParent(root.Transform);
        var w = root.AddComponent<Wiring>();
        var childWiring = child.AddComponent<Wiring>();
        w.inner = child;
        w.innerTransform = child.Transform;
        w.sibling = childWiring;
        w.outside = outside;
        // Mixes an inside and an outside object, so the choice to redirect has to be made element
        // by element.
        w.many = [child, outside];
        w.settings = new Settings { speed = 4, target = child };
        w.onFire.AddBinding(child, "GameObject", "SetActive", EventArgumentKind.Bool, false);
        w.SetRuntime(99);

        var copy = world.Instantiate(root);
        var cw = copy.GetComponent<Wiring>()!;
        var copyChild = copy.Transform.GetChild(0).GameObject;
        Assert.NotSame(child, copyChild);
        Assert.Same(copyChild, cw.inner);
        Assert.Same(copyChild.Transform, cw.innerTransform);
        Assert.Same(copyChild.GetComponent<Wiring>(), cw.sibling);
        Assert.Same(outside, cw.outside);
        Assert.Equal([copyChild, outside], cw.many);
        Assert.NotSame(w.many, cw.many);
        Assert.NotSame(w.settings, cw.settings);
        Assert.Equal(4, cw.settings.speed);
        Assert.Same(copyChild, cw.settings.target);
        // With a shared array, changing an element in the copy would change the source too.
        Assert.NotSame(w.numbers, cw.numbers);
        Assert.Same(copyChild, cw.onFire.bindings[0].target);
        Assert.Equal(0, cw.Runtime); // run-time state starts fresh
        Assert.Equal(1, cw.awakeCount);
        Assert.Equal("root(Clone)", copy.Name);

        // The binding carries false for SetActive, so firing the copy's event switches off the
        // copy's child and must leave the source's child active.
        cw.onFire.Invoke();
        Assert.False(copyChild.ActiveSelf);
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void CopyOfATemplatePlacesItAndKeepsActiveFlagsTagsAndLayers()
    {
        using var world = new GameWorld();
        var template = world.CreateDetached("Coin");
        template.Tag = "Pickup";
        template.Layer = 7;
        var hidden = world.CreateDetached("Sparkle");
        // Switched off before copying, so the copy shows whether the flag of an inactive child
        // survives.
        hidden.SetActive(false);
        hidden.Transform.SetParent(template.Transform);
        var w = template.AddComponent<Wiring>();
        Assert.Equal(0, w.awakeCount); // templates never wake

        var parent = world.CreateObject("Level");
        // The offset tells world from local placement: the copy must end up at x = 1, whereas a
        // position taken as local to this parent would give 11.
        parent.Transform.Position = new Vector3(10, 0, 0);
        var copy = world.Instantiate(template, new Vector3(1, 2, 3), QuaternionX.Euler(0, 90, 0), parent.Transform);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal("Pickup", copy.Tag);
        Assert.Equal(7, copy.Layer);
        Assert.False(copy.Transform.GetChild(0).GameObject.ActiveSelf);
        Assert.True(copy.ActiveInHierarchy);
        Assert.Equal(1, copy.GetComponent<Wiring>()!.awakeCount);
        // Waking the copy must not wake the template it came from.
        Assert.Equal(0, w.awakeCount);
    }

    [Fact]
    public void ComponentOverloadReturnsTheCopysComponent()
    {
        using var world = new GameWorld();
        var root = world.CreateObject("root");
        var w = root.AddComponent<Wiring>();
        // Passing a component copies the whole object that owns it and returns the matching
        // component of the new object.
        var copy = world.Instantiate(w);
        Assert.NotSame(w, copy);
        Assert.NotSame(root, copy.GameObject);
    }
}
