using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Removes its object a while after it appears (one-shot sounds and effect copies).</summary>
public class AutoDestroy : Behaviour
{
    public float lifetime = 2f;

    protected override void Start() => World.Destroy(GameObject, lifetime);
}
