using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A mechanism fed by a spray (a water wheel, a sluice): each count moves its marker's glow from its starting
/// colour towards cyan; at <see cref="maxCount"/> it is full and runs <see cref="onMechanismActivated"/>, once.
/// The first count runs <see cref="onMechanismStart"/>.
/// </summary>
public class MechanismActivator : Behaviour
{
    private static readonly Color Full = new(0f, 1f, 1f, 1f);

    public EventList onMechanismActivated = new();

    public EventList onMechanismStart = new();

    [RuntimeState] public bool mechanismStarted;

    [RuntimeState] public bool filled;

    /// <summary>Counts to fill it.</summary>
    public int maxCount = 20;

    [RuntimeState] public int currentCount;

    /// <summary>Glows more and more cyan as it fills.</summary>
    public MeshRenderer? marker;

    /// <summary>The marker's glow when empty.</summary>
    public Color c = Color.Black;

    /// <summary>One count more (a spray's hit).</summary>
    public void IncreaseCount()
    {
        if (filled) return;
        if (!mechanismStarted)
        {
            mechanismStarted = true;
            onMechanismStart.Invoke();
        }
        currentCount += 1;
        var share = maxCount > 0 ? MathX.Clamp01((float)currentCount / maxCount) : 1f;
        marker?.material.SetColor(Material.EmissionColorProperty, Color.Lerp(c, Full, share));
        if (currentCount < maxCount) return;
        filled = true;
        onMechanismActivated.Invoke();
    }
}
