using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Something that bursts when the right thing runs into it: a collision with a collider tagged
/// <see cref="collisionTag"/> switches this object off and sets off <see cref="explosion"/> (keep the explosion outside
/// this object, or it goes dark with it).
/// </summary>
public class CustomExplosion : Behaviour
{
    public ParticleSystem? explosion;

    /// <summary>The tag of what sets it off.</summary>
    public string collisionTag = "";

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collisionTag.Length > 0 && collision.Collider.CompareTag(collisionTag)) Explode();
    }

    public void Explode()
    {
        GameObject.SetActive(false);
        if (explosion == null) return;
        explosion.GameObject.SetActive(true);
        explosion.Play();
    }
}
