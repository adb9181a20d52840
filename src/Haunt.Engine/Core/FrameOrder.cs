namespace Haunt.Engine;

/// <summary>
/// Where each world system runs within a frame: the values of <see cref="IWorldSystem.Order"/>, all in one table
/// so that a new system finds its place by reading one file. In every phase a system takes part in, smaller
/// runs first; the gaps leave room between neighbours. The phases themselves are listed on <see cref="IWorldSystem"/>.
/// </summary>
public static class FrameOrder
{
    /// <summary>
    /// Whatever plays the player's part (the game's autoplay): in BeginFrame, just before the input is read,
    /// so what it presses is seen the same frame.
    /// </summary>
    public const int InputDrivers = -10;

    /// <summary>Input: keys and pointer are read first thing in BeginFrame.</summary>
    public const int Input = 0;

    /// <summary>3D physics: steps in each FixedStep, after the behaviours' FixedUpdate.</summary>
    public const int Physics = 100;

    /// <summary>2D physics: steps in each FixedStep, after the 3D world.</summary>
    public const int Physics2D = 110;

    /// <summary>Tweens: the physics-linked ones in each FixedStep after both physics worlds, the rest in AfterUpdate.</summary>
    public const int Tweens = 200;

    /// <summary>Particles: simulated in AfterUpdate, after the tweens have moved their emitters, before the animators.</summary>
    public const int Particles = 250;

    /// <summary>Animators: step in AfterUpdate, after tweens and particles.</summary>
    public const int Animators = 300;

    /// <summary>Render registry: after the animators, before the cameras; it only clears the frame's glows in BeginFrame.</summary>
    public const int Rendering = 350;

    /// <summary>Cameras: the brains blend in AfterLateUpdate, once every object has moved.</summary>
    public const int Cameras = 400;

    /// <summary>
    /// UI: routes the pointer in BeginFrame, after the input (and everything that reads the scene) is ready, and
    /// follows its canvases in AfterLateUpdate, after the cameras.
    /// </summary>
    public const int UI = 500;

    /// <summary>Audio: in EndFrame, after the UI, once the frame's game code has asked for its sounds.</summary>
    public const int Audio = 600;

    /// <summary>The live reload of the level in play: in EndFrame, last, so a level is swapped between two whole frames.</summary>
    public const int ContentReload = 700;
}
