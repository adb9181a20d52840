using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A lamp on the blink: <see cref="Malfunction"/> flickers its light off and on a few times and leaves it off.</summary>
public class LampBehaviour : Behaviour
{
    /// <summary>The light (its object is switched on and off).</summary>
    public GameObject? light;

    public void Malfunction()
    {
        if (light != null) StartRoutine(Blink(light));
    }

    private static IEnumerator Blink(GameObject light)
    {
        light.SetActive(false);
        yield return new WaitForSeconds(0.1f);
        light.SetActive(true);
        yield return new WaitForSeconds(0.1f);
        light.SetActive(false);
        yield return new WaitForSeconds(0.1f);
        light.SetActive(true);
        yield return new WaitForSeconds(0.1f);
        light.SetActive(false);
        yield return new WaitForSeconds(0.25f);
        light.SetActive(true);
        yield return new WaitForSeconds(0.4f);
        light.SetActive(false);
    }
}
