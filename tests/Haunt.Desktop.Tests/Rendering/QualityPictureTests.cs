using System.Diagnostics;
using Raylib_cs;
using Xunit.Abstractions;

namespace Haunt.Desktop.Tests.Rendering;

/// <summary>
/// The game in a real window (under a virtual screen) at every picture quality: the level still draws, lit and with
/// its outlines, and the interface stays sharp whatever the 3D scene's internal resolution. Needs xvfb-run and Mesa;
/// where they are missing (a machine that never installed them) the cases say so and check nothing.
/// </summary>
public sealed class QualityPictureTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("haunt-quality-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Level 4 has a highlighted body (the outline's cyan) and the restart button top left.
    private const int Level = 4;
    private static readonly (int r, int g, int b) OutlineColour = (0x7F, 0xE7, 0xFF);
    private static readonly (int x0, int y0, int x1, int y1) ButtonBox = (15, 15, 100, 100);

    [Theory]
    [InlineData("low")]
    [InlineData("medium")]
    [InlineData("high")]
    public void The_level_draws_lit_and_outlined_and_the_interface_stays_sharp(string quality)
    {
        var shot = Path.Combine(_dir, quality + ".png");
        if (!Shoot(quality, shot)) return;
        var (px, w, h) = Load(shot);
        Assert.Equal((540, 960), (w, h));
        Assert.False(PictureCheck.Analyse(px, w, h).Blank, "the picture is blank");

        // Lit: neither dark nor washed out, with faces turned to and from the light told apart.
        var (mean, spread) = Luminance(px, w, 0, 120, w, h - 120);
        output.WriteLine($"{quality}: scene luminance {mean:0.000} ± {spread:0.000}");
        Assert.InRange(mean, 0.15, 0.75);
        Assert.True(spread > 0.05, $"the scene is flat ({spread:0.000}): is it lit?");

        var outline = CountNear(px, w, h, OutlineColour, 45);
        output.WriteLine($"{quality}: {outline} outline pixels");
        Assert.True(outline >= 25, $"only {outline} pixels of the outline's colour");

        // Sharp: the button's label steps from dark to light within a pixel or two, as drawn at the window's size.
        var step = SteepestStep(px, w, ButtonBox);
        output.WriteLine($"{quality}: steepest step in the button {step:0.000}");
        Assert.True(step > 0.7, $"the interface is soft ({step:0.000}): drawn at the scene's resolution?");
    }

    private bool Shoot(string quality, string path)
    {
        var game = Path.Combine(AppContext.BaseDirectory, "Haunt.Desktop.dll");
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            output.WriteLine("xvfb-run is not installed here: nothing checked");
            return false;
        }
        var start = new ProcessStartInfo(xvfb)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", game, "--data-dir", Path.Combine(_dir, "data-" + quality),
                     "--level", Level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--quality", quality, "--screenshot", path, "--after", "1.5" })
            start.ArgumentList.Add(a);
        // The quality's own resolution, whatever the machine's load does to the frame times.
        start.Environment["HAUNT_RESOLUTION_GUARD"] = "off";
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(3)), "the window run did not end");
        Assert.True(p.ExitCode == 0, $"the window run failed ({p.ExitCode}): {stderr.Result}");
        Assert.True(File.Exists(path), "no screenshot was written");
        return true;
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static unsafe (byte[] px, int w, int h) Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            return (new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray(), image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static double Lum(byte[] px, int i) => (0.2126 * px[i] + 0.7152 * px[i + 1] + 0.0722 * px[i + 2]) / 255.0;

    private static (double mean, double spread) Luminance(byte[] px, int w, int x0, int y0, int x1, int y1)
    {
        double sum = 0, sq = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
            for (var x = x0; x < x1; x++)
            {
                var l = Lum(px, (y * w + x) * 4);
                sum += l;
                sq += l * l;
                n++;
            }
        var mean = sum / n;
        return (mean, Math.Sqrt(Math.Max(0, sq / n - mean * mean)));
    }

    private static int CountNear(byte[] px, int w, int h, (int r, int g, int b) c, int tolerance)
    {
        var n = 0;
        for (var i = 0; i < w * h * 4; i += 4)
            if (Math.Abs(px[i] - c.r) + Math.Abs(px[i + 1] - c.g) + Math.Abs(px[i + 2] - c.b) <= tolerance) n++;
        return n;
    }

    private static double SteepestStep(byte[] px, int w, (int x0, int y0, int x1, int y1) box)
    {
        var best = 0.0;
        for (var y = box.y0; y < box.y1; y++)
            for (var x = box.x0; x < box.x1 - 1; x++)
                best = Math.Max(best, Math.Abs(Lum(px, (y * w + x) * 4) - Lum(px, (y * w + x + 1) * 4)));
        return best;
    }
}
