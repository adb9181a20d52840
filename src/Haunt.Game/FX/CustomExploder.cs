using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A pre-broken object: its pieces (rigid bodies, kinematic while it stands) hold together until it is told to burst;
/// then each piece becomes dynamic and flies from the blast with <see cref="explosionForce"/>, with a warning pulse
/// (when vibration is on) and its own sound, if it has one.
/// </summary>
public class CustomExploder : Behaviour
{
    /// <summary>The fastest a piece tumbles after the burst, radians a second.</summary>
    public const float MaxSpin = 7f;

    public List<Rigidbody> pieces = new();
    public float explosionForce = 5f;
    public float delay;

    /// <summary>Bursts at once from <paramref name="center"/>, pieces flung up and out.</summary>
    public void CustomExplosion(Vector3 center)
    {
        Haptic();
        Burst(center, 10f);
        GetComponent<AudioSource>()?.Play();
    }

    /// <summary>Bursts after <see cref="delay"/> from just behind the object, the pieces spinning away.</summary>
    public void CustomExplosion() => StartRoutine(BurstLater());

    private IEnumerator BurstLater()
    {
        if (delay > 0f) yield return new WaitForSeconds(delay);
        Haptic();
        GetComponent<AudioSource>()?.Play();
        var center = Transform.Position - 2f * Transform.Forward;
        Burst(center, 5f);
        foreach (var piece in pieces)
        {
            if (piece == null || piece.IsDestroyed) continue;
            piece.AddTorque(new Vector3(180f), ForceMode.Impulse);
            // A kick that size would spin a small piece thousands of turns a second and tear it through the floor:
            // pieces tumble at most as fast as bodies are let spin.
            var spin = piece.AngularVelocity;
            if (spin.Length() > MaxSpin) piece.AngularVelocity = Vector3.Normalize(spin) * MaxSpin;
        }
    }

    private void Burst(Vector3 center, float upwards)
    {
        foreach (var piece in pieces)
        {
            if (piece == null || piece.IsDestroyed) continue;
            piece.IsKinematic = false;
            piece.AddExplosionForce(explosionForce, center, 10f, upwards, ForceMode.Impulse);
        }
    }

    private static void Haptic()
    {
        if (GameTool.IsVirbal()) GameTool.PlayHaptic(HapticType.Warning);
    }
}
