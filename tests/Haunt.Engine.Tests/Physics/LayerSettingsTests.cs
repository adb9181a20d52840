/*
 * Checks how layer names and the ignore matrix get from JSON into a world. LayerSettings.Load
 * reads the content file through Resources, while LayerSettings.Apply takes the JSON text and a
 * file name to report, which lets the other tests feed small documents directly. Results are read
 * back through world.Layers and the physics ignore matrix. A good document replaces the matrix,
 * and a bad one throws a ContentException that locates the fault and changes nothing.
 */
namespace Haunt.Engine.Tests.Physics;

public class LayerSettingsTests
{
    [Fact]
    public void TheShippedLayerFileNamesTheLayersTheGameUses()
    {
        using var world = new GameWorld();
        var resources = new Resources(world, TestPaths.ContentRoot);
        LayerSettings.Load(world, resources);
        // NameToLayer gives a negative number for an unknown name, so zero, a real layer, has to
        // pass.
        foreach (var name in new[] { "Default", "Ignore Raycast", "UI", "MainCharacter", "Obstacles", "Characters", "Possessable", "Ground", "Projectiles", "Triggers" })
            Assert.True(world.Layers.NameToLayer(name) >= 0, $"missing layer {name}");
        Assert.Equal(2, world.Layers.NameToLayer("Ignore Raycast")); // the default query mask leaves out layer 2
        var projectiles = world.Layers.NameToLayer("Projectiles");
        Assert.True(world.Physics.GetIgnoreLayerCollision(projectiles, projectiles));
        Assert.False(world.Physics.GetIgnoreLayerCollision(world.Layers.NameToLayer("MainCharacter"), world.Layers.NameToLayer("Triggers")));
    }

    /// <summary>
    /// Each row breaks one rule: a key out of range, a name that is not a string, a name used twice
    /// (blamed on the second use), an unknown name in a pair, a pair with one member, and a root
    /// that is not an object. The path goes down to the element, so "Nope" is pair 0, member 1.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": { "40": "Far" } }""", "$.layers['40']")]
    [InlineData("""{ "layers": { "8": 3 } }""", "$.layers['8']")]
    [InlineData("""{ "layers": { "8": "A", "9": "A" } }""", "$.layers['9']")]
    [InlineData("""{ "layers": { "8": "A" }, "ignoreCollisions": [["A", "Nope"]] }""", "$.ignoreCollisions[0][1]")]
    [InlineData("""{ "ignoreCollisions": [["Default"]] }""", "$.ignoreCollisions[0]")]
    [InlineData("""[1]""", "$")]
    public void ABrokenFileNamesTheFileAndThePlace(string json, string jsonPath)
    {
        using var world = new GameWorld();
        var ex = Assert.Throws<ContentException>(() => LayerSettings.Apply(world, json, "Settings/Layers"));
        Assert.Equal("Settings/Layers", ex.File);
        Assert.Equal(jsonPath, ex.JsonPath);
    }

    [Fact]
    public void AFailedLoadLeavesTheWorldAsItWas()
    {
        using var world = new GameWorld();
        world.Physics.IgnoreLayerCollision(3, 4);
        // The layers part is valid and the fault, the unknown "Y", comes after it. Naming layer 3
        // or clearing the matrix before the whole document has been checked would fail the two
        // asserts below.
        Assert.Throws<ContentException>(() => LayerSettings.Apply(world, """{ "layers": { "3": "X" }, "ignoreCollisions": [["X", "Y"]] }""", "f"));
        Assert.Equal("", world.Layers[3]);
        Assert.True(world.Physics.GetIgnoreLayerCollision(3, 4));
    }

    [Fact]
    public void LoadingNamesLayersAndReplacesTheMatrix()
    {
        using var world = new GameWorld();
        world.Physics.IgnoreLayerCollision(3, 4);
        // A pair may mix a layer's name with a number, and the trailing comma is accepted.
        LayerSettings.Apply(world, """{ "layers": { "0": "Default", "9": "Ground", "13": "Projectiles" }, "ignoreCollisions": [["Ground", 13],] }""", "f");
        Assert.Equal(9, world.Layers.NameToLayer("Ground"));
        Assert.Equal("", world.Layers[5]); // unnamed in the file
        // Asked in the opposite order to the file, because the matrix is symmetric.
        Assert.True(world.Physics.GetIgnoreLayerCollision(13, 9));
        // This pair was set by hand before loading and is missing from the file, so it must be
        // cleared: loading replaces the matrix and does not add to it.
        Assert.False(world.Physics.GetIgnoreLayerCollision(3, 4));
    }
}
