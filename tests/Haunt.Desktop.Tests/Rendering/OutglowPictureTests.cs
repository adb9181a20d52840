using System.Diagnostics;
using Raylib_cs;
using Xunit.Abstractions;

namespace Haunt.Desktop.Tests.Rendering;

/// <summary>
/// The outglow in a real window (under a virtual screen): level 3 drawn with the glow and without it (HAUNT_OUTGLOW=off)
/// differs in a soft band round the spirit fence, brighter the nearer the fence, and nowhere else that matters. Needs
/// xvfb-run and Mesa; where they are missing the case says so and checks nothing.
/// </summary>
public sealed class OutglowPictureTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("haunt-outglow-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    // Level 3 opens with the spirit fence across the screen, its field between these rows (540 × 960, high quality).
    private const int FenceTop = 190, FenceBottom = 287;
    private const int Reach = 55;

    [Fact]
    public void TheGlowBrightensABandRoundTheFenceFadingOutwardsAndLeavesTheRestOfThePictureAlone()
    {
        var on = Shoot("on");
        var off = Shoot("off");
        if (on == null || off == null) return;
        var (a, w, h) = on.Value;
        var (b, _, _) = off.Value;

        // Outside the fence and its glow (the interface included), at most a stray pixel or two differs.
        var stray = 0;
        var total = 0;
        for (var y = 0; y < h; y++)
        {
            if (y >= FenceTop - Reach && y < FenceBottom + Reach) continue;
            for (var x = 0; x < w; x++, total++)
                if (Math.Abs(Lum(a, w, x, y) - Lum(b, w, x, y)) > 0.08) stray++;
        }
        output.WriteLine($"{stray} of {total} pixels away from the fence differ");
        Assert.True(stray < total / 500, $"{stray} pixels away from the fence differ");

        // Just outside the fence the glow adds plenty of light, and less further out, above and below alike.
        foreach (var (near, far) in new[] { (FenceTop - 4, FenceTop - 40), (FenceBottom + 4, FenceBottom + 40) })
        {
            var nearGain = RowGain(a, b, w, near);
            var farGain = RowGain(a, b, w, far);
            output.WriteLine($"gain at row {near}: {nearGain:0.000}, at row {far}: {farGain:0.000}");
            Assert.True(nearGain > 0.15, $"the glow adds only {nearGain:0.000} beside the fence");
            Assert.InRange(farGain, 0.005, nearGain * 0.6);
        }
        // Inside the fence the glow adds nothing: it spills round objects, never over them.
        var inside = RowGain(a, b, w, (FenceTop + FenceBottom) / 2);
        Assert.InRange(inside, -0.03, 0.03);
    }

    /// <summary>How much brighter the glowing picture is along a row, in the middle of the screen, on average.</summary>
    private static double RowGain(byte[] a, byte[] b, int w, int y)
    {
        double sum = 0;
        for (var x = 120; x < w - 120; x++) sum += Lum(a, w, x, y) - Lum(b, w, x, y);
        return sum / (w - 240);
    }

    private (byte[] px, int w, int h)? Shoot(string outglow)
    {
        var path = Path.Combine(_dir, outglow + ".png");
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb == null)
        {
            output.WriteLine("xvfb-run is not installed here: nothing checked");
            return null;
        }
        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in new[] { "-a", "-s", "-screen 0 1280x1024x24", "dotnet", Path.Combine(AppContext.BaseDirectory, "Haunt.Desktop.dll"),
                     "--data-dir", Path.Combine(_dir, "data-" + outglow), "--level", "3", "--quality", "high", "--screenshot", path, "--after", "1.5" })
            start.ArgumentList.Add(arg);
        start.Environment["HAUNT_RESOLUTION_GUARD"] = "off";
        start.Environment["HAUNT_OUTGLOW"] = outglow;
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(3)), "the window run did not end");
        Assert.True(p.ExitCode == 0, $"the window run failed ({p.ExitCode}): {stderr.Result}");
        return Load(path);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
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

    private static double Lum(byte[] px, int w, int x, int y)
    {
        var i = (y * w + x) * 4;
        return (0.2126 * px[i] + 0.7152 * px[i + 1] + 0.0722 * px[i + 2]) / 255.0;
    }
}
