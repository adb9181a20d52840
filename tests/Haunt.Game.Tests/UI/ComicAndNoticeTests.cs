/*
 * Checks two overlays by their timing: the comic over the menu, which holds back input until its
 * time is up, and a notice that closes on a tap or by itself. The comic tests run a full menu with
 * comicSeen set to false, while the notice tests use a bare world built by Notice. Times add up
 * within a test, so each wait is chosen to stop just before or just after a limit.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.UI;

/// <summary>The opening comic and the self-closing notice: what a tap does when.</summary>
public class ComicAndNoticeTests
{
    [Fact]
    public void TheComicCannotBePutAwayBeforeSevenSecondsAndIsNotShownAgainInTheSameLaunch()
    {
        using var run = new MenuRun(comicSeen: false);
        var driver = new ScreenDriver(run.World);
        var comic = run.World.FindObjectOfType<ComicManager>()!;
        Assert.True(comic.comic!.ActiveSelf);
        Assert.False(comic.continueHint!.ActiveSelf);

        // The tap and the Escape add only four frames to the 6.5 s, so both come before the
        // seven-second limit. The 0.6 s further on then crosses it.
        run.Seconds(6.5f);
        driver.Tap(run.Menu.playButton!); // a tap anywhere, even on a button under the comic
        driver.Escape();
        Assert.True(comic.comic.ActiveSelf);
        Assert.False(run.Menu.alreadyPressedPlay, "the comic takes the press, not the menu under it");

        run.Seconds(0.6f);
        Assert.True(comic.continueHint.ActiveSelf);
        run.Seconds(5f);
        Assert.True(comic.comic.ActiveSelf, "it never closes by itself");
        driver.Tap(run.Menu.playButton!);
        Assert.False(comic.comic.ActiveSelf);
        Assert.True(ComicManager.comicSeenThisSession);

        // Loading the menu again builds a new ComicManager, and the session flag keeps its comic
        // closed.
        run.World.Scenes.LoadSceneNow(GameManager.MenuScene);
        run.Frames(2);
        Assert.False(run.World.FindObjectOfType<ComicManager>()!.comic!.ActiveSelf);
    }

    [Fact]
    public void TheComicsPanelsComeOneAfterAnother()
    {
        using var run = new MenuRun(comicSeen: false);
        var comic = run.World.FindObjectOfType<ComicManager>()!.comic!;
        // Looks the four panels up anew on each call, so every assertion sees their present state.
        bool[] Shown() => Enumerable.Range(1, 4).Select(i => comic.Transform.Find("Panel" + i)!.GameObject.ActiveSelf).ToArray();
        Assert.Equal([true, false, false, false], Shown());
        // The waits add up: three panels are up at 3.2 s and the fourth by 4.7 s.
        run.Seconds(3.2f);
        Assert.Equal([true, true, true, false], Shown());
        run.Seconds(1.5f);
        Assert.Equal([true, true, true, true], Shown());
    }

    [Fact]
    public void TheAutoplayGoesThroughTheComicAsAPlayerDoes()
    {
        using var run = new MenuRun(comicSeen: false);
        AutoplayDirector.Install(run.World, 1, throughScreens: true);
        // The 20 s limit leaves room for the comic's seven seconds and the menu's fade. The
        // session flag then shows that the comic was put away on the way.
        HeadlessRunner.RunUntil(run.World, () => run.World.Scenes.ActiveScene.BuildIndex == GameManager.GameplayScene, 20f);
        Assert.Equal(GameManager.GameplayScene, run.ActiveScene);
        Assert.True(ComicManager.comicSeenThisSession);
    }

    /// <summary>
    /// Builds a world holding nothing but the notice and records one entry for each closing, so
    /// tests can count them. The caller owns the world and must dispose it.
    /// </summary>
    private static (GameWorld world, ScriptedInput input, GameObject notice, List<string> closed) Notice()
    {
        var world = new GameWorld();
        var input = world.UseScriptedInput();
        var notice = world.CreateObject("Notice");
        var closed = new List<string>();
        var auto = notice.AddComponent<AutoDeactivateOnClick>();
        auto.OnDeactivate.AddListener(() => closed.Add("closed"));
        return (world, input, notice, closed);
    }

    [Theory]
    [InlineData(1.0f, false, 1.0f)]  // a tap at 1 s is ignored...
    [InlineData(2.0f, true, 2.0f)]   // ...one at 2 s closes it...
    [InlineData(null, true, 2.75f)]  // ...and untouched it goes alone at 2.75 s
    public void TheNoticeIgnoresAnEarlyTapClosesOnALaterOneAndGoesAloneAtLast(float? tapAt, bool closesByTap, float closedBy)
    {
        var (world, input, notice, closed) = Notice();
        using var _ = world;
        if (tapAt is { } t)
        {
            HeadlessRunner.RunSeconds(world, t);
            input.Press(100, 100);
            HeadlessRunner.RunFrames(world, 1);
            input.Release();
            HeadlessRunner.RunFrames(world, 1);
            Assert.Equal(!closesByTap, notice.ActiveSelf);
            if (closesByTap) return;
            // For the tap at 1 s this waits another 1.7 s, to just short of 2.75 s with the notice
            // still up; the 0.1 s after that passes the limit.
            HeadlessRunner.RunSeconds(world, 2.7f - t);
            Assert.True(notice.ActiveSelf, "the early tap was ignored; it waits for its own end");
            HeadlessRunner.RunSeconds(world, 0.1f);
        }
        else
        {
            // Untouched, the notice is checked at 2.70 s, still up, and at 2.80 s, gone.
            HeadlessRunner.RunSeconds(world, closedBy - 0.05f);
            Assert.True(notice.ActiveSelf);
            HeadlessRunner.RunSeconds(world, 0.1f);
        }
        Assert.False(notice.ActiveSelf);
        Assert.Equal(["closed"], closed);
    }

    [Fact]
    public void ANoticeShownAgainStaysUpItsWholeTimeAgain()
    {
        var (world, _, notice, closed) = Notice();
        using var __ = world;
        HeadlessRunner.RunSeconds(world, 3f);
        Assert.False(notice.ActiveSelf);
        // Five seconds spent inactive must not count towards the next showing. After SetActive the
        // notice is still up at 2.5 s and gone at 2.9 s, which makes two closings in all.
        HeadlessRunner.RunSeconds(world, 5f);
        notice.SetActive(true);
        HeadlessRunner.RunSeconds(world, 2.5f);
        Assert.True(notice.ActiveSelf);
        HeadlessRunner.RunSeconds(world, 0.4f);
        Assert.False(notice.ActiveSelf);
        Assert.Equal(2, closed.Count);
    }
}
