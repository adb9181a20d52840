using System.Numerics;

namespace Haunt.Engine;

/// <summary>What a virtual camera asks of the real camera this frame: where it is, where it looks, its lens.</summary>
public struct CameraState
{
    public Vector3 position;
    public Quaternion rotation;
    public float fieldOfView;
    public float nearClipPlane;
    public float farClipPlane;

    /// <summary>The blend of two states by weight <paramref name="t"/> (0 is <paramref name="a"/>).</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t)
    {
        t = MathX.Clamp01(t);
        return new CameraState
        {
            position = Vector3.Lerp(a.position, b.position, t),
            rotation = Quaternion.Slerp(a.rotation, b.rotation, t),
            fieldOfView = MathX.Lerp(a.fieldOfView, b.fieldOfView, t),
            nearClipPlane = MathX.Lerp(a.nearClipPlane, b.nearClipPlane, t),
            farClipPlane = MathX.Lerp(a.farClipPlane, b.farClipPlane, t),
        };
    }
}
