using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The way into a cart ride: behind a black fade the camera brain is stopped, the level's <see cref="onFadeInEvent"/>
/// sets the ride up (its camera, its cart), the brain is put at <see cref="targetCam"/> and started again, and the
/// screen clears on the ride.
/// </summary>
public class CartMinigameController : Behaviour
{
    public EventList onFadeInEvent = new();

    /// <summary>Where the camera goes for the ride.</summary>
    public Transform? targetCam;

    public void GoToMinigameView() => FaderController.get.DoFadeIN(OnFadeEvents, null);

    /// <summary>Runs while the screen is black.</summary>
    public void OnFadeEvents()
    {
        var brain = GameManager.Existing?.cameraManager?.camBrain;
        if (brain != null) brain.enabled = false;
        onFadeInEvent.Invoke();
        if (brain == null) return;
        if (targetCam != null) brain.Transform.Position = targetCam.Position;
        brain.enabled = true;
    }

    /// <summary>The ride needs no start of its own.</summary>
    public void StartGame()
    {
    }
}
