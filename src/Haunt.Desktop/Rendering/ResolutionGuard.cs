namespace Haunt.Desktop.Rendering;

/// <summary>
/// Keeps a slow machine at 60 frames a second by drawing the 3D scene smaller: when the frame work stays above
/// <see cref="BudgetMs"/> for a second, the internal resolution steps down one rung; when it has stayed well under
/// (<see cref="RoomShare"/> of the budget) for two seconds, it steps back up, never above the quality level's own
/// resolution. One slow frame (a level loading, a collection) never moves it: most frames of the stretch must agree.
/// Pure bookkeeping on the times it is told; never allocates.
/// </summary>
internal sealed class ResolutionGuard
{
    /// <summary>The rungs, largest first, as shares of the window's resolution.</summary>
    public static readonly float[] Rungs = [1f, 0.85f, 0.75f, 0.6f, 0.5f, 0.4f];

    /// <summary>Work time a 60 fps frame can afford, with a little left for the swap and the system.</summary>
    public const double BudgetMs = 14.0;

    /// <summary>Work under this share of the budget counts as room to step up.</summary>
    public const double RoomShare = 0.55;

    public const double DownAfterSeconds = 1.0;
    public const double UpAfterSeconds = 2.0;

    /// <summary>The share of a stretch's frames that must agree (over budget, or with room) before a step.</summary>
    public const double Agreement = 0.9;

    private int _rung;
    private int _ceiling;
    private double _stretchStart = double.NaN;
    private int _frames;
    private int _over;
    private int _roomy;

    /// <summary>Off: the scale stays at the quality level's (measurements of one fixed resolution).</summary>
    public bool Enabled { get; set; } = true;

    public int StepsDown { get; private set; }
    public int StepsUp { get; private set; }

    /// <summary>The scale to draw at now.</summary>
    public float Scale => Rungs[_rung];

    /// <summary>
    /// Sets the highest scale allowed (the quality level's). A new ceiling is also where the guard starts again: a
    /// player who picked another level sees it at once, and the guard steps down from there if it must.
    /// </summary>
    public void SetCeiling(float scale)
    {
        var rung = RungAtOrBelow(scale);
        if (rung == _ceiling) return;
        _ceiling = _rung = rung;
        Restart(double.NaN);
    }

    /// <summary>One frame's work, at <paramref name="nowSeconds"/> on any steady clock.</summary>
    public void Observe(double workMs, double nowSeconds)
    {
        if (!Enabled) return;
        if (double.IsNaN(_stretchStart)) Restart(nowSeconds);
        _frames++;
        if (workMs > BudgetMs) _over++;
        if (workMs < BudgetMs * RoomShare) _roomy++;
        var length = nowSeconds - _stretchStart;
        if (length >= DownAfterSeconds && _over >= _frames * Agreement && _rung < Rungs.Length - 1)
        {
            _rung++;
            StepsDown++;
            Restart(nowSeconds);
        }
        else if (length >= UpAfterSeconds && _roomy >= _frames * Agreement && _rung > _ceiling)
        {
            _rung--;
            StepsUp++;
            Restart(nowSeconds);
        }
        else if (length >= UpAfterSeconds)
        {
            // Neither verdict: judge the next stretch afresh, so an old slow spell does not count forever.
            Restart(nowSeconds);
        }
    }

    private void Restart(double now)
    {
        _stretchStart = now;
        _frames = _over = _roomy = 0;
    }

    private static int RungAtOrBelow(float scale)
    {
        for (var i = 0; i < Rungs.Length; i++)
            if (Rungs[i] <= scale + 1e-4f) return i;
        return Rungs.Length - 1;
    }
}
