using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Horizontal pages that the player swipes through, one at a time (the shop's pages of skins). The scroller's own
/// rectangle is the viewport; <see cref="content"/> holds the pages as its children and slides sideways. A drag moves
/// the content with the finger (with resistance past the first and last page); on release it snaps to the nearest
/// page, or to the next one in the swipe's direction when the swipe was fast (<see cref="flickSpeed"/>).
/// <para>
/// The press must land on something of the scroller that catches the pointer: give the viewport an image (it may be
/// fully transparent). Buttons on the pages still click on a tap; a swipe that starts on one scrolls instead.
/// <see cref="onPageChanged"/> fires with the new page as soon as the page is chosen (on release or
/// <see cref="GoToPage"/>), before the snap finishes. Snapping runs in real time, so it works while the game is paused.
/// </para>
/// </summary>
public sealed class PageScroller : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The parent of the pages, moved sideways inside the viewport.</summary>
    public RectTransform? content;

    /// <summary>Page width in canvas units; 0 uses the viewport's width.</summary>
    public float pageWidth;

    public float pageSpacing;

    /// <summary>Lay the content's active children out side by side, one page wide and full height each frame.</summary>
    public bool arrangePages = true;

    /// <summary>Seconds a snap takes (ease out).</summary>
    public float snapDuration = 0.25f;

    /// <summary>Release speed (canvas units per second) from which a swipe turns a page even if it did not drag halfway.</summary>
    public float flickSpeed = 600f;

    /// <summary>How much of a drag past the first or last page shows (0 stops dead, 1 moves freely).</summary>
    public float edgeResistance = 0.35f;

    public int startPage;

    /// <summary>Fired with the new page index when the page changes.</summary>
    public EventList<int> onPageChanged = new();

    [RuntimeState] private int _page;
    [RuntimeState] private int _dragStartPage;
    [RuntimeState] private bool _dragging;
    [RuntimeState] private bool _snapping;
    [RuntimeState] private float _snapFrom;
    [RuntimeState] private float _snapTo;
    [RuntimeState] private float _snapElapsed;
    [RuntimeState] private float _origin;
    [RuntimeState] private float _rawOffset; // the content's offset as the finger asks, before edge resistance
    [NonSerialized] private readonly List<RectTransform> _pages = new();

    /// <summary>The page shown or being snapped to.</summary>
    public int CurrentPage => _page;

    /// <summary>The content's active children.</summary>
    public int PageCount
    {
        get
        {
            CollectPages();
            return _pages.Count;
        }
    }

    public bool IsDragging => _dragging;
    public bool IsSnapping => _snapping;

    /// <summary>Distance from one page to the next, in canvas units.</summary>
    public float PageStride => (pageWidth > 0f ? pageWidth : ViewportWidth) + pageSpacing;

    private float ViewportWidth => GetComponent<RectTransform>()?.Rect.width ?? 0f;

    /// <summary>Where the content is, as a page number (1.5 is halfway between the second and third page).</summary>
    public float ScrollPosition
    {
        get
        {
            var stride = PageStride;
            return content == null || stride <= 0f ? 0f : -(content.anchoredPosition.X - _origin) / stride;
        }
    }

    /// <summary>Goes to a page (clamped to the pages there are), snapping there or jumping at once.</summary>
    public void GoToPage(int page, bool animate = true)
    {
        var count = PageCount;
        if (count == 0 || content == null) return;
        page = MathX.Clamp(page, 0, count - 1);
        _dragging = false;
        SetPage(page);
        var target = OffsetOf(page);
        if (!animate || snapDuration <= 0f)
        {
            _snapping = false;
            SetOffset(target);
            return;
        }
        _snapFrom = content.anchoredPosition.X;
        _snapTo = target;
        _snapElapsed = 0f;
        _snapping = true;
    }

    public void NextPage() => GoToPage(_page + 1);

    public void PreviousPage() => GoToPage(_page - 1);

    protected override void Awake()
    {
        if (content != null) _origin = content.anchoredPosition.X;
    }

    protected override void Start()
    {
        Arrange();
        var count = PageCount;
        _page = count == 0 ? 0 : MathX.Clamp(startPage, 0, count - 1);
        if (content != null && count > 0) SetOffset(OffsetOf(_page));
    }

    protected override void Update()
    {
        Arrange();
        if (!_snapping || content == null) return;
        _snapElapsed += Time.UnscaledDeltaTime;
        var t = snapDuration > 0f ? MathX.Clamp01(_snapElapsed / snapDuration) : 1f;
        var eased = 1f - (1f - t) * (1f - t) * (1f - t);
        SetOffset(MathX.LerpUnclamped(_snapFrom, _snapTo, eased));
        if (t >= 1f) _snapping = false;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (content == null) return;
        _dragging = true;
        _snapping = false;
        _dragStartPage = _page;
        _rawOffset = content.anchoredPosition.X;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content == null) return;
        _rawOffset += ToCanvasUnits(e.Delta.X);
        var min = OffsetOf(Math.Max(PageCount - 1, 0));
        var max = OffsetOf(0);
        var shown = _rawOffset;
        if (shown > max) shown = max + (shown - max) * edgeResistance;
        else if (shown < min) shown = min + (shown - min) * edgeResistance;
        SetOffset(shown);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_dragging) return;
        _dragging = false;
        var count = PageCount;
        if (count == 0) return;
        var nearest = MathX.Clamp((int)MathF.Round(ScrollPosition), 0, count - 1);
        var speed = ToCanvasUnits(e.Velocity.X);
        if (MathF.Abs(speed) >= flickSpeed && nearest == _dragStartPage)
            nearest = MathX.Clamp(_dragStartPage + (speed < 0f ? 1 : -1), 0, count - 1); // swiping left shows the next page
        GoToPage(nearest);
    }

    private void SetPage(int page)
    {
        if (page == _page) return;
        _page = page;
        onPageChanged.Invoke(page);
    }

    private float OffsetOf(int page) => _origin - page * PageStride;

    private void SetOffset(float x)
    {
        if (content == null) return;
        content.anchoredPosition = new Vector2(x, content.anchoredPosition.Y);
    }

    private float ToCanvasUnits(float screenPixels)
    {
        var canvas = RectTransform.FindCanvas(Transform);
        var scale = canvas?.ScaleFactor ?? 1f;
        return screenPixels / scale;
    }

    private void CollectPages()
    {
        _pages.Clear();
        if (content == null) return;
        var t = content.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>() ?? child.AddComponent<RectTransform>();
            _pages.Add(rt);
        }
    }

    private void Arrange()
    {
        if (!arrangePages || content == null) return;
        CollectPages();
        var width = pageWidth > 0f ? pageWidth : ViewportWidth;
        var stride = width + pageSpacing;
        for (var i = 0; i < _pages.Count; i++)
        {
            var p = _pages[i];
            p.anchorMin = new Vector2(0, 0);
            p.anchorMax = new Vector2(0, 1);
            p.pivot = new Vector2(0, 0.5f);
            p.sizeDelta = new Vector2(width, 0);
            p.anchoredPosition = new Vector2(i * stride, 0);
        }
    }
}
