using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The folder where the game keeps its files (the skins file), the same folder the stored preferences
/// live in. The host registers it as a service; without it nothing is written to disk.
/// </summary>
public sealed class PersistentDataPath
{
    public PersistentDataPath(string path) => this.path = path;

    /// <summary>The folder, without a trailing separator.</summary>
    public readonly string path;

    public static string? Of(GameWorld world) => world.Services.TryGet<PersistentDataPath>()?.path;
}
