/*
 * Loads the shipped world definitions, levels and sample rooms and checks them against one
 * another. The test cases come from the files on disk, so a new world or room is covered as soon
 * as its file exists. The tests share one way of loading, through a world with the content folder
 * attached, and xUnit builds a new instance of the class for each case, so nothing one case
 * instantiates reaches the next. The menu test also starts a MenuRun to read the list the menu
 * really holds.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Haunt.Engine;
using Haunt.Game.Tests.UI;

namespace Haunt.Game.Tests.Worlds;

/// <summary>
/// The worlds as shipped: each world file is whole, its building pieces behave like the mansion's (so a level can
/// swap one world's pieces for another's), every room names its world and is built from that world's pieces only,
/// and the menu's world list agrees with the levels.
/// </summary>
public sealed partial class WorldContentTests : IDisposable
{
    private readonly GameWorld _world = new();

    public WorldContentTests()
    {
        _world.Services.Register<IPreferences>(new MemoryPreferences());
        ContentSetup.Attach(_world, LevelRun.ContentRoot, GameAssembly.Assembly);
    }

    public void Dispose() => _world.Dispose();

    public static IEnumerable<object[]> Worlds() => WorldFiles.Worlds();

    /// <summary>
    /// Level numbers are padded to three digits to match the file names, so level 7 becomes
    /// "Levels/Level_007".
    /// </summary>
    public static IEnumerable<object[]> Rooms() =>
        LevelRun.ShippedLevels().Select(l => new object[] { $"Levels/Level_{(int)l[0]:000}" }).Concat(WorldFiles.SampleRooms());

    private WorldDefinition Load(string name) => _world.Resources.Load<WorldDefinition>(WorldDefinition.PathOf(name));

    [Theory]
    [MemberData(nameof(Worlds))]
    public void EveryWorldHasItsPiecesPropsLoopsAndATitleInBothLanguages(string name)
    {
        var w = Load(name);
        Assert.Equal(name, w.name);
        Assert.NotNull(w.floor);
        Assert.NotNull(w.wall);
        Assert.True(w.decorations.Count >= 8, $"{name} has {w.decorations.Count} decoration props; a room needs a choice of them");
        Assert.Equal(w.decorations.Count, w.decorations.Distinct().Count());
        // Clip names follow from the world's name in lower case: IceMine needs "music_icemine" and
        // "ambience_icemine". A missing clip gives null here and fails the comparison instead of
        // throwing.
        Assert.Equal("music_" + name.ToLowerInvariant(), w.sound.music?.Name);
        Assert.Equal("ambience_" + name.ToLowerInvariant(), w.sound.ambience?.Name);
        Assert.InRange(w.sound.musicVolume, 0.05f, 1f);
        Assert.InRange(w.sound.ambienceVolume, 0.05f, 1f);
        var table = _world.Resources.Load<LocalizationTable>(LocalizationTable.DefaultPath);
        foreach (var language in new[] { SupportedLanguages.Chinese, SupportedLanguages.English })
        {
            Assert.True(table.TryGet(w.wordID.ToString(), language, out var title) && title.Length > 0, $"{name} has no {language} title");
            // A title equal to its own word ID would be the bare key shown to the player, so it
            // counts as untranslated.
            Assert.NotEqual(w.wordID.ToString(), title);
        }
    }

    /// <summary>A level built in one world must play the same built in another: the same heights, the same layers.</summary>
    [Theory]
    [MemberData(nameof(Worlds))]
    public void AWorldsFloorAndWallBuildRoomsLikeEveryOtherWorlds(string name)
    {
        var w = Load(name);
        var floor = _world.Instantiate(w.floor!, Vector3.Zero, Quaternion.Identity);
        // Floor and wall are stretched as a level would stretch them, with the height left at 1,
        // so the heights and the wall's thickness below must hold for scaled pieces too.
        floor.Transform.LocalScale = new Vector3(9, 1, 24);
        var wall = _world.Instantiate(w.wall!, Vector3.Zero, Quaternion.Identity);
        wall.Transform.LocalScale = new Vector3(10, 1, 1);

        Assert.Equal("Ground", _world.Layers.LayerToName(floor.Layer));
        var floorColliders = floor.GetComponentsInChildren<Collider>();
        // Assert.All passes on an empty list, so a piece without colliders has to be caught first;
        // the same goes for the wall.
        Assert.NotEmpty(floorColliders);
        // Walking height is y = 0 in every world. A floor whose collider ended higher or lower
        // would shift everything that stands on it when worlds are swapped.
        Assert.All(floorColliders, c => Assert.Equal(0f, c.bounds.Max.Y, 2));

        var obstacles = _world.Layers.NameToLayer("Obstacles");
        var wallColliders = wall.GetComponentsInChildren<Collider>();
        Assert.NotEmpty(wallColliders);
        // Each collider under the wall is checked, not just the root's, since a single child on
        // another layer would let sight through. The top must be at 2.2 and the thickness 0.4, to
        // two decimals.
        Assert.All(wallColliders, c =>
        {
            Assert.True(c.GameObject.Layer == obstacles, $"{name}'s wall has a collider on \"{_world.Layers.LayerToName(c.GameObject.Layer)}\": sight would pass through it");
            Assert.Equal(2.2f, c.bounds.Max.Y, 2);
            Assert.Equal(0.4f, c.bounds.Size.Z, 2);
        });
    }

    [Theory]
    [MemberData(nameof(Rooms))]
    public void EveryRoomNamesItsWorldAndIsBuiltFromThatWorldsPiecesOnly(string room)
    {
        var level = _world.Resources.Load<GameObject>(room);
        var world = level.GetComponent<LevelWorld>()?.world;
        Assert.True(world != null, $"{room} names no world: give its root {{ \"type\": \"LevelWorld\", \"world\": {{ \"asset\": \"Worlds/...\" }} }}");
        // The room's raw JSON is searched, because piece paths are written there as text and the
        // loaded object need not keep them. Each path found must carry the name of the world that
        // the root's LevelWorld refers to.
        var text = File.ReadAllText(Path.Combine(LevelRun.ContentRoot, room + ".json"));
        foreach (Match m in WorldPiece().Matches(text))
            Assert.True(m.Groups[1].Value == world.name, $"{room} is in the {world.name} but uses {m.Value}");
    }

    [Fact]
    public void TheMenusWorldListNamesTheWorldsInOrderAndAgreesWithTheLevels()
    {
        using var menu = new MenuRun();
        var list = menu.Menu.worldNames;
        Assert.Equal(1, list[0].startLevel);
        for (var i = 0; i < list.Count; i++)
        {
            var entry = list[i];
            // Start levels must rise strictly, so no two worlds can claim the same first level.
            // The first entry has no predecessor and is let through by the index test.
            Assert.True(i == 0 || entry.startLevel > list[i - 1].startLevel, $"the menu's worlds are not in level order at {entry.worldName}");
            Assert.True(_world.Resources.Exists(WorldDefinition.PathOf(entry.worldName)), $"the menu names a world \"{entry.worldName}\" with no file");
            Assert.Equal(Load(entry.worldName).wordID, entry.wordID);
        }
        // Both sides are sorted before comparing, so this checks that the menu and the folder hold
        // the same names, with none missing or listed twice; the order was checked in the loop
        // above.
        Assert.Equal(WorldFiles.Worlds().Select(w => (string)w[0]).Order(), list.Select(e => e.worldName).Order());
        // The menu works out a level's world from the start levels, while the level file names its
        // own. The two must agree for each shipped level, or the menu would announce one world and
        // open another.
        foreach (var row in LevelRun.ShippedLevels())
        {
            var n = (int)row[0];
            var world = _world.Resources.Load<GameObject>($"Levels/Level_{n:000}").GetComponent<LevelWorld>()!.world!;
            Assert.Equal(MainMenuManager.WorldFor(list, n)!.worldName, world.name);
        }
    }

    [Theory]
    [MemberData(nameof(Worlds))]
    public void EveryWorldCanBeSeenInARoom(string name)
    {
        var sample = "Samples/" + name;
        // One shipped level in the world is enough, and the sample room is looked for only when
        // there is none. Levels that name no world are passed over here.
        var shipped = LevelRun.ShippedLevels().Any(l =>
            _world.Resources.Load<GameObject>($"Levels/Level_{(int)l[0]:000}").GetComponent<LevelWorld>()?.world?.name == name);
        Assert.True(shipped || _world.Resources.Exists(sample), $"the {name} has neither a shipped level nor a sample room {sample}");
    }

    /// <summary>
    /// Group 1 is the world's folder: "Prefabs/Worlds/Lab/Bench" yields "Lab". Paths outside
    /// Prefabs/Worlds do not match, so pieces shared between worlds are allowed in a room.
    /// </summary>
    [GeneratedRegex(@"Prefabs/Worlds/([A-Za-z]+)/[A-Za-z]+")]
    private static partial Regex WorldPiece();
}
