using System.Reflection;

namespace Haunt.Desktop;

/// <summary>
/// Finds the content folder: $HAUNT_CONTENT when set, else a "content" folder beside the program (a packaged game),
/// else the one the build recorded (running from the repository).
/// </summary>
public static class ContentFolder
{
    public const string EnvironmentVariable = "HAUNT_CONTENT";

    public static string Find()
    {
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env))
        {
            if (Directory.Exists(env)) return Path.GetFullPath(env);
            throw new DirectoryNotFoundException($"{EnvironmentVariable} names {env}, which is not a folder.");
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        var built = typeof(ContentFolder).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == "HauntContentRoot")?.Value;
        if (!string.IsNullOrEmpty(built) && Directory.Exists(built)) return Path.GetFullPath(built);
        throw new DirectoryNotFoundException(
            $"No content folder: set {EnvironmentVariable}, or put a content folder beside {AppContext.BaseDirectory}.");
    }
}
