/*
 * Guards the layering of the projects: the engine must not depend on the game, the desktop host or
 * Raylib, and the game must not depend on the host or Raylib. One test reads the references of the
 * compiled engine, the other searches the project files as text. TestPaths finds those files from
 * a content path stored in the test assembly's metadata.
 */
using System.Reflection;

namespace Haunt.Engine.Tests;

public class ArchitectureTests
{
    [Fact]
    public void EngineReferencesNeitherTheGameNorRaylib()
    {
        var refs = typeof(GameWorld).Assembly.GetReferencedAssemblies().Select(a => a.Name ?? "").ToArray();
        Assert.DoesNotContain(refs, n => n.StartsWith("Haunt.Game", StringComparison.Ordinal));
        Assert.DoesNotContain(refs, n => n.StartsWith("Haunt.Desktop", StringComparison.Ordinal));
        Assert.DoesNotContain(refs, n => n.Contains("Raylib", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void EngineProjectFileDeclaresNoForbiddenReference()
    {
        // The C# compiler drops references that no code uses, so one that is merely declared shows
        // up here and not in the compiled assembly.
        var root = TestPaths.RepoRoot;
        var csproj = File.ReadAllText(Path.Combine(root, "src", "Haunt.Engine", "Haunt.Engine.csproj"));
        Assert.DoesNotContain("Haunt.Game", csproj, StringComparison.Ordinal);
        Assert.DoesNotContain("Raylib", csproj, StringComparison.OrdinalIgnoreCase);
        var game = File.ReadAllText(Path.Combine(root, "src", "Haunt.Game", "Haunt.Game.csproj"));
        Assert.DoesNotContain("Raylib", game, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Haunt.Desktop", game, StringComparison.Ordinal);
    }
}

internal static class TestPaths
{
    public static string ContentRoot
    {
        get
        {
            var meta = typeof(TestPaths).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == "HauntContentRoot")?.Value;
            return meta ?? throw new InvalidOperationException("content root unknown");
        }
    }

    /// <summary>
    /// The trailing separator must go first: GetDirectoryName of "/repo/content/" is
    /// "/repo/content", but of "/repo/content" it is "/repo".
    /// </summary>
    public static string RepoRoot => Path.GetDirectoryName(ContentRoot.TrimEnd('/', '\\'))!;
}
