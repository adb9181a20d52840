namespace Haunt.Engine;

/// <summary>
/// The world's clocks. During FixedUpdate and the physics step, <see cref="DeltaTime"/> is the fixed step.
/// Values change only between frames, so reading them never allocates or varies within a phase.
/// </summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame the simulation accepts; longer frames are slowed down, not skipped.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Frames per second the window aims at.</summary>
    public int TargetFrameRate { get; set; } = 60;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Scaled seconds of the current frame (the fixed step inside fixed updates).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of the current frame, whatever the phase.</summary>
    public float FrameDeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    /// <summary>The frame's length exactly as the frame loop gave it, before any limit (input logs keep it).</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world started (the fixed-step clock inside fixed updates).</summary>
    public float Now => InFixedStep ? FixedTime : FrameTime;

    public float FrameTime => (float)FrameTimeExact;
    public float FixedTime => (float)FixedTimeExact;
    public float UnscaledTime => (float)UnscaledTimeExact;

    /// <summary>The scaled clock kept in double precision, so waits of whole frames end on the frame they should.</summary>
    public double FrameTimeExact { get; private set; }
    public double FixedTimeExact { get; private set; }
    public double UnscaledTimeExact { get; private set; }

    /// <summary>Real seconds since the world started; headless runs advance it by the frame time they are given.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public int FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal float accumulator;

    internal void BeginFrame(float realDelta)
    {
        RealDeltaTime = realDelta;
        if (realDelta < 0f) realDelta = 0f;
        RealtimeSinceStartup += realDelta;
        var unscaled = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        UnscaledTimeExact += unscaled;
        FrameDeltaTime = unscaled * _timeScale;
        FrameTimeExact += FrameDeltaTime;
        accumulator += FrameDeltaTime;
    }

    internal void AdvanceFixed() => FixedTimeExact += FixedDeltaTime;

    internal void EndFrame() => FrameCount++;
}
