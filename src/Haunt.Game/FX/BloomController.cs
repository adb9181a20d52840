using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The settings of a bloom flash for explosions. The flash itself was never wired to the post-processing: both
/// operations leave the picture as it is, and levels may still call them.
/// </summary>
public class BloomController : Behaviour
{
    public float bloomIntensityOnExplosion = 3f;
    public float bloomRadiusOnExplosion = 8f;

    /// <summary>Seconds (not used).</summary>
    public float explosionTime = 1.5f;

    /// <summary>Seconds the flash would stay before <see cref="StopBlooming"/> ends it.</summary>
    public float explosionDuration = 2f;

    /// <summary>Changes nothing.</summary>
    public void DoSuperBloom()
    {
    }

    /// <summary>Waits <see cref="explosionDuration"/> and changes nothing.</summary>
    public IEnumerator StopBlooming(float initialIntensity, float initialRadius)
    {
        yield return new WaitForSeconds(explosionDuration);
    }
}
