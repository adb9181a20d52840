using Haunt.Engine;

namespace Haunt.Testing;

/// <summary>
/// A test fixture that owns a world. Implementing it is all a fixture needs to get <see cref="WorldRunExtensions.Frames"/>
/// and <see cref="WorldRunExtensions.Seconds"/>; each keeps its own set-up and clean-up.
/// </summary>
public interface IWorldRun
{
    GameWorld World { get; }
}

/// <summary>Advancing a fixture's world the way the headless game does: whole frames of 1/60 s.</summary>
public static class WorldRunExtensions
{
    public static void Frames(this IWorldRun run, int n) => HeadlessRunner.RunFrames(run.World, n);

    public static void Seconds(this IWorldRun run, float s) => HeadlessRunner.RunSeconds(run.World, s);
}
