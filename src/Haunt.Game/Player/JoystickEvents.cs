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
    }

    /// <summary>The current joystick event of this run.</summary>
    public static OutputEvent onJoystickMove => GameSession.Current.Slot<Holder>().onJoystickMove;

    /// <summary>Replaces the event (the joystick does this when it is created); old subscribers are dropped.</summary>
    public static OutputEvent Renew(GameWorld world)
    {
        var holder = GameSession.Of(world).Slot<Holder>();
        holder.onJoystickMove = new OutputEvent();
        return holder.onJoystickMove;
    }
}
