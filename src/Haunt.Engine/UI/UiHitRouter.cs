using System.Numerics;

namespace Haunt.Engine;

/// <summary>Who has the current press of the primary pointer.</summary>
public enum PressOwner
{
    None,

    /// <summary>The press landed on the user interface; the game never sees it.</summary>
    Ui,

    /// <summary>The press landed on no user interface and went to the game's pointer handlers.</summary>
    Game,
}

/// <summary>
/// Routes the primary pointer, at the start of every frame right after input is read. The user interface takes a
/// press first: a press that lands on a raycast target of a canvas (the topmost one, by canvas sorting order and
/// then sibling order) goes to the user interface, and only a press on no user interface goes to the game's
/// handlers (<see cref="IGamePointerHandler"/>, the joystick). A press stays with its owner until it is released.
/// <para>
/// What catches a press: a <see cref="Graphic"/> with <see cref="Graphic.raycastTarget"/> set, active and enabled,
/// inside every <see cref="RectMask"/> above it, in groups that block raycasts, visible (or part of a control), and
/// not part of a control that is not interactable. The handler is the first component up from that graphic that
/// takes presses (<see cref="IPointerDownHandler"/> or <see cref="IPointerClickHandler"/>); drags go to the first
/// <see cref="IDragHandler"/> up from it, and a drag that starts takes the press from a control that does not drag
/// itself (so a button on a scrolled page does not click when the page is swiped).
/// </para>
/// The keyboard and a game controller reach the same controls through a focus (see UiHitRouter.Focus.cs).
/// Callbacks run on the main thread; an exception in one is logged and routing goes on. Steady-state routing
/// allocates nothing.
/// </summary>
public sealed partial class UiHitRouter : IWorldSystem
{
    private readonly GameWorld _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<IGamePointerHandler> _gameHandlers = new();
    private readonly List<IGamePointerHandler> _gameScratch = new();
    private readonly PointerEventData _pointer = new();
    private int _enableSerial;

    private Component? _pressHandler;
    private Component? _dragHandler;

    public UiHitRouter(GameWorld world)
    {
        _world = world;
    }

    public int Order => FrameOrder.UI;

    /// <summary>How far, in screen pixels, a press must move before it becomes a drag.</summary>
    public float dragThresholdPixels = 10f;

    /// <summary>Who has the current press.</summary>
    public PressOwner Owner { get; private set; }

    /// <summary>
    /// The control the last press went to (a text field keeps typing while it is selected); a press anywhere else,
    /// the game included, clears it.
    /// </summary>
    public GameObject? Selected { get; set; }

    /// <summary>A text field has the keyboard: keys are typing, not steering or shortcuts.</summary>
    public bool IsTyping => Selected is { IsDestroyed: false } s && s.GetComponent<InputField>() is { IsFocused: true };

    /// <summary>The press being routed (reused; valid while <see cref="Owner"/> is not None and in callbacks).</summary>
    public PointerEventData CurrentPointer => _pointer;

    /// <summary>
    /// A button or toggle was clicked and is about to act (the game's click sound listens here). Raised only for
    /// controls that take the click; a listener must not throw.
    /// </summary>
    public event Action<Selectable>? ControlClicked;

    internal void NotifyClicked(Selectable control) => ControlClicked?.Invoke(control);

    // ----- canvases -----

    internal void Register(Canvas canvas)
    {
        canvas.enableSerial = ++_enableSerial;
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);

    /// <summary>
    /// Fills <paramref name="into"/> with the enabled root canvases, back to front: the order to draw them in
    /// (the pointer tries them front to back). Clears the list first.
    /// </summary>
    public void GetCanvasesInDrawOrder(List<Canvas> into)
    {
        into.Clear();
        for (var i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // Insertion sort: a handful of canvases, and no comparer delegate to allocate.
            var j = into.Count;
            into.Add(c);
            while (j > 0 && DrawsAfter(into[j - 1], c))
            {
                into[j] = into[j - 1];
                j--;
            }
            into[j] = c;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b) =>
        a.sortingOrder > b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.enableSerial > b.enableSerial);

    // ----- game handlers -----

    /// <summary>Adds a receiver of the presses that land on no user interface. Adding one twice does nothing.</summary>
    public void AddGameHandler(IGamePointerHandler handler)
    {
        if (!_gameHandlers.Contains(handler)) _gameHandlers.Add(handler);
    }

    public void RemoveGameHandler(IGamePointerHandler handler) => _gameHandlers.Remove(handler);

    // ----- hit tests -----

    /// <summary>The user-interface object that a press at this screen point would land on, or null for the game.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        GetCanvasesInDrawOrder(_sorted);
        for (var i = _sorted.Count - 1; i >= 0; i--)
        {
            var hit = RaycastIn(_sorted[i].Transform, screenPoint);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Whether a press at this screen point would go to the user interface.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint) != null;

    // Front to back: later siblings and children are drawn over their parent, so they are tried first.
    private static GameObject? RaycastIn(Transform t, Vector2 p)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        for (var i = t.ChildCount - 1; i >= 0; i--)
        {
            var hit = RaycastIn(t.GetChild(i), p);
            if (hit != null) return hit;
        }
        var comps = go.Components;
        for (var i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic g && Catches(g, p)) return go;
        return null;
    }

    private static bool Catches(Graphic g, Vector2 p)
    {
        if (!g.raycastTarget || !g.IsActiveAndEnabled || g.IsDestroyed) return false;
        if (!g.RectTransform.ScreenRect.Contains(p)) return false;
        if (RectMask.TryGetClip(g.GameObject, out var clip) && !clip.Contains(p)) return false;
        CanvasGroup.Resolve(g.GameObject, out var groupAlpha, out _, out var blocks);
        if (!blocks) return false;
        if (IsUnderGameHandler(g.Transform)) return false;
        var control = g.GetComponentInParent<Selectable>();
        if (control != null) return control.IsInteractable();
        if (g.color.a * g.Tint.a * groupAlpha > 0f) return true;
        // Invisible, but something up the chain takes the pointer (a scroller's viewport): still a hit area.
        return FindUp<IPointerDownHandler, IPointerClickHandler>(g.Transform) != null || FindUp<IDragHandler, IDragHandler>(g.Transform) != null;
    }

    private static bool IsUnderGameHandler(Transform from)
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is IGamePointerHandler) return true;
        }
        return false;
    }

    // ----- the frame -----

    private readonly List<RectTransform> _syncScratch = new();

    // After tweens and LateUpdate: rectangles moved through their transforms settle before anything is drawn,
    // and anchored positions read next frame agree with where things are.
    void IWorldSystem.AfterLateUpdate()
    {
        GetCanvasesInDrawOrder(_sorted);
        for (var i = 0; i < _sorted.Count; i++)
        {
            _syncScratch.Clear();
            _sorted[i].GameObject.GetComponentsInChildren(_syncScratch);
            for (var j = 0; j < _syncScratch.Count; j++) _syncScratch[j].Sync();
        }
        _syncScratch.Clear();
    }

    private int _routedFrame = -1;

    // Once per frame even if the system list changes under the loop (a click may bring the first camera into being).
    void IWorldSystem.BeginFrame()
    {
        var frame = _world.Time.FrameCount;
        if (frame == _routedFrame) return;
        _routedFrame = frame;
        Route(_world.Input);
    }

    private void Route(InputState input)
    {
        var time = _world.Time.UnscaledTime;
        var dt = _world.Time.UnscaledDeltaTime;
        if (input.PointerDown)
        {
            if (Owner != PressOwner.None) EndPress(_pointer.Position); // a release we never saw
            BeginPress(input.PointerPosition, time);
        }
        else if (input.PointerHeld && Owner != PressOwner.None)
        {
            MovePress(input.PointerPosition, time, dt);
        }
        if (input.PointerUp && Owner != PressOwner.None)
        {
            // The lift itself is no movement: keep the swipe's speed as it was on the last frame it moved.
            if (!input.PointerDown && input.PointerPosition != _pointer.Position) MovePress(input.PointerPosition, time, dt);
            EndPress(input.PointerPosition);
        }
        RouteFocus(input);

        SnapshotGameHandlers();
        for (var i = 0; i < _gameScratch.Count; i++)
        {
            var h = _gameScratch[i];
            try { h.OnInputFrame(input); }
            catch (Exception ex) { Report(ex, h, nameof(IGamePointerHandler.OnInputFrame)); }
        }
    }

    private void BeginPress(Vector2 at, float time)
    {
        _pointer.Reset(0, at, time);
        _pressHandler = null;
        _dragHandler = null;
        var hit = Raycast(at);
        if (hit == null)
        {
            Owner = PressOwner.Game;
            Selected = null;
            SnapshotGameHandlers();
            for (var i = 0; i < _gameScratch.Count; i++)
            {
                var h = _gameScratch[i];
                try { h.OnGamePointerDown(_pointer); }
                catch (Exception ex) { Report(ex, h, nameof(IGamePointerHandler.OnGamePointerDown)); }
            }
            return;
        }

        Owner = PressOwner.Ui;
        _pointer.PressedTarget = hit;
        _pressHandler = FindUp<IPointerDownHandler, IPointerClickHandler>(hit.Transform);
        _dragHandler = FindUp<IDragHandler, IDragHandler>(hit.Transform);
        _pointer.PointerPress = _pressHandler?.GameObject;
        Selected = _pressHandler?.GameObject;
        if (_pressHandler is IPointerDownHandler down)
        {
            try { down.OnPointerDown(_pointer); }
            catch (Exception ex) { Report(ex, _pressHandler, nameof(IPointerDownHandler.OnPointerDown)); }
        }
    }

    private void MovePress(Vector2 at, float time, float dt)
    {
        var delta = at - _pointer.Position;
        var instant = dt > 0f ? delta / dt : Vector2.Zero;
        _pointer.Velocity = _pointer.Velocity * 0.5f + instant * 0.5f;
        _pointer.Delta = delta;
        _pointer.Position = at;
        _pointer.Time = time;
        if (delta == Vector2.Zero) return;

        if (Owner == PressOwner.Game)
        {
            SnapshotGameHandlers();
            for (var i = 0; i < _gameScratch.Count; i++)
            {
                var h = _gameScratch[i];
                try { h.OnGamePointerDrag(_pointer); }
                catch (Exception ex) { Report(ex, h, nameof(IGamePointerHandler.OnGamePointerDrag)); }
            }
            return;
        }

        if (!Alive(_dragHandler)) return;
        if (!_pointer.Dragging)
        {
            if (Vector2.Distance(at, _pointer.PressPosition) < dragThresholdPixels) return;
            _pointer.Dragging = true;
            _pointer.PointerDrag = _dragHandler!.GameObject;
            if (_pressHandler != null && !ReferenceEquals(_pressHandler, _dragHandler))
            {
                // The drag takes the press over: the control lets go and will not click.
                SendUp();
                _pressHandler = null;
                _pointer.PointerPress = null;
                _pointer.EligibleForClick = false;
            }
            if (_dragHandler is IBeginDragHandler begin)
            {
                try { begin.OnBeginDrag(_pointer); }
                catch (Exception ex) { Report(ex, _dragHandler, nameof(IBeginDragHandler.OnBeginDrag)); }
            }
        }
        if (_dragHandler is IDragHandler drag && Alive(_dragHandler))
        {
            try { drag.OnDrag(_pointer); }
            catch (Exception ex) { Report(ex, _dragHandler!, nameof(IDragHandler.OnDrag)); }
        }
    }

    private void EndPress(Vector2 at)
    {
        _pointer.Position = at;
        if (Owner == PressOwner.Game)
        {
            Owner = PressOwner.None;
            SnapshotGameHandlers();
            for (var i = 0; i < _gameScratch.Count; i++)
            {
                var h = _gameScratch[i];
                try { h.OnGamePointerUp(_pointer); }
                catch (Exception ex) { Report(ex, h, nameof(IGamePointerHandler.OnGamePointerUp)); }
            }
            return;
        }

        Owner = PressOwner.None;
        var press = _pressHandler;
        SendUp();
        if (press != null && Alive(press) && _pointer.EligibleForClick && press is IPointerClickHandler click)
        {
            var over = Raycast(at);
            if (over != null && ReferenceEquals(FindUp<IPointerDownHandler, IPointerClickHandler>(over.Transform), press))
            {
                try { click.OnPointerClick(_pointer); }
                catch (Exception ex) { Report(ex, press, nameof(IPointerClickHandler.OnPointerClick)); }
            }
        }
        if (_pointer.Dragging && _dragHandler is IEndDragHandler end && Alive(_dragHandler))
        {
            try { end.OnEndDrag(_pointer); }
            catch (Exception ex) { Report(ex, _dragHandler!, nameof(IEndDragHandler.OnEndDrag)); }
        }
        _pointer.Dragging = false;
        _pressHandler = null;
        _dragHandler = null;
    }

    private void SendUp()
    {
        if (_pressHandler is IPointerUpHandler up && Alive(_pressHandler))
        {
            try { up.OnPointerUp(_pointer); }
            catch (Exception ex) { Report(ex, _pressHandler!, nameof(IPointerUpHandler.OnPointerUp)); }
        }
    }

    private static Component? FindUp<TA, TB>(Transform from) where TA : class where TB : class
    {
        for (var t = from; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c is not (TA or TB)) continue;
                if (c is Behaviour { IsActiveAndEnabled: false }) continue;
                return c;
            }
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: true } canvas && canvas.IsRootCanvas) break;
        }
        return null;
    }

    private static bool Alive(Component? c) => c is { IsDestroyed: false } && c is not Behaviour { IsActiveAndEnabled: false };

    private void SnapshotGameHandlers()
    {
        _gameScratch.Clear();
        _gameScratch.AddRange(_gameHandlers);
    }

    private void Report(Exception ex, object handler, string callback) => _world.Log.Exception(ex, $"{callback} of {handler}");
}

public sealed partial class GameWorld
{
    /// <summary>The user interface's pointer routing and its list of canvases.</summary>
    public UiHitRouter Ui => System(static w => new UiHitRouter(w));
}
