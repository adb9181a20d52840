using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// The real camera the scene is drawn through. Its transform gives the view: it looks along its forward (+Z)
/// with its up. The camera brain moves it to follow the virtual cameras. The renderer draws through
/// <see cref="Main"/>, the enabled camera tagged "MainCamera" (or else the first enabled camera).
/// </summary>
public class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;

    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Which layers this camera draws.</summary>
    public int cullingMask = -1;

    /// <summary>The camera the renderer uses in the current world.</summary>
    public static Camera? Main => GameWorld.Current?.MainCamera;

    /// <summary>View matrix (world to camera), right-handed with the camera looking down its +Z.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var pos = t.Position;
            return Matrix4x4.CreateLookAt(pos, pos + t.Forward, t.Up);
        }
    }

    /// <summary>
    /// The ray from the camera through a screen point. Screen coordinates are pixels with (0, 0) at the
    /// top-left, as windows and touches report them.
    /// </summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var t = Transform;
        var aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        // Normalised device coordinates, +y up.
        var nx = screenSize.X > 0 ? screenPoint.X / screenSize.X * 2f - 1f : 0f;
        var ny = screenSize.Y > 0 ? 1f - screenPoint.Y / screenSize.Y * 2f : 0f;
        if (orthographic)
        {
            var origin = t.Position + t.Right * (nx * orthographicSize * aspect) + t.Up * (ny * orthographicSize);
            return new Ray(origin, t.Forward);
        }
        var tan = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
        var dir = t.Forward + t.Right * (nx * tan * aspect) + t.Up * (ny * tan);
        return new Ray(t.Position, dir);
    }

    /// <summary>Where a world point lands on the screen (pixels, top-left origin); z is the depth along forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var t = Transform;
        var local = t.InverseTransformDirection(world - t.Position);
        var aspect = screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f;
        float nx, ny;
        if (orthographic)
        {
            nx = local.X / (orthographicSize * aspect);
            ny = local.Y / orthographicSize;
        }
        else
        {
            var tan = MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);
            var z = MathF.Max(local.Z, 1e-4f);
            nx = local.X / (z * tan * aspect);
            ny = local.Y / (z * tan);
        }
        return new Vector3((nx + 1f) * 0.5f * screenSize.X, (1f - ny) * 0.5f * screenSize.Y, local.Z);
    }
}

public sealed partial class GameWorld
{
    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in FindObjectsOfType<Camera>())
            {
                if (c.CompareTag("MainCamera")) return c;
                first ??= c;
            }
            return first;
        }
    }
}
