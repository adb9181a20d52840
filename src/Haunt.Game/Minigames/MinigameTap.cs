using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// What counts as a tap in a minigame: the primary pointer going down on the game (a press on a button of the user
/// interface belongs to the button), or the space bar, the keyboard's tap. Nothing counts while the game is held
/// (the pause, an advert over the level). Reads the frame's input only; never allocates.
/// </summary>
public static class MinigameTap
{
    /// <summary>The keyboard's tap in every minigame.</summary>
    public const KeyCode Key = KeyCode.Space;

    /// <summary>The pointer went down this frame on no user interface.</summary>
    public static bool PointerDown(GameWorld world) =>
        world.Input.PointerDown && world.Ui.Owner != PressOwner.Ui && !GameTimeHold.IsHeld(world);

    /// <summary>The tap key went down this frame.</summary>
    public static bool KeyDown(GameWorld world) =>
        world.Input.GetKeyDown(Key) && !world.Ui.IsTyping && !GameTimeHold.IsHeld(world);

    /// <summary>A tap anywhere: the pointer or the key.</summary>
    public static bool Down(GameWorld world) => PointerDown(world) || KeyDown(world);

    /// <summary>The collider under the pointer, seen from the main camera, within <paramref name="maxDistance"/>; null for none.</summary>
    public static Collider? UnderPointer(GameWorld world, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        var cam = world.MainCamera;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(world.Input.PointerPosition, world.Input.ScreenSize);
        return world.Physics.Raycast(ray, out var hit, maxDistance, layerMask) ? hit.collider : null;
    }
}
