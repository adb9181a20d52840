namespace Haunt.Engine;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break at the rectangle's width.</summary>
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are not drawn.</summary>
    Truncate,
    Overflow,
}

public enum FontStyle
{
    Normal,
    Bold,
    Italic,
    BoldAndItalic,
}

/// <summary>
/// A text label. The string may mix Chinese and Latin letters; measuring and drawing them (and choosing the font
/// that has the glyphs) is the renderer's job, the model only carries the text and how to lay it out.
/// Labels do not catch the pointer unless asked (<see cref="Graphic.raycastTarget"/> starts false), so a score over
/// the play area never blocks the joystick.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";

    /// <summary>The font's resource name; empty is the game's default font.</summary>
    public string font = "";

    /// <summary>In canvas units.</summary>
    public int fontSize = 14;

    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    public float lineSpacing = 1f;

    /// <summary>Shrink (or grow) the font between the two sizes so the text fits its rectangle.</summary>
    public bool resizeTextForBestFit;

    public int resizeTextMinSize = 10;
    public int resizeTextMaxSize = 40;

    /// <summary>Whether markup such as &lt;color=#ff0000&gt; in the string is read as markup.</summary>
    public bool richText = true;

    public Text()
    {
        color = new Color(0.196f, 0.196f, 0.196f, 1f);
        raycastTarget = false;
    }

    /// <summary>The font size in screen pixels for the current window (before any best fit).</summary>
    public float ScreenFontSize => fontSize * (Canvas?.ScaleFactor ?? 1f);
}
