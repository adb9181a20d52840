using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The one joystick event of the run. Every body the player drives subscribes to <see cref="onJoystickMove"/>;
/// the joystick on the gameplay screen makes a fresh event when it is created, so bodies subscribe in
/// their start step, after the screen exists.
/// </summary>
public static class JoystickEvents
{
    private sealed class Holder
    {
        public OutputEvent onJoystickMove = new();
        public int touchFrame = -1;
    }

    /// <summary>The current joystick event of this run.</summary>
    public static OutputEvent onJoystickMove => GameSession.Current.Slot<Holder>().onJoystickMove;

    /// <summary>Notes that the player started steering this frame (a finger down, or keys or a stick starting to push).</summary>
    public static void MarkTouch(GameWorld world) => GameSession.Of(world).Slot<Holder>().touchFrame = world.Time.FrameCount;

    /// <summary>
    /// A new touch this frame: the pointer went down, or keys or a controller's stick started to push the joystick.
    /// A body that waits for the player's next touch waits for this.
    /// </summary>
    public static bool NewTouchThisFrame(GameWorld world) =>
        world.Input.PointerDown || GameSession.Of(world).Slot<Holder>().touchFrame == world.Time.FrameCount;

    /// <summary>Replaces the event (the joystick does this when it is created); old subscribers are dropped.</summary>
    public static OutputEvent Renew(GameWorld world)
    {
        var holder = GameSession.Of(world).Slot<Holder>();
        holder.onJoystickMove = new OutputEvent();
        return holder.onJoystickMove;
    }
}
