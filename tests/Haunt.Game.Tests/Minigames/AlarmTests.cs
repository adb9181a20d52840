/*
 * Plays the alarm minigame headless and checks which taps count and what they yield. Build wires
 * the overlay, the ghost icon and both outcome events into a Bar; a test then calls
 * OnMiniGameStart, waits for isPlaying and taps. The wait is needed because the overlay is still
 * hidden when the start call returns.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Minigames;

/// <summary>The alarm bar: one tap stops the sliding ghost; the middle of a pass wins, reported when the pulse is over.</summary>
public class AlarmTests
{
    private sealed class Bar
    {
        public required AlarmMinigame Game;
        public required GameObject Overlay;
        public required RectTransform Ghost;
        /// <summary>
        /// True for a win, false for a loss, in order; comparing it with a one-item list also
        /// catches a result reported twice.
        /// </summary>
        public readonly List<bool> Results = new();
    }

    private static Bar Build(MinigameWorld w)
    {
        var canvas = w.Child(null, "AlarmCanvas");
        canvas.AddComponent<Canvas>();
        var overlay = w.Child(canvas, "Overlay");
        overlay.AddComponent<RectTransform>().sizeDelta = new Vector2(600, 120);
        overlay.SetActive(false);
        var ghost = w.Child(overlay, "Ghost");
        var icon = ghost.AddComponent<RectTransform>();
        icon.anchoredPosition = new Vector2(-240, 0);
        icon.sizeDelta = new Vector2(80, 80);
        ghost.AddComponent<Image>().raycastTarget = false;
        var game = canvas.AddComponent<AlarmMinigame>();
        game.ghostImage = icon;
        game.miniGameCanvas = overlay;
        var bar = new Bar { Game = game, Overlay = overlay, Ghost = icon };
        game.onGameWinEvent.AddListener(() => bar.Results.Add(true));
        game.onGameLoseEvent.AddListener(() => bar.Results.Add(false));
        // The tree is detached until here, so the game enters the scene with its references and
        // listeners already set.
        w.AddRoot(canvas);
        w.Frames(1);
        return bar;
    }

    [Theory]
    [InlineData(0.5f, 0, true)]
    [InlineData(0.2f, 0, false)]
    [InlineData(0.8f, 0, false)]
    [InlineData(0.5f, 1, true)] // the way back is judged the same
    [InlineData(0.8f, 1, false)]
    public void ATapInTheMiddleOfAPassWinsAndTheResultComesWhenThePulseEnds(float intoPass, int pass, bool wins)
    {
        using var w = new MinigameWorld();
        var bar = Build(w);
        bar.Game.OnMiniGameStart();
        Assert.False(bar.Overlay.ActiveSelf);
        Assert.True(HeadlessRunner.RunUntil(w.World, () => bar.Game.isPlaying, 2f));
        Assert.True(bar.Overlay.ActiveSelf);
        // Elapsed is read as time within the current pass: (0.8, 1) waits for one completed loop,
        // then for 0.8 on the way back. The 1e-3 absorbs float error.
        Assert.True(HeadlessRunner.RunUntil(w.World,
            () => bar.Game.tween.CompletedLoops == pass && bar.Game.tween.Elapsed >= intoPass - 1e-3f, 3f));

        w.TapKey();
        var stoppedAt = bar.Ghost.anchoredPosition.X;
        // Together with the 0.1 s below this brackets the pulse: no result by 0.25 s after the
        // tap, one by 0.35 s.
        w.Seconds(0.25f);
        Assert.Empty(bar.Results);
        Assert.Equal(stoppedAt, bar.Ghost.anchoredPosition.X); // the icon stays where the tap caught it
        w.Seconds(0.1f);

        Assert.Equal([wins], bar.Results);
        Assert.False(bar.Game.isPlaying);
        Assert.False(bar.Overlay.ActiveSelf);
        Assert.Equal(1, w.LogCount(wins ? "WIN" : "LOSE"));
    }

    [Fact]
    public void TapsBeforeTheBarIsUpCountForNothing()
    {
        using var w = new MinigameWorld();
        var bar = Build(w);
        bar.Game.OnMiniGameStart();
        w.Seconds(0.5f);
        w.TapAt(new Vector2(270, 480));
        Assert.True(HeadlessRunner.RunUntil(w.World, () => bar.Game.isPlaying, 2f));
        // Longer than the pulse, so an early tap that had been kept would have shown up as a
        // result by now.
        w.Seconds(1f);
        Assert.Empty(bar.Results);
    }
}
