using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Swaps one version of the room for another behind a black fade, then starts what the new room scripts.</summary>
public class SwitchScenario : Behaviour
{
    public GameObject? firstScenario;
    public GameObject? secondScenario;
    public EventSequenceController? sequencer;

    public void DoSwitch()
    {
        var fader = FaderController.Existing;
        if (fader == null)
        {
            Swap();
            return;
        }
        fader.DoFadeIN(Swap, null);
    }

    private void Swap()
    {
        firstScenario?.SetActive(false);
        secondScenario?.SetActive(true);
        sequencer?.ActivateEventSequence();
    }
}
