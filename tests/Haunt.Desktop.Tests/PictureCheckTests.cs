/*
 * Checks when PictureCheck calls a picture blank, which figures FrameStats derives from recorded
 * frames, and what the window icon's pixels look like. The picture tests share Fill and Set, which
 * build raw RGBA buffers of four bytes a pixel, row after row; the file-based ones write PNGs into
 * a temporary folder and delete it whatever the outcome. The work-figures test records work before
 * the period of each frame and marks the end of start-up once, after the first frame. The icon
 * test passes its pixels to the same PictureCheck.
 */
using Raylib_cs;

namespace Haunt.Desktop.Tests;

public class PictureCheckTests
{
    private static byte[] Fill(int w, int h, byte r, byte g, byte b)
    {
        var px = new byte[w * h * 4];
        for (var i = 0; i < w * h; i++)
        {
            px[i * 4] = r;
            px[i * 4 + 1] = g;
            px[i * 4 + 2] = b;
            px[i * 4 + 3] = 255;
        }
        return px;
    }

    /// <summary>
    /// Overwrites the colour of one pixel and leaves its alpha as Fill set it. In a picture 16
    /// wide, (3, 3) is pixel 51, so its bytes start at 204.
    /// </summary>
    private static void Set(byte[] px, int w, int x, int y, byte r, byte g, byte b)
    {
        var i = (y * w + x) * 4;
        px[i] = r;
        px[i + 1] = g;
        px[i + 2] = b;
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(24, 26, 38)] // the window's clear colour with nothing drawn on it
    [InlineData(255, 255, 255)]
    public void OneColourIsBlank(byte r, byte g, byte b)
    {
        var v = PictureCheck.Analyse(Fill(16, 16, r, g, b), 16, 16);
        Assert.True(v.Blank);
        Assert.Equal("every pixel has the same colour", v.Reason);
    }

    /// <summary>
    /// The pixels differ and the brightest channel is 24, so the verdict must come from the
    /// darkness rule and not from the one-colour rule; the reason text shows which one answered.
    /// With the 25 in AnythingDrawnCounts this pins the limit between 24 and 25.
    /// </summary>
    [Fact]
    public void DarkNoiseIsStillBlank()
    {
        var px = Fill(16, 16, 0, 0, 0);
        Set(px, 16, 3, 3, 20, 10, 5);
        Set(px, 16, 9, 1, 24, 24, 24);
        var v = PictureCheck.Analyse(px, 16, 16);
        Assert.True(v.Blank);
        Assert.Equal("every pixel is near black", v.Reason);
    }

    [Theory]
    [InlineData(0, 0, 0, 25, 0, 0)]       // one pixel just above the near-black level
    [InlineData(24, 26, 38, 240, 240, 240)] // a white label on the clear colour
    public void AnythingDrawnCounts(byte br, byte bg, byte bb, byte r, byte g, byte b)
    {
        // One pixel in 256 is enough, so a check that asked for a larger share of drawn pixels
        // would fail here.
        var px = Fill(16, 16, br, bg, bb);
        Set(px, 16, 8, 8, r, g, b);
        Assert.False(PictureCheck.Analyse(px, 16, 16).Blank);
    }

    /// <summary>
    /// The buffer is empty, so the verdict must be reached without reading a first pixel.
    /// </summary>
    [Fact]
    public void NoPixelsIsBlank() => Assert.True(PictureCheck.Analyse([], 0, 0).Blank);

    [Fact]
    public void AlphaIsIgnored()
    {
        var px = Fill(4, 4, 50, 60, 70);
        // Byte 3 is the alpha of the first pixel; a check that compared alpha would now see two
        // different pixels.
        px[3] = 0;
        Assert.True(PictureCheck.Analyse(px, 4, 4).Blank);
    }

    [Fact]
    public void ReadsPngFilesWrittenByTheGame()
    {
        var dir = Directory.CreateTempSubdirectory("haunt-png-").FullName;
        try
        {
            var blank = Path.Combine(dir, "blank.png");
            var drawn = Path.Combine(dir, "drawn.png");
            var image = Raylib.GenImageColor(64, 32, new Raylib_cs.Color(24, 26, 38, 255));
            Assert.True(Raylib.ExportImage(image, blank));
            // The blank file is already written, so drawing on the same image changes only the
            // second export.
            Raylib.ImageDrawRectangle(ref image, 10, 10, 20, 8, new Raylib_cs.Color(250, 200, 40, 255));
            Assert.True(Raylib.ExportImage(image, drawn));
            Raylib.UnloadImage(image);

            Assert.True(PictureCheck.AnalyseFile(blank).Blank);
            var v = PictureCheck.AnalyseFile(drawn);
            Assert.False(v.Blank);
            Assert.Equal((64, 32), (v.Width, v.Height));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AMissingOrBrokenFileIsAnIoError()
    {
        Assert.Throws<FileNotFoundException>(() => PictureCheck.AnalyseFile("/nonexistent/shot.png"));
        var junk = Path.GetTempFileName();
        try
        {
            File.WriteAllText(junk, "not a png");
            // ThrowsAny also accepts types derived from IOException, whereas Throws above wants
            // exactly FileNotFoundException.
            Assert.ThrowsAny<IOException>(() => PictureCheck.AnalyseFile(junk));
        }
        finally
        {
            File.Delete(junk);
        }
    }

    [Fact]
    public void TheCheckModeUsesItsOwnExitCodes()
    {
        var dir = Directory.CreateTempSubdirectory("haunt-png-").FullName;
        try
        {
            var blank = Path.Combine(dir, "blank.png");
            var image = Raylib.GenImageColor(8, 8, new Raylib_cs.Color(0, 0, 0, 255));
            Raylib.ExportImage(image, blank);
            Raylib.UnloadImage(image);
            Assert.Equal(ExitCodes.BlankPicture, Launcher.Run(["--check-picture", blank], TextWriter.Null, TextWriter.Null));
            // A file that cannot be read gives the general failure code, so a script can tell it
            // from a picture that is blank.
            Assert.Equal(ExitCodes.Failure, Launcher.Run(["--check-picture", Path.Combine(dir, "none.png")], TextWriter.Null, TextWriter.Null));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

public class FrameStatsTests
{
    /// <summary>
    /// With 1 to 100 ms recorded, rank p holds the value p. Interpolating between neighbours would
    /// give 50.5 for the median.
    /// </summary>
    [Fact]
    public void PercentilesUseTheNearestRank()
    {
        var stats = new FrameStats();
        for (var i = 1; i <= 100; i++) stats.RecordFrame(i);
        Assert.Equal(50, stats.Percentile(50));
        Assert.Equal(95, stats.Percentile(95));
        Assert.Equal(99, stats.Percentile(99));
        Assert.Equal(100, stats.Percentile(100));
    }

    [Fact]
    public void FramesPerSecondComesFromTheTotalTime()
    {
        var stats = new FrameStats();
        for (var i = 0; i < 30; i++) stats.RecordFrame(20);
        // 30 frames of 20 ms take 0.6 s, and 30 / 0.6 is 50.
        Assert.Equal(50, stats.FramesPerSecond, 6);
    }

    /// <summary>
    /// Rates over no frames must not divide by zero. The whole string is compared, so the order of
    /// the keys is fixed too, as is the absence of the work figures.
    /// </summary>
    [Fact]
    public void AnEmptyRunReportsZerosNotErrors()
    {
        var json = new FrameStats().ToJson("window");
        Assert.Equal("{\"fps\":0,\"p50_ms\":0,\"p95_ms\":0,\"p99_ms\":0,\"startup_ms\":0,\"frames\":0,\"mode\":\"window\"}", json);
    }

    [Fact]
    public void WorkIsReportedApartFromThePeriodAndTheFirstFrameIsLeftOut()
    {
        var stats = new FrameStats();
        // The first frame (start-up) works long; it belongs to startup_ms, not to the work figures.
        stats.RecordWork(300, 200);
        stats.RecordFrame(500);
        // Has to stand between the start-up frame and the loop. If the 500 ms of start-up work
        // counted, there would be 101 values and the nearest ranks would move to 51 and 96.
        stats.MarkFirstFrame();
        for (var i = 1; i <= 100; i++)
        {
            // Work of 1..100 ms, a quarter of it updating; every frame is paced to at least 16.7 ms.
            stats.RecordWork(i * 0.25, i * 0.75);
            stats.RecordFrame(Math.Max(16.7, i));
        }
        Assert.Equal(50, stats.WorkPercentile(50), 6);
        Assert.Equal(95, stats.WorkPercentile(95), 6);
        // The shares come out of the totals as well: 1262.5 ms of updating in 5050 ms of work is
        // 0.25.
        Assert.Equal(0.25, stats.UpdateShare, 6);
        Assert.Equal(0.75, stats.DrawShare, 6);
        // Frames 1 to 16 were recorded as 16.7 ms and do not count; 17 to 100 do, which makes 84.
        Assert.Equal(100 - 16, stats.SlowFrames); // 17 ms and up cannot be shown at 60 fps
        // Processor time depends on the machine, so only its sign can be checked.
        Assert.True(stats.ProcessorMsPerFrame >= 0);

        stats.Quality = "medium";
        stats.RenderScale = 0.75;
        stats.ResolutionStepsDown = 2;
        stats.ResolutionStepsUp = 1;
        var json = stats.ToJson("window");
        // The comma after a figure stops a longer number from matching, such as 50.5 or 500 for
        // 50.
        foreach (var key in new[] { "\"work_p50_ms\":50,", "\"work_p95_ms\":95,", "\"work_p99_ms\":99,", "\"update_share\":0.25,",
                     "\"draw_share\":0.75,", "\"cpu_ms_per_frame\":", "\"slow_frames\":84", "\"quality\":\"medium\"",
                     "\"render_scale\":0.75", "\"res_steps_down\":2", "\"res_steps_up\":1" })
            Assert.Contains(key, json, StringComparison.Ordinal);
    }
}

public class WindowIconTests
{
    [Fact]
    public unsafe void TheIconIsAGhostOnATransparentGround()
    {
        var image = Windowing.WindowIcon.Make();
        try
        {
            Assert.Equal((Windowing.WindowIcon.Size, Windowing.WindowIcon.Size), (image.Width, image.Height));
            Assert.Equal(Raylib_cs.PixelFormat.UncompressedR8G8B8A8, image.Format);
            // The span looks straight into Raylib's memory, so it may be used only until
            // UnloadImage runs. Four bytes a pixel holds because the format was checked just
            // before.
            var px = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4);
            var w = image.Width;
            Assert.Equal(0, px[3]);                        // corners stay clear
            Assert.Equal(255, px[(40 * w + 32) * 4 + 3]);  // the body is solid
            Assert.True(px[(28 * w + 24) * 4] < 100, "the left eye is missing");
            Assert.False(PictureCheck.Analyse(px, image.Width, image.Height).Blank);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
