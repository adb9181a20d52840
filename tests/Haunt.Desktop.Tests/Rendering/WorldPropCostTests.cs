using System.Numerics;
using Haunt.Desktop.Rendering;
using Haunt.Engine;
using Haunt.Game;

namespace Haunt.Desktop.Tests.Rendering;

/// <summary>
/// The worlds' pieces and props are drawn by a software rasteriser, many to a room: each stays a handful of
/// cheap shapes (counted in the corners the renderer draws), and see-through parts, which cannot be merged with
/// the still geometry, stay rare.
/// </summary>
public sealed class WorldPropCostTests : IDisposable
{
    /// <summary>A prop may cost about as much as one plain sphere; a bookcase of cubes is a third of that.</summary>
    private const int MaxCornersPerProp = 1100;

    private readonly GameWorld _world = new();

    public WorldPropCostTests()
    {
        _world.Services.Register<IPreferences>(new MemoryPreferences());
        ContentSetup.Attach(_world, ContentFolder.Find(), GameAssembly.Assembly);
    }

    public void Dispose() => _world.Dispose();

    public static IEnumerable<object[]> Worlds() =>
        Directory.GetFiles(Path.Combine(ContentFolder.Find(), "Worlds"), "*.json").Select(f => new object[] { Path.GetFileNameWithoutExtension(f) });

    [Theory]
    [MemberData(nameof(Worlds))]
    public void EveryPropOfAWorldIsCheapToDraw(string name)
    {
        var world = _world.Resources.Load<WorldDefinition>(WorldDefinition.PathOf(name));
        foreach (var prop in world.decorations.Append(world.floor!).Append(world.wall!))
        {
            var renderers = prop.GetComponentsInChildren<ShapeRenderer>(includeInactive: true);
            var corners = renderers.Sum(Corners);
            Assert.True(corners <= MaxCornersPerProp, $"{name}'s {prop.Name} is drawn with {corners} corners; keep a prop under {MaxCornersPerProp} (cubes, cones, few spheres)");
            var seeThrough = renderers.Count(r => r.sharedMaterial is { IsTransparent: true });
            Assert.True(seeThrough <= 1, $"{name}'s {prop.Name} has {seeThrough} see-through parts; they are sorted and drawn one by one every frame");
        }
    }

    internal static int Corners(ShapeRenderer r)
    {
        var m = r.Transform.LocalToWorldMatrix;
        var largest = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        return r.mesh is PrimitiveMesh.None ? 0 : PrimitiveGeometry.For(r.mesh, coarse: largest < 0.3f).Count;
    }
}
