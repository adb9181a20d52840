/*
 * Runs the ChangeMesh browser against real JSON files in a temporary directory. The constructor
 * writes the models and the animator, the test attaches that directory as the world's content and
 * wires up the browser, and Dispose deletes it afterwards. The test then follows one session: the
 * first folder is listed, another model is chosen, and the next folder is opened.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.FX;

/// <summary>The development model browser over a small content folder of its own: two folders of models, one model animated.</summary>
public sealed class ChangeMeshTests : IDisposable
{
    /// <summary>
    /// The system gives the directory a unique name, so runs side by side do not share files.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("haunt-models-").FullName;

    public ChangeMeshTests()
    {
        void Write(string path, string json)
        {
            var full = Path.Combine(_root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, json);
        }
        Write("Prefabs/Beasts/Cat.json", """{ "name": "Cat", "components": [ { "type": "MeshRenderer", "mesh": "Sphere" } ] }""");
        // The controller is named by its path under the root without the extension, so it must
        // match the animator file written below.
        Write("Prefabs/Beasts/Dog.json", """{ "name": "Dog", "components": [ { "type": "Animator", "controller": { "asset": "Animators/Dog" } }, { "type": "MeshRenderer" } ] }""");
        Write("Prefabs/Props/Lamp.json", """{ "name": "Lamp", "components": [ { "type": "MeshRenderer", "mesh": "Cylinder" } ] }""");
        Write("Animators/Dog.json", """
            { "parameters": {}, "defaultState": "Sit",
              "states": [ { "name": "Sit", "length": 1, "loop": true, "pose": "Sit" }, { "name": "Run", "length": 0.5, "loop": true, "pose": "Run" } ] }
            """);
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void ItListsTheFoldersShowsOneModelAtATimeAndOffersTheStatesTheModelsAnimatorHas()
    {
        using var world = new GameWorld();
        world.Services.Register<IPreferences>(new MemoryPreferences());
        // Preferences and content are in place before the browser is created, since it reads its
        // folders from that content.
        ContentSetup.Attach(world, _root, GameAssembly.Assembly);
        var player = world.CreateObject("Player");
        var shelf = world.CreateObject("Shelf");
        var menu = world.CreateObject("Menu");
        var dropdown = menu.AddComponent<DropdownList>();
        var slots = Enumerable.Range(0, 3).Select(i => world.CreateObject("Model" + i)).ToList();
        // Fly has no matching state in the Dog animator, so its button must be hidden. Run comes
        // before Sit here although Sit is the default state, so ending in Run shows that a button
        // was pressed.
        var stateButtons = new[] { "Run", "Fly", "Sit" }.Select(n => world.CreateObject(n)).ToList();
        var browser = menu.AddComponent<ChangeMesh>();
        browser.Parent = shelf.Transform;
        browser.dropdown = dropdown;
        browser.ObjChangeButton.AddRange(slots);
        browser.AllButton.AddRange(stateButtons);
        HeadlessRunner.RunFrames(world, 2);

        Assert.False(player.ActiveSelf);
        Assert.Equal(["Beasts", "Props"], dropdown.options);
        Assert.Equal(2, shelf.Transform.ChildCount);
        // Three slots face two models, so the last is switched off.
        Assert.Equal([true, true, false], slots.Select(s => s.ActiveSelf));
        Assert.Equal(Vector3.Zero, browser._MeshList[0].Transform.LocalPosition);
        Assert.Equal(ChangeMesh.Parked, browser._MeshList[1].Transform.LocalPosition);

        browser.OnClickMeshChange(1);
        Assert.Equal(ChangeMesh.Parked, browser._MeshList[0].Transform.LocalPosition);
        Assert.Equal([true, false, true], stateButtons.Select(b => b.ActiveSelf));
        // The first state button the model has is pressed for it.
        HeadlessRunner.RunFrames(world, 1);
        Assert.True(browser._currentMesh!.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Run"));

        // Props holds only the lamp. A shelf count of one shows that both earlier models were
        // removed, not left parked beside it.
        dropdown.Next();
        HeadlessRunner.RunFrames(world, 1);
        Assert.Single(browser._MeshList);
        Assert.Equal(1, shelf.Transform.ChildCount);
        Assert.Equal([true, false, false], slots.Select(s => s.ActiveSelf));
    }
}
