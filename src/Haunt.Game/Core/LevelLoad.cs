using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Builds the level in play from its file. A level that cannot be built (a content error in it or in a
/// prefab it uses, or a top object without a <see cref="LevelView"/>) is logged and put on the world's
/// <see cref="ContentErrorNotice"/>, which the error panel shows with the way back to the menu.
/// </summary>
public static class LevelLoad
{
    /// <summary>The level's live copy, or null when it could not be built (the notice says why).</summary>
    public static LevelView? Build(GameWorld world, string path)
    {
        var template = Template(world, path, out var error);
        if (template == null)
        {
            world.Log.Error($"the level cannot be built: {error!.Message}");
            ContentErrorNotice.Of(world).Show(error, blocksPlay: true);
            return null;
        }
        // An error shown over an earlier copy (a failed reload before a restart) no longer holds.
        ContentErrorNotice.Of(world).Clear();
        var copy = world.Instantiate(template);
        copy.Name = template.Name;
        return copy.GetComponent<LevelView>();
    }

    /// <summary>The level's template, or null with the content error that stops it.</summary>
    public static GameObject? Template(GameWorld world, string path, out ContentException? error)
    {
        error = null;
        try
        {
            var template = world.Resources.Load<GameObject>(path);
            if (template.GetComponent<LevelView>() != null) return template;
            error = new ContentException(ContentJson.DisplayName(path), "$.components", "a level's top object needs a LevelView");
        }
        catch (ContentException ex)
        {
            error = ex;
        }
        return null;
    }
}
