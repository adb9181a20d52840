/*
 * Checks who receives a pointer press: a control of the interface or the game behind it. Setup
 * makes a world with one canvas and a GamePointerProbe that writes down what reaches the game, so
 * a test can compare a button's click count with the probe's list. The owner is settled when the
 * press begins and keeps it until the release, whatever the pointer passes over in between.
 * Further tests cover stacking, masks, press feedback, toggles, and handlers or objects that
 * change the world in the middle of a press. Each test disposes the world that Setup hands it.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.UI;

public class UiRoutingTests
{
    // 720 × 1280 window: canvas units equal pixels, with y flipped. Canvas (360, 640) is screen (360, 640).
    private static (GameWorld world, ScriptedInput input, Canvas canvas, GamePointerProbe game) Setup()
    {
        // At the centre both coordinate systems agree, but elsewhere y is 1280 minus the other:
        // screen y 760 is canvas y 520.
        var world = new GameWorld();
        var input = world.UseScriptedInput(new Vector2(720, 1280));
        var canvas = UiFixture.MakeCanvas(world);
        var game = new GamePointerProbe();
        world.Ui.AddGameHandler(game);
        return (world, input, canvas, game);
    }

    /// <summary>
    /// Takes a screen position, with y down, and spends one frame on the press and one on the
    /// release. The pointer does not move in between, so a tap that reaches the game is recorded as
    /// a down and an up with no drag.
    /// </summary>
    private static void Tap(GameWorld world, ScriptedInput input, Vector2 at)
    {
        input.Press(at);
        world.Tick(1 / 60f);
        input.Release();
        world.Tick(1 / 60f);
    }

    [Fact]
    public void APressOnAButtonClicksItAndNeverReachesTheGame()
    {
        var (world, input, canvas, game) = Setup();
        using var _ = world;
        var button = UiFixture.MakeButton(world, canvas.Transform, "play", new Vector2(360, 640), new Vector2(200, 100));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        input.Press(360, 640);
        world.Tick(1 / 60f);
        // The owner is known as soon as the frame of the press has run, before there is any click.
        Assert.Equal(PressOwner.Ui, world.Ui.Owner);
        // The button spans x 260 to 460 and y 590 to 690, so the pointer is still on it when it is
        // released.
        input.MoveTo(365, 645); // small moves stay a press
        world.Tick(1 / 60f);
        input.Release();
        world.Tick(1 / 60f);

        Assert.Equal(1, clicks);
        Assert.Empty(game.calls);
        // The release gives up ownership, which leaves the next press free to go to either side.
        Assert.Equal(PressOwner.None, world.Ui.Owner);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AClickQuickerThanAFrameClicksTheButtonOnceEvenIfTheMouseMovedOff(bool movedOff)
    {
        var (world, input, canvas, game) = Setup();
        using var _ = world;
        var button = UiFixture.MakeButton(world, canvas.Transform, "close", new Vector2(360, 640), new Vector2(80, 80));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // By the time the frame runs the button is already up, so reading only the current state
        // would miss the click.
        input.Press(360, 640).Release(); // down and up before the frame, as a quick click in the window
        // The pointer is at (50, 50) when the frame runs, but the click belongs to the place where
        // the press went down.
        if (movedOff) input.MoveTo(50, 50);
        // The extra frames would show a click that was delivered a second time.
        HeadlessRunner.RunFrames(world, 3);

        Assert.Equal(1, clicks);
        Assert.Empty(game.calls);
    }

    [Fact]
    public void APressBesideTheButtonGoesToTheGameWithItsDragsAndRelease()
    {
        var (world, input, canvas, game) = Setup();
        using var _ = world;
        var button = UiFixture.MakeButton(world, canvas.Transform, "play", new Vector2(360, 640), new Vector2(200, 100));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        input.Press(100, 100);
        world.Tick(1 / 60f);
        // The probe gets a drag only when the position changes, which is why the list below holds
        // one drag for three frames with the finger down.
        world.Tick(1 / 60f); // held still: no drag
        input.MoveTo(360, 640); // dragging over the button does not hand the press to it
        world.Tick(1 / 60f);
        input.Release();
        world.Tick(1 / 60f);

        Assert.Equal(["down 100,100", "drag 360,640", "up"], game.calls);
        Assert.Equal(0, clicks);
    }

    /// <summary>
    /// Each name must match a case in the switch of the test below. One without a case would leave
    /// the button working, and the test would fail on the click it gets.
    /// </summary>
    public static TheoryData<string> PassThroughCases => new() { "not interactable", "group not interactable", "group lets presses through", "raycast target off", "object inactive" };

    [Theory]
    [MemberData(nameof(PassThroughCases))]
    public void ControlsThatCannotTakeAPressLetItThroughToTheGame(string how)
    {
        var (world, input, canvas, game) = Setup();
        using var _ = world;
        // The panel has no image, so it cannot catch the press itself. The button sits at (200,
        // 200) in a 400 × 400 panel, which puts its middle at the window's centre.
        var panel = UiFixture.MakeRect(world, canvas.Transform, "panel", new Vector2(360, 640), new Vector2(400, 400));
        var button = UiFixture.MakeButton(world, panel.Transform, "b", new Vector2(200, 200), new Vector2(200, 100));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        switch (how)
        {
            case "not interactable": button.interactable = false; break;
            // The group is on the panel and not on the button: the setting has to reach down to
            // the children.
            case "group not interactable": panel.GameObject.AddComponent<CanvasGroup>().interactable = false; break;
            case "group lets presses through": panel.GameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case "raycast target off": button.GetComponent<Image>()!.raycastTarget = false; break;
            case "object inactive": button.GameObject.SetActive(false); break;
        }

        // No frame runs between the change and the press, so the change must already count when
        // the press is routed.
        Tap(world, input, new Vector2(360, 640));
        Assert.Equal(0, clicks);
        Assert.Equal(["down 360,640", "up"], game.calls);
    }

    [Fact]
    public void TheHigherSortingOrderWinsBetweenOverlappingCanvases()
    {
        var (world, input, low, game) = Setup();
        using var _ = world;
        var high = UiFixture.MakeCanvas(world, "high", sortingOrder: 5);
        // Both orders are set explicitly, 5 against 1, so the result rests on them and not on how
        // the canvases were made.
        low.sortingOrder = 1;
        var clicked = new List<string>();
        // Made on the high canvas first, so enabling order alone would put the low one on top.
        UiFixture.MakeButton(world, high.Transform, "top", new Vector2(360, 640), new Vector2(100, 100)).onClick.AddListener(() => clicked.Add("top"));
        var lowCanvas = low;
        UiFixture.MakeButton(world, lowCanvas.Transform, "under", new Vector2(360, 640), new Vector2(300, 300)).onClick.AddListener(() => clicked.Add("under"));

        Tap(world, input, new Vector2(360, 640));
        // This point is 120 from the centre: beyond the top button's 50, within the lower one's
        // 150.
        Tap(world, input, new Vector2(360, 760)); // outside the top button, inside the one below
        // −1 is below the low canvas's 1, so the same spot now belongs to the other button. The
        // change counts from the next press, with nothing rebuilt.
        high.sortingOrder = -1;
        Tap(world, input, new Vector2(360, 640));

        Assert.Equal(["top", "under", "under"], clicked);
        Assert.Empty(game.calls);
    }

    [Fact]
    public void LaterSiblingsAndChildrenAreOnTop()
    {
        var (world, input, canvas, _) = Setup();
        using var __ = world;
        var clicked = new List<string>();
        // The two buttons share a centre. The second is made later and so lies on top, but it
        // reaches only 50 from the centre while the first reaches 150.
        var first = UiFixture.MakeButton(world, canvas.Transform, "first", new Vector2(360, 640), new Vector2(300, 300));
        first.onClick.AddListener(() => clicked.Add("first"));
        UiFixture.MakeButton(world, canvas.Transform, "second", new Vector2(360, 640), new Vector2(100, 100)).onClick.AddListener(() => clicked.Add("second"));
        // A child image of the first button belongs to it: pressing it clicks the first button.
        UiFixture.MakeRect(world, first.Transform, "icon", new Vector2(150, 40), new Vector2(40, 40)).GameObject.AddComponent<Image>();

        Tap(world, input, new Vector2(360, 640));
        // The first button's bottom-left corner is at canvas (210, 490), so the icon's middle is
        // at (360, 530) and it spans y 510 to 550. The tap at 540 hits it, well below the second
        // button's edge at 590.
        Tap(world, input, new Vector2(360, 740)); // the icon: canvas (360, 540)
        Assert.Equal(["second", "first"], clicked);
    }

    [Fact]
    public void AReleaseOffTheButtonDoesNotClick()
    {
        var (world, input, canvas, game) = Setup();
        using var _ = world;
        var button = UiFixture.MakeButton(world, canvas.Transform, "b", new Vector2(360, 640), new Vector2(100, 100));
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        input.Press(360, 640);
        world.Tick(1 / 60f);
        Assert.True(button.IsPressed);
        // Well outside the button, which spans x 310 to 410 and y 590 to 690.
        input.MoveTo(600, 100);
        world.Tick(1 / 60f);
        input.Release();
        world.Tick(1 / 60f);
        Assert.Equal(0, clicks);
        Assert.False(button.IsPressed);
        // The press began on the button, so the game hears nothing of it, even though the release
        // came over empty space.
        Assert.Empty(game.calls);
    }

    [Fact]
    public void AClearedFadeImageLetsPressesThroughButADarkOneBlocksThem()
    {
        var (world, input, canvas, game) = Setup();
        using var _ = world;
        var fade = world.CreateObject("fade");
        fade.Transform.SetParent(canvas.Transform, false);
        // Stretched over the whole canvas, so it lies under the pointer wherever a press lands.
        fade.AddComponent<RectTransform>().StretchToParent();
        var image = fade.AddComponent<Image>();
        // With an alpha of 0 the plain image does not stop a press.
        image.color = new Color(0, 0, 0, 0);

        Tap(world, input, new Vector2(100, 100));
        Assert.Equal(["down 100,100", "up"], game.calls);

        image.color = new Color(0, 0, 0, 0.65f);
        Tap(world, input, new Vector2(100, 100));
        // The two entries are the down and up from the first tap. The second tap added none,
        // because the image now has some alpha.
        Assert.Equal(2, game.calls.Count);
    }

    [Fact]
    public void AnInvisibleButtonStillTakesPresses()
    {
        var (world, input, canvas, game) = Setup();
        using var _ = world;
        var button = UiFixture.MakeButton(world, canvas.Transform, "hit area", new Vector2(360, 640), new Vector2(100, 100));
        // The fully clear colour would let a press through on a plain image. On a button the image
        // still marks out the area that can be pressed.
        button.GetComponent<Image>()!.color = Color.Clear;
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Tap(world, input, new Vector2(360, 640));
        Assert.Equal(1, clicks);
        Assert.Empty(game.calls);
    }

    [Fact]
    public void MasksClipWhatThePointerCanReach()
    {
        var (world, input, canvas, game) = Setup();
        using var _ = world;
        // The viewport spans x 260 to 460 on the screen. It has a mask but no image, so by itself
        // it does not catch presses.
        var viewport = UiFixture.MakeRect(world, canvas.Transform, "viewport", new Vector2(360, 640), new Vector2(200, 200));
        viewport.GameObject.AddComponent<RectMask>();
        // A button half outside the viewport, to its right.
        var button = UiFixture.MakeButton(world, viewport.Transform, "b", new Vector2(200, 100), new Vector2(100, 100));
        // The button's middle is on the viewport's right edge, x 460, and it spans 410 to 510. Of
        // the two taps, 430 is inside the mask and 490 is on the button but outside the mask.
        var clicks = 0;
        button.onClick.AddListener(() => clicks++);

        Tap(world, input, new Vector2(430, 640)); // visible half
        Tap(world, input, new Vector2(490, 640)); // clipped half
        Assert.Equal(1, clicks);
        Assert.Equal(["down 490,640", "up"], game.calls);
    }

    [Fact]
    public void PressFeedbackTintsAndScalesWhileHeldAndRestoresAfter()
    {
        var (world, input, canvas, _) = Setup();
        using var __ = world;
        var button = UiFixture.MakeButton(world, canvas.Transform, "b", new Vector2(360, 640), new Vector2(100, 100));
        // This mode uses both kinds of feedback, so one press can check the tint and the scale
        // together.
        button.transition = SelectionTransition.ColorTintAndScale;
        button.pressedScale = 0.8f;
        var image = button.GetComponent<Image>()!;

        input.Press(360, 640);
        world.Tick(1 / 60f);
        // Tint is read here and not color: the feedback goes into a value of its own on the image.
        Assert.Equal(button.pressedColor, image.Tint);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0.8f), button.Transform.LocalScale);

        // Tint and scale must both be back after the single frame that handles the release.
        input.Release();
        world.Tick(1 / 60f);
        Assert.Equal(button.normalColor, image.Tint);
        Assert.Equal(Vector3.One, button.Transform.LocalScale);

        // The disabled colour comes with the next frame, without any press.
        button.interactable = false;
        world.Tick(1 / 60f);
        Assert.Equal(button.disabledColor, image.Tint);
    }

    [Fact]
    public void ATogglesClickFlipsItAndNotifiesButASilentSetDoesNot()
    {
        var (world, input, canvas, _) = Setup();
        using var __ = world;
        var rt = UiFixture.MakeRect(world, canvas.Transform, "sound", new Vector2(360, 640), new Vector2(100, 100));
        rt.GameObject.AddComponent<Image>();
        // The check mark lies in the middle of the toggle, so the first tap lands on this child
        // image and still has to count for the toggle.
        var check = UiFixture.MakeRect(world, rt.Transform, "check", new Vector2(50, 50), new Vector2(40, 40)).GameObject.AddComponent<Image>();
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        world.Tick(1 / 60f);

        // The toggle starts switched on, so the first click turns it off and hides the check mark
        // with it.
        Tap(world, input, new Vector2(360, 640));
        Assert.False(toggle.isOn);
        Assert.False(check.Enabled);
        // The silent set must still show the check mark, and at once, as no frame runs before the
        // assertion.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        toggle.IsOn = true; // unchanged: no event
        Tap(world, input, new Vector2(360, 640));

        // Two taps, each turning the toggle off, give the two entries. Neither of the sets in
        // between added a true.
        Assert.Equal([false, false], seen);
    }

    [Fact]
    public void AnExceptionInAClickIsLoggedAndRoutingGoesOn()
    {
        var (world, input, canvas, _) = Setup();
        using var __ = world;
        var button = UiFixture.MakeButton(world, canvas.Transform, "b", new Vector2(360, 640), new Vector2(100, 100));
        var clicks = 0;
        // The count goes up before the throw, so it shows that the handler was entered on both
        // taps.
        button.onClick.AddListener(() => { clicks++; throw new InvalidOperationException("boom"); });
        Tap(world, input, new Vector2(360, 640));
        Tap(world, input, new Vector2(360, 640));
        Assert.Equal(2, clicks);
        // The exception does not come out of Tick. Its message in the world's log is the trace it
        // leaves.
        Assert.Contains(world.Log.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void AButtonDestroyedWhilePressedEndsThePressQuietly()
    {
        var (world, input, canvas, game) = Setup();
        using var _ = world;
        var button = UiFixture.MakeButton(world, canvas.Transform, "b", new Vector2(360, 640), new Vector2(100, 100));
        input.Press(360, 640);
        world.Tick(1 / 60f);
        // The button goes away while it owns the press, and the frame after that has to cope with
        // an owner that is gone.
        world.Destroy(button.GameObject);
        world.Tick(1 / 60f);
        input.Release();
        world.Tick(1 / 60f);
        Assert.Equal(PressOwner.None, world.Ui.Owner);
        // The game never got the down, so it must not get an up without one. The rest of the press
        // is dropped, not handed over.
        Assert.Empty(game.calls);
        Tap(world, input, new Vector2(360, 640)); // nothing there any more: the game gets it
        Assert.Equal(["down 360,640", "up"], game.calls);
    }

    [Fact]
    public void AClickThatBringsTheFirstCameraIntoBeingStillClicksOnce()
    {
        // The camera system is made on first use and slots in before the router in the frame's system list.
        var (world, input, canvas, _) = Setup();
        using var __ = world;
        var button = UiFixture.MakeButton(world, canvas.Transform, "b", new Vector2(360, 640), new Vector2(100, 100));
        var clicks = 0;
        // The handler runs while the frame is still working through its systems, and creating the
        // camera changes that list. An insertion ahead of the router moves it one place on, where
        // a walk by position would meet it again and click twice.
        button.onClick.AddListener(() =>
        {
            clicks++;
            world.CreateObject("Close").AddComponent<VirtualCamera>();
        });
        input.Click(new Vector2(360, 640));
        world.Tick(1 / 60f);
        // A second frame shows that the click is not repeated later either.
        world.Tick(1 / 60f);
        Assert.Equal(1, clicks);
    }
}
