using Haunt.Engine;
using Color = Haunt.Engine.Color;

namespace Haunt.Game;

/// <summary>
/// The screenshot share: the frame picture laid over the screenshot, saved as "sharedScreenshot.jpg" and handed to
/// the phone's share sheet (on a computer: saved in the pictures folder, and a notice says where). Composing,
/// encoding and writing run on a worker, so a share never holds up a frame; the end of it (the share sheet, the
/// notice, the log) comes back in the frame update. Any failure ends in one error line and nothing else.
/// </summary>
public sealed partial class SDKManager
{
    public const string SharedFileName = "sharedScreenshot.jpg";

    /// <summary>The frame laid over every shared screenshot (a PNG with transparency).</summary>
    public const string ShareFrameResource = "Publisher/ShareFrame";

    private const string IntentClass = "android.content.Intent";

    /// <summary>The frame overlay; read from <see cref="ShareFrameResource"/> on the first share.</summary>
    private PixelImage? img_vignetting;

    /// <summary>The overlay scaled to the last screenshot's size (replaced on each share).</summary>
    public PixelImage? tempVignetting;

    private Task<string>? _share;
    private bool _frameAsked;

    /// <summary>True from a share's start until its end has been reported.</summary>
    public bool IsSharing => _share != null || _frameAsked;

    /// <summary>
    /// Lays <paramref name="vignettingTexture"/>, scaled to the screenshot's size, over <paramref name="baseTexture"/>
    /// into a new picture. An overlay colour is weighted by its own alpha a and the screenshot below it by 1 − a²:
    /// alpha 1 replaces the screenshot, 0 leaves it, 0.5 gives 0.75 × screenshot + 0.5 × overlay. Those weights can
    /// add up to more than 1 (a light overlay over a light screenshot), so each channel is held to 0..1 rather than
    /// left to overflow into the file.
    /// </summary>
    public PixelImage CombineTextures(PixelImage baseTexture, PixelImage vignettingTexture)
    {
        ArgumentNullException.ThrowIfNull(baseTexture);
        if (vignettingTexture == null)
            throw new InvalidOperationException($"there is no frame picture to lay over the screenshot ({ShareFrameResource})");
        var overlay = new PixelImage(vignettingTexture.Width, vignettingTexture.Height);
        overlay.SetPixels(vignettingTexture.Pixels);
        tempVignetting = overlay;
        TextureScale.Bilinear(overlay, baseTexture.Width, baseTexture.Height);
        var result = new PixelImage(baseTexture.Width, baseTexture.Height);
        result.SetPixels(baseTexture.Pixels);
        var px = result.Pixels;
        var over = overlay.Pixels;
        for (var i = 0; i < px.Length; i++)
        {
            var o = over[i];
            var a = o.a;
            var keep = 1f - a * a;
            var p = px[i];
            px[i] = new Color(
                MathX.Clamp01(p.r * keep + o.r * a),
                MathX.Clamp01(p.g * keep + o.g * a),
                MathX.Clamp01(p.b * keep + o.b * a),
                MathX.Clamp01(p.a * keep + o.a * a));
        }
        return result;
    }

    /// <summary>Composes, saves and shares a screenshot; returns at once (see the class).</summary>
    public void ShareScreenshot(PixelImage screenshot) => StartShare(() => screenshot);

    /// <summary>Shares a frame the window drew; turning its bytes into a picture is the worker's job too.</summary>
    public void ShareScreenshot(CapturedFrame frame) => StartShare(() => PixelImage.FromRgba32(frame.Rgba, frame.Width, frame.Height));

    /// <summary>
    /// The player asked to share what is on screen (the desktop's F12): the next drawn frame is taken and shared.
    /// Refused while a private field (the identity form) is on screen, so no identity number lands in a picture.
    /// </summary>
    public void RequestScreenshotShare()
    {
        if (IsSharing) return;
        if (World.Ui.PrivateTextShown)
        {
            AndroidUtils.MakeToast(LocalizedLabel.TextOf(World, WordIDs.ShareRefusedPrivate));
            return;
        }
        var grabber = World.Services.TryGet<IScreenGrabber>();
        if (grabber == null)
        {
            World.Log.Info("there is no screen to take a picture of; nothing is shared");
            return;
        }
        grabber.Request();
        _frameAsked = true;
    }

    private void StartShare(Func<PixelImage> screenshot)
    {
        if (_share != null)
        {
            World.Log.Info("a screenshot is being shared already; this one is left out");
            return;
        }
        string path;
        string? framePath = null;
        try
        {
            path = SharePath();
            if (img_vignetting == null && World.HasResources && World.Resources.TryFullPath(ShareFrameResource, ".png", out var full)) framePath = full;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            World.Log.Error("ShareScreenshot aborded => " + ex.Message);
            return;
        }
        var overlay = img_vignetting;
        _share = Task.Run(() =>
        {
            if (overlay == null && framePath != null && File.Exists(framePath)) overlay = img_vignetting = PixelImage.Decode(File.ReadAllBytes(framePath));
            var combined = CombineTextures(screenshot(), overlay!);
            WriteReplacing(path, combined.EncodeToJpg());
            return path;
        });
    }

    /// <summary>Called by the frame update: takes an asked-for frame, and reports a finished share.</summary>
    private void UpdateShare()
    {
        if (_frameAsked && World.Services.TryGet<IScreenGrabber>() is { } grabber && grabber.TryTake(out var frame))
        {
            _frameAsked = false;
            ShareScreenshot(frame);
        }
        if (_share is not { IsCompleted: true } done) return;
        _share = null;
        try
        {
            var path = done.GetAwaiter().GetResult();
            if (Version.IsAndroid()) OpenShareSheet(path);
            else
            {
                World.Log.Info("screenshot shared to " + path);
                AndroidUtils.MakeToast(SavedNotice(LocalizedLabel.TextOf(World, WordIDs.ScreenshotSaved), path));
            }
        }
        catch (Exception ex)
        {
            World.Log.Error("ShareScreenshot aborded => " + ex.Message);
            if (!Version.IsAndroid()) AndroidUtils.MakeToast(LocalizedLabel.TextOf(World, WordIDs.ScreenshotFailed));
        }
    }

    /// <summary>The notice of a saved screenshot; it names the file even when the word has no place for it.</summary>
    internal static string SavedNotice(string word, string path) =>
        word.Contains("{0}", StringComparison.Ordinal)
            ? string.Format(System.Globalization.CultureInfo.InvariantCulture, word, path)
            : word + " " + path;

    /// <summary>
    /// Where the shared screenshot goes: on the phone, "Pictures" in the data folder (made if missing, or no share
    /// could ever start on a fresh install); on a computer, the user's pictures folder, else the data folder.
    /// </summary>
    private string SharePath()
    {
        var data = PersistentDataPath.Of(World) ?? throw new InvalidOperationException("the game has no data folder to save the screenshot in");
        string folder;
        if (Version.IsAndroid()) folder = Path.Combine(data, "Pictures");
        else folder = World.Services.TryGet<SharedPicturesFolder>()?.path ?? data;
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, SharedFileName);
    }

    // An earlier screenshot is replaced whole: a reader never finds half of the new one.
    private static void WriteReplacing(string path, byte[] bytes)
    {
        var temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The phone's share sheet with the saved file.</summary>
    private void OpenShareSheet(string path)
    {
        var bridge = World.Services.TryGet<IAndroidBridge>() ?? throw new InvalidOperationException("there is no Android bridge");
        var intent = bridge.CreateObject(IntentClass);
        intent.Call("setAction", StaticOf(bridge, "ACTION_SEND"));
        var uri = bridge.CallStatic("android.net.Uri", "parse", "file://" + path) ?? throw new InvalidOperationException("the file's address could not be made");
        intent.Call("putExtra", StaticOf(bridge, "EXTRA_STREAM"), uri);
        // The file is a JPEG, and a share target reads the type it is told.
        intent.Call("setType", "image/jpeg");
        intent.Call("putExtra", StaticOf(bridge, "EXTRA_TEXT"), "ShareText");
        var chooser = bridge.CallStatic(IntentClass, "createChooser", intent, "Share") ?? throw new InvalidOperationException("the share sheet could not be made");
        var activity = bridge.GetStaticObject(SDKInterfaceAndroid.PlayerClass, SDKInterfaceAndroid.CurrentActivityField)
            ?? throw new InvalidOperationException("there is no current activity");
        activity.Call("startActivity", chooser);
    }

    private static object StaticOf(IAndroidBridge bridge, string field) =>
        bridge.GetStaticField(IntentClass, field) ?? throw new InvalidOperationException($"{IntentClass}.{field} is missing");
}
