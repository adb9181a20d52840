namespace Haunt.Game;

/// <summary>Why a level was lost, as the lose screen says it.</summary>
public enum LoseCause
{
    /// <summary>No reporter said why: the ghost was caught.</summary>
    Caught,
    Seen,
    Shot,
    Burned,
    SuckedIn,
    Touched,

    /// <summary>The boat the ghost rode went down (wrecked on rocks or taken by a whirlpool).</summary>
    Sunk,

    /// <summary>The body the ghost rode crashed into something.</summary>
    Crashed,

    /// <summary>The body the ghost rode fell (a stone gave way under the wolf).</summary>
    Fell,

    /// <summary>A minigame's alarm went off (the alarm bar stopped off the middle).</summary>
    AlarmRang,

    /// <summary>A quiz was answered wrong.</summary>
    WrongAnswer,
}
