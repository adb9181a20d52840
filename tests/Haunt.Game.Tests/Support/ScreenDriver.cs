using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests;

/// <summary>
/// Drives a world's screens the way a player does: keys go down and up on the scripted input, buttons are
/// clicked in the middle of their rectangle, one frame at a time.
/// </summary>
internal sealed class ScreenDriver
{
    private readonly GameWorld _world;

    public ScreenDriver(GameWorld world)
    {
        _world = world;
        Input = world.UseScriptedInput(new Vector2(540, 960));
    }

    public ScriptedInput Input { get; }

    /// <summary>One key press: down for a frame, then up for a frame.</summary>
    public void Key(KeyCode key)
    {
        Input.KeyDown(key);
        HeadlessRunner.RunFrames(_world, 1);
        Input.KeyUp(key);
        HeadlessRunner.RunFrames(_world, 1);
    }

    public void Escape() => Key(KeyCode.Escape);

    /// <summary>Presses and releases the pointer on the middle of a control, a frame each.</summary>
    public void Tap(Component control)
    {
        var rect = control.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{control.GameObject.Name} has no rectangle");
        Input.Press(rect.ScreenRect.Center);
        HeadlessRunner.RunFrames(_world, 1);
        Input.Release();
        HeadlessRunner.RunFrames(_world, 1);
    }
}
