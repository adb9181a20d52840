using System.Numerics;
using Haunt.Engine;
using Raylib_cs;
using EngineColor = Haunt.Engine.Color;
using RayColor = Raylib_cs.Color;
using Image = Haunt.Engine.Image;

namespace Haunt.Desktop.UI;

/// <summary>
/// Draws the user-interface model over the scene: root canvases back to front, each canvas's graphics parents
/// first, clipped by their masks. Images are sprites or plain shapes in their effective colour (so button tints,
/// fading groups and the joystick's idle and active looks show as the model sets them); labels are laid out by
/// <see cref="TextLayout"/> and drawn glyph by glyph. Allocates nothing per frame once its lists have grown.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    /// <summary>Sprite names drawn as shapes (see <see cref="TextureLibrary"/>), for rings, knobs and rounded panels.</summary>
    public const string CircleSprite = "Builtin/Circle";
    public const string RingSprite = "Builtin/Ring";
    public const string RoundedSprite = "Builtin/Rounded";

    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new(256);
    private readonly List<StyledGlyph> _glyphs = new(256);
    private readonly TextLayout _layout = new();
    private readonly FontLibrary _fonts;
    private readonly TextureLibrary _textures;

    /// <summary>Call with the window open; <paramref name="bake"/> is the font started before it opened.</summary>
    public UiPainter(FontBake? bake, string contentRoot, Log log)
    {
        _fonts = new FontLibrary(bake, contentRoot, log);
        _textures = new TextureLibrary(contentRoot, log);
    }

    public void Draw(GameWorld world)
    {
        world.Ui.GetCanvasesInDrawOrder(_canvases);
        for (var c = 0; c < _canvases.Count; c++)
        {
            _canvases[c].CollectGraphics(_graphics);
            for (var i = 0; i < _graphics.Count; i++)
            {
                var g = _graphics[i];
                try
                {
                    DrawGraphic(g);
                }
                catch (Exception ex) when (ex is not OutOfMemoryException)
                {
                    // One broken element must not take the whole interface (or the game) down with it.
                    Raylib.EndScissorMode();
                    world.Log.WarningOnce($"could not draw {g}: {ex.Message}");
                }
            }
        }
    }

    private void DrawGraphic(Graphic g)
    {
        var colour = g.EffectiveColor;
        if (colour.a <= 0.002f) return;
        var clipped = RectMask.TryGetClip(g.GameObject, out var clip);
        if (clipped)
        {
            if (clip.width <= 0 || clip.height <= 0) return;
            Raylib.BeginScissorMode((int)MathF.Floor(clip.x), (int)MathF.Floor(clip.y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
        }
        switch (g)
        {
            case Image image:
                DrawImage(image, colour);
                break;
            case Text text:
                DrawText(text, colour, clipped ? clip : null);
                break;
        }
        if (clipped) Raylib.EndScissorMode();
    }

    // ----- images -----

    private void DrawImage(Image image, EngineColor colour)
    {
        var tint = ToRay(colour);
        var full = image.RectTransform.ScreenRect;
        var radial = image.type == ImageType.Filled && image.fillMethod is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360;
        if (radial)
        {
            DrawRadial(image, full, tint);
            return;
        }
        var r = image.FilledScreenRect;
        if (r.width <= 0 || r.height <= 0) return;
        var look = _textures.Get(image.sprite);
        switch (look.Shape)
        {
            case SpriteShape.Rectangle:
                Raylib.DrawRectangleRec(ToRay(r), tint);
                return;
            case SpriteShape.Circle:
                Raylib.DrawEllipse((int)r.Center.X, (int)r.Center.Y, r.width / 2f, r.height / 2f, tint);
                return;
            case SpriteShape.Ring:
                var radius = MathF.Min(r.width, r.height) / 2f;
                Raylib.DrawRing(r.Center, radius * 0.82f, radius, 0f, 360f, 64, tint);
                return;
            case SpriteShape.Rounded:
                Raylib.DrawRectangleRounded(ToRay(r), 0.35f, 8, tint);
                return;
        }
        var tex = look.Texture;
        // The source is the part of the picture the fill leaves showing.
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        if (full.width > 0 && full.height > 0 && image.type == ImageType.Filled)
        {
            var u0 = (r.x - full.x) / full.width;
            var v0 = (r.y - full.y) / full.height;
            src = new Rectangle(u0 * tex.Width, v0 * tex.Height, r.width / full.width * tex.Width, r.height / full.height * tex.Height);
        }
        else if (image.type == ImageType.Tiled)
        {
            // Tiles keep the picture's own size (one texel per canvas unit): the source runs past the texture and repeats.
            var scale = image.Canvas?.ScaleFactor ?? 1f;
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            src = new Rectangle(0, 0, r.width / scale, r.height / scale);
        }
        var dst = r;
        if (image.preserveAspect && image.type != ImageType.Tiled && tex.Height > 0 && r.height > 0)
        {
            var aspect = (float)tex.Width / tex.Height;
            var w = MathF.Min(r.width, r.height * aspect);
            var h = w / aspect;
            dst = new Engine.Rect(r.Center.X - w / 2f, r.Center.Y - h / 2f, w, h);
        }
        Raylib.DrawTexturePro(tex, src, ToRay(dst), Vector2.Zero, 0f, tint);
    }

    private static void DrawRadial(Image image, Engine.Rect r, RayColor tint)
    {
        var f = image.FillFraction;
        if (f <= 0f) return;
        var span = image.fillMethod switch
        {
            FillMethod.Radial90 => 90f,
            FillMethod.Radial180 => 180f,
            _ => 360f,
        };
        // Screen angles run clockwise from +x because y grows downward: bottom is 90, left 180, top 270.
        var start = (image.fillOrigin % 4) switch
        {
            0 => 90f,
            1 => 180f,
            2 => 270f,
            _ => 0f,
        };
        var sweep = span * f * (image.fillClockwise ? 1f : -1f);
        var radius = MathF.Min(r.width, r.height) / 2f;
        Raylib.DrawCircleSector(r.Center, radius, start, start + sweep, 64, tint);
    }

    // ----- labels -----

    /// <param name="clip">The mask's rectangle: lines wholly outside it are not drawn (a long legal text scrolls under one).</param>
    private void DrawText(Text label, EngineColor colour, Engine.Rect? clip)
    {
        var field = label.GetComponentInParent<InputField>();
        var caret = field is { IsFocused: true } && ReferenceEquals(field.textComponent, label);
        if (string.IsNullOrEmpty(label.text) && !caret) return;
        RichText.Parse(label.text, label.richText && !caret, _glyphs);
        if (_glyphs.Count == 0 && !caret) return;
        var box = label.RectTransform.ScreenRect;
        var scale = label.Canvas?.ScaleFactor ?? 1f;
        var size = label.fontSize * scale;
        var metrics = _fonts.For(size);
        _layout.Layout(_glyphs, box, size, label.lineSpacing, label.alignment,
            wrap: label.horizontalOverflow == HorizontalWrapMode.Wrap,
            truncate: label.verticalOverflow == VerticalWrapMode.Truncate,
            metrics, label.resizeTextForBestFit, label.resizeTextMinSize * scale, label.resizeTextMaxSize * scale);
        size = _layout.PixelSize;
        var face = _fonts.For(size);
        var bold = label.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        var baseTint = ToRay(colour);
        var lines = _layout.Lines;
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            if (clip is { } c && (line.Y + _layout.LineHeight < c.y || line.Y > c.yMax)) continue;
            var x = line.X;
            var y = line.Y + (_layout.LineHeight - size) / 2f;
            for (var i = line.Start; i < line.End; i++)
            {
                var g = _glyphs[i];
                if (g.codepoint != ' ')
                {
                    var tint = g.hasColour ? ToRay(new EngineColor(g.colour.r, g.colour.g, g.colour.b, g.colour.a * colour.a)) : baseTint;
                    var at = new Vector2(MathF.Round(x), MathF.Round(y));
                    Raylib.DrawTextCodepoint(face.Font, g.codepoint, at, size, tint);
                    if (bold) Raylib.DrawTextCodepoint(face.Font, g.codepoint, at + new Vector2(MathF.Max(1f, size / 28f), 0f), size, tint);
                }
                x += face.Advance(g.codepoint, size);
            }
        }
        if (caret && lines.Count > 0) DrawCaret(lines[^1], size, baseTint);
    }

    /// <summary>A blinking bar after the text of the field being typed into (half a second on, half off).</summary>
    private void DrawCaret(TextLine last, float size, RayColor tint)
    {
        if (Raylib.GetTime() % 1.0 >= 0.5) return;
        var x = MathF.Round(last.X + last.Width + 1f);
        var top = last.Y + (_layout.LineHeight - size) / 2f;
        Raylib.DrawRectangleRec(new Rectangle(x, top, MathF.Max(1f, size / 14f), size), tint);
    }

    private static Rectangle ToRay(Engine.Rect r) => new(r.x, r.y, r.width, r.height);

    private static RayColor ToRay(EngineColor c) => new(
        (byte)(Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.a, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        _fonts.Dispose();
        _textures.Dispose();
    }
}
