using Haunt.Engine;

namespace Haunt.Desktop;

/// <summary>
/// <c>--validate</c>: checks the whole content folder the game would run (see <see cref="ContentFolder"/>) without
/// opening a window or touching the player's data, prints every fault as "file at path: problem" and the warnings
/// met on the way, and exits 1 when there is any fault.
/// </summary>
public static class ContentCheckCommand
{
    public static int Run(TextWriter output, TextWriter error, string? contentRoot = null)
    {
        string root;
        try
        {
            root = contentRoot ?? ContentFolder.Find();
        }
        catch (DirectoryNotFoundException ex)
        {
            error.WriteLine("error: " + ex.Message);
            return ExitCodes.Failure;
        }

        using var world = new GameWorld();
        world.Services.Register<IPreferences>(new MemoryPreferences());
        ContentValidation report;
        try
        {
            ContentSetup.Attach(world, root, Game.GameAssembly.Assembly, typeof(ContentCheckCommand).Assembly);
            report = Game.GameContentValidator.Validate(world);
            // The showcase is the desktop's own object file, built by path.
            if (world.Resources.Exists(Showcase.SceneShowcase.ResourcePath))
                ContentValidator.CheckObjectFile(world.Resources, Showcase.SceneShowcase.ResourcePath, report);
        }
        catch (ContentException ex)
        {
            // A file read while the content is set up (the layers, a data table) stops the check at once.
            output.WriteLine(ex.Message);
            output.WriteLine($"content: the check stopped at a file read while setting the content up ({root})");
            return ExitCodes.Failure;
        }

        foreach (var problem in report.Problems) output.WriteLine(problem.Message);
        foreach (var line in world.Log.Lines)
            if (line.StartsWith("warning:", StringComparison.Ordinal)) output.WriteLine(line);
        output.WriteLine(report.IsClean
            ? $"content: {report.FilesChecked} files checked, no faults ({root})"
            : $"content: {report.Problems.Count} {(report.Problems.Count == 1 ? "fault" : "faults")} in {report.FilesChecked} files checked ({root})");
        output.Flush();
        return report.IsClean ? ExitCodes.Ok : ExitCodes.Failure;
    }
}
