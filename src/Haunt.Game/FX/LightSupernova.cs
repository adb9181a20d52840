using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A light that flares like a dying star and lets the ghost out of it: <see cref="DoSuperNova"/> brightens its light to
/// <see cref="maxIntensity"/> over <see cref="novaTime"/> (then runs <see cref="OnCompleteEvent"/>), holds until
/// <see cref="explosionDuration"/>, dims back over three quarters of the nova time; a second later the ghost floats out
/// and the view goes back to the top camera. With the defaults: the peak at 1 s, back down from 2 s to 2.75 s, the ghost
/// out at 3 s, the top camera at 3.4 s.
/// </summary>
public class LightSupernova : Behaviour
{
    /// <summary>How far the ghost floats out (world z) and in how long.</summary>
    public const float GhostStep = 1.15f, GhostStepSeconds = 0.4f;

    public float maxIntensity = 100f;

    /// <summary>Not used.</summary>
    public float maxRadius = 50f;

    /// <summary>Seconds to the peak.</summary>
    public float novaTime = 1f;

    /// <summary>Seconds from the start until the light dims back.</summary>
    public float explosionDuration = 2f;

    public EventList OnCompleteEvent = new();

    public void DoSuperNova()
    {
        var light = GetComponent<Light>();
        if (light == null) return;
        var initial = light.intensity;
        World.Tweens.To(() => light.intensity, v => light.intensity = v, maxIntensity, novaTime).SetLink(GameObject)
            .OnComplete(OnCompleteEvent.Invoke);
        StartRoutine(AfterTheFlash(light, initial));
    }

    /// <summary>Runs <see cref="OnCompleteEvent"/> now.</summary>
    public void DOOnCompleteEvent() => OnCompleteEvent.Invoke();

    private IEnumerator AfterTheFlash(Light light, float initial)
    {
        yield return new WaitForSeconds(explosionDuration);
        World.Tweens.To(() => light.intensity, v => light.intensity = v, initial, novaTime * 0.75f).SetLink(GameObject);
        yield return new WaitForSeconds(1f);
        var ghost = GameManager.Existing?.currentMainCharacter;
        if (ghost != null && !ghost.IsDestroyed)
        {
            World.Tweens.Move(ghost.Transform, new Vector3(0f, 0f, GhostStep), GhostStepSeconds).SetRelative().SetEase(Ease.OutSine);
            ghost.GameObject.SetActive(true);
        }
        yield return new WaitForSeconds(GhostStepSeconds);
        GameManager.Existing?.cameraManager?.SetTopCamera();
    }
}
