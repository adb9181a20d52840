using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A charge that goes off when something tagged <see cref="collisionTag"/> strikes it; its blast goes off one unit above it.</summary>
public class ExplosiveElement : Behaviour
{
    /// <summary>The tag of what sets it off.</summary>
    public string collisionTag = "";

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.Collider.CompareTag(collisionTag)) Explode();
    }

    public void Explode()
    {
        if (!GameObject.ActiveSelf) return;
        GameObject.SetActive(false);
        GameManager.Existing?.fxManager?.MakeExplosion(Transform.Position + VectorX.Up);
        GameTool.PlayHaptic(HapticType.HeavyImpact);
    }
}
