/*
 * Checks what a LevelWorld component applies to the running game, and that the menu dresses itself
 * from the same world definitions. The look tests build a small scene with Room, add a level
 * through PutLevel and run frames so that the change takes effect. The sound tests read the player
 * that WorldMusic.Of finds for a world, and look at its audio sources for volume and position. The
 * retry and menu tests use the shipped content through LevelRun and MenuRun instead of the
 * fixture.
 */
using System.Numerics;
using Haunt.Engine;
using Haunt.Game.Tests.UI;

namespace Haunt.Game.Tests.Worlds;

/// <summary>What naming a world does to a room: its light, sky and fog, and its loops, which carry on across rooms of that world.</summary>
public class WorldLookTests
{
    /// <summary>
    /// The values are unusual and differ from one another, so a field copied to the wrong place
    /// shows up. Both clips may be null, which gives a world without loops.
    /// </summary>
    private static WorldDefinition Fixture(AudioClip? music = null, AudioClip? ambience = null) => new()
    {
        name = "Test",
        light = new WorldLight { color = new Color(0.9f, 0.2f, 0.1f), intensity = 0.7f, rotation = new Vector3(30, 60, 0), ambient = new Color(0.1f, 0.3f, 0.5f) },
        air = new WorldAir { background = new Color(0.2f, 0.4f, 0.6f), fog = true, fogColor = new Color(0.5f, 0.5f, 0.5f), fogStart = 7, fogEnd = 9 },
        sound = new WorldSound { music = music, musicVolume = 0.6f, ambience = ambience, ambienceVolume = 0.3f },
    };

    /// <summary>
    /// One second of silence: 22050 samples at 22050 Hz in one channel. The tests only compare
    /// clips by identity, so the content does not matter.
    /// </summary>
    private static AudioClip Tone(string name) => AudioClip.Create(name, new float[22050], 1, 22050);

    /// <summary>
    /// The light is flagged as the main one and the camera tagged MainCamera, so that the level's
    /// look has a light and a camera to find. The caller owns the returned world and must dispose
    /// it.
    /// </summary>
    private static (GameWorld world, Light sun, Camera camera) Room()
    {
        var world = new GameWorld();
        var sun = world.CreateObject("Sun").AddComponent<Light>();
        sun.isMainLight = true;
        var cam = world.CreateObject("Camera");
        cam.Tag = "MainCamera";
        return (world, sun, cam.AddComponent<Camera>());
    }

    /// <summary>
    /// The definition is assigned while the level is still detached, so it is already there when
    /// the component enters the scene.
    /// </summary>
    private static GameObject PutLevel(GameWorld world, WorldDefinition def)
    {
        var level = world.CreateDetached("Level");
        level.AddComponent<LevelWorld>().world = def;
        world.Scenes.ActiveScene.AddRoots([level]);
        return level;
    }

    [Fact]
    public void ARoomTakesItsWorldsLightSkyAndFog()
    {
        var (world, sun, camera) = Room();
        using var _ = world;
        var def = Fixture();
        PutLevel(world, def);
        HeadlessRunner.RunFrames(world, 1);

        Assert.Equal(def.light.color, sun.color);
        Assert.Equal(0.7f, sun.intensity);
        // The angles have been through a quaternion and back, so they are compared by distance
        // with a small tolerance.
        Assert.True(Vector3.Distance(new Vector3(30, 60, 0), sun.Transform.Rotation.ToEuler()) < 0.01f);
        var s = world.RenderSettings;
        Assert.Equal(def.light.ambient, s.ambientLight);
        Assert.True(s.fog);
        Assert.Equal((def.air.fogColor, 7f, 9f), (s.fogColor, s.fogStartDistance, s.fogEndDistance));
        Assert.Equal(def.air.background, camera.backgroundColor);
    }

    [Fact]
    public void WhenTheRoomGoesTheWorldWideLookIsGivenBack()
    {
        var (world, _, _) = Room();
        using var __ = world;
        // Taken before the level enters, so these are the world's own settings. The frame after
        // Destroy lets the removal take effect before they are compared.
        var before = (world.RenderSettings.ambientLight, world.RenderSettings.fog, world.RenderSettings.fogColor);
        var level = PutLevel(world, Fixture());
        HeadlessRunner.RunFrames(world, 1);
        world.Destroy(level);
        HeadlessRunner.RunFrames(world, 1);
        Assert.Equal(before, (world.RenderSettings.ambientLight, world.RenderSettings.fog, world.RenderSettings.fogColor));
    }

    [Fact]
    public void ANewLoopFadesInAndAnotherWorldsLoopsReplaceIt()
    {
        var (world, _, _) = Room();
        using var __ = world;
        var (a, b, wind) = (Tone("a"), Tone("b"), Tone("wind"));
        PutLevel(world, Fixture(a, wind));
        HeadlessRunner.RunFrames(world, 2);
        var player = WorldMusic.Of(world);
        Assert.Same(a, player.Music);
        Assert.Same(wind, player.Ambience);
        var music = player.GetComponentsInChildren<AudioSource>().Single(s => s.clip == a);
        // Two frames are about 0.03 s, so the volume must have left zero but be at most half of
        // its target of 0.6. Two seconds later it must have arrived there.
        Assert.InRange(music.volume, 0.001f, 0.3f); // still fading in
        HeadlessRunner.RunSeconds(world, 2f);
        Assert.Equal(0.6f, music.volume, 3);

        // The new clips must be reported at once, with no frame run in between, and a null
        // ambience has to clear the old wind rather than leave it playing.
        player.Play(b, 0.5f, null, 0f);
        Assert.Same(b, player.Music);
        Assert.Null(player.Ambience);
    }

    /// <summary>A retry reloads the scene: the mansion's waltz must not start again from its first note every time.</summary>
    [Fact]
    public void TheLoopsPlayOnThroughARetryInTheSameWorld()
    {
        using var run = new LevelRun(1, autoplay: false);
        HeadlessRunner.RunSeconds(run.World, 2f);
        var player = WorldMusic.Of(run.World);
        Assert.Equal("music_mansion", player.Music?.Name);
        var source = player.GetComponentsInChildren<AudioSource>().First(s => s.clip == player.Music);
        var before = source.time;
        run.Game.RestartLevel();
        HeadlessRunner.RunSeconds(run.World, 0.5f);
        Assert.NotSame(run.Game, null);
        // It must be the very same source object, not a new one playing the same clip. About 2 s
        // had played before the restart, so a loop begun again would stand at 0.5 s at most and
        // fail the time check below.
        Assert.Same(source, WorldMusic.Of(run.World).GetComponentsInChildren<AudioSource>().First(s => s.clip == player.Music));
        Assert.True(source.time > before, $"the music went back from {before:0.00} s to {source.time:0.00} s");
    }

    /// <summary>
    /// Indexes 9 and 10 pin the border between the first two worlds, and 60 pins that a high index
    /// still gets the Museum.
    /// </summary>
    public static TheoryData<int, string> MenuWorlds => new()
    {
        { 0, "Mansion" }, { 9, "Mansion" }, { 10, "Wilds" }, { 18, "IceMine" }, { 23, "Lab" }, { 34, "Museum" }, { 60, "Museum" },
    };

    [Theory]
    [MemberData(nameof(MenuWorlds))]
    public void TheMenuDressesItselfInTheWorldOfTheNextLevelAndPlaysItsMusic(int levelIndex, string world)
    {
        using var run = new MenuRun(levelIndex);
        var shown = run.World.FindObjectOfType<MenuWorld>()!.shownWorld;
        Assert.Equal(world, shown?.name);
        Assert.Equal(shown!.air.background, run.World.MainCamera!.backgroundColor);
        Assert.Equal(shown.palette.accent, run.Menu.worldText!.color);
        var player = WorldMusic.Of(run.World);
        Assert.Equal("music_" + world.ToLowerInvariant(), player.Music?.Name);
        // The menu takes only the music of the world it shows; its ambience belongs to the rooms
        // and must stay silent here.
        Assert.Null(player.Ambience);
    }
}
