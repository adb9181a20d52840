namespace Haunt.Engine;

/// <summary>What a tween does when one pass ends and more loops remain.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play again.</summary>
    Restart,

    /// <summary>Play backwards, then forwards again (a back-and-forth pair is two loops).</summary>
    Yoyo,

    /// <summary>Play again from where the last pass ended, moving the same amount further each loop.</summary>
    Incremental,
}

/// <summary>Which clock drives a tween.</summary>
public enum UpdateType
{
    /// <summary>Scaled frame time, after Update and the timed routines.</summary>
    Normal,

    /// <summary>Real frame time: keeps running while the game is paused with time scale 0.</summary>
    Unscaled,

    /// <summary>Stepped with the physics step (the fixed step, scaled).</summary>
    Fixed,
}

/// <summary>How a rotation tween turns from its start to its end.</summary>
public enum RotateMode
{
    /// <summary>The shortest way, never more than half a turn.</summary>
    Fast,

    /// <summary>Interpolates the Euler angles, so 600 degrees make one and two thirds turns.</summary>
    FastBeyond360,

    /// <summary>Adds the Euler amount about the object's own axes, beyond 360 if asked.</summary>
    LocalAxisAdd,

    /// <summary>Adds the Euler amount about the world axes, beyond 360 if asked.</summary>
    WorldAxisAdd,
}

/// <summary>What happens to a tween linked to a GameObject (<see cref="Tween.SetLink"/>).</summary>
public enum LinkBehaviour
{
    /// <summary>Killed when the object is destroyed; runs while the object is inactive.</summary>
    KillOnDestroy,

    /// <summary>Killed when destroyed, paused while the object is inactive in the hierarchy.</summary>
    PauseWhileInactive,

    /// <summary>Killed when the object is destroyed or becomes inactive.</summary>
    KillOnDisable,
}

/// <summary>Restricts a look-at tween to turning about one axis.</summary>
public enum AxisConstraint
{
    None,
    X,
    Y,
    Z,
}

/// <summary>Which part of a transform a shake or punch moves.</summary>
public enum TransformChannel
{
    /// <summary>The local position.</summary>
    Position,

    /// <summary>The local rotation, as Euler degrees added to the start.</summary>
    Rotation,

    /// <summary>The local scale.</summary>
    Scale,
}

/// <summary>How a path tween is shaped and oriented.</summary>
public struct PathOptions
{
    public PathOptions() { }

    /// <summary>Joins the last point back to the start.</summary>
    public bool closed = false;

    /// <summary>How far ahead (a fraction of the whole path) the object looks; 0 or less leaves the rotation alone.</summary>
    public float lookAhead = 0f;

    /// <summary>Samples per segment for the arc-length table (more: steadier speed along the path).</summary>
    public int samplesPerSegment = 10;

    /// <summary>Points are offsets from the start position rather than world points.</summary>
    public bool relativePoints = false;

    /// <summary>The up direction kept while looking ahead (a stable roll).</summary>
    public System.Numerics.Vector3 up = VectorX.Up;
}
