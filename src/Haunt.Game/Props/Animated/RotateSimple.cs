using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Turns steadily about one of its own axes, <see cref="speed"/> degrees a second; the axis may be picked at random at start.</summary>
public class RotateSimple : Behaviour
{
    public bool randomizeAxisOnStart;

    /// <summary>The axis in the object's own frame (any length).</summary>
    public Vector3 axis;

    /// <summary>Degrees per second.</summary>
    public float speed = 100f;

    protected override void Start()
    {
        if (!randomizeAxisOnStart) return;
        var r = World.Random;
        var v = new Vector3(r.Range(-100, 100), r.Range(-100, 100), r.Range(-100, 100));
        axis = v.LengthSquared() > 0f ? Vector3.Normalize(v) : VectorX.Up;
    }

    protected override void Update()
    {
        if (axis.LengthSquared() < 1e-12f) return;
        Transform.Rotate(Vector3.Normalize(axis), Time.DeltaTime * speed, Space.Self);
    }
}
