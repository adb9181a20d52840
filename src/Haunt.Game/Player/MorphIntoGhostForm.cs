/*
 * Runs two timed chains side by side from MorphIt, one per form, neither waiting for the other.
 * Only the constants keep their order: the second form is switched on at 0.62 s, the first off at
 * 0.75 s, and Finish comes at 0.85 s. A missing form is replaced by a delay of equal length, so
 * later steps still run.
 */
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A scripted transformation: the first form fades and swells away while the second fades in, then the glow
/// stops and the level carries on with <see cref="OnFinishMorph"/>.
/// </summary>
public class MorphIntoGhostForm : Behaviour
{
    public const float FadeSeconds = 0.75f;
    public const float SwellDelay = 0.12f;
    public const float SwellSeconds = 0.5f;
    public const float SwellScale = 45f;
    public const float FadeInDelay = 0.1f;

    public SkinnedMeshRenderer? originForm;
    public SkinnedMeshRenderer? destinyForm;
    public GameObject? destinyObject;
    public ParticleSystem? glowingParticles;
    public EventList OnFinishMorph = new();

    public void MorphIt()
    {
        var tweens = World.Tweens;
        if (originForm != null)
        {
            var origin = originForm;
            var parent = origin.Transform.Parent;
            // Switches off the parent when there is one, because the swell below scales that
            // object rather than the mesh.
            tweens.To(() => origin.material.color.a, a => SetAlpha(origin.material, a), 0f, FadeSeconds)
                .OnComplete(() => (parent ?? origin.Transform).GameObject.SetActive(false));
            if (parent != null)
                tweens.Scale(parent, SwellScale, SwellSeconds).SetDelay(SwellDelay).OnComplete(ShowDestiny);
            else
                tweens.Delay(SwellDelay + SwellSeconds).OnComplete(ShowDestiny);
        }
        else
        {
            tweens.Delay(SwellDelay + SwellSeconds).OnComplete(ShowDestiny);
        }

        if (destinyForm != null)
        {
            var destiny = destinyForm;
            // The fade starts at 0.1 s, so an object left inactive until ShowDestiny appears
            // already partly faded in.
            tweens.To(() => destiny.material.color.a, a => SetAlpha(destiny.material, a), 1f, FadeSeconds)
                .SetDelay(FadeInDelay).OnComplete(Finish);
        }
        else
        {
            tweens.Delay(FadeInDelay + FadeSeconds).OnComplete(Finish);
        }
    }

    private void ShowDestiny()
    {
        destinyObject?.SetActive(true);
        destinyForm?.GameObject.SetActive(true);
    }

    private void Finish()
    {
        glowingParticles?.Stop();
        OnFinishMorph.Invoke();
    }

    private static void SetAlpha(Material material, float a) => material.color = material.color with { a = a };
}
