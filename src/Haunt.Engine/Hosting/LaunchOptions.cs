namespace Haunt.Engine;

/// <summary>
/// How the game was started: the command line after parsing and checking, one record for the whole run. The host
/// registers it as a service, so the game layer reads it with <c>world.Services.Get&lt;LaunchOptions&gt;()</c>.
/// Values that were not given are null (or false), so "not asked" and "asked for the default" stay apart.
/// </summary>
public sealed record LaunchOptions
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;
    public const float DefaultScreenshotDelay = 1f;

    /// <summary>Start gameplay at this level number (1 is the first level).</summary>
    public int? Level { get; init; }

    /// <summary>Start gameplay in this level file instead of a numbered level (a resource path such as "Samples/Wilds").</summary>
    public string? LevelFile { get; init; }

    /// <summary>Where progress and the log are kept, instead of the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>The store channel to act as; null for the build's own.</summary>
    public string? Channel { get; init; }

    /// <summary>Run the same frame loop with no window, as fast as the machine allows, at a fixed 1/60 s a frame.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this much game time.</summary>
    public float? Seconds { get; init; }

    /// <summary>Save a picture of the window here, then quit.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Seconds after start-up at which the screenshot is taken.</summary>
    public float ScreenshotAfter { get; init; } = DefaultScreenshotDelay;

    /// <summary>Print frame-time figures as one JSON line at exit.</summary>
    public bool Bench { get; init; }

    /// <summary>Seed of the world's random source; null keeps the engine's default.</summary>
    public int? Seed { get; init; }

    /// <summary>Print the world's state hash at exit.</summary>
    public bool PrintStateHash { get; init; }

    /// <summary>Open the renderer's showcase scene instead of the game.</summary>
    public bool Showcase { get; init; }

    /// <summary>Let the game play its own levels (their solution scripts).</summary>
    public bool Autoplay { get; init; }

    /// <summary>Start from the first level with fresh progress.</summary>
    public bool FromStart { get; init; }

    /// <summary>Play this many levels in a row, then quit.</summary>
    public int? PlayLevels { get; init; }

    /// <summary>Reload the level in play whenever a content file changes (F5 does it by hand).</summary>
    public bool Watch { get; init; }

    /// <summary>The picture quality to draw at ("low", "medium", "high") and keep; null uses the stored one.</summary>
    public string? Quality { get; init; }

    /// <summary>Save one frame's drawing (its triangles, shader settings and state changes) to this file, then quit.</summary>
    public string? CaptureFramePath { get; init; }

    /// <summary>Write every input of the run, frame by frame, to this input log.</summary>
    public string? RecordPath { get; init; }

    /// <summary>Let a random player play (its choices seeded by <see cref="Seed"/>); the run is recorded as an input log.</summary>
    public bool Monkey { get; init; }

    /// <summary>Play this input log back instead of reading the player's input.</summary>
    public string? ReplayPath { get; init; }

    public int WindowWidth { get; init; } = DefaultWindowWidth;
    public int WindowHeight { get; init; } = DefaultWindowHeight;
}
