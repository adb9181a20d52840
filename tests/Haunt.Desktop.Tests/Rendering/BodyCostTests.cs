using Haunt.Desktop.Rendering;
using Haunt.Engine;
using Haunt.Game;

namespace Haunt.Desktop.Tests.Rendering;

/// <summary>
/// The bodies the ghost drives and the props they act on are drawn by a software rasteriser, several to a level,
/// and they move, so none of them is merged with the still geometry: each costs no more than a person, and
/// see-through parts (sorted and drawn one by one) stay few.
/// </summary>
public sealed class BodyCostTests : IDisposable
{
    /// <summary>A person is drawn with about 7,000 corners; a rhino may be a little more, nothing more than that.</summary>
    private const int MaxCorners = 9000;

    private const int MaxSeeThrough = 2;

    private readonly GameWorld _world = new();

    public BodyCostTests()
    {
        _world.Services.Register<IPreferences>(new MemoryPreferences());
        ContentSetup.Attach(_world, ContentFolder.Find(), GameAssembly.Assembly);
    }

    public void Dispose() => _world.Dispose();

    public static IEnumerable<object[]> Prefabs() =>
        new[] { "Controllables", "Props" }
            .SelectMany(folder => Directory.GetFiles(Path.Combine(ContentFolder.Find(), "Prefabs", folder), "*.json")
                .Select(f => new object[] { $"Prefabs/{folder}/{Path.GetFileNameWithoutExtension(f)}" }));

    [Theory]
    [MemberData(nameof(Prefabs))]
    public void EveryBodyAndItsPropsAreCheapToDraw(string prefab)
    {
        var body = _world.Resources.Load<GameObject>(prefab);
        var renderers = body.GetComponentsInChildren<ShapeRenderer>(includeInactive: true);
        var corners = renderers.Sum(WorldPropCostTests.Corners);
        Assert.True(corners <= MaxCorners, $"{prefab} is drawn with {corners} corners; keep it under {MaxCorners}");
        var seeThrough = renderers.Count(r => r.sharedMaterial is { IsTransparent: true });
        Assert.True(seeThrough <= MaxSeeThrough, $"{prefab} has {seeThrough} see-through parts; keep it to {MaxSeeThrough}");
    }
}
