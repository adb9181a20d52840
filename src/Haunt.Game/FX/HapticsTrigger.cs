using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A vibration a level plays (at start, or from a level event), of the kind it names, when the player has vibration on.</summary>
public class HapticsTrigger : Behaviour
{
    public HapticType hapticType = HapticType.LightImpact;

    public bool vibrateAtStart;

    protected override void Start()
    {
        if (vibrateAtStart) DoHaptics();
    }

    public void DoHaptics() => GameTool.PlayHaptic(hapticType);
}
