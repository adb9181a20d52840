/*
 * Checks with hand-worked numbers where UI rectangles land and what is drawn of them: canvas
 * scaling, anchors and pivots, scaled or turned parents, re-parenting, draw order, group alpha and
 * image fill. A typical test fixes the window size with UseScriptedInput, builds a canvas and
 * rectangles through UiFixture, and compares CanvasRect, in canvas units, with ScreenRect, in
 * pixels. Several tests follow the two-way link between a RectTransform and its Transform, where a
 * change to either one has to reach the other. The canvas is designed for 720 × 1280 units.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.UI;

/// <summary>
/// Canvas y runs up from the bottom and screen y down from the top, so a point maps to (x × scale,
/// (height - y) × scale): at scale 0.75, canvas (100, 100) is pixel (75, 885). UiFixture.MakeRect
/// takes the centre, measured from the parent's lower-left corner, and then the size.
/// </summary>
public class CanvasLayoutTests
{
    [Fact]
    public void APortraitWindowOfHalfTheReferenceScalesByThreeQuarters()
    {
        using var world = new GameWorld();
        world.UseScriptedInput(new Vector2(540, 960));
        // 540 / 720 and 960 / 1280 are both 0.75, so width and height agree and the canvas keeps
        // its 720 × 1280 units.
        var canvas = UiFixture.MakeCanvas(world);
        Assert.Equal(0.75f, canvas.ScaleFactor, 5);
        Assert.Equal(new Vector2(720, 1280), canvas.Size);

        // A 200 × 100 box centred at canvas (360, 640) is 150 × 75 pixels centred on the window.
        var box = UiFixture.MakeRect(world, canvas.Transform, "box", new Vector2(360, 640), new Vector2(200, 100));
        // The centre lands on pixel (270, 480); taking off half of 150 × 75 gives the corner (195,
        // 442.5).
        Assert.Equal(new Rect(195, 442.5f, 150, 75), box.ScreenRect);
        Assert.Equal(new Rect(260, 590, 200, 100), box.CanvasRect);
    }

    /// <summary>
    /// The scale is (w / 720)^(1 - match) × (h / 1280)^match. For 1440 × 1280 at 0.5 that is the
    /// square root of 2, not the mean of 1.5. For 360 × 2560 the ratios 0.5 and 2 cancel to 1,
    /// where a plain mean would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(720f, 1280f, 0f, 1f)]
    [InlineData(1440f, 1280f, 0f, 2f)] // matching the width
    [InlineData(1440f, 1280f, 1f, 1f)] // matching the height
    [InlineData(1440f, 1280f, 0.5f, 1.4142135f)] // halfway in log space
    [InlineData(360f, 2560f, 0.5f, 1f)]
    public void MatchingBlendsWidthAndHeightInLogSpace(float w, float h, float match, float expected)
    {
        using var world = new GameWorld();
        world.UseScriptedInput(new Vector2(w, h));
        var canvas = UiFixture.MakeCanvas(world);
        // Set after the canvas was made and followed by no Tick, so ScaleFactor has to reflect the
        // new value at once.
        canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void StretchedAnchorsFollowAResizedWindow()
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput(new Vector2(540, 960));
        var canvas = UiFixture.MakeCanvas(world);
        canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 1f; // keep the height at 1280 units

        // A bar across the top: full width, 100 units tall, 20 units in from each side.
        var bar = world.CreateObject("bar");
        bar.Transform.SetParent(canvas.Transform, false);
        var rt = bar.AddComponent<RectTransform>();
        // Where the anchors are apart, sizeDelta is added to the span between them: 720 - 40 = 680
        // wide, which the pivot centres with 20 left at each side. In y both anchors sit at the
        // top, so 100 is the plain height, and the pivot of 1 hangs the bar from 1280 down to
        // 1180.
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.sizeDelta = new Vector2(-40, 100);
        Assert.Equal(new Rect(20, 1180, 680, 100), rt.CanvasRect);

        // Matching the height keeps the scale at 960 / 1280 = 0.75, so more pixels become more
        // units: 1080 / 0.75 = 1440. The bar grows to 1440 - 40 = 1400, and its top edge stays at
        // screen y 0.
        script.ScreenSize = new Vector2(1080, 960); // a landscape window of the same height
        world.Tick(1 / 60f);
        Assert.Equal(1440f, canvas.Size.X, 3);
        Assert.Equal(new Rect(20, 1180, 1400, 100), rt.CanvasRect);
        Assert.Equal(new Rect(15, 0, 1050, 75), rt.ScreenRect);
    }

    [Fact]
    public void AScaledParentScalesItsChildrenAboutItsPivot()
    {
        using var world = new GameWorld();
        world.UseScriptedInput(new Vector2(720, 1280));
        var canvas = UiFixture.MakeCanvas(world);
        var panel = UiFixture.MakeRect(world, canvas.Transform, "panel", new Vector2(360, 640), new Vector2(400, 400));
        var child = world.CreateObject("child");
        child.Transform.SetParent(panel.Transform, false);
        var c = child.AddComponent<RectTransform>();
        c.anchorMin = c.anchorMax = new Vector2(1, 1); // the panel's top-right corner
        c.sizeDelta = new Vector2(20, 20);

        // The panel spans 160 to 560 and 440 to 840, and the child is centred on its corner (560,
        // 840).
        Assert.Equal(new Rect(550, 830, 20, 20), c.CanvasRect);
        // Halving about the centre pivot brings that corner to (460, 740). The child goes with it
        // and is halved too, so its rectangle starts 5 units before the corner, at (455, 735).
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        Assert.Equal(new Rect(260, 540, 200, 200), panel.CanvasRect);
        Assert.Equal(new Rect(455, 735, 10, 10), c.CanvasRect);
    }

    [Fact]
    public void OffsetsAndSizesRoundTripThroughTheAnchors()
    {
        using var world = new GameWorld();
        world.UseScriptedInput(new Vector2(720, 1280));
        var canvas = UiFixture.MakeCanvas(world);
        var rt = world.CreateObject("r").AddComponent<RectTransform>();
        rt.Transform.SetParent(canvas.Transform, false);
        rt.StretchToParent();
        // The offsets run from the anchors to the lower-left and upper-right corners, so an inset
        // at the upper right is negative. The corners come to (10, 20) and (690, 1240), which
        // makes 680 × 1220.
        rt.offsetMin = new Vector2(10, 20);
        rt.offsetMax = new Vector2(-30, -40);
        Assert.Equal(new Rect(10, 20, 680, 1220), rt.CanvasRect);

        // Axis 0 is the width. The anchors stay 720 apart, so 100 is the resulting width and not
        // the sizeDelta, which has to be -620 for it.
        rt.SetSizeWithCurrentAnchors(0, 100);
        Assert.Equal(100f, rt.Rect.width, 3);
    }

    [Fact]
    public void SettingTheScreenPositionMovesThePivotThere()
    {
        using var world = new GameWorld();
        world.UseScriptedInput(new Vector2(540, 960));
        var canvas = UiFixture.MakeCanvas(world);
        var rt = UiFixture.MakeRect(world, canvas.Transform, "r", new Vector2(100, 100), new Vector2(50, 50));
        // Dividing by 0.75 turns pixels into units: x 270 gives 360, and y 480 from the top gives
        // 640 from the bottom. The anchors sit in the canvas's lower-left corner, so
        // anchoredPosition is that same point.
        rt.ScreenPosition = new Vector2(270, 480);
        Assert.Equal(new Vector2(360, 640), rt.anchoredPosition);
        Assert.Equal(new Vector2(270, 480), rt.ScreenPosition);
        Assert.Equal(Vector2.Zero, rt.ScreenPointToLocal(new Vector2(270, 480)));
        // Local points are measured from the pivot with y up: 15 pixels to the right and 15 up,
        // which is a smaller screen y, are 20 units each.
        Assert.Equal(new Vector2(20, 20), rt.ScreenPointToLocal(new Vector2(285, 465)));
    }

    [Fact]
    public void GraphicsAreCollectedBackToFrontSkippingHiddenOnes()
    {
        using var world = new GameWorld();
        var canvas = UiFixture.MakeCanvas(world);
        var back = UiFixture.MakeRect(world, canvas.Transform, "back", Vector2.Zero, Vector2.One).GameObject.AddComponent<Image>();
        var hidden = UiFixture.MakeRect(world, canvas.Transform, "hidden", Vector2.Zero, Vector2.One);
        hidden.GameObject.AddComponent<Image>();
        // This one is left out because its object is inactive; off, further down, because its
        // component is disabled on an active object.
        hidden.GameObject.SetActive(false);
        var label = UiFixture.MakeRect(world, back.Transform, "label", Vector2.Zero, Vector2.One).GameObject.AddComponent<Text>();
        var front = UiFixture.MakeRect(world, canvas.Transform, "front", Vector2.Zero, Vector2.One).GameObject.AddComponent<Image>();
        var off = UiFixture.MakeRect(world, canvas.Transform, "off", Vector2.Zero, Vector2.One).GameObject.AddComponent<Image>();
        off.Enabled = false;

        var list = new List<Graphic>();
        canvas.CollectGraphics(list);
        // A parent comes before its children, and a whole branch before the next sibling. A
        // level-by-level walk would put front ahead of label, which would then be drawn over it.
        Assert.Equal(new Graphic[] { back, label, front }, list);
    }

    [Fact]
    public void GroupsMultiplyAlphaIntoTheColourToDraw()
    {
        using var world = new GameWorld();
        var canvas = UiFixture.MakeCanvas(world);
        var outer = canvas.GameObject.AddComponent<CanvasGroup>();
        outer.alpha = 0.5f;
        var panel = UiFixture.MakeRect(world, canvas.Transform, "panel", Vector2.Zero, Vector2.One);
        var inner = panel.GameObject.AddComponent<CanvasGroup>();
        inner.alpha = 0.5f;
        var img = UiFixture.MakeRect(world, panel.Transform, "img", Vector2.Zero, Vector2.One).GameObject.AddComponent<Image>();
        img.color = new Color(1, 0, 0, 0.8f);
        // Both groups and the image's own alpha multiply: 0.5 × 0.5 × 0.8 = 0.2.
        Assert.Equal(0.2f, img.EffectiveColor.a, 5);

        // Cuts off the groups above but keeps this group's own alpha, so 0.5 × 0.8 = 0.4 remains.
        inner.ignoreParentGroups = true;
        Assert.Equal(0.4f, img.EffectiveColor.a, 5);
    }

    /// <summary>
    /// The box covers screen (0, 0) to (100, 100). Origin 0 fills from the left or from the bottom,
    /// and since screen y runs down, a quarter filled from the bottom starts at y 75. Horizontal
    /// origin 1 fills from the right, so it starts at x 75. An amount of 2 is held to 1, which
    /// gives the full box.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 25f, 100f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 75f, 0f, 25f, 100f)]
    [InlineData(FillMethod.Vertical, 0, 0.25f, 0f, 75f, 100f, 25f)]
    [InlineData(FillMethod.Vertical, 1, 2f, 0f, 0f, 100f, 100f)]
    public void FilledImagesShowTheirFractionFromTheirOrigin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        using var world = new GameWorld();
        world.UseScriptedInput(new Vector2(720, 1280));
        var canvas = UiFixture.MakeCanvas(world);
        var rt = UiFixture.MakeRect(world, canvas.Transform, "bar", new Vector2(50, 1230), new Vector2(100, 100));
        var img = rt.GameObject.AddComponent<Image>();
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = amount;
        Assert.Equal(new Rect(x, y, w, h), img.FilledScreenRect);
    }

    [Fact]
    public void MovingTheTransformMovesTheRectangleAndItsAnchoredPosition()
    {
        using var world = new GameWorld();
        world.UseScriptedInput(new Vector2(540, 960));
        var canvas = UiFixture.MakeCanvas(world);
        var icon = UiFixture.MakeRect(world, canvas.Transform, "icon", new Vector2(100, 100), new Vector2(40, 40));
        world.Tick(1 / 60f);
        // The local position is the pivot relative to the canvas centre, in canvas units.
        Assert.Equal(new Vector3(-260, -540, 0), icon.Transform.LocalPosition);

        // The write reaches the rectangle with no Tick in between. The anchored position becomes
        // (120, 110), whose pixel is (90, 877.5), and a 30-pixel box around that starts at (75,
        // 862.5).
        icon.Transform.LocalPosition += new Vector3(20, 10, 0); // what a position tween or a jump does
        Assert.Equal(new Rect(75, 862.5f, 30, 30), icon.ScreenRect);
        Assert.Equal(new Vector2(120, 110), icon.anchoredPosition);

        // Now the other direction: the canvas centre, given as an anchored position, has to arrive
        // in the Transform as local zero, read here after a Tick.
        icon.anchoredPosition = new Vector2(360, 640);
        world.Tick(1 / 60f);
        Assert.Equal(Vector3.Zero, icon.Transform.LocalPosition);
    }

    [Fact]
    public void ReparentingThatKeepsTheWorldPositionKeepsTheRectangleOnScreen()
    {
        using var world = new GameWorld();
        world.UseScriptedInput(new Vector2(720, 1280));
        var canvas = UiFixture.MakeCanvas(world);
        var results = UiFixture.MakeRect(world, canvas.Transform, "Results", new Vector2(360, 400), new Vector2(400, 300));
        // (200, 150) is the middle of the 400 × 300 parent, so the coin starts centred on canvas
        // (360, 400).
        var coin = UiFixture.MakeRect(world, results.Transform, "Coin", new Vector2(200, 150), new Vector2(60, 60));
        var counter = UiFixture.MakeRect(world, canvas.Transform, "Counter", new Vector2(600, 1200), new Vector2(100, 50));
        // With a parent scale other than 1, re-parenting has to correct the coin's scale as well
        // as its position.
        counter.Transform.LocalScale = new Vector3(2, 2, 1);
        world.Tick(1 / 60f);
        var before = coin.ScreenRect;

        // A coin flies to the counter: re-parent keeping its place on screen, then move its local position home.
        coin.Transform.SetParent(counter.Transform, worldPositionStays: true);
        var after = coin.ScreenRect;
        Assert.True(Vector2.Distance(before.Center, after.Center) < 1e-3f, $"{before} became {after}");

        // Local zero is the parent's pivot, here the counter's centre, so the two centres must
        // coincide.
        coin.Transform.LocalPosition = Vector3.Zero;
        Assert.True(Vector2.Distance(counter.ScreenRect.Center, coin.ScreenRect.Center) < 1e-3f);
        Assert.Equal(60f, coin.ScreenRect.width, 3); // its own scale was halved to make up for the counter's
    }

    [Fact]
    public void ResizingTheWindowRewritesTheLocalPositionOfStretchedAnchors()
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput(new Vector2(720, 1280));
        var canvas = UiFixture.MakeCanvas(world);
        canvas.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 1f;
        var corner = world.CreateObject("corner");
        corner.Transform.SetParent(canvas.Transform, false);
        var rt = corner.AddComponent<RectTransform>();
        // Both anchors sit on the top-right corner, which seen from the canvas centre is (360,
        // 640), half of 720 × 1280.
        rt.anchorMin = rt.anchorMax = new Vector2(1, 1);
        world.Tick(1 / 60f);
        Assert.Equal(new Vector3(360, 640, 0), rt.Transform.LocalPosition);
        // The height fixes the scale at 1, so the canvas becomes 1440 wide and the corner moves to
        // x 720. The local position is rewritten from the anchors, and that rewrite must not be
        // taken for a move made through the Transform: anchoredPosition has to stay zero.
        script.ScreenSize = new Vector2(1440, 1280);
        world.Tick(1 / 60f);
        Assert.Equal(new Vector3(720, 640, 0), rt.Transform.LocalPosition);
        Assert.Equal(Vector2.Zero, rt.anchoredPosition);
    }

    [Fact]
    public void ReparentingThatKeepsLocalValuesKeepsTheAnchoredPosition()
    {
        using var world = new GameWorld();
        world.UseScriptedInput(new Vector2(720, 1280));
        var canvas = UiFixture.MakeCanvas(world);
        var left = UiFixture.MakeRect(world, canvas.Transform, "Left", new Vector2(200, 640), new Vector2(300, 300));
        var right = UiFixture.MakeRect(world, canvas.Transform, "Right", new Vector2(520, 640), new Vector2(300, 300));
        var item = UiFixture.MakeRect(world, left.Transform, "Item", new Vector2(50, 50), new Vector2(20, 20));
        world.Tick(1 / 60f);
        // Keeps the (50, 50) from the parent's lower-left corner and lets the place on screen
        // change. Right spans 370 to 670 and 490 to 790, so the item's centre goes from (100, 540)
        // to (420, 540), and its rectangle starts at (410, 530).
        item.Transform.SetParent(right.Transform, worldPositionStays: false);
        world.Tick(1 / 60f);
        Assert.Equal(new Vector2(50, 50), item.anchoredPosition);
        Assert.Equal(new Rect(410, 530, 20, 20), item.CanvasRect);
    }

    [Fact]
    public void TurnsAddUpTheHierarchyForTheRenderer()
    {
        using var world = new GameWorld();
        var canvas = UiFixture.MakeCanvas(world);
        canvas.Transform.LocalRotation = QuaternionX.Euler(0, 0, 45); // the root canvas never turns
        var panel = UiFixture.MakeRect(world, canvas.Transform, "panel", Vector2.Zero, Vector2.One);
        panel.Transform.LocalRotation = QuaternionX.Euler(0, 0, 150);
        var arrow = UiFixture.MakeRect(world, panel.Transform, "arrow", Vector2.Zero, Vector2.One);
        arrow.Transform.LocalRotation = QuaternionX.Euler(0, 0, 60);
        // 150 + 60 = 210, which is reported as -150, a full turn less. If the root's 45 were
        // counted, the panel would not read a plain 150 either.
        Assert.Equal(-150f, arrow.ScreenRotation, 2);
        Assert.Equal(150f, panel.ScreenRotation, 2);
    }
}
