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
        public int liftFrame = -1;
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

    /// <summary>Notes that keys or a controller's stick let go of the joystick this frame: their lift of the finger.</summary>
    public static void MarkLift(GameWorld world) => GameSession.Of(world).Slot<Holder>().liftFrame = world.Time.FrameCount;

    /// <summary>
    /// A lift of the finger this frame: the pointer went up, keys or a stick let go of the joystick, or a lift key was
    /// pressed that no screen took. The ghost possesses on it; a driven body with a release action acts on it.
    /// </summary>
    public static bool LiftThisFrame(GameWorld world) =>
        world.Input.PointerUp || GameSession.Of(world).Slot<Holder>().liftFrame == world.Time.FrameCount || LiftKeyPressed(world);

    /// <summary>Return, E or the controller's A pressed this frame, and not to press a focused button or to type.</summary>
    public static bool LiftKeyPressed(GameWorld world) =>
        GestureJoystick.IsLiftPressed(world.Input) && !world.Ui.SubmitTakenThisFrame && !world.Ui.IsTyping;

    /// <summary>Replaces the event (the joystick does this when it is created); old subscribers are dropped.</summary>
    public static OutputEvent Renew(GameWorld world)
    {
        var holder = GameSession.Of(world).Slot<Holder>();
        holder.onJoystickMove = new OutputEvent();
        return holder.onJoystickMove;
    }
}
