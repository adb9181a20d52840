/*
 * Checks what happens when a ScreenEffects is switched on: the wait before its picture, the
 * close-up and hold on the ghost for the first screen of a run, and the single coin. AddScreen
 * builds a screen with a hidden picture and a resting camera, and counts each OnScreenShow. The
 * tests call SetScreenState, step time and read the picture, camera priority, possession block and
 * coins. Each test starts a new EffectsWorld, so its first screen is also the first of its run.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.FX;

public class ScreenEffectsTests
{
    /// <summary>
    /// The listener added in AddScreen raises shows on this same instance, so a test can read the
    /// count at any time after the screen is returned.
    /// </summary>
    private sealed record Screen(ScreenEffects effects, VirtualCamera closeCam, GameObject picture, Possessable possessable)
    {
        public int shows;
    }

    /// <summary>A possessable screen with its picture hidden and its close-up camera at rest (priority 0).</summary>
    private static Screen AddScreen(EffectsWorld w, string name, float x, float delay, bool giveCoins = false)
    {
        GameObject picture = null!;
        VirtualCamera cam = null!;
        var effects = w.Add<ScreenEffects>(name, new Vector3(x, 0, 5), go =>
        {
            go.AddComponent<BoxCollider>();
            go.AddComponent<Possessable>();
            picture = w.Child(go, "Picture", new Vector3(0, 1, -0.1f));
            picture.AddComponent<MeshRenderer>();
            picture.SetActive(false);
            cam = w.Child(go, "CloseCam", new Vector3(0, 1, -2)).AddComponent<VirtualCamera>();
            // Priority 0 is the resting value that the tests expect to find again once the
            // close-up ends.
            cam.priority = 0;
            var s = go.AddComponent<ScreenEffects>();
            s.screenRenderer = picture.GetComponent<MeshRenderer>();
            s.closeCam = cam;
            s.delay = delay;
            s.giveCoins = giveCoins;
        });
        var screen = new Screen(effects, cam, picture, effects.GetComponent<Possessable>()!);
        effects.OnScreenShow.AddListener(() => screen.shows++);
        w.Frames(1);
        return screen;
    }

    [Fact]
    public void TheFirstScreenOfARunTakesTheCloseUpAndHoldsTheGhostUntilItsPictureHasShownAMoment()
    {
        using var w = new EffectsWorld();
        var s = AddScreen(w, "Tv", 0f, delay: 1f);
        s.effects.SetScreenState(true);
        w.Frames(1);
        Assert.Equal(ScreenEffects.CloseUpPriority, s.closeCam.priority);
        Assert.True(s.possessable.unpossessionIsBlocked);

        // One frame and 0.85 s stay short of the 1 s delay, and the next 0.25 s passes it. The
        // picture then shows while the ghost is still held.
        w.Seconds(0.85f);
        Assert.False(s.picture.ActiveSelf);
        w.Seconds(0.25f); // 1.1 s
        Assert.True(s.picture.ActiveSelf);
        Assert.Equal(1, s.shows);
        Assert.True(s.possessable.unpossessionIsBlocked);
        Assert.Equal(ScreenEffects.CloseUpPriority, s.closeCam.priority);

        w.Seconds(0.8f); // 1.9 s: 0.75 s after the picture
        Assert.False(s.possessable.unpossessionIsBlocked);
        Assert.Equal(0, s.closeCam.priority);
    }

    [Fact]
    public void ASecondScreenInTheSameRunLightsAfterHalfItsDelayWithoutMovingTheCameraOrHoldingTheGhost()
    {
        using var w = new EffectsWorld();
        var first = AddScreen(w, "First", -3f, delay: 0.2f);
        // Uses up the run's close-up. With a delay of 0.2 s, 1.5 s leaves time for the picture and
        // the hold of about 0.75 s after it to finish before the second screen appears.
        first.effects.SetScreenState(true);
        w.Seconds(1.5f);

        var second = AddScreen(w, "Second", 3f, delay: 1f);
        second.effects.SetScreenState(true);
        float? litAt = null;
        // Steps one frame at a time so that even a brief camera move or block on the ghost would
        // be caught.
        for (var frame = 1; frame <= 90; frame++)
        {
            w.Frames(1);
            Assert.Equal(0, second.closeCam.priority);
            Assert.False(second.possessable.unpossessionIsBlocked);
            if (litAt == null && second.picture.ActiveSelf) litAt = frame / 60f;
        }
        Assert.NotNull(litAt);
        // Half of the 1 s delay is 0.5 s, or frame 30 at 60 frames a second. The range accepts
        // roughly frames 29 to 33.
        Assert.InRange(litAt.Value, 0.48f, 0.55f);
    }

    [Fact]
    public void AScreenThatPaysPaysOneCoinHoweverOftenItIsSwitchedOn()
    {
        using var w = new EffectsWorld();
        var s = AddScreen(w, "Tv", 0f, delay: 0.2f, giveCoins: true);
        s.effects.SetScreenState(true);
        w.Seconds(1.2f);
        s.effects.SetScreenState(false);
        w.Frames(2);
        s.effects.SetScreenState(true);
        w.Seconds(1.2f);
        // Both switchings show the picture, but only the first pays: alreadyGaveCoins stays set
        // when the screen is switched off.
        Assert.Equal(2, s.shows);
        Assert.Equal(1, w.LevelCoins);
        Assert.Equal(1, w.Coins);
        Assert.True(s.effects.alreadyGaveCoins);
    }

    [Fact]
    public void SwitchedOffItGoesDarkAtOnceAndStaysDarkThoughAnEarlierSwitchingOnWasStillWaiting()
    {
        using var w = new EffectsWorld();
        var s = AddScreen(w, "Tv", 0f, delay: 1f, giveCoins: true);
        s.effects.SetScreenState(true);
        w.Seconds(1.2f);
        Assert.True(s.picture.ActiveSelf);
        w.Seconds(1f);

        // Switched on again without being switched off first. The 0.2 s that follows is shorter
        // than even half the delay, so this request is still waiting when the screen goes off.
        s.effects.SetScreenState(true);
        w.Seconds(0.2f);
        s.effects.SetScreenState(false);
        w.Frames(1);
        Assert.False(s.picture.ActiveSelf);
        w.Seconds(1f);
        Assert.False(s.picture.ActiveSelf);
        // Still one show, a second later: the waiting request was dropped, not just hidden by the
        // dark picture.
        Assert.Equal(1, s.shows);
    }
}
