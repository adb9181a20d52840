using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Keeps a child upright whatever its parent does (a label over a tumbling thing): its world turn is held at (0, 0, 1) degrees.</summary>
public class KeepRotation : Behaviour
{
    private static readonly System.Numerics.Quaternion Held = QuaternionX.Euler(0f, 0f, 1f);

    protected override void LateUpdate() => Transform.Rotation = Held;
}
