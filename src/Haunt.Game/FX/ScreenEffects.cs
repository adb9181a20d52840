using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A screen in a level that the ghost can possess (a television, a wall monitor): possessing it switches its picture
/// on, leaving switches it off. The very first screen switched in a run of the game gets a close-up shot that holds
/// the ghost inside until the picture has shown for a moment, and waits the full <see cref="delay"/>; every later
/// switching lights up after half the delay with no camera change. A screen that pays (<see cref="giveCoins"/>) pays one
/// coin, the first time its picture shows.
/// </summary>
public class ScreenEffects : Behaviour
{
    /// <summary>The close-up's priority while it holds the view (the top camera sits at 10 to 15).</summary>
    public const int CloseUpPriority = 20;

    private sealed class RunFlags
    {
        public bool isFirstTime = true;
    }

    /// <summary>The screen's lit picture, shown and hidden.</summary>
    public Renderer? screenRenderer;

    /// <summary>The close-up on the screen, raised over the top camera the first time.</summary>
    public VirtualCamera? closeCam;

    /// <summary>Seconds before the picture shows (half of it after the run's first switching).</summary>
    public float delay;

    /// <summary>Seconds the close-up, and the hold on the ghost, last after the picture shows.</summary>
    public float delayAfterScreenShow = 0.75f;

    /// <summary>Invoked when the picture shows.</summary>
    public EventList OnScreenShow = new();

    /// <summary>Pay a coin the first time the picture shows.</summary>
    public bool giveCoins;

    public bool alreadyGaveCoins;

    private int _switches;

    /// <summary>
    /// True until the first screen of this run of the game has been switched, shared by every screen and kept across
    /// level loads (a fresh start of the game brings it back).
    /// </summary>
    public static bool isFirstTime
    {
        get => GameSession.Current.Slot<RunFlags>().isFirstTime;
        set => GameSession.Current.Slot<RunFlags>().isFirstTime = value;
    }

    /// <summary>Switches the picture on (after the delay) or off (at once). Bound to the screen's possession and release.</summary>
    public void SetScreenState(bool on) => StartRoutine(Switch(on, ++_switches));

    /// <summary>Pays the screen's coin: one for the level, with the coin's burst at the screen.</summary>
    public void GiveCoinsEffect()
    {
        alreadyGaveCoins = true;
        GameManager.Existing?.fxManager?.MakeCoinFromObject(Transform.Position);
    }

    private IEnumerator Switch(bool on, int switching)
    {
        var flags = GameSession.Of(World).Slot<RunFlags>();
        var first = flags.isFirstTime;
        var possessable = GetComponent<Possessable>();
        if (first)
        {
            if (closeCam != null) closeCam.priority = CloseUpPriority;
            if (possessable != null) possessable.unpossessionIsBlocked = true;
        }
        if (on)
        {
            var wait = first ? delay : delay * 0.5f;
            if (wait > 0f) yield return new WaitForSeconds(wait);
            // Switched off (or on again) while waiting: the later switching has the last word on the picture.
            if (switching == _switches)
            {
                if (giveCoins && !alreadyGaveCoins) GiveCoinsEffect();
                screenRenderer?.GameObject.SetActive(true);
                OnScreenShow.Invoke();
            }
            if (delayAfterScreenShow > 0f) yield return new WaitForSeconds(delayAfterScreenShow);
            if (possessable != null) possessable.unpossessionIsBlocked = false;
            if (closeCam != null) closeCam.priority = 0;
        }
        else
        {
            screenRenderer?.GameObject.SetActive(false);
        }
        flags.isFirstTime = false;
    }
}
