using System.Numerics;

namespace Haunt.Engine;

/// <summary>How a canvas is placed on the screen. Only screen-space overlay is drawn today.</summary>
public enum CanvasRenderMode
{
    ScreenSpaceOverlay,
}

/// <summary>
/// The root of a user-interface tree, drawn over the 3D scene and covering the whole window. Its objects are
/// laid out by their <see cref="RectTransform"/> in canvas units: the window size divided by
/// <see cref="ScaleFactor"/> (a <see cref="CanvasScaler"/> on the same object chooses it), y up, origin at the
/// bottom-left. Canvases are drawn and hit in <see cref="sortingOrder"/> (higher on top; on a tie the canvas
/// enabled last is on top). A canvas below another canvas is not a root of its own: its objects belong to the
/// outer one.
/// </summary>
[DisallowMultiple]
public sealed class Canvas : Behaviour
{
    public CanvasRenderMode renderMode = CanvasRenderMode.ScreenSpaceOverlay;

    /// <summary>Higher draws later, on top, and gets the pointer first.</summary>
    public int sortingOrder;

    /// <summary>Used when there is no enabled <see cref="CanvasScaler"/> on the object.</summary>
    public float scaleFactor = 1f;

    [RuntimeState] internal int enableSerial;

    /// <summary>Canvas units to screen pixels.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = GetComponent<CanvasScaler>();
            var screen = ScreenSize;
            var s = scaler is { Enabled: true } ? scaler.ScaleFor(screen) : scaleFactor;
            return s > 1e-6f ? s : 1f;
        }
    }

    /// <summary>The window in pixels, as the input of this frame reports it.</summary>
    public Vector2 ScreenSize => World.Input.ScreenSize;

    /// <summary>The canvas in canvas units (the window divided by the scale).</summary>
    public Vector2 Size => ScreenSize / ScaleFactor;

    /// <summary>True when no enabled canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true }) return false;
            return true;
        }
    }

    /// <summary>A canvas point (units, y up) in screen pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint)
    {
        var s = ScaleFactor;
        return new Vector2(canvasPoint.X * s, ScreenSize.Y - canvasPoint.Y * s);
    }

    /// <summary>A screen point (pixels, y down) in canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPoint)
    {
        var s = ScaleFactor;
        return new Vector2(screenPoint.X / s, (ScreenSize.Y - screenPoint.Y) / s);
    }

    /// <summary>A canvas rectangle in screen pixels (top-left origin).</summary>
    public Rect CanvasToScreen(Rect canvasRect)
    {
        var s = ScaleFactor;
        return new Rect(canvasRect.x * s, ScreenSize.Y - canvasRect.yMax * s, canvasRect.width * s, canvasRect.height * s);
    }

    /// <summary>
    /// Fills <paramref name="into"/> with the canvas's drawable graphics, back to front (parents before children,
    /// siblings in order), skipping inactive objects and disabled graphics. Clears the list first; allocates nothing
    /// once the list has grown.
    /// </summary>
    public void CollectGraphics(List<Graphic> into)
    {
        into.Clear();
        Collect(Transform, into);
    }

    private static void Collect(Transform t, List<Graphic> into)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic { IsActiveAndEnabled: true } g) into.Add(g);
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), into);
    }

    protected override void OnEnable() => World.Ui.Register(this);

    protected override void OnDisable() => World.Ui.Unregister(this);
}

/// <summary>How a <see cref="CanvasScaler"/> picks the scale.</summary>
public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.scaleFactor"/> pixels whatever the window.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps close to <see cref="CanvasScaler.referenceResolution"/> units.</summary>
    ScaleWithScreenSize,
}

/// <summary>How a window of another shape than the reference is matched.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blend between matching the width (0) and the height (1).</summary>
    MatchWidthOrHeight,

    /// <summary>The whole reference area stays visible; the canvas grows on one axis.</summary>
    Expand,

    /// <summary>The canvas never exceeds the reference on either axis; part of it is cut off.</summary>
    Shrink,
}

/// <summary>
/// Sizes a canvas from a reference resolution, so one layout (made for 720 × 1280) fits any window.
/// With width/height matching the scale is a blend in log space: 2^lerp(log2(w / refW), log2(h / refH), match).
/// </summary>
[DisallowMultiple]
public sealed class CanvasScaler : Behaviour
{
    public CanvasScaleMode uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution = new(720, 1280);
    public ScreenMatchMode screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height.</summary>
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Pixels per unit in constant-pixel-size mode.</summary>
    public float scaleFactor = 1f;

    /// <summary>The scale for a window of this size (pixels per canvas unit).</summary>
    public float ScaleFor(Vector2 screen)
    {
        if (uiScaleMode == CanvasScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        var sx = screen.X / referenceResolution.X;
        var sy = screen.Y / referenceResolution.Y;
        return screenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            _ => MathF.Pow(2f, MathX.Lerp(MathF.Log2(sx), MathF.Log2(sy), matchWidthOrHeight)),
        };
    }
}
