/*
 * Swipes a PageScroller with a scripted finger, or calls its paging methods, and checks the
 * current page, the pages it reports and where its content comes to rest. The Rig builds the
 * viewport, the pages and a button, and ticks once so that the pages are laid out before a test
 * begins. Swipe plays a whole gesture, and Settle then gives the snap time to finish, so resting
 * positions are read only after it. At rest the content's X is −600 times the page number.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.UI;

public class PageScrollerTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GameWorld world = new();
        public readonly ScriptedInput input;
        public readonly PageScroller scroller;
        public readonly RectTransform content;
        public readonly Button slot;
        /// <summary>
        /// Pages in the order onPageChanged reported them, so a test can tell a single change from
        /// a repeated one.
        /// </summary>
        public readonly List<int> changes = new();
        public int clicks;

        // A 600-unit viewport in the middle of a 720 × 1280 window, three pages; page 0 holds a button.
        public Rig(int pages = 3)
        {
            input = world.UseScriptedInput(new Vector2(720, 1280));
            var canvas = UiFixture.MakeCanvas(world);
            var viewport = UiFixture.MakeRect(world, canvas.Transform, "Viewport", new Vector2(360, 640), new Vector2(600, 400));
            viewport.GameObject.AddComponent<Image>().color = Color.Clear;
            viewport.GameObject.AddComponent<RectMask>();
            var c = world.CreateObject("Content");
            c.Transform.SetParent(viewport.Transform, false);
            content = c.AddComponent<RectTransform>();
            content.StretchToParent();
            // The pages get a RectTransform but no size or position, because placing them is the
            // scroller's job.
            for (var i = 0; i < pages; i++)
            {
                var page = world.CreateObject("Page" + i);
                page.Transform.SetParent(content.Transform, false);
                page.AddComponent<RectTransform>();
            }
            // Positions count from the page's lower left corner, here (60, 440), so (300, 200)
            // lands on canvas (360, 640). With no pages the button goes into the viewport, so the
            // slot is never null.
            slot = UiFixture.MakeButton(world, pages > 0 ? content.Transform.GetChild(0) : viewport.Transform, "Slot", new Vector2(300, 200), new Vector2(100, 100));
            slot.onClick.AddListener(() => clicks++);

            // Adding the scroller while the object is inactive gives it its content and listener
            // before it wakes.
            viewport.GameObject.SetActive(false);
            scroller = viewport.GameObject.AddComponent<PageScroller>();
            scroller.content = content;
            scroller.onPageChanged.AddListener(changes.Add);
            viewport.GameObject.SetActive(true);
            world.Tick(1 / 60f);
        }

        /// <summary>
        /// Moves dx pixels in equal steps, one a frame, so the speed is dx / frames × 60 pixels a
        /// second. Press and release get a frame each, and the release follows the last step
        /// without a pause, so the finger's speed still counts.
        /// </summary>
        public void Swipe(float fromX, float dx, int frames)
        {
            input.Press(fromX, 640);
            world.Tick(1 / 60f);
            for (var i = 0; i < frames; i++)
            {
                input.MoveBy(new Vector2(dx / frames, 0));
                world.Tick(1 / 60f);
            }
            input.Release();
            world.Tick(1 / 60f);
        }

        /// <summary>
        /// Half a second is longer than a snap takes. Tests that read the final position depend on
        /// that.
        /// </summary>
        public void Settle() => HeadlessRunner.RunSeconds(world, 0.5f);

        public void Dispose() => world.Dispose();
    }

    [Fact]
    public void PagesAreLaidOutSideBySideOneViewportWide()
    {
        using var rig = new Rig();
        Assert.Equal(3, rig.scroller.PageCount);
        Assert.Equal(600f, rig.scroller.PageStride);
        // Page 1 starts one stride to the right of the viewport's left edge, 60 + 600 = 660. Its
        // bottom is 640 − 200 = 440.
        Assert.Equal(new Rect(660, 440, 600, 400), rig.content.Transform.GetChild(1).GameObject.GetComponent<RectTransform>()!.CanvasRect);
    }

    [Fact]
    public void ASlowDragPastHalfAPageSnapsToTheNextPage()
    {
        using var rig = new Rig();
        rig.Swipe(600, -400, 80); // 5 pixels a frame: 300 pixels a second, no flick
        Assert.True(rig.scroller.IsSnapping);
        // The page changes as soon as the finger lifts, while the content is still sliding, and
        // listeners hear of it then, not on arrival.
        Assert.Equal(1, rig.scroller.CurrentPage);
        Assert.Equal([1], rig.changes);
        rig.Settle();
        Assert.False(rig.scroller.IsSnapping);
        Assert.Equal(-600f, rig.content.anchoredPosition.X, 3);
    }

    [Fact]
    public void ASlowShortDragSnapsBackWithoutAPageChange()
    {
        using var rig = new Rig();
        // 200 pixels is less than half of the 600-unit page, and at 5 pixels a frame the speed is
        // again too low for a flick.
        rig.Swipe(600, -200, 40);
        rig.Settle();
        Assert.Equal(0, rig.scroller.CurrentPage);
        Assert.Empty(rig.changes);
        Assert.Equal(0f, rig.content.anchoredPosition.X, 3);
    }

    [Fact]
    public void AFastShortSwipeTurnsOnePage()
    {
        using var rig = new Rig();
        // Going by distance, 120 pixels would snap back. Only the speed turns the page.
        rig.Swipe(600, -120, 3); // 40 pixels a frame: 2400 pixels a second
        rig.Settle();
        Assert.Equal(1, rig.scroller.CurrentPage);

        rig.Swipe(100, 120, 3); // and back the other way
        rig.Settle();
        Assert.Equal(0, rig.scroller.CurrentPage);
        Assert.Equal([1, 0], rig.changes);
    }

    [Fact]
    public void APauseBeforeLettingGoCancelsTheFlick()
    {
        using var rig = new Rig();
        rig.input.Press(600, 640);
        rig.world.Tick(1 / 60f);
        for (var i = 0; i < 3; i++)
        {
            rig.input.MoveBy(new Vector2(-40, 0));
            rig.world.Tick(1 / 60f);
        }
        // A third of a second without movement must wipe out the speed of the three quick steps,
        // which leaves 120 pixels, too few to turn the page.
        HeadlessRunner.RunFrames(rig.world, 20); // hold still
        rig.input.Release();
        rig.world.Tick(1 / 60f);
        rig.Settle();
        Assert.Equal(0, rig.scroller.CurrentPage);
    }

    [Fact]
    public void DraggingPastTheFirstPageResistsAndSpringsBack()
    {
        using var rig = new Rig();
        rig.input.Press(100, 640);
        rig.world.Tick(1 / 60f);
        for (var i = 0; i < 20; i++)
        {
            rig.input.MoveBy(new Vector2(10, 0));
            rig.world.Tick(1 / 60f);
        }
        // Pulling right before page 0 makes X positive. The content still gives a little, but by
        // less than half of the finger's way.
        var shown = rig.content.anchoredPosition.X;
        Assert.InRange(shown, 1f, 100f); // the finger moved 200
        rig.input.Release();
        rig.world.Tick(1 / 60f);
        rig.Settle();
        Assert.Equal(0, rig.scroller.CurrentPage);
        Assert.Equal(0f, rig.content.anchoredPosition.X, 3);
    }

    [Fact]
    public void TheLastPageIsTheEndOfTheLine()
    {
        using var rig = new Rig();
        // Jumps without a snap, so the swipe starts from a content already at rest on the last
        // page.
        rig.scroller.GoToPage(2, animate: false);
        // 100 pixels a frame is far faster than the flick that turns a page elsewhere, yet there
        // is no page 3 to go to.
        rig.Swipe(600, -300, 3);
        rig.Settle();
        Assert.Equal(2, rig.scroller.CurrentPage);
        Assert.Equal(-1200f, rig.content.anchoredPosition.X, 3);
    }

    [Fact]
    public void ATapOnAPageButtonClicksButASwipeFromItScrollsInstead()
    {
        using var rig = new Rig();
        // The slot sits at canvas (360, 640): the viewport's left edge is at 60.
        rig.input.Press(360, 640);
        rig.world.Tick(1 / 60f);
        rig.input.Release();
        rig.world.Tick(1 / 60f);
        Assert.Equal(1, rig.clicks);

        // The slot travels with its page as the finger drags, so a click count still at 1 shows
        // that the drag took the press away from the button.
        rig.Swipe(360, -400, 80);
        rig.Settle();
        Assert.Equal(1, rig.clicks);
        Assert.False(rig.slot.IsPressed);
        Assert.Equal(1, rig.scroller.CurrentPage);
    }

    [Fact]
    public void GoToPageClampsJumpsOrSnapsAndCountsOnlyActivePages()
    {
        using var rig = new Rig(pages: 4);
        // The page is switched off after the first layout, and the count must follow without
        // another tick.
        rig.content.Transform.GetChild(3).GameObject.SetActive(false);
        Assert.Equal(3, rig.scroller.PageCount);
        // Of the three active pages the last is number 2, so 9 is cut down to 2, and 2 is also
        // what the listeners are told.
        rig.scroller.GoToPage(9);
        Assert.Equal(2, rig.scroller.CurrentPage);
        rig.world.Tick(1 / 60f);
        Assert.InRange(rig.content.anchoredPosition.X, -1199f, -1f); // on its way
        rig.Settle();
        Assert.Equal(-1200f, rig.content.anchoredPosition.X, 3);

        // No frame runs between these two calls. Page 1 is reported though the content never gets
        // there, and the jump overrides the snap that was under way.
        rig.scroller.PreviousPage();
        rig.scroller.GoToPage(0, animate: false);
        Assert.Equal(0f, rig.content.anchoredPosition.X);
        Assert.Equal([2, 1, 0], rig.changes);
    }

    [Fact]
    public void SnappingRunsInRealTimeWhileTheGameIsPaused()
    {
        using var rig = new Rig();
        // With a scale of 0 scaled time stands still, so a snap that ran on it would never leave
        // page 0.
        rig.world.Time.TimeScale = 0f;
        rig.scroller.NextPage();
        rig.Settle();
        Assert.Equal(-600f, rig.content.anchoredPosition.X, 3);
    }

    [Fact]
    public void AnEmptyScrollerIgnoresEverything()
    {
        // With no pages there is no valid range to clamp to, so a request and a swipe must both
        // leave the page at 0 and report nothing.
        using var rig = new Rig(pages: 0);
        rig.scroller.GoToPage(3);
        rig.Swipe(600, -400, 10);
        Assert.Equal(0, rig.scroller.CurrentPage);
        Assert.Empty(rig.changes);
    }
}
