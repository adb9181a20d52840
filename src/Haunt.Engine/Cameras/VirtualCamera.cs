using System.Numerics;

namespace Haunt.Engine;

/// <summary>In which frame a virtual camera's follow offset is given.</summary>
public enum FollowOffsetSpace
{
    /// <summary>World axes: the camera keeps the same view direction whatever the target's heading (top-down views).</summary>
    World,

    /// <summary>The target's own axes: the camera swings round behind a turning target.</summary>
    TargetLocal,
}

/// <summary>
/// A camera placement that the <see cref="CameraBrain"/> may put the real camera at. The active one with the
/// highest <see cref="priority"/> is live (on a tie, the one activated last); switching blends as the brain's
/// blends say. Activating or deactivating the object, or changing the priority, is how game code switches views.
/// <para>
/// Each frame the brain updates the live camera (and the one it blends from): with a <see cref="follow"/> target it
/// moves toward the target plus <see cref="followOffset"/>, each world axis damped by <see cref="damping"/>
/// (seconds to cover nearly all of the way; 0 is rigid); on a <see cref="dollyPath"/> it sits on the path instead;
/// a <see cref="confiner"/> then keeps it inside its volume; with a <see cref="lookAt"/> target it turns toward it,
/// damped by <see cref="lookAtDamping"/>. Without targets it stays where its own transform is (tweens may move it).
/// The result is written to the camera's own transform as well, so children and tools see it.
/// </para>
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public int priority = 10;

    public Transform? follow;
    public Transform? lookAt;

    public Vector3 followOffset = new(0, 0, -10);
    public FollowOffsetSpace followOffsetSpace = FollowOffsetSpace.World;

    /// <summary>Per world axis, seconds to cover nearly all (99 %) of the way to the wanted position.</summary>
    public Vector3 damping = Vector3.One;

    /// <summary>Point looked at, relative to the look-at target, in world axes.</summary>
    public Vector3 lookAtOffset;

    /// <summary>Seconds to turn nearly all the way toward the look-at target; 0 turns at once.</summary>
    public float lookAtDamping;

    /// <summary>
    /// The volume the camera is kept inside: a <see cref="BoxVolume"/>, a box or sphere collider, or any component that
    /// is an <see cref="ICameraVolume"/>. Anything else is ignored.
    /// </summary>
    public Component? confiner;

    /// <summary>When set the camera rides this path instead of following with an offset.</summary>
    public WaypointPath? dollyPath;

    /// <summary>Where on <see cref="dollyPath"/> the camera sits, in <see cref="pathPositionUnits"/>.</summary>
    public float pathPosition;

    public PathUnits pathPositionUnits = PathUnits.Normalized;

    /// <summary>Ride the dolly path to the point nearest the follow target instead of <see cref="pathPosition"/>.</summary>
    public bool autoDolly;

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;

    [RuntimeState] internal int activationSerial;
    [RuntimeState] private bool _previousValid;
    [RuntimeState] private int _updatedFrame = -1;
    [RuntimeState] private CameraState _state;
    [NonSerialized] private ICameraVolume? _volumeOverride;
    [NonSerialized] private Component? _adaptedFor;
    [NonSerialized] private ICameraVolume? _adapted;

    private const float NegligibleResidual = -4.605170186f; // ln(0.01): "damping time" covers 99 % of the way

    /// <summary>What this camera asked for at its last update.</summary>
    public CameraState State => _state;

    /// <summary>Whether a brain is showing this camera now, alone or as the target of a blend.</summary>
    public bool IsLive => World.Cameras.IsLive(this);

    /// <summary>The volume in use: one set with <see cref="SetConfiner"/>, else <see cref="confiner"/> if it is a volume.</summary>
    public ICameraVolume? ConfinerVolume
    {
        get
        {
            if (_volumeOverride is Component { IsDestroyed: true }) _volumeOverride = null;
            if (_volumeOverride != null) return _volumeOverride;
            if (confiner is null or { IsDestroyed: true }) return null;
            if (!ReferenceEquals(confiner, _adaptedFor))
            {
                _adaptedFor = confiner;
                _adapted = CameraVolumes.Of(confiner);
            }
            return _adapted;
        }
    }

    /// <summary>Keeps the camera inside a volume (null frees it).</summary>
    public void SetConfiner(ICameraVolume? volume)
    {
        _volumeOverride = volume;
        confiner = volume as Component;
    }

    /// <summary>Makes the next update jump straight to the wanted placement, without damping (after a teleport).</summary>
    public void SnapToTarget() => _previousValid = false;

    /// <summary>Counts this camera as the most recently activated, so it wins ties of priority.</summary>
    public void MoveToTopOfPrioritySubqueue() => World.Cameras.Touch(this);

    protected override void OnEnable()
    {
        _previousValid = false;
        World.Cameras.Register(this);
    }

    protected override void OnDisable() => World.Cameras.Unregister(this);

    /// <summary>Works out this frame's placement (once per frame, however many brains ask).</summary>
    internal void UpdateState(float deltaTime, int frame)
    {
        if (_updatedFrame == frame && _previousValid) return;
        _updatedFrame = frame;
        var t = Transform;
        var current = t.Position;
        var position = current;

        if (dollyPath is { IsDestroyed: false } path)
        {
            var distance = autoDolly && follow is { IsDestroyed: false } f
                ? path.FindClosestDistance(f.Position)
                : path.StandardizeDistance(ToDistance(path));
            position = path.EvaluatePositionAtDistance(distance);
        }
        else if (follow is { IsDestroyed: false } target)
        {
            var offset = followOffsetSpace == FollowOffsetSpace.TargetLocal ? Vector3.Transform(followOffset, target.Rotation) : followOffset;
            var wanted = target.Position + offset;
            position = _previousValid && deltaTime > 0f ? DampToward(current, wanted, deltaTime) : wanted;
            if (!_previousValid) position = wanted;
        }

        var volume = ConfinerVolume;
        if (volume != null) position = volume.ClosestPoint(position);

        var rotation = t.Rotation;
        if (lookAt is { IsDestroyed: false } look)
        {
            var toward = look.Position + lookAtOffset - position;
            if (toward.LengthSquared() > 1e-10f)
            {
                var up = MathF.Abs(Vector3.Normalize(toward).Y) > 0.9999f ? VectorX.Forward : VectorX.Up; // looking straight down
                var wanted = QuaternionX.LookRotation(toward, up);
                rotation = _previousValid && lookAtDamping > 0f && deltaTime > 0f
                    ? Quaternion.Slerp(rotation, wanted, 1f - MathF.Exp(NegligibleResidual * deltaTime / lookAtDamping))
                    : wanted;
            }
        }

        if (position != current || rotation != t.Rotation) t.SetPositionAndRotation(position, rotation);
        _state = new CameraState
        {
            position = position,
            rotation = rotation,
            fieldOfView = fieldOfView,
            nearClipPlane = nearClipPlane,
            farClipPlane = farClipPlane,
        };
        _previousValid = true;
    }

    private float ToDistance(WaypointPath path) => pathPositionUnits switch
    {
        PathUnits.Distance => pathPosition,
        PathUnits.Normalized => pathPosition * path.PathLength,
        _ => pathPosition / Math.Max(path.SegmentCount, 1) * path.PathLength,
    };

    private Vector3 DampToward(Vector3 from, Vector3 to, float dt) => new(
        Damp(from.X, to.X, damping.X, dt),
        Damp(from.Y, to.Y, damping.Y, dt),
        Damp(from.Z, to.Z, damping.Z, dt));

    private static float Damp(float from, float to, float time, float dt) =>
        time <= 0f ? to : to + (from - to) * MathF.Exp(NegligibleResidual * dt / time);
}
