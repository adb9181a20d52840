using System.Numerics;
using System.Runtime.CompilerServices;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// One world of the game as content describes it (content/Worlds/&lt;World&gt;.json): the pieces its rooms are
/// built from, its decoration props, its light, sky and fog, and its music and ambient sound. A level takes
/// all of it by naming the world once, with a <see cref="LevelWorld"/> on its root.
/// </summary>
public sealed class WorldDefinition : IAsset
{
    /// <summary>Where world files live: "Worlds/" followed by the world's name.</summary>
    public const string Folder = "Worlds/";

    /// <summary>The world's name for designers and logs ("Mansion"); the menu finds the file by it.</summary>
    public string name = "";

    /// <summary>The word the menu shows as the world's title.</summary>
    public WordIDs wordID;

    /// <summary>The floor slab of this world (top at y = 0, scaled in x and z to size a room).</summary>
    public GameObject? floor;

    /// <summary>The wall of this world (2.2 high, scaled in x for its length, on the obstacle layer).</summary>
    public GameObject? wall;

    /// <summary>The props that make a room of this world look lived in.</summary>
    public List<GameObject> decorations = new();

    public WorldPalette palette = new();
    public WorldLight light = new();
    public WorldAir air = new();
    public WorldSound sound = new();

    /// <summary>The resource path of a world's file.</summary>
    public static string PathOf(string worldName) => Folder + worldName;

    [ModuleInitializer]
    internal static void RegisterLoader() => ContentRecords.RegisterLoader<WorldDefinition>();
}

/// <summary>The colours a world is recognised by; the menu dresses itself in them.</summary>
public sealed class WorldPalette
{
    /// <summary>The ground the rooms stand on.</summary>
    public Color ground = new(0.42f, 0.29f, 0.23f, 1f);

    public Color wall = new(0.35f, 0.33f, 0.44f, 1f);

    /// <summary>The colour that marks the world out (the menu's world title is written in it).</summary>
    public Color accent = new(1f, 0.83f, 0.3f, 1f);
}

/// <summary>The main light of a world's rooms and the light that reaches everything.</summary>
public sealed class WorldLight
{
    public Color color = new(1f, 0.91f, 0.79f, 1f);

    /// <summary>0 is dark; about 1 is a plain sunny room.</summary>
    public float intensity = 1.15f;

    /// <summary>Where the light shines from, as Euler degrees of the light object (x is its height above the floor).</summary>
    public Vector3 rotation = new(52f, -35f, 0f);

    public Color ambient = new(0.36f, 0.35f, 0.47f, 1f);
}

/// <summary>What lies behind and between the walls: the colour of the empty sky and the fog that fades into it.</summary>
public sealed class WorldAir
{
    /// <summary>The camera's clear colour: what shows where no floor or wall is.</summary>
    public Color background = new(0.11f, 0.09f, 0.19f, 1f);

    public bool fog;
    public Color fogColor = new(0.11f, 0.09f, 0.19f, 1f);

    /// <summary>World units from the camera: clear up to the start, fully fogged at the end.</summary>
    public float fogStart = 20f;
    public float fogEnd = 60f;
}

/// <summary>The loops that play under a world's rooms.</summary>
public sealed class WorldSound
{
    public AudioClip? music;

    /// <summary>0 to 1.</summary>
    public float musicVolume = 0.5f;

    /// <summary>The room's own sound under the music (wind, water, machines).</summary>
    public AudioClip? ambience;

    /// <summary>0 to 1.</summary>
    public float ambienceVolume = 0.4f;
}
