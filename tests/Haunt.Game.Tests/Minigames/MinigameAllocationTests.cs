/*
 * Measures managed allocation while shipped minigame prefabs are in play. Both tests load the real
 * content, start the game and run some frames before measuring, so that start-up work stays
 * outside the count.
 */
using System.Numerics;
using Haunt.Engine;
using Haunt.Testing;

namespace Haunt.Game.Tests.Minigames;

/// <summary>The shipped minigames' frames in play allocate nothing: the scrolling tap-to-fly course, a drum's growing marker.</summary>
public class MinigameAllocationTests
{
    [Fact]
    public void TheTapToFlyCourseScrollsWithoutAllocating()
    {
        using var w = new MinigameWorld(withContent: true);
        var arcade = w.Child(null, "Arcade");
        var controller = arcade.AddComponent<MinigameController>();
        var screen = w.Spawn("Prefabs/Minigames/ArcadeScreen", new Vector3(120, 40, 0));
        screen.SetActive(false);
        screen.Transform.SetParent(arcade.Transform, worldPositionStays: true);
        controller.minigameContent = screen;
        w.AddRoot(arcade);
        w.Frames(2);
        controller.ActivateContent();
        w.Seconds(0.2f);
        Assert.Equal(0, Allocations.Least(4, () => w.Frames(12)));
        // Guards the measurement: had the character already crashed, the frames would have been
        // idle and zero would prove little.
        Assert.False(controller.currentMinIGameContent!.GetComponentInChildren<MinigameCharacterController>()!.gameOver);
    }

    [Fact]
    public void ADrumsMarkerGrowsWithoutAllocating()
    {
        using var w = new MinigameWorld(withContent: true);
        var kit = w.Spawn("Prefabs/Minigames/DrumKit", new Vector3(0, 0, 2));
        w.Frames(2);
        var snare = kit.Transform.Find("Snare")!.GetComponent<DrumTrigger>()!;
        snare.ActivateMarker(false);
        w.Frames(2);
        Assert.Equal(0, Allocations.Least(4, () => w.Frames(10)));
        // The beat must still be growing after the measured frames, otherwise they would not have
        // covered the marker's growth.
        Assert.True(snare.isActive);
    }
}
