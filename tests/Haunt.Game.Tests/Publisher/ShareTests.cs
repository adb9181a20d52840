/*
 * Tests the path a screenshot takes when it is shared: a frame is blended over it, TextureScale
 * resizes pictures, the result is written to a file, and a notice or the Android share sheet
 * follows. The first tests call the blend and the resampler directly on small flat or hand-made
 * pictures. The later ones build a Share, which sets up a world over a temporary data folder,
 * start a share through SDKManager and call Finish, because the share outlasts the call that
 * starts it. The last one checks how the desktop's pictures folder is looked up, with the
 * environment and the disk replaced by delegates.
 */
using Haunt.Engine;
using Color = Haunt.Engine.Color;

namespace Haunt.Game.Tests.Publisher;

/// <summary>The screenshot share: laying the frame over the screenshot, the resampler, saving and the share sheet.</summary>
public class ShareTests
{
    /// <summary>
    /// A flat picture: resizing it cannot change a colour, so a test that uses one sees just the
    /// blend, or a read from outside the pixels.
    /// </summary>
    private static PixelImage Filled(int w, int h, Color c)
    {
        var p = new PixelImage(w, h);
        Array.Fill(p.Pixels, c);
        return p;
    }

    /// <summary>
    /// Compares channel by channel within a tolerance, because blending and interpolation round in
    /// floating point; the default is tight enough to catch a wrong weight.
    /// </summary>
    private static void Near(Color expected, Color actual, float tolerance = 1e-5f)
    {
        Assert.InRange(actual.r, expected.r - tolerance, expected.r + tolerance);
        Assert.InRange(actual.g, expected.g - tolerance, expected.g + tolerance);
        Assert.InRange(actual.b, expected.b - tolerance, expected.b + tolerance);
        Assert.InRange(actual.a, expected.a - tolerance, expected.a + tolerance);
    }

    /// <summary>
    /// At overlay alpha 0.5 the weights add up to 1.25, not 1, so the third row expects (0.55, 0.4,
    /// 0.65) and an ordinary half-and-half mix would fail. The last row has sums of 1.25, 1.15 and
    /// 1.125, each held at 1. The result's alpha is 1 in each row.
    /// </summary>
    public static TheoryData<Color, Color, Color> Blends => new()
    {
        // screenshot, overlay, result
        { new Color(0.2f, 0.4f, 0.6f, 1f), new Color(0.9f, 0.1f, 0.3f, 1f), new Color(0.9f, 0.1f, 0.3f, 1f) },        // alpha 1 replaces
        { new Color(0.2f, 0.4f, 0.6f, 1f), new Color(0.9f, 0.1f, 0.3f, 0f), new Color(0.2f, 0.4f, 0.6f, 1f) },        // alpha 0 leaves it
        { new Color(0.2f, 0.4f, 0.6f, 1f), new Color(0.8f, 0.2f, 0.4f, 0.5f),                                          // 0.75 × screenshot + 0.5 × overlay
            new Color(0.75f * 0.2f + 0.4f, 0.75f * 0.4f + 0.1f, 0.75f * 0.6f + 0.2f, 1f) },
        { new Color(1f, 1f, 0.9f, 1f), new Color(1f, 0.8f, 0.9f, 0.5f), new Color(1f, 1f, 1f, 1f) },                  // past 1: held at 1
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void TheFrameIsLaidOverTheScreenshotByItsAlpha(Color screenshot, Color overlay, Color result)
    {
        using var world = PublisherWorld.Create();
        // The sizes differ on purpose: the result keeps the screenshot's 3 by 2, and the 2 by 2
        // overlay must be stretched to reach the third column, since each of the six pixels is
        // compared with the blend.
        var combined = SDKManager.Instance.CombineTextures(Filled(3, 2, screenshot), Filled(2, 2, overlay));
        Assert.Equal((3, 2), (combined.Width, combined.Height));
        foreach (var px in combined.Pixels) Near(result, px);
    }

    [Fact]
    public void ScalingTwoByTwoToFourByFourStepsAQuarterOfTheWayEachPixel()
    {
        // Red rises to the right and green rises with y, while blue is set in the far corner
        // alone, so its weight there is the product of the two steps. Pixel (2, 1) has tx 0.5 and
        // ty 0.25 and must come out as (0.5, 0.25, 0.125).
        var p = new PixelImage(2, 2);
        p.SetPixel(0, 0, new Color(0, 0, 0, 1));
        p.SetPixel(1, 0, new Color(1, 0, 0, 1));
        p.SetPixel(0, 1, new Color(0, 1, 0, 1));
        p.SetPixel(1, 1, new Color(1, 1, 1, 1));
        TextureScale.Bilinear(p, 4, 4);
        Assert.Equal((4, 4), (p.Width, p.Height));
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
            {
                // The step is the old size less one over the new size, here 1/4, so the last
                // column stops at 0.75 and does not reach the source's far edge.
                float tx = x / 4f, ty = y / 4f;
                Near(new Color(tx, ty, tx * ty, 1), p.GetPixel(x, y));
            }
    }

    [Fact]
    public void TheWorkersSlicesGiveTheSamePictureAsOneThread()
    {
        var source = new PixelImage(7, 5);
        // Red differs in each of the 35 source pixels, so a row that a slice skips or writes in
        // the wrong place shows up in the comparison.
        for (var i = 0; i < source.Pixels.Length; i++) source.Pixels[i] = new Color(i / 35f, (i * 7 % 35) / 35f, 0.5f, 1f);
        PixelImage Scaled(int cores, bool bilinear)
        {
            // Scaling changes the picture it is given, so each run works on a fresh copy of the
            // source pixels.
            var p = new PixelImage(7, 5);
            p.SetPixels(source.Pixels);
            // Cores is static and would carry over into other tests; the finally block puts it
            // back to 0 even when scaling throws.
            TextureScale.Cores = cores;
            try
            {
                if (bilinear) TextureScale.Bilinear(p, 23, 37);
                else TextureScale.Point(p, 23, 37);
            }
            finally
            {
                TextureScale.Cores = 0;
            }
            return p;
        }
        foreach (var bilinear in new[] { true, false })
        {
            // The single-core picture is the reference. The comparisons with it are exact, without
            // a tolerance, since splitting the rows must not change the arithmetic of any pixel.
            var one = Scaled(1, bilinear);
            // 37 rows in 8 slices leave rows over for the last slice, which runs on the calling thread.
            Assert.Equal(one.Pixels, Scaled(8, bilinear).Pixels);
            Assert.Equal(one.Pixels, Scaled(64, bilinear).Pixels); // more cores than rows: a slice a row
        }
    }

    [Fact]
    public void AFrameOnePixelWideOrHighIsStretchedNotReadPastItsEdge()
    {
        // With a single column there is no right-hand neighbour to blend with, and with a single
        // row none in the next row. The source is flat, so a value taken from anywhere else would
        // change the colour.
        var line = Filled(1, 3, new Color(0.5f, 0.25f, 1f, 1f));
        TextureScale.Bilinear(line, 4, 6);
        Assert.All(line.Pixels, px => Near(new Color(0.5f, 0.25f, 1f, 1f), px));
        var row = Filled(3, 1, Color.Red);
        TextureScale.Bilinear(row, 5, 2);
        Assert.All(row.Pixels, px => Near(Color.Red, px));
    }

    /// <summary>
    /// The height of 4 is valid, so the zero width alone has to cause the exception.
    /// </summary>
    [Fact]
    public void ScalingToNoPixelsIsRefused() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => TextureScale.Bilinear(Filled(2, 2, Color.Red), 0, 4));

    /// <summary>
    /// One world with its own data folder for a share test. The folders and services are registered
    /// before the content is attached and SDKManager is first asked for; the flags leave out the
    /// pictures folder or the content, to reach the fallback and the error path.
    /// </summary>
    private sealed class Share : IDisposable
    {
        public Share(StoreChannel channel = StoreChannel.Vivo, BuildPlatform platform = BuildPlatform.Desktop, bool withContent = true, bool withPictures = true)
        {
            World = PublisherWorld.Create(channel, platform);
            Directory.CreateDirectory(Data);
            World.Services.Register(new PersistentDataPath(Data));
            if (withPictures)
            {
                Directory.CreateDirectory(Pictures);
                World.Services.Register(new SharedPicturesFolder(Pictures));
            }
            if (withContent) ContentSetup.Attach(World, LevelRun.ContentRoot, GameAssembly.Assembly);
            Sdk = SDKManager.Instance;
        }

        public GameWorld World { get; }
        public SDKManager Sdk { get; }
        /// <summary>
        /// Property initialisers run before the constructor body, so the path is ready when the
        /// constructor creates the folder. The new Guid keeps tests that run side by side out of
        /// each other's files.
        /// </summary>
        public string Data { get; } = Path.Combine(Path.GetTempPath(), "haunt-share-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Lies inside Data, so the recursive delete in Dispose removes it too.
        /// </summary>
        public string Pictures => Path.Combine(Data, "MyPictures");

        /// <summary>Frames until the share has ended (it runs on a worker meanwhile).</summary>
        public void Finish()
        {
            // The sleep gives the worker real time between frames. The limit of 600 rounds, at
            // least about three seconds, turns a share that hangs into a failed assertion instead
            // of a test run that never ends.
            for (var i = 0; i < 600 && Sdk.IsSharing; i++)
            {
                HeadlessRunner.RunFrames(World, 1);
                Thread.Sleep(5);
            }
            Assert.False(Sdk.IsSharing, "the share did not end");
        }

        public void Dispose()
        {
            World.Dispose();
            Directory.Delete(Data, recursive: true);
        }
    }

    [Fact]
    public void OnAComputerTheFramedScreenshotIsSavedInThePicturesFolderAndANoticeSaysWhere()
    {
        using var share = new Share();
        share.Sdk.ShareScreenshot(Filled(90, 160, new Color(0.1f, 0.6f, 0.3f, 1f)));
        Assert.True(share.Sdk.IsSharing); // the frame goes on meanwhile
        share.Finish();
        var file = Path.Combine(share.Pictures, SDKManager.SharedFileName);
        var saved = PixelImage.Decode(File.ReadAllBytes(file));
        Assert.Equal((90, 160), (saved.Width, saved.Height));
        // The middle of the screenshot shows through the frame; its edge is the frame's colour.
        Near(new Color(0.1f, 0.6f, 0.3f, 1f), saved.GetPixel(45, 70), 0.04f);
        // The screenshot's own blue is 0.3, so a value above 0.7 at the edge has to come from the
        // frame.
        Assert.True(saved.GetPixel(1, 80).b > 0.7f, "no frame at the edge");
        // The frame picture is kept at the size of the screenshot it was laid over.
        Assert.Equal((90, 160), (share.Sdk.tempVignetting!.Width, share.Sdk.tempVignetting.Height));
        var notice = share.World.FindObjectOfType<ToastNotice>()!;
        Assert.Contains(file, notice.Showing, StringComparison.Ordinal);
        Assert.Contains(share.World.Log.Lines, l => l == "screenshot shared to " + file);

        share.Sdk.ShareScreenshot(Filled(30, 40, Color.Black)); // a second share replaces the file
        share.Finish();
        // A width of 30 shows that the content is new, and the single file name shows that no
        // numbered copy or temporary file stays behind.
        Assert.Equal(30, PixelImage.Decode(File.ReadAllBytes(file)).Width);
        Assert.Equal([SDKManager.SharedFileName], Directory.GetFiles(share.Pictures).Select(Path.GetFileName));
    }

    [Fact]
    public void WithoutAPicturesFolderTheScreenshotGoesToTheDataFolder()
    {
        // No SharedPicturesFolder is registered here, so the file lands directly in the data
        // folder, with no subfolder.
        using var share = new Share(withPictures: false);
        share.Sdk.ShareScreenshot(Filled(20, 20, Color.Gray));
        share.Finish();
        Assert.True(File.Exists(Path.Combine(share.Data, SDKManager.SharedFileName)));
    }

    [Fact]
    public void WithoutTheFramePictureTheShareOnlyLogsItsErrorLine()
    {
        // Without content the frame picture cannot be found. The share must still end, log one
        // error line and leave no file in the data folder or below it, so it has to fail before
        // anything is written.
        using var share = new Share(withContent: false);
        share.Sdk.ShareScreenshot(Filled(20, 20, Color.Gray));
        share.Finish();
        Assert.Single(share.World.Log.Lines, l => l.StartsWith("error: ShareScreenshot aborded => ", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(share.Data, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void OnThePhoneTheSavedFileGoesToTheShareSheet()
    {
        using var share = new Share(platform: BuildPlatform.Android);
        var android = share.World.Android();
        // These values stand in for the Java constants, so the expected calls below can show which
        // constant went into which argument.
        foreach (var field in new[] { "ACTION_SEND", "EXTRA_STREAM", "EXTRA_TEXT" })
            android.SetStaticField("android.content.Intent", field, "Intent." + field);
        share.Sdk.ShareScreenshot(Filled(20, 30, Color.Gray));
        share.Finish();
        // Share has registered a pictures folder here as well, yet on Android the file goes to
        // Pictures under the data folder.
        var path = Path.Combine(share.Data, "Pictures", SDKManager.SharedFileName);
        Assert.True(File.Exists(path)); // the folder is made on a fresh install
        // Keeps the calls that build and open the share sheet. startActivity is matched by its
        // method name, as its target need not begin with "android.".
        var calls = android.Calls.Where(c => c.Target.StartsWith("android.", StringComparison.Ordinal) || c.Method == "startActivity")
            .Select(c => c.Method + "(" + string.Join(", ", c.Args) + ")").ToArray();
        // The order is checked as well as the arguments: the intent is filled before the chooser
        // wraps it, and the chooser is what gets started.
        Assert.Equal([
            "<new>()",
            "setAction(Intent.ACTION_SEND)",
            "parse(file://" + path + ")",
            "putExtra(Intent.EXTRA_STREAM, android.net.Uri.parse())",
            "setType(image/jpeg)",
            "putExtra(Intent.EXTRA_TEXT, ShareText)",
            "createChooser(android.content.Intent, Share)",
            "startActivity(android.content.Intent.createChooser())",
        ], calls);
    }

    [Fact]
    public void AShareSheetThatFailsEndsInTheOneErrorLine()
    {
        using var share = new Share(platform: BuildPlatform.Android);
        // Only the last step is made to fail; the three constants are set so that the steps before
        // it have their values.
        share.World.Android().Failing.Add("startActivity");
        share.World.Android().SetStaticField("android.content.Intent", "ACTION_SEND", "send");
        share.World.Android().SetStaticField("android.content.Intent", "EXTRA_STREAM", "stream");
        share.World.Android().SetStaticField("android.content.Intent", "EXTRA_TEXT", "text");
        share.Sdk.ShareScreenshot(Filled(20, 30, Color.Gray));
        share.Finish();
        Assert.Single(share.World.Log.Lines, l => l.StartsWith("error: ShareScreenshot aborded => ", StringComparison.Ordinal));
    }

    [Fact]
    public void F12SharesTheNextDrawnFrameAndIsRefusedWhileThePrivateFormIsUp()
    {
        using var share = new Share();
        var grabber = new FakeGrabber();
        share.World.Services.Register<IScreenGrabber>(grabber);
        var form = share.World.CreateObject("Form");
        // The object is inactive while the field is added, so the field is already marked private
        // when it first becomes active.
        form.SetActive(false);
        form.AddComponent<InputField>().isPrivate = true;
        form.SetActive(true);
        share.Sdk.RequestScreenshotShare();
        // A refusal must leave no trace: no grab is requested and the share does not count as
        // running, otherwise the request after the form closes would be turned away too.
        Assert.Equal(0, grabber.Requests);
        Assert.False(share.Sdk.IsSharing);
        form.SetActive(false);
        share.Sdk.RequestScreenshotShare();
        share.Sdk.RequestScreenshotShare(); // one share at a time
        Assert.Equal(1, grabber.Requests);
        // The frame arrives after the request, as four bytes for each of 16 by 9 pixels. The share
        // stays open until then, and the saved width of 16 shows that this frame was the one
        // written.
        grabber.Frame = new CapturedFrame(Enumerable.Repeat((byte)200, 16 * 9 * 4).ToArray(), 16, 9);
        share.Finish();
        Assert.Equal(16, PixelImage.Decode(File.ReadAllBytes(Path.Combine(share.Pictures, SDKManager.SharedFileName))).Width);
    }

    /// <summary>
    /// Counts requests and hands over a frame once: TryTake returns false until the test sets
    /// Frame, and again after it has been taken.
    /// </summary>
    private sealed class FakeGrabber : IScreenGrabber
    {
        public int Requests;
        public CapturedFrame? Frame;

        public void Request() => Requests++;

        public bool TryTake(out CapturedFrame frame)
        {
            frame = Frame!;
            Frame = null;
            return frame != null;
        }
    }

    [Theory]
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/home/ana/Bilder")]
    [InlineData("/data/pics", "XDG_PICTURES_DIR=\"$HOME/Bilder\"\n", "/data/pics")]   // the environment first
    [InlineData(null, "# comment\nXDG_MUSIC_DIR=\"$HOME/Music\"\nXDG_PICTURES_DIR=\"/srv/photos\"\n", "/srv/photos")]
    [InlineData(null, "XDG_PICTURES_DIR=\"Pictures\"\n", null)]                        // relative: where would that be?
    [InlineData(null, "XDG_PICTURES_DIR=\"$HOME/Missing\"\n", null)]                   // not there
    [InlineData(null, null, null)]
    public void ThePicturesFolderIsTheOneTheDesktopNames(string? fromEnvironment, string? userDirs, string? expected)
    {
        // A null value in the dictionary reads the same as a variable that is not set, so a null
        // fromEnvironment sends the search on to the user-dirs text.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/ana", ["XDG_PICTURES_DIR"] = fromEnvironment };
        var folders = new HashSet<string> { "/home/ana/Bilder", "/data/pics", "/srv/photos" };
        // The reader answers for one path under HOME and gives null elsewhere. In the first case
        // $HOME/Bilder is expanded and found in the folder set; $HOME/Missing expands just as well
        // but is not in the set, so the answer is null.
        var found = SharedPicturesFolder.FindXdgPictures(k => env.GetValueOrDefault(k), folders.Contains,
            path => path == "/home/ana/.config/user-dirs.dirs" ? userDirs : null);
        Assert.Equal(expected, found);
    }
}
