namespace Haunt.Game;

/// <summary>One frame as the window drew it: 8-bit red, green, blue, alpha, row by row from the top.</summary>
public sealed record CapturedFrame(byte[] Rgba, int Width, int Height);

/// <summary>
/// Takes a picture of the screen for the screenshot share: asked in one frame, the picture is ready after that
/// frame has been drawn. Only a host with a window has one.
/// </summary>
public interface IScreenGrabber
{
    /// <summary>Asks for the next drawn frame.</summary>
    void Request();

    /// <summary>The frame asked for, once it is there (each frame is taken once).</summary>
    bool TryTake(out CapturedFrame frame);
}

/// <summary>
/// The folder the shared screenshot goes to on a computer (the user's pictures folder). Without one registered
/// the screenshot goes to the data folder.
/// </summary>
public sealed class SharedPicturesFolder
{
    public SharedPicturesFolder(string path) => this.path = path;

    public readonly string path;

    /// <summary>
    /// The user's pictures folder as the desktop names it: $XDG_PICTURES_DIR, else the XDG_PICTURES_DIR line of
    /// user-dirs.dirs in the configuration folder ("$HOME/Pictures"); null when neither names a folder that exists.
    /// </summary>
    public static string? FindXdgPictures(Func<string, string?> environment, Func<string, bool> folderExists, Func<string, string?> readFile)
    {
        var home = environment("HOME");
        var fromEnvironment = Expand(environment("XDG_PICTURES_DIR"), home);
        if (fromEnvironment != null && folderExists(fromEnvironment)) return fromEnvironment;
        var config = environment("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(config) && !string.IsNullOrEmpty(home)) config = Path.Combine(home, ".config");
        if (string.IsNullOrEmpty(config)) return null;
        var dirs = readFile(Path.Combine(config, "user-dirs.dirs"));
        if (dirs == null) return null;
        foreach (var raw in dirs.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            var folder = Expand(value, home);
            return folder != null && folderExists(folder) ? folder : null;
        }
        return null;
    }

    /// <summary>The user's pictures folder of this computer, or null.</summary>
    public static string? FindXdgPictures() => FindXdgPictures(Environment.GetEnvironmentVariable, Directory.Exists, ReadIfThere);

    private static string? ReadIfThere(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // Only "$HOME/..." and absolute paths count; a relative folder would land wherever the game was started.
    private static string? Expand(string? value, string? home)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        if (value.StartsWith("$HOME", StringComparison.Ordinal))
        {
            if (string.IsNullOrEmpty(home)) return null;
            value = home + value["$HOME".Length..];
        }
        return Path.IsPathRooted(value) ? value : null;
    }
}
