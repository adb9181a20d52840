namespace Haunt.Engine;

/// <summary>Where the player's progress lives: the --data-dir folder, else $XDG_DATA_HOME/haunt, else ~/.local/share/haunt.</summary>
public static class DataFolder
{
    public static string Resolve(string? overridePath) =>
        Resolve(overridePath, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same choice with the environment and the home folder given (tests change neither of the process).</summary>
    internal static string Resolve(string? overridePath, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(overridePath)) return Path.GetFullPath(overridePath);
        // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored, so the folder never depends on the working directory.
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "haunt");
        return Path.Combine(home, ".local", "share", "haunt");
    }
}
