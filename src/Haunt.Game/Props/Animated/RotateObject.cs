using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A spinner that winds up: once <see cref="m_delay"/> has passed since creation, its spin (<see cref="RotateMulti"/>,
/// degrees per frame about each axis) eases towards <see cref="RotateOffset"/>, and each frame it turns by its spin.
/// </summary>
public class RotateObject : Behaviour
{
    /// <summary>The spin it settles to, degrees per frame about each axis.</summary>
    public Vector3 RotateOffset;

    /// <summary>The spin now, degrees per frame about each axis.</summary>
    public Vector3 RotateMulti;

    /// <summary>Seconds after creation before it starts.</summary>
    public float m_delay;

    /// <summary>When it was made.</summary>
    [RuntimeState] public float m_Time;

    protected override void Awake() => m_Time = Time.FrameTime;

    protected override void Update()
    {
        if (Time.FrameTime - m_Time < m_delay) return;
        RotateMulti = Vector3.Lerp(RotateMulti, RotateOffset, MathX.Clamp01(Time.DeltaTime));
        Transform.Rotation *= QuaternionX.Euler(RotateMulti);
    }
}
