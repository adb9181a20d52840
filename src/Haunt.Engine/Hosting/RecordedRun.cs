using System.Reflection;

namespace Haunt.Engine;

/// <summary>
/// What a run that can be replayed pins down besides its input: the clock (it moves with the run's frames from a
/// start date the log keeps), the device's region, and the data folder's files as the run found them.
/// The host, the test harnesses and the replay all set runs up through here, so they agree.
/// </summary>
public static class RecordedRun
{
    /// <summary>Data-folder files larger than this are not kept in a log (they are no progress file).</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>Registers the clock and the region a log's header names (replacing what was there).</summary>
    public static void PinServices(GameWorld world, InputLogHeader header)
    {
        world.Services.Register<IClock>(new FrameClock(world.Time, header.ClockUtc, header.LocalOffset));
        world.Services.Register<IDeviceRegion>(new FixedRegion(header.Region));
    }

    /// <summary>
    /// The header of a new recording of this world: the code fingerprint of the given assemblies (the engine's is
    /// always among them), the content's, the seed, how the run was launched, the region of this machine and a clock
    /// starting now.
    /// </summary>
    public static InputLogHeader NewHeader(GameWorld world, LaunchOptions options, string? contentRoot, string input, params Assembly[] gameCode)
    {
        var clock = FrameClock.StartingNow(world.Time);
        var region = world.Services.TryGet<IDeviceRegion>()?.RegionName ?? new SystemRegion().RegionName;
        return new InputLogHeader
        {
            Build = BuildFingerprint.Version(gameCode.Length > 0 ? gameCode[0] : typeof(GameWorld).Assembly),
            Code = CodeFingerprint(gameCode),
            Content = contentRoot != null && Directory.Exists(contentRoot) ? BuildFingerprint.Content(contentRoot) : "",
            Seed = world.Random.Seed,
            Input = input,
            Level = options.Level,
            LevelFile = options.LevelFile,
            FromStart = options.FromStart,
            Channel = options.Channel,
            Quality = options.Quality,
            WindowWidth = options.WindowWidth,
            WindowHeight = options.WindowHeight,
            Region = region,
            ClockUtc = clock.UtcStart,
            LocalOffset = clock.LocalOffset,
        };
    }

    /// <summary>The fingerprint of the engine and the given game assemblies.</summary>
    public static string CodeFingerprint(params Assembly[] gameCode) =>
        BuildFingerprint.Code([typeof(GameWorld).Assembly, .. gameCode.Where(a => a != typeof(GameWorld).Assembly)]);

    /// <summary>
    /// The files of a data folder a run starts from: its progress and settings, not its log, its input logs, files set
    /// aside as broken, or anything large. Files that cannot be read are left out.
    /// </summary>
    public static IReadOnlyList<InputLogFile> SnapshotDataFolder(string folder)
    {
        var files = new List<InputLogFile>();
        if (!Directory.Exists(folder)) return files;
        var names = Directory.GetFiles(folder);
        Array.Sort(names, StringComparer.Ordinal);
        foreach (var path in names)
        {
            var name = Path.GetFileName(path);
            if (name.StartsWith("haunt.log", StringComparison.Ordinal) || name.EndsWith(InputLog.Extension, StringComparison.Ordinal)
                || name.Contains(".corrupt-", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal))
                continue;
            try
            {
                if (new FileInfo(path).Length > MaxFileBytes) continue;
                files.Add(new InputLogFile(name, File.ReadAllBytes(path)));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // A file we cannot read is one the run could not have read either.
            }
        }
        return files;
    }

    /// <summary>Writes a log's data-folder files into a (fresh) folder, so a replay starts where the recorded run did.</summary>
    public static void RestoreDataFolder(string folder, IReadOnlyList<InputLogFile> files)
    {
        Directory.CreateDirectory(folder);
        foreach (var f in files)
        {
            // The header's reader accepts plain names only: nothing lands outside the folder.
            File.WriteAllBytes(Path.Combine(folder, Path.GetFileName(f.Name)), f.Bytes);
        }
    }
}
