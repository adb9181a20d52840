/*
 * Checks the strength bar from its sweep to its closing. The game runs as soon as Build has put it
 * in the scene, with no start call, so the tests just let time pass and then tap or close it.
 * Strong and weak blows arrive as separate events, counted in the Bar.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Minigames;

/// <summary>The hammer's strength bar: the first tap stops the sweeping pointer for good; where it stopped says how hard the blow was.</summary>
public class HammerTests
{
    private sealed class Bar
    {
        public required HammerMinigameController Game;
        public required Transform Pointer, Panel;
        public required GameObject FullStar;
        public int Strong, Weak;
    }

    private static Bar Build(MinigameWorld w)
    {
        var canvas = w.Child(null, "HammerCanvas");
        canvas.AddComponent<Canvas>();
        var panel = w.Child(canvas, "Panel");
        panel.AddComponent<RectTransform>().sizeDelta = new Vector2(720, 200);
        var pointer = w.Child(panel, "Pointer");
        // The pointer starts at the left end of a 720-wide panel, so its sweep runs from -360 to
        // 360.
        pointer.AddComponent<RectTransform>().anchoredPosition = new Vector2(-360, 0);
        var star = w.Child(panel, "Star");
        star.AddComponent<RectTransform>();
        var full = w.Child(star, "Full");
        full.AddComponent<RectTransform>();
        // Hidden at first, so that seeing it active later proves the strong hit turned it on.
        full.SetActive(false);
        var game = panel.AddComponent<HammerMinigameController>();
        game.pointer = pointer.Transform;
        game.panel = panel.Transform;
        game.star = star.Transform;
        game.fullstar = full;
        var bar = new Bar { Game = game, Pointer = pointer.Transform, Panel = panel.Transform, FullStar = full };
        game.onStrongHit.AddListener(() => bar.Strong++);
        game.onWeakHit.AddListener(() => bar.Weak++);
        w.AddRoot(canvas);
        w.Frames(1);
        return bar;
    }

    [Fact]
    public void ThePointerSweepsSevenHundredTwentyUnitsAndBackInOneAndAHalfSecondsEach()
    {
        using var w = new MinigameWorld();
        var bar = Build(w);
        Assert.True(bar.Game.IsActive());
        w.Seconds(0.75f);
        Assert.InRange(bar.Pointer.LocalPosition.X, -30f, 30f); // the middle goes by at 24 units a frame
        w.Seconds(0.75f);
        // Build has already run a frame, so the pointer may be slightly off its turning point; the
        // 5 units allow for that. The last check, at 3 s, does the same at the left end.
        Assert.InRange(bar.Pointer.LocalPosition.X, 355f, 360f);
        w.Seconds(1.5f);
        Assert.InRange(bar.Pointer.LocalPosition.X, -360f, -355f);
    }

    [Theory]
    [InlineData(0.75f, true)] // the middle of the bar, past -60
    [InlineData(0.2f, false)] // still near the left end
    public void TheFirstTapStopsThePointerWhereItIsAndASecondDoesNothingMore(float tapAfter, bool strong)
    {
        using var w = new MinigameWorld();
        var bar = Build(w);
        w.Seconds(tapAfter);
        w.TapAt(new Vector2(270, 480));
        // Read after the tap's frame. Vector3 is a value, so this copy doesn't follow the pointer
        // if it moves on.
        var stopped = bar.Pointer.LocalPosition;
        w.Seconds(0.3f);
        w.TapKey();
        w.Seconds(1f);

        Assert.Equal(stopped, bar.Pointer.LocalPosition);
        // Both counts are compared, (1, 0) or (0, 1), so a second event from the key tap or a blow
        // judged both ways fails.
        Assert.Equal((strong ? 1 : 0, strong ? 0 : 1), (bar.Strong, bar.Weak));
        Assert.Equal(strong ? 1 : 0, bar.Game.starsPicked);
        Assert.Equal(strong, bar.FullStar.ActiveSelf);
        Assert.True(bar.Game.IsActive()); // the level closes the game when it sees fit
    }

    [Fact]
    public void ClosingStopsTheGameAndShrinksThePanelAwayAfterAMoment()
    {
        using var w = new MinigameWorld();
        var bar = Build(w);
        bar.Game.CloseMiniGame();
        Assert.False(bar.Game.IsActive());
        // The two looks, at 0.35 s and 0.7 s, leave room for the pause and the shrink: full size
        // at the first, zero and switched off by the second. IsActive is false from the call
        // itself.
        w.Seconds(0.35f);
        Assert.Equal(Vector3.One, bar.Panel.LocalScale);
        w.Seconds(0.35f);
        Assert.False(bar.Panel.GameObject.ActiveSelf);
        Assert.Equal(0f, bar.Panel.LocalScale.X);
    }
}
