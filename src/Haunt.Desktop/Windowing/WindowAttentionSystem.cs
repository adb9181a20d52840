using Haunt.Engine;

namespace Haunt.Desktop.Windowing;

/// <summary>
/// Reports the window going away (focus lost, minimised) and coming back to the game as the application pausing
/// and resuming. It reads the window's state from the frame's input, so an input log carries it and its replay
/// pauses where the recorded run paused.
/// </summary>
internal sealed class WindowAttentionSystem(GameWorld world) : IWorldSystem
{
    private readonly WindowAttention _attention = new();

    /// <summary>Right after the input is read.</summary>
    public int Order => 1;

    public void BeginFrame()
    {
        if (_attention.Update(world.Input.HasFocus, world.Input.IsMinimised) is { } away)
            Game.ApplicationPause.Report(world, away);
    }
}
