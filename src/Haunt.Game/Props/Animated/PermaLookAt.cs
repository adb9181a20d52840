using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Always faces <see cref="target"/>, world up as up (an eye, a camera on a pole).</summary>
public class PermaLookAt : Behaviour
{
    public Transform? target;

    protected override void Update()
    {
        if (target != null) Transform.LookAt(target.Position, VectorX.Up);
    }
}
