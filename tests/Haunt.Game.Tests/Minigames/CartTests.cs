using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Minigames;

/// <summary>The way into the cart ride: behind the fade the camera brain stops, the level sets the ride up, and the brain starts again where the ride's camera is.</summary>
public class CartTests
{
    [Fact]
    public void BehindTheFadeTheBrainIsStoppedForTheRidesSetUpAndPutAtTheRidesCamera()
    {
        using var w = new MinigameWorld();
        var brain = w.Camera.GameObject.AddComponent<CameraBrain>();
        var rig = w.Child(null, "CameraManager");
        var manager = rig.AddComponent<CameraManager>();
        manager.camBrain = brain;
        w.AddRoot(rig);
        w.Game.cameraManager = manager;
        var ticket = w.Child(null, "Ticket");
        var cart = ticket.AddComponent<CartMinigameController>();
        cart.targetCam = w.Child(ticket, "RideCam", new Vector3(30, 8, -4)).Transform;
        var brainWasOff = false;
        cart.onFadeInEvent.AddListener(() => brainWasOff = !brain.enabled);
        w.AddRoot(ticket);
        w.Frames(1);

        cart.GoToMinigameView();
        w.Frames(2);
        Assert.False(brainWasOff); // the screen is still going black
        w.Seconds(0.2f);
        Assert.True(brainWasOff);
        Assert.True(brain.enabled);
        Assert.Equal(new Vector3(30, 8, -4), brain.Transform.Position);
    }
}
