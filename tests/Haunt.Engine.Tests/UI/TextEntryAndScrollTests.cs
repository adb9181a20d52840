/*
 * Tests text entry and scrolling by building a small canvas in code and driving it with scripted
 * input, one frame of 1/60 second at a time. Input is queued on the ScriptedInput first and takes
 * effect only when the world ticks, so an assertion about input follows a tick. The input-field
 * tests cover focus, character filtering and the hand-over of keys between a field and a joystick.
 * The scroll tests read the content's anchored Y, which is 0 at the top and grows as the text
 * moves up. Whoever receives a rig disposes its world.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.UI;

public class InputFieldTests
{
    /// <summary>
    /// The field is 500 × 80 around the window's centre, so it covers x 110 to 610 and y 600 to 680
    /// on the screen. Its two children are placed from the field's bottom-left corner, which makes
    /// (250, 40) its middle.
    /// </summary>
    private static (GameWorld world, ScriptedInput input, InputField field, Text label, Image hint) Rig()
    {
        var world = new GameWorld();
        var input = world.UseScriptedInput(new Vector2(720, 1280));
        var canvas = UiFixture.MakeCanvas(world);
        var rt = UiFixture.MakeRect(world, canvas.Transform, "Id", new Vector2(360, 640), new Vector2(500, 80));
        rt.GameObject.AddComponent<Image>();
        var label = UiFixture.MakeRect(world, rt.Transform, "Text", new Vector2(250, 40), new Vector2(480, 60)).GameObject.AddComponent<Text>();
        var hint = UiFixture.MakeRect(world, rt.Transform, "Hint", new Vector2(250, 40), new Vector2(480, 60)).GameObject.AddComponent<Image>();
        var field = rt.GameObject.AddComponent<InputField>();
        field.textComponent = label;
        field.placeholder = hint;
        // One frame passes before the tests touch the field, so they start from a screen that has
        // already run.
        world.Tick(1 / 60f);
        return (world, input, field, label, hint);
    }

    private static void Tap(GameWorld world, ScriptedInput input, Vector2 at)
    {
        // The press and the release get a frame each, so the interface sees the pointer go down
        // and then come up.
        input.Press(at);
        world.Tick(1 / 60f);
        input.Release();
        world.Tick(1 / 60f);
    }

    [Fact]
    public void TypingGoesIntoTheFieldOnlyWhileItIsSelected()
    {
        var (world, input, field, label, hint) = Rig();
        using var _ = world;
        // Nothing has the focus yet, so these characters must be dropped rather than kept for a
        // later edit.
        input.Type("12");
        world.Tick(1 / 60f);
        Assert.Equal("", field.text);
        Assert.True(hint.Enabled);

        Tap(world, input, new Vector2(360, 640));
        Assert.True(field.IsFocused);
        input.Type("12a");
        world.Tick(1 / 60f);
        Assert.Equal("12a", field.text);
        Assert.Equal("12a", label.text);
        Assert.False(hint.Enabled);

        // (100, 100) lies left of the field's edge at x 110 and above its top at y 600.
        Tap(world, input, new Vector2(100, 100)); // a press elsewhere ends the edit
        Assert.False(field.IsFocused);
        input.Type("3");
        world.Tick(1 / 60f);
        Assert.Equal("12a", field.text);
    }

    [Fact]
    public void KeysTypedIntoAFieldDoNotPushTheJoystick()
    {
        var (world, input, field, _, _) = Rig();
        using var __ = world;
        var stickGo = world.CreateObject("Joystick");
        var stick = stickGo.AddComponent<GestureJoystick>();
        // Records the joystick's moves in order, so the test can check that none came during the
        // edit as well as what came after it.
        var sent = new List<Vector2>();
        stick.onJoystickMove.AddListener(sent.Add);
        field.ActivateInputField();
        // A held key and a typed character are separate inputs. Both are given here, as a real
        // keyboard would, because the field reads the text while the joystick reads the key.
        input.KeyDown(KeyCode.W).Type("w");
        world.Tick(1 / 60f);
        Assert.Empty(sent);
        Assert.True(world.Ui.IsTyping);
        // Return ends the edit while W is deliberately left down, so the stick has a held key to
        // pick up once typing is over.
        input.KeyDown(KeyCode.Return);
        world.Tick(1 / 60f);
        input.KeyUp(KeyCode.Return);
        world.Tick(1 / 60f);
        Assert.False(world.Ui.IsTyping);
        Assert.Equal([Vector2.Zero, new Vector2(0, 1)], sent); // W still held: now it steers
    }

    [Fact]
    public void ValidationLimitBackspaceAndReturnShapeTheEdit()
    {
        var (world, input, field, _, _) = Rig();
        using var __ = world;
        field.characterValidation = CharacterValidation.DigitsAndX;
        // The limit counts accepted characters, not typed ones: 17 digits and the x make 18,
        // because the minus never took a place.
        field.characterLimit = 18;
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);
        var changes = 0;
        field.onValueChanged.AddListener(_ => changes++);
        field.ActivateInputField();

        input.Type("11010519491231002-x9");
        world.Tick(1 / 60f);
        Assert.Equal("11010519491231002x", field.text); // the minus dropped, the 20th character over the limit
        // Backspace takes the x off, leaving 17 characters and room for one more. The capital X
        // typed next passes the same filter and keeps its case.
        input.KeyDown(KeyCode.Backspace);
        world.Tick(1 / 60f);
        input.KeyUp(KeyCode.Backspace).Type("X");
        world.Tick(1 / 60f);
        Assert.Equal("11010519491231002X", field.text);
        input.KeyDown(KeyCode.Return);
        world.Tick(1 / 60f);
        Assert.False(field.IsFocused);
        // The listener hears the end of the edit once, with the finished text.
        Assert.Equal(["11010519491231002X"], ended);
        // Changes are counted per frame of input and not per character: the 18 accepted characters
        // make one, the Backspace one and the X one.
        Assert.Equal(3, changes);
    }
}

public class ScrollRectTests
{
    /// <summary>
    /// Fixture for the scroll tests. It owns its world, so a test holds it in a using declaration.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameWorld world = new();
        public readonly ScriptedInput input;
        public readonly ScrollRect scroll;
        public readonly RectTransform content;

        // A 400-unit-tall viewport centred on the window; a legal text 1000 units tall, top-aligned.
        public Rig(float contentHeight = 1000f)
        {
            input = world.UseScriptedInput(new Vector2(720, 1280));
            var canvas = UiFixture.MakeCanvas(world);
            var viewport = UiFixture.MakeRect(world, canvas.Transform, "Viewport", new Vector2(360, 640), new Vector2(524, 400));
            viewport.GameObject.AddComponent<Image>().color = Color.Clear;
            viewport.GameObject.AddComponent<RectMask>();
            var c = world.CreateObject("Content");
            c.Transform.SetParent(viewport.Transform, false);
            // Anchored along the viewport's top edge with the pivot on its own top, so an anchored
            // Y of 0 is top-aligned and a positive Y shows text further down. The travel is the
            // content height less the viewport's 400: 600 units for the default 1000.
            content = c.AddComponent<RectTransform>();
            content.anchorMin = new Vector2(0, 1);
            content.anchorMax = new Vector2(1, 1);
            content.pivot = new Vector2(0.5f, 1);
            content.sizeDelta = new Vector2(0, contentHeight);
            scroll = viewport.GameObject.AddComponent<ScrollRect>();
            scroll.content = content;
            world.Tick(1 / 60f);
        }

        /// <summary>
        /// Presses at the middle of the viewport and spreads dy evenly over the frames. Screen y
        /// runs downward, so a negative dy moves the finger up and the content's Y up with it. With
        /// release false the finger stays down, and the caller must lift it.
        /// </summary>
        public void Drag(float dy, int frames, bool release = true)
        {
            input.Press(360, 640);
            world.Tick(1 / 60f);
            for (var i = 0; i < frames; i++)
            {
                input.MoveBy(new Vector2(0, dy / frames));
                world.Tick(1 / 60f);
            }
            if (!release) return;
            input.Release();
            world.Tick(1 / 60f);
        }

        public void Dispose() => world.Dispose();
    }

    [Fact]
    public void DraggingUpRevealsTheTextBelow()
    {
        using var rig = new Rig();
        // The normalized Y is 1 at the top and 0 at the bottom, the reverse of the content's own
        // Y.
        Assert.Equal(1f, rig.scroll.NormalizedPosition.Y, 3);
        rig.Drag(-300, 30, release: false); // the finger moves up the screen
        HeadlessRunner.RunFrames(rig.world, 30); // hold still so no glide is left
        rig.input.Release();
        rig.world.Tick(1 / 60f);
        Assert.InRange(rig.content.anchoredPosition.Y, 270f, 300f); // the first step goes to the drag threshold
        // With 600 units of travel the value is 1 − Y / 600, so Y 300 gives 0.5 and Y 270 gives
        // 0.55.
        Assert.InRange(rig.scroll.NormalizedPosition.Y, 0.5f, 0.6f);
    }

    [Fact]
    public void ASwipeGlidesOnAndSlowsDown()
    {
        // The tall content leaves 4600 units of travel, so that the end of the text is far off and
        // does not cut the glide short.
        using var rig = new Rig(contentHeight: 5000f);
        // Fifty units a frame and no pause before the lift, so the content still has speed when it
        // is let go.
        rig.Drag(-200, 4);
        var atRelease = rig.content.anchoredPosition.Y;
        rig.world.Tick(1 / 60f);
        var firstStep = rig.content.anchoredPosition.Y - atRelease;
        HeadlessRunner.RunSeconds(rig.world, 1f);
        var later = rig.content.anchoredPosition.Y;
        rig.world.Tick(1 / 60f);
        // Both steps are the distance covered in a single frame, one right after the release and
        // one about a second later, so they compare directly.
        var laterStep = rig.content.anchoredPosition.Y - later;
        Assert.True(firstStep > 0f, "the content keeps moving after the finger lifts");
        Assert.True(laterStep < firstStep * 0.5f, "and slows down");
    }

    [Fact]
    public void PullingPastTheTopResistsAndSpringsBack()
    {
        using var rig = new Rig();
        rig.Drag(200, 20, release: false);
        var pulled = rig.content.anchoredPosition.Y;
        // The content's Y is negative here because the text has been pulled below its top-aligned
        // place.
        Assert.InRange(pulled, -190f, -1f); // the finger went 200 down, the text less
        rig.input.Release();
        HeadlessRunner.RunSeconds(rig.world, 1f);
        Assert.Equal(0f, rig.content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void AClampedViewStopsAtTheBottom()
    {
        using var rig = new Rig();
        rig.scroll.movementType = ScrollMovementType.Clamped;
        // The finger travels 2000 units against 600 of travel. The second that follows shows that
        // no leftover speed carries the text past the end.
        rig.Drag(-2000, 20);
        HeadlessRunner.RunSeconds(rig.world, 1f);
        Assert.Equal(600f, rig.content.anchoredPosition.Y, 2);
        Assert.Equal(0f, rig.scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void TheWheelScrollsWhenThePointerIsOverTheView()
    {
        using var rig = new Rig();
        rig.input.MoveTo(360, 640).ScrollBy(new Vector2(0, -2)); // toward the user: further down the text
        rig.world.Tick(1 / 60f);
        // Two wheel steps move the text 80 units, so one step is 40.
        Assert.Equal(80f, rig.content.anchoredPosition.Y, 2);
        // (10, 10) is outside the viewport, which spans x 98 to 622 and y 440 to 840, so the same
        // wheel turn changes nothing.
        rig.input.MoveTo(10, 10).ScrollBy(new Vector2(0, -2));
        rig.world.Tick(1 / 60f);
        Assert.Equal(80f, rig.content.anchoredPosition.Y, 2);
        // Five steps back are 200 units, which from 80 would end at −120. The wheel stops at 0
        // within the frame, with no pull past the edge as in a drag.
        rig.input.MoveTo(360, 640).ScrollBy(new Vector2(0, 5)); // past the top: stops there
        rig.world.Tick(1 / 60f);
        Assert.Equal(0f, rig.content.anchoredPosition.Y, 2);
    }

    [Fact]
    public void ShortContentRestsAtTheTopAndSettingThePositionMovesIt()
    {
        // Content of 100 in a viewport of 400 has no travel, so wherever the drag takes it, it
        // must come to rest at 0.
        using var rig = new Rig(contentHeight: 100f);
        rig.Drag(-150, 10);
        HeadlessRunner.RunSeconds(rig.world, 1f);
        Assert.Equal(0f, rig.content.anchoredPosition.Y, 2);

        // The travel is now 1400 − 400 = 1000, and half of it is 500. No frame runs before the
        // assertion, so the setter has to use the new size and move the content at once.
        rig.content.sizeDelta = new Vector2(0, 1400);
        rig.scroll.NormalizedPosition = new Vector2(0, 0.5f);
        Assert.Equal(500f, rig.content.anchoredPosition.Y, 2);
    }
}
