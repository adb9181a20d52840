using System.Numerics;

namespace Haunt.Engine.Tests.Input;

public class InputStateTests
{
    [Fact]
    public void PointerEdgesLastOneFrameAndHeldLastsUntilRelease()
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput();
        var input = world.Input;

        script.Press(100, 200);
        world.Tick(1 / 60f);
        Assert.True(input.PointerDown);
        Assert.True(input.PointerHeld);
        Assert.False(input.PointerUp);
        Assert.Equal(Vector2.Zero, input.PointerDelta);

        script.MoveTo(110, 190);
        world.Tick(1 / 60f);
        Assert.False(input.PointerDown);
        Assert.True(input.PointerHeld);
        Assert.Equal(new Vector2(10, -10), input.PointerDelta);
        Assert.Equal(new Vector2(110, 190), input.PointerPosition);

        world.Tick(1 / 60f);
        Assert.Equal(Vector2.Zero, input.PointerDelta);

        script.Release();
        world.Tick(1 / 60f);
        Assert.True(input.PointerUp);
        Assert.False(input.PointerHeld);

        world.Tick(1 / 60f);
        Assert.False(input.PointerUp);
        Assert.False(input.PointerDown);
    }

    [Fact]
    public void AClickWithinOneFrameReportsBothEdges()
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput();
        script.Click(new Vector2(5, 5));
        world.Tick(1 / 60f);
        Assert.True(world.Input.PointerDown);
        Assert.True(world.Input.PointerUp);
        Assert.False(world.Input.PointerHeld);
        Assert.Equal(TouchPhase.Ended, world.Input.GetTouch(0).Phase);

        world.Tick(1 / 60f);
        Assert.False(world.Input.PointerDown);
        Assert.False(world.Input.PointerUp);
        Assert.Equal(0, world.Input.TouchCount);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.H)]
    [InlineData(KeyCode.Escape)]
    [InlineData(KeyCode.F11)]
    [InlineData(KeyCode.LeftArrow)]
    [InlineData(KeyCode.D)]
    public void KeysReportDownHeldAndUp(KeyCode key)
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput();
        var input = world.Input;

        script.KeyDown(key);
        world.Tick(1 / 60f);
        Assert.True(input.GetKeyDown(key));
        Assert.True(input.GetKey(key));
        Assert.False(input.GetKeyDown(KeyCode.W == key ? KeyCode.S : KeyCode.W));

        world.Tick(1 / 60f);
        Assert.False(input.GetKeyDown(key));
        Assert.True(input.GetKey(key));

        script.KeyUp(key);
        world.Tick(1 / 60f);
        Assert.True(input.GetKeyUp(key));
        Assert.False(input.GetKey(key));
    }

    [Fact]
    public void ExtraTouchesBeginMoveAndEndByFingerId()
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput();
        script.Press(10, 10).SetTouch(3, new Vector2(50, 50));
        world.Tick(1 / 60f);
        Assert.Equal(2, world.Input.TouchCount);
        Assert.Equal(TouchPhase.Began, world.Input.GetTouch(0).Phase);
        Assert.Equal(3, world.Input.GetTouch(1).FingerId);
        Assert.Equal(TouchPhase.Began, world.Input.GetTouch(1).Phase);

        script.SetTouch(3, new Vector2(60, 40));
        world.Tick(1 / 60f);
        Assert.Equal(TouchPhase.Stationary, world.Input.GetTouch(0).Phase);
        Assert.Equal(TouchPhase.Moved, world.Input.GetTouch(1).Phase);
        Assert.Equal(new Vector2(10, -10), world.Input.GetTouch(1).DeltaPosition);

        script.LiftTouch(3);
        world.Tick(1 / 60f);
        Assert.Equal(2, world.Input.TouchCount);
        Assert.Equal(TouchPhase.Ended, world.Input.GetTouch(1).Phase);

        world.Tick(1 / 60f);
        Assert.Equal(1, world.Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Input.GetTouch(1));
    }

    [Fact]
    public void ScreenSizeComesFromTheSourceAndCountsChanges()
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput(new Vector2(540, 960));
        var version = world.Input.ScreenVersion;
        world.Tick(1 / 60f);
        Assert.Equal(version, world.Input.ScreenVersion);

        script.ScreenSize = new Vector2(1080, 1920);
        world.Tick(1 / 60f);
        Assert.Equal(new Vector2(1080, 1920), world.Input.ScreenSize);
        Assert.Equal(version + 1, world.Input.ScreenVersion);

        script.ScreenSize = Vector2.Zero; // a minimised window reports nothing useful
        world.Tick(1 / 60f);
        Assert.Equal(new Vector2(1080, 1920), world.Input.ScreenSize);
    }

    [Fact]
    public void WithoutASourceNothingIsHeld()
    {
        using var world = new GameWorld();
        HeadlessRunner.RunFrames(world, 3);
        Assert.False(world.Input.PointerHeld);
        Assert.False(world.Input.AnyKey);
        Assert.Equal(0, world.Input.TouchCount);
        Assert.Equal(new Vector2(540, 960), world.Input.ScreenSize);
    }

    [Fact]
    public void MouseAxesFollowThePointerWithYUp()
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput();
        script.MoveTo(100, 100);
        world.Tick(1 / 60f);
        script.MoveTo(103, 96).ScrollBy(new Vector2(0, 2));
        world.Tick(1 / 60f);
        Assert.Equal(3f, world.Input.GetAxis("Mouse X"));
        Assert.Equal(4f, world.Input.GetAxis("Mouse Y"));
        Assert.Equal(2f, world.Input.GetAxis("Mouse ScrollWheel"));
        world.Tick(1 / 60f);
        Assert.Equal(0f, world.Input.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void MouseButtonsHaveTheirOwnEdgesAndButtonZeroIsThePointer()
    {
        using var world = new GameWorld();
        var script = world.UseScriptedInput();
        var input = world.Input;
        script.SetMouseButton(1, true);
        world.Tick(1 / 60f);
        Assert.True(input.GetMouseButtonDown(1));
        Assert.True(input.GetMouseButton(1));
        Assert.False(input.GetMouseButton(0));
        Assert.False(input.PointerHeld); // the right button never steers

        script.Press(1, 1);
        world.Tick(1 / 60f);
        Assert.False(input.GetMouseButtonDown(1));
        Assert.True(input.GetMouseButtonDown(0));

        script.SetMouseButton(1, false).Release();
        world.Tick(1 / 60f);
        Assert.True(input.GetMouseButtonUp(1));
        Assert.True(input.GetMouseButtonUp(0));
        Assert.False(input.GetMouseButton(7));
    }
}
