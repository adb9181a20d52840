using Raylib_cs;

namespace Haunt.Desktop.Windowing;

/// <summary>The window's icon: the little ghost, drawn in code so no picture file is needed for it.</summary>
internal static class WindowIcon
{
    public const int Size = 64;

    public static void Apply()
    {
        var image = Make();
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>The icon as an RGBA image (the caller unloads it); needs no window.</summary>
    public static Image Make()
    {
        const int size = Size;
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        var body = new Raylib_cs.Color(240, 244, 255, 255);
        var eye = new Raylib_cs.Color(30, 34, 60, 255);
        // A round head over a wavy hem, two eyes.
        Raylib.ImageDrawCircle(ref image, 32, 28, 22, body);
        Raylib.ImageDrawRectangle(ref image, 10, 28, 44, 22, body);
        for (var i = 0; i < 4; i++) Raylib.ImageDrawCircle(ref image, 15 + i * 11, 50, 6, body);
        Raylib.ImageDrawCircle(ref image, 24, 28, 4, eye);
        Raylib.ImageDrawCircle(ref image, 40, 28, 4, eye);
        return image;
    }
}
