using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The back key of a scene (Escape; a game controller's back button arrives as Escape too). It closes the
/// topmost open panel (<see cref="BackPanel"/>); with no panel open it does the scene's own back,
/// <see cref="onNothingOpen"/>: the level pauses, the menu asks whether to quit. One press is one step back,
/// however many scenes hold a back key.
/// </summary>
public sealed class BackKey : Behaviour
{
    /// <summary>The scene's back when no panel is open.</summary>
    public EventList onNothingOpen = new();

    private sealed class Handled
    {
        public int frame = -1;
    }

    protected override void Update()
    {
        var input = World.Input;
        if (!input.GetKeyDown(KeyCode.Escape) || World.Ui.IsTyping) return;
        var handled = GameSession.Of(World).Slot<Handled>();
        if (handled.frame == Time.FrameCount) return;
        handled.frame = Time.FrameCount;
        Back();
    }

    /// <summary>One step back, as the key does.</summary>
    public void Back()
    {
        var top = BackPanel.Topmost(World);
        if (top != null) top.Close();
        else onNothingOpen.Invoke();
    }
}
