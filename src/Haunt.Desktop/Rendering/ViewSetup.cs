using System.Numerics;
using Haunt.Engine;

namespace Haunt.Desktop.Rendering;

/// <summary>
/// The camera of one frame as the GPU needs it. Our world has +X right, +Y up, +Z forward; OpenGL's view
/// space looks down −Z with +X right. The view therefore maps the camera's right to +X, its up to +Y and
/// its forward to −Z, which mirrors handedness: front faces that wind counter-clockwise in the world wind
/// clockwise on screen, and the renderer culls accordingly.
/// </summary>
internal readonly struct ViewSetup
{
    public ViewSetup(Camera camera, int width, int height)
    {
        var t = camera.Transform;
        Position = t.Position;
        Right = t.Right;
        Up = t.Up;
        Forward = t.Forward;
        Width = width;
        Height = height;
        var aspect = height > 0 ? (float)width / height : 1f;
        var view = new Matrix4x4(
            Right.X, Up.X, -Forward.X, 0f,
            Right.Y, Up.Y, -Forward.Y, 0f,
            Right.Z, Up.Z, -Forward.Z, 0f,
            -Vector3.Dot(Position, Right), -Vector3.Dot(Position, Up), Vector3.Dot(Position, Forward), 1f);
        var near = MathF.Max(0.01f, camera.nearClipPlane);
        var far = MathF.Max(near + 0.01f, camera.farClipPlane);
        Matrix4x4 proj;
        if (camera.orthographic)
        {
            var h = camera.orthographicSize;
            var w = h * aspect;
            proj = new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, -2f / (far - near), 0,
                0, 0, -(far + near) / (far - near), 1f);
        }
        else
        {
            var f = 1f / MathF.Tan(MathF.Max(1f, camera.fieldOfView) * 0.5f * MathX.Deg2Rad);
            proj = new Matrix4x4(
                f / aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + near) / (near - far), -1f,
                0, 0, 2f * far * near / (near - far), 0);
        }
        ViewProjection = view * proj;
        Orthographic = camera.orthographic;
        Background = camera.backgroundColor;
        CullingMask = camera.cullingMask;
    }

    public Vector3 Position { get; }
    public Vector3 Right { get; }
    public Vector3 Up { get; }
    public Vector3 Forward { get; }
    public int Width { get; }
    public int Height { get; }
    public Matrix4x4 ViewProjection { get; }
    public bool Orthographic { get; }
    public Haunt.Engine.Color Background { get; }
    public int CullingMask { get; }

    /// <summary>Distance along the view direction, for sorting see-through things back to front.</summary>
    public float Depth(Vector3 world) => Vector3.Dot(world - Position, Forward);

    /// <summary>Whether a ball can touch the view (a cheap test against the four side planes and the near plane).</summary>
    public bool MaySee(Vector3 centre, float radius)
    {
        var clip = Vector4.Transform(new Vector4(centre, 1f), ViewProjection);
        // Grow the clip-space bounds by the radius measured in clip units at that depth.
        var scaleX = ViewProjection.M11;
        var scaleY = ViewProjection.M22;
        var w = Orthographic ? 1f : clip.W;
        if (!Orthographic && w < -radius) return false;
        var rx = radius * MathF.Abs(scaleX) + radius;
        var ry = radius * MathF.Abs(scaleY) + radius;
        var wx = MathF.Abs(w) + rx;
        var wy = MathF.Abs(w) + ry;
        return clip.X <= wx && clip.X >= -wx && clip.Y <= wy && clip.Y >= -wy;
    }
}
