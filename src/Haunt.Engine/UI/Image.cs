namespace Haunt.Engine;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    Simple,
    Sliced,
    Tiled,

    /// <summary>Only part of the image shows, by <see cref="Image.fillAmount"/> (bars, timers, radial wipes).</summary>
    Filled,
}

/// <summary>The shape of a filled image's reveal.</summary>
public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial90,
    Radial180,
    Radial360,
}

/// <summary>
/// A picture (or a plain coloured rectangle when no sprite is named) on a canvas. The sprite is a resource name
/// the renderer loads; the model only carries it.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The sprite's resource name; empty draws a plain rectangle in the colour.</summary>
    public string sprite = "";

    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;

    /// <summary>
    /// Where a fill starts. Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial90: the corner,
    /// 0 bottom-left then clockwise. Radial180 and Radial360: the edge, 0 bottom, 1 left, 2 top, 3 right.
    /// </summary>
    public int fillOrigin;

    /// <summary>0 shows nothing, 1 the whole image; kept within 0..1 when read through <see cref="FillFraction"/>.</summary>
    public float fillAmount = 1f;

    public bool fillClockwise = true;

    /// <summary>Keep the sprite's own proportions inside the rectangle.</summary>
    public bool preserveAspect;

    /// <summary>The part to draw: <see cref="fillAmount"/> clamped for filled images, 1 otherwise.</summary>
    public float FillFraction => type == ImageType.Filled ? MathX.Clamp01(fillAmount) : 1f;

    /// <summary>
    /// For horizontal and vertical fills, the part of the rectangle (in screen pixels) that shows; the whole
    /// rectangle for other types. Radial fills are the renderer's to cut.
    /// </summary>
    public Rect FilledScreenRect
    {
        get
        {
            var r = RectTransform.ScreenRect;
            if (type != ImageType.Filled) return r;
            var f = FillFraction;
            switch (fillMethod)
            {
                case FillMethod.Horizontal:
                    var w = r.width * f;
                    return fillOrigin == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                case FillMethod.Vertical:
                    var h = r.height * f;
                    // Screen y grows downward: a fill from the bottom keeps the lower part.
                    return fillOrigin == 1 ? new Rect(r.x, r.y, r.width, h) : new Rect(r.x, r.yMax - h, r.width, h);
                default:
                    return r;
            }
        }
    }
}
