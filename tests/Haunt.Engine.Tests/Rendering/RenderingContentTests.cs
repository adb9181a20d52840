/*
 * Checks how JSON content files become materials, renderers and particle ranges, and how a mistake
 * in one is located. Each test writes its files into a temporary folder, opens a world on that
 * folder's root and loads through world.Resources by a path without extension. Both are using
 * locals, so the world is disposed before the folder it reads from. A failed load surfaces as a
 * ContentException that carries the file, the JSON path and the problem.
 */
using Haunt.Engine;
using Haunt.Engine.Tests.Content;

namespace Haunt.Engine.Tests.Rendering;

public class RenderingContentTests
{
    [Fact]
    public void Materials_are_read_from_files_colours_and_objects_in_place()
    {
        // The three renderers give sharedMaterial in its three forms: a reference to a file, a
        // colour string and an object written in place.
        using var folder = new TempContentFolder()
            .Write("Materials/Glow", """{ "color": "#336699", "emission": [1.5, 1.5, 1.5], "renderQueue": 3000, "floats": { "_Glossiness": 0.2 } }""")
            .Write("Prefabs/Lamp", """
                { "components": [ { "type": "MeshRenderer", "mesh": "Sphere", "sharedMaterial": { "asset": "Materials/Glow" } } ],
                  "children": [
                    { "name": "Base", "components": [ { "type": "MeshRenderer", "sharedMaterial": "#FF0000" } ] },
                    { "name": "Shade", "components": [ { "type": "MeshRenderer", "sharedMaterial": { "color": [0, 1, 0, 0.5], "shader": "Unlit" } } ] },
                    { "name": "Sparks", "components": [ { "type": "ParticleSystem", "startLifetime": [1, 2], "startSize": 0.3 } ] } ] }
                """);
        using var world = Fixtures.World(folder.Root);

        var lamp = world.Resources.Load<GameObject>("Prefabs/Lamp");
        var glow = lamp.GetComponent<MeshRenderer>()!.sharedMaterial!;
        var baseMat = lamp.Transform.Find("Base")!.GameObject.GetComponent<MeshRenderer>()!.sharedMaterial!;
        var shade = lamp.Transform.Find("Shade")!.GameObject.GetComponent<MeshRenderer>()!.sharedMaterial!;
        var sparks = lamp.Transform.Find("Sparks")!.GameObject.GetComponent<ParticleSystem>()!;

        // A reference must resolve to the very instance a direct load returns, so a change to the
        // loaded material reaches the prefab's renderer too.
        Assert.Same(glow, world.Resources.Load<Material>("Materials/Glow"));
        // Three numbers leave alpha at 1, and values above 1 are kept rather than clamped.
        Assert.Equal(new Color(1.5f, 1.5f, 1.5f, 1f), glow.EffectiveEmission);
        // Glow gives no alpha but has queue 3000, while Shade sets no queue and has alpha 0.5;
        // both must count as transparent.
        Assert.True(glow.IsTransparent);
        Assert.Equal(0.2f, glow.GetFloat("_Glossiness"));
        Assert.Equal(Color.Red, baseMat.color);
        Assert.Equal("Unlit", shade.shader);
        Assert.True(shade.IsTransparent);
        Assert.Equal(new FloatRange(1, 2), sparks.startLifetime);
        // A lone number makes a one-value range, where a pair gives minimum and maximum.
        Assert.Equal(new FloatRange(0.3f), sparks.startSize);
    }

    /// <summary>
    /// The path stops at the innermost element at fault: a bad entry in an array is named by its
    /// index, as in _Color[1], but an array of the wrong length is named as a whole, as with
    /// startSpeed.
    /// </summary>
    [Theory]
    [InlineData("""{ "components": [ { "type": "MeshRenderer", "sharedMaterial": "#12" } ] }""", "$.components[0].sharedMaterial", "not a colour")]
    [InlineData("""{ "components": [ { "type": "MeshRenderer", "sharedMaterial": { "colour": [1, 1, 1] } } ] }""", "$.components[0].sharedMaterial.colour", "no setting \"colour\"")]
    [InlineData("""{ "components": [ { "type": "MeshRenderer", "sharedMaterial": { "shader": "Toon" } } ] }""", "$.components[0].sharedMaterial.shader", "unknown shader")]
    [InlineData("""{ "components": [ { "type": "MeshRenderer", "sharedMaterial": { "colors": { "_Color": [1, "x", 1] } } } ] }""", "$.components[0].sharedMaterial.colors._Color[1]", "expected a number")]
    [InlineData("""{ "components": [ { "type": "MeshRenderer", "sharedMaterial": { "asset": "Materials/Missing" } } ] }""", "$.components[0].sharedMaterial.asset", "no file")]
    [InlineData("""{ "components": [ { "type": "ParticleSystem", "startSpeed": [1] } ] }""", "$.components[0].startSpeed", "[min, max]")]
    public void A_broken_material_or_range_names_the_file_and_the_place(string json, string jsonPath, string problem)
    {
        using var folder = new TempContentFolder().Write("Prefabs/Broken", json);
        using var world = Fixtures.World(folder.Root);

        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<GameObject>("Prefabs/Broken"));

        Assert.Equal("Prefabs/Broken.json", ex.File);
        Assert.Equal(jsonPath, ex.JsonPath);
        Assert.Contains(problem, ex.Message);
    }

    [Fact]
    public void A_broken_material_file_names_itself()
    {
        using var folder = new TempContentFolder().Write("Materials/Bad", """{ "renderQueue": 2.5 }""");
        using var world = Fixtures.World(folder.Root);

        // A queue of 2.5 must be rejected, not rounded. The material is loaded directly here, so
        // the path starts at the root of its own file.
        var ex = Assert.Throws<ContentException>(() => world.Resources.Load<Material>("Materials/Bad"));

        Assert.Equal("Materials/Bad.json", ex.File);
        Assert.Equal("$.renderQueue", ex.JsonPath);
    }
}
