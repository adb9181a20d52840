using System.Reflection;
using Haunt.Engine;

namespace Haunt.Tools.SoundGen;

/// <summary>
/// Writes every sound of <see cref="SoundSynth"/> (the effects and the worlds' loops) to content/Sounds as a 16-bit
/// mono WAV file at the sound's own sample rate. Run it after tuning a sound and commit the files: the game loads them like any other sound, and a test checks they are current.
/// Usage: dotnet run --project tools/SoundGen [-- OUTPUT_FOLDER]
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var folder = args.Length > 0 ? args[0] : Path.Combine(ContentRoot(), "Sounds");
        Directory.CreateDirectory(folder);
        foreach (var name in SoundSynth.AllNames)
        {
            var samples = SoundSynth.Render(name);
            var rate = SoundSynth.SampleRateOf(name);
            var path = Path.Combine(folder, name + ".wav");
            var bytes = WavFile.Write16(samples, 1, rate);
            File.WriteAllBytes(path, bytes);
            Console.WriteLine($"{path}  {samples.Length / (float)rate:0.00} s, {rate} Hz, {bytes.Length / 1024} KB");
        }
        return 0;
    }

    private static string ContentRoot() =>
        typeof(Program).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "HauntContentRoot")?.Value
        ?? throw new InvalidOperationException("the build did not record where the content folder is");
}
