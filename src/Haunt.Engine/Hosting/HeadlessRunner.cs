namespace Haunt.Engine;

/// <summary>Drives a world without a window at a fixed frame time, so runs are repeatable.</summary>
public static class HeadlessRunner
{
    public const float DefaultFrameTime = 1f / 60f;

    public static void RunFrames(GameWorld world, int frames, float frameTime = DefaultFrameTime)
    {
        for (var i = 0; i < frames; i++) world.Tick(frameTime);
    }

    /// <summary>Runs frames until the given number of real seconds have been simulated.</summary>
    public static void RunSeconds(GameWorld world, float seconds, float frameTime = DefaultFrameTime) =>
        RunFrames(world, (int)MathF.Ceiling(seconds / frameTime - 1e-4f), frameTime);

    /// <summary>Runs until the condition holds (checked after each frame) or the time is up; true when it held.</summary>
    public static bool RunUntil(GameWorld world, Func<bool> condition, float maxSeconds, float frameTime = DefaultFrameTime)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / frameTime);
        for (var i = 0; i < frames; i++)
        {
            world.Tick(frameTime);
            if (condition()) return true;
        }
        return false;
    }
}
