using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The opening comic, shown over the menu once per launch. It cannot be put away before <see cref="minTime"/>
/// seconds (the story gets read); after that a tap anywhere closes it. It never closes by itself.
/// </summary>
public sealed class ComicManager : Behaviour
{
    private sealed class Seen
    {
        public bool value;
    }

    /// <summary>True once the comic was put away in this launch.</summary>
    public static bool comicSeenThisSession
    {
        get => GameSession.Current.Slot<Seen>().value;
        set => GameSession.Current.Slot<Seen>().value = value;
    }

    public GameObject? comic;
    public float minTime = 7f;
    [RuntimeState] public float currentTime;

    /// <summary>Shown once the comic can be put away ("tap to continue").</summary>
    public GameObject? continueHint;

    public bool IsShown => comic is { ActiveSelf: true } && !GameSession.Of(World).Slot<Seen>().value;

    /// <summary>True once a tap would close it.</summary>
    public bool CanDismiss => currentTime >= minTime;

    protected override void Start()
    {
        continueHint?.SetActive(false);
        comic?.SetActive(!GameSession.Of(World).Slot<Seen>().value);
    }

    protected override void Update()
    {
        if (!IsShown) return;
        currentTime += Time.DeltaTime;
        if (!CanDismiss) return;
        if (continueHint is { ActiveSelf: false }) continueHint.SetActive(true);
        if (World.Input.PointerDown) Dismiss();
    }

    /// <summary>Puts the comic away once it has been up long enough (a tap; the back key).</summary>
    public void Dismiss()
    {
        if (!IsShown || !CanDismiss) return;
        comic!.SetActive(false);
        GameSession.Of(World).Slot<Seen>().value = true;
    }
}
