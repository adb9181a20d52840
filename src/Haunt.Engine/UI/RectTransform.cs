using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Placement of a user-interface object inside its parent's rectangle, beside the object's
/// <see cref="Transform"/> (whose local scale, x and y, scales the rectangle about its pivot, children included).
/// <para>
/// The anchors (fractions of the parent rectangle) give a reference box; <see cref="sizeDelta"/> is how much
/// bigger than that box the rectangle is, and <see cref="anchoredPosition"/> is where the pivot sits relative
/// to the pivot's point in the box. Equal anchors make a fixed-size element; spread anchors stretch with the parent.
/// </para>
/// The parent rectangle is the parent's RectTransform, or the whole canvas when the parent has none (or this
/// object carries the root canvas). Rectangles are worked out when read, so a resized window or a changed
/// setting shows at once; reading allocates nothing.
/// <para>
/// The transform's local position follows the pivot (relative to the parent's pivot, in canvas units), and moving
/// the transform moves the rectangle: see <see cref="Sync"/>.
/// </para>
/// </summary>
[DisallowMultiple]
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    [RuntimeState] private bool _synced;
    [RuntimeState] private Vector2 _writtenLocal;
    [NonSerialized] private Transform? _syncedParent;

    /// <summary>The rectangle in its parent's unscaled layout space (canvas units): what anchors and size give.</summary>
    public Rect Rect
    {
        get
        {
            Frame(out _, out _, out var r, out _);
            return r;
        }
    }

    /// <summary>The rectangle on its canvas, in canvas units (y up, origin bottom-left), scales included.</summary>
    public Rect CanvasRect
    {
        get
        {
            OwnFrame(out var o, out var s, out var r, out _);
            return Apply(o, s, r);
        }
    }

    /// <summary>The rectangle in screen pixels (top-left origin), as the renderer draws it and the pointer hits it.</summary>
    public Rect ScreenRect
    {
        get
        {
            OwnFrame(out var o, out var s, out var r, out var canvas);
            var c = Apply(o, s, r);
            return canvas != null ? canvas.CanvasToScreen(c) : FlipToScreen(c);
        }
    }

    /// <summary>The size in canvas units before scales (the parent's anchor box plus <see cref="sizeDelta"/>).</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Where the pivot is on the screen, in pixels; setting it moves <see cref="anchoredPosition"/>.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            Frame(out var o, out var s, out var r, out var canvas);
            var p = o + s * (r.Min + r.Size * pivot);
            return canvas != null ? canvas.CanvasToScreen(p) : new Vector2(p.X, World.Input.ScreenSize.Y - p.Y);
        }
        set
        {
            var target = ScreenToParentLayout(value);
            var current = Rect.Min + Rect.Size * pivot;
            anchoredPosition += target - current;
        }
    }

    /// <summary>
    /// How far the rectangle is turned on screen, in degrees counter-clockwise, about its pivot: the z rotations of
    /// its transform and its parents' up to the canvas (a spinning burst, an arrow turned half a turn). Layout and
    /// the pointer ignore it; the renderer turns what it draws.
    /// </summary>
    public float ScreenRotation
    {
        get
        {
            var degrees = 0f;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } c && c.IsRootCanvas) break;
                degrees += t.LocalRotation.ToEuler().Z;
            }
            degrees %= 360f;
            return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
        }
    }

    /// <summary>The canvas this object is drawn on (the nearest root canvas up the hierarchy), or null.</summary>
    public Canvas? Canvas => FindCanvas(Transform);

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>Anchors at both corners of the parent and no offsets: the rectangle fills its parent.</summary>
    public void StretchToParent()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>Makes the rectangle this wide (axis 0) or tall (axis 1) with its anchors as they are.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parent = ParentLayoutSize();
        if (axis == 0) sizeDelta.X = size - parent.X * (anchorMax.X - anchorMin.X);
        else sizeDelta.Y = size - parent.Y * (anchorMax.Y - anchorMin.Y);
    }

    /// <summary>Whether a screen point (pixels) falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>A screen point in this rectangle's own layout space, relative to its pivot (canvas units, y up).</summary>
    public Vector2 ScreenPointToLocal(Vector2 screenPoint)
    {
        OwnFrame(out var o, out var s, out var r, out var canvas);
        var c = canvas != null ? canvas.ScreenToCanvas(screenPoint) : new Vector2(screenPoint.X, World.Input.ScreenSize.Y - screenPoint.Y);
        var layout = new Vector2(s.X != 0 ? (c.X - o.X) / s.X : 0, s.Y != 0 ? (c.Y - o.Y) / s.Y : 0);
        return layout - (r.Min + r.Size * pivot);
    }

    // ----- the layout walk -----

    /// <summary>
    /// Works out this rectangle in its parent's layout space (<paramref name="rect"/>) and the map from that space to
    /// canvas units: canvas = <paramref name="offset"/> + <paramref name="scale"/> × layout. Recursive up to the canvas.
    /// </summary>
    internal void Frame(out Vector2 offset, out Vector2 scale, out Rect rect, out Canvas? canvas)
    {
        var go = GameObject;
        var ownCanvas = go.GetComponent<Canvas>();
        if (ownCanvas is { Enabled: true } && ownCanvas.IsRootCanvas)
        {
            offset = Vector2.Zero;
            scale = Vector2.One;
            rect = new Rect(Vector2.Zero, ownCanvas.Size);
            canvas = ownCanvas;
            return;
        }

        Vector2 po, ps;
        Rect parentRect;
        var parentT = Transform.Parent;
        var parentRt = parentT?.GameObject.GetComponent<RectTransform>();
        if (parentRt != null)
        {
            // The parent's own scale acts about its pivot; its children live in its scaled frame.
            parentRt.OwnFrame(out po, out ps, out parentRect, out canvas);
        }
        else
        {
            canvas = parentT != null ? FindCanvas(parentT) : null;
            po = Vector2.Zero;
            ps = Vector2.One;
            parentRect = new Rect(Vector2.Zero, canvas != null ? canvas.Size : World.Input.ScreenSize);
        }

        var aMin = parentRect.Min + parentRect.Size * anchorMin;
        var aMax = parentRect.Min + parentRect.Size * anchorMax;
        var size = aMax - aMin + sizeDelta;
        var anchorReference = aMin + (aMax - aMin) * pivot;
        var parentPivot = parentRect.Min + parentRect.Size * (parentRt?.pivot ?? new Vector2(0.5f, 0.5f));
        SyncWithTransform(anchorReference, parentPivot, parentT);
        var pivotPos = anchorReference + anchoredPosition;
        rect = new Rect(pivotPos - size * pivot, size);
        offset = po;
        scale = ps;
    }

    /// <summary>
    /// Keeps the object's <see cref="Transform"/> local position (x, y) at the pivot's place relative to the parent's
    /// pivot, in canvas units, so code that moves user-interface objects through their transform (position tweens,
    /// jumps, re-parenting that keeps the world position) moves the rectangle too. Whoever moved last wins: a changed
    /// local position moves <see cref="anchoredPosition"/> by the same amount; a changed anchored position (or a
    /// resized parent) rewrites the local position. After a change of parent that kept the world position the object
    /// stays where it was on screen; one that kept the local values keeps the anchored position. The first time, the
    /// anchored position is the truth (content files place user-interface objects by it).
    /// </summary>
    private void SyncWithTransform(Vector2 anchorReference, Vector2 parentPivot, Transform? parent)
    {
        var t = Transform;
        var local = t.LocalPosition;
        var localXY = new Vector2(local.X, local.Y);
        if (_synced && !ReferenceEquals(parent, _syncedParent))
        {
            // Re-parented keeping its world place (the local position was recomputed): stay there on screen.
            // Re-parented keeping its local values: the anchored position places it in the new parent.
            if (localXY != _writtenLocal) anchoredPosition = localXY + parentPivot - anchorReference;
        }
        else if (_synced && localXY != _writtenLocal)
            anchoredPosition += localXY - _writtenLocal;
        _synced = true;
        _syncedParent = parent;
        var wanted = anchorReference + anchoredPosition - parentPivot;
        _writtenLocal = wanted;
        if (wanted != localXY) t.LocalPosition = new Vector3(wanted, local.Z);
    }

    /// <summary>
    /// Brings the transform and the anchored position into agreement now. Reading any rectangle does it too, and the
    /// user interface does it for every canvas after LateUpdate. Whoever moved last wins: a changed local position
    /// moves the anchored position by as much; a changed anchored position (or a resized parent) rewrites the local
    /// position. A change of parent that kept the world position keeps the place on screen; one that kept the local
    /// values keeps the anchored position.
    /// </summary>
    public void Sync() => Frame(out _, out _, out _, out _);

    private Vector2 ParentLayoutSize()
    {
        var parentT = Transform.Parent;
        var parentRt = parentT?.GameObject.GetComponent<RectTransform>();
        if (parentRt != null) return parentRt.Rect.Size;
        var canvas = parentT != null ? FindCanvas(parentT) : null;
        return canvas != null ? canvas.Size : World.Input.ScreenSize;
    }

    private Vector2 ScreenToParentLayout(Vector2 screenPoint)
    {
        // The object's own scale acts about its pivot, which stays put: only the parent frame matters here.
        Frame(out var o, out var s, out _, out var canvas);
        var c = canvas != null ? canvas.ScreenToCanvas(screenPoint) : new Vector2(screenPoint.X, World.Input.ScreenSize.Y - screenPoint.Y);
        return new Vector2(s.X != 0 ? (c.X - o.X) / s.X : 0, s.Y != 0 ? (c.Y - o.Y) / s.Y : 0);
    }

    /// <summary>Like <see cref="Frame"/>, with this object's own scale about its pivot folded into the map.</summary>
    private void OwnFrame(out Vector2 offset, out Vector2 scale, out Rect rect, out Canvas? canvas)
    {
        Frame(out var o, out var s, out rect, out canvas);
        // A root canvas always covers the window, whatever its transform says.
        var own = canvas != null && ReferenceEquals(canvas.GameObject, GameObject) ? Vector2.One : ScaleOf(Transform);
        var pivotPoint = rect.Min + rect.Size * pivot;
        offset = o + s * pivotPoint * (Vector2.One - own);
        scale = s * own;
    }

    private static Vector2 ScaleOf(Transform t)
    {
        var s = t.LocalScale;
        return new Vector2(s.X, s.Y);
    }

    private static Rect Apply(Vector2 o, Vector2 s, Rect r)
    {
        var a = o + s * r.Min;
        var b = o + s * r.Max;
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private Rect FlipToScreen(Rect c) => new(c.x, World.Input.ScreenSize.Y - c.yMax, c.width, c.height);

    internal static Canvas? FindCanvas(Transform from)
    {
        Canvas? found = null;
        for (var t = from; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } c) found = c; // the outermost one is the root
        return found;
    }
}
