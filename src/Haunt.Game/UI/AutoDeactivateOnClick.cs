using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A notice that goes by itself: a tap closes it once it has been up <see cref="MinTime"/> seconds, and it closes
/// alone after <see cref="MaxTime"/>. Closing hides its object and calls <see cref="OnDeactivate"/>. Each showing
/// counts from its own first frame, so a notice shown again stays up as long as the first time.
/// </summary>
public sealed class AutoDeactivateOnClick : Behaviour
{
    public const float MinTime = 1.5f;
    public const float MaxTime = 2.75f;

    /// <summary>Kept for the scene data; the timings above decide.</summary>
    public float delay = 0.25f;

    public EventList OnDeactivate = new();
    [RuntimeState] public bool mintimePassed;
    [RuntimeState] public bool maxTimePassed;
    [RuntimeState] public float currentTimePassed;

    private bool _counting;

    protected override void OnEnable()
    {
        mintimePassed = false;
        maxTimePassed = false;
        currentTimePassed = 0f;
        _counting = false;
    }

    protected override void Update()
    {
        // The frame that showed the notice is its first: the tap that opened it does not close it.
        if (_counting) currentTimePassed += Time.DeltaTime;
        _counting = true;
        if (currentTimePassed >= MinTime) mintimePassed = true;
        if (currentTimePassed >= MaxTime) maxTimePassed = true;
        if (maxTimePassed || (mintimePassed && World.Input.PointerDown)) Close();
    }

    private void Close()
    {
        GameObject.SetActive(false);
        OnDeactivate.Invoke();
    }
}
