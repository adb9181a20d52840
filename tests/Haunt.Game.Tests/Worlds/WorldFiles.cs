using Haunt.Game.Tests;

namespace Haunt.Game.Tests.Worlds;

/// <summary>The world files and sample rooms in content/Worlds and content/Samples, for tables of cases.</summary>
internal static class WorldFiles
{
    public static string Folder => Path.Combine(LevelRun.ContentRoot, "Worlds");

    /// <summary>Every world's name, from the files content/Worlds/&lt;World&gt;.json.</summary>
    public static IEnumerable<object[]> Worlds() =>
        Directory.GetFiles(Folder, "*.json").Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).Select(n => new object[] { n! });

    /// <summary>The resource path of every sample room ("Samples/Wilds").</summary>
    public static IEnumerable<object[]> SampleRooms()
    {
        var folder = Path.Combine(LevelRun.ContentRoot, "Samples");
        if (!Directory.Exists(folder)) return [];
        return Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension)
            .Order(StringComparer.Ordinal).Select(n => new object[] { "Samples/" + n });
    }
}
