using System.Reflection;

namespace Haunt.Engine;

/// <summary>
/// Sets a world up to run from content files: its <see cref="Resources"/>, the scene source that reads
/// the build list, the layer names and collision pairs of "Settings/Layers" (when the folder has them),
/// the component types content may name, and whatever other parts of the game read from content at
/// start-up, registered with <see cref="AddStartupStep"/>.
/// </summary>
public static class ContentSetup
{
    private static readonly object Gate = new();
    private static readonly List<Action<GameWorld>> Steps = new();
    private static readonly List<string> RootKeys = new() { "solution" };

    /// <summary>
    /// Points the world at a content folder (found by <see cref="ContentLocator"/> when none is given),
    /// registers the component types of the given assemblies and runs the start-up steps in the order
    /// they were added. Call once, before the first scene loads.
    /// </summary>
    public static Resources Attach(GameWorld world, string? contentRoot = null, params Assembly[] componentAssemblies)
    {
        foreach (var a in componentAssemblies) ComponentTypes.Register(a);
        var resources = new Resources(world, contentRoot ?? ContentLocator.Find());
        world.Resources = resources;
        world.Scenes.Source = new ContentSceneSource(resources);
        // Layer names first: objects and masks in every content file name their layers.
        if (resources.Exists(LayerSettings.ResourcePath)) LayerSettings.Load(world, resources);
        Action<GameWorld>[] steps;
        lock (Gate) steps = Steps.ToArray();
        foreach (var step in steps) step(world);
        return resources;
    }

    /// <summary>
    /// Adds work that every <see cref="Attach"/> runs once the world has its resources and layers, e.g.
    /// reading a data table. Register from a module initializer; a step
    /// may throw <see cref="ContentException"/> for a broken file, which fails the attach.
    /// </summary>
    public static void AddStartupStep(Action<GameWorld> step)
    {
        lock (Gate)
            if (!Steps.Contains(step)) Steps.Add(step);
    }

    /// <summary>
    /// Lets the top of a prefab or level file carry a block of data for the game ("solution" always may);
    /// object loading ignores it and the game reads it with <see cref="Resources.LoadJson"/>.
    /// </summary>
    public static void AllowRootKey(string key)
    {
        lock (Gate)
            if (!RootKeys.Contains(key)) RootKeys.Add(key);
    }

    internal static bool IsRootDataKey(string key)
    {
        lock (Gate) return RootKeys.Contains(key);
    }

    internal static string[] RootDataKeys
    {
        get { lock (Gate) return RootKeys.ToArray(); }
    }
}
