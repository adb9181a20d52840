namespace Haunt.Engine;

/// <summary>
/// Sits on the real camera and puts it where the live virtual camera says, every frame after LateUpdate. The live
/// camera is the active one with the highest priority (ties: the one activated last). When it changes, the brain
/// blends from the old view to the new one as <see cref="customBlends"/> say for that pair, else as
/// <see cref="defaultBlend"/> says; a cut switches at once. A switch in the middle of a blend blends on from the
/// view as it was at that moment. With no virtual camera active the real camera stays where it is.
/// </summary>
[DisallowMultiple]
public sealed class CameraBrain : Behaviour
{
    public CameraBlendDefinition defaultBlend = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>Blends for particular pairs, by camera object name; the first exact match wins, then the first with a wildcard.</summary>
    public List<CameraBlendRule> customBlends = new();

    /// <summary>Blend and damp in real time, so a paused game still moves its camera.</summary>
    public bool ignoreTimeScale;

    [RuntimeState] private VirtualCamera? _live;
    [NonSerialized] private readonly CameraBlend _blend = new();
    [RuntimeState] private bool _blending;
    [RuntimeState] private CameraState _output;

    /// <summary>The virtual camera shown now (the target while blending), or null.</summary>
    public VirtualCamera? ActiveVirtualCamera => _live is { IsDestroyed: false } ? _live : null;

    /// <summary>A blend is in progress.</summary>
    public bool IsBlending => _blending;

    /// <summary>The blend in progress, or null. The object is reused from blend to blend.</summary>
    public CameraBlend? ActiveBlend => _blending ? _blend : null;

    /// <summary>What the real camera was given at the last update.</summary>
    public CameraState Output => _output;

    /// <summary>Raised when a new camera goes live: (new, previous). Runs inside the camera update; it may switch cameras, not destroy the brain.</summary>
    public event Action<VirtualCamera, VirtualCamera?>? CameraActivated;

    protected override void OnEnable() => World.Cameras.Register(this);

    protected override void OnDisable() => World.Cameras.Unregister(this);

    /// <summary>The blend the brain would use from one camera to another.</summary>
    public CameraBlendDefinition BlendBetween(VirtualCamera? from, VirtualCamera to)
    {
        var fromName = from?.Name ?? "";
        CameraBlendRule? wildcard = null;
        for (var i = 0; i < customBlends.Count; i++)
        {
            var r = customBlends[i];
            var fromExact = !CameraBlendRule.IsAny(r.from) && r.from == fromName;
            var toExact = !CameraBlendRule.IsAny(r.to) && r.to == to.Name;
            var fromOk = fromExact || CameraBlendRule.IsAny(r.from);
            var toOk = toExact || CameraBlendRule.IsAny(r.to);
            if (!fromOk || !toOk) continue;
            if (fromExact && toExact) return r.blend;
            wildcard ??= r;
        }
        return wildcard?.blend ?? defaultBlend;
    }

    /// <summary>Runs the brain's frame now. The camera system calls this after LateUpdate; tools may call it to settle the view.</summary>
    public void ManualUpdate()
    {
        var dt = ignoreTimeScale ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        var frame = Time.FrameCount;
        var wanted = World.Cameras.HighestPriority;
        if (_live is { IsDestroyed: true }) _live = null;

        if (_blending) _blend.Elapsed += dt;

        if (!ReferenceEquals(wanted, _live))
        {
            var previous = _live;
            if (wanted != null) SwitchTo(wanted, previous, dt, frame);
            else
            {
                _live = null;
                _blending = false;
            }
        }

        if (_live == null) return;
        _live.UpdateState(dt, frame);
        if (_blending)
        {
            if (_blend.From is { IsDestroyed: false } from && from.IsActiveAndEnabled)
            {
                from.UpdateState(dt, frame);
                _blend.fromSnapshot = from.State;
            }
            if (_blend.IsComplete) _blending = false;
        }
        _output = _blending ? CameraState.Lerp(_blend.fromSnapshot, _live.State, _blend.Weight) : _live.State;
        Apply(_output);
    }

    private void SwitchTo(VirtualCamera next, VirtualCamera? previous, float dt, int frame)
    {
        var definition = previous == null ? CameraBlendDefinition.Cut : BlendBetween(previous, next);
        if (definition.IsCut)
        {
            _blending = false;
        }
        else
        {
            // Blend from what is on screen now: the old camera, or the middle of the blend it was in.
            var from = _blending ? null : previous;
            _blend.fromSnapshot = _blending ? _output : previous!.State;
            _blend.From = from;
            _blend.To = next;
            _blend.Definition = definition;
            _blend.Elapsed = 0f;
            _blending = true;
        }
        _live = next;
        next.UpdateState(dt, frame);
        try { CameraActivated?.Invoke(next, previous); }
        catch (Exception ex) { Report(ex, nameof(CameraActivated)); }
    }

    private void Apply(in CameraState state)
    {
        Transform.SetPositionAndRotation(state.position, state.rotation);
        var camera = GetComponent<Camera>();
        if (camera == null) return;
        camera.fieldOfView = state.fieldOfView;
        camera.nearClipPlane = state.nearClipPlane;
        camera.farClipPlane = state.farClipPlane;
    }
}
