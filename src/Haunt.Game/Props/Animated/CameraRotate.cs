using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// An orbit view with a zoom (a model on show): the camera always looks at <see cref="pivot"/>; dragging with either
/// mouse button spins it about the world's vertical through the origin, with momentum that dies away; a right click
/// toggles between the close and the normal field of view. <see cref="rotationVelocity"/>'s y gathers the vertical
/// drags but does not tilt the view.
/// </summary>
public class CameraRotate : Behaviour
{
    /// <summary>The camera's object.</summary>
    public GameObject? cam;

    [RuntimeState] public Vector2 rotationVelocity;

    /// <summary>The close field of view, degrees.</summary>
    public float zoom = 22f;

    /// <summary>The normal field of view, degrees.</summary>
    public float normal = 40f;

    /// <summary>How quickly the field of view follows.</summary>
    public float smooth = 5f;

    public Vector3 pivot = new(0f, 1f, 0f);

    /// <summary>Set while a button of the view's interface is pressed, so the press is not a drag.</summary>
    public bool clickingButton;

    /// <summary>Not used.</summary>
    public float PlusY;

    [RuntimeState] public bool isZoomed;

    private Camera? _camera;

    protected override void Update()
    {
        if (cam == null) return;
        var input = World.Input;
        var dt = Time.DeltaTime;
        var t = cam.Transform;
        t.LookAt(pivot);
        if (!clickingButton && (input.GetMouseButton(0) || input.GetMouseButton(1)))
        {
            var mx = input.GetAxis("Mouse X");
            rotationVelocity.X += MathF.Pow(MathF.Abs(mx), 1.5f) * MathF.Sign(mx);
            rotationVelocity.Y += input.GetAxis("Mouse Y") * -0.04f;
        }
        rotationVelocity = Vector2.Lerp(rotationVelocity, Vector2.Zero, MathX.Clamp01(dt * 10f));
        t.RotateAround(Vector3.Zero, VectorX.Up, rotationVelocity.X);
        if (input.GetMouseButtonDown(1)) isZoomed = !isZoomed;
        _camera ??= cam.GetComponent<Camera>();
        if (_camera != null) _camera.fieldOfView = MathX.Lerp(_camera.fieldOfView, isZoomed ? zoom : normal, MathX.Clamp01(dt * smooth));
    }
}
