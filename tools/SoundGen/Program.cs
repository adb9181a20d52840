using System.Reflection;
using Haunt.Engine;

namespace Haunt.Tools.SoundGen;

/// <summary>
/// Writes every effect of <see cref="SoundSynth"/> to content/Sounds as a 16-bit WAV file. Run it after tuning an
/// effect and commit the files: the game loads them like any other sound, and a test checks they are current.
/// Usage: dotnet run --project tools/SoundGen [-- OUTPUT_FOLDER]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine(ContentRoot(), "Sounds");
        Directory.CreateDirectory(folder);
        foreach (var name in SoundSynth.Names)
        {
            var samples = SoundSynth.Render(name);
            var path = Path.Combine(folder, name + ".wav");
            File.WriteAllBytes(path, WavFile.Write16(samples, 1, SoundSynth.SampleRate));
            Console.WriteLine($"{path}  {samples.Length / (float)SoundSynth.SampleRate:0.00} s");
        }
        return 0;
    }

    private static string ContentRoot() =>
        typeof(Program).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "HauntContentRoot")?.Value
        ?? throw new InvalidOperationException("the build did not record where the content folder is");
}
