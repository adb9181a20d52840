using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A pop-up of the publisher layer on its own canvas, opened through the client event bus. It registers for its
/// event kinds when it wakes, finds its close button, makes its fading group opaque and hides; each showing logs
/// "show" and binds its buttons (once: a panel shown ten times still closes once per press). A panel that outlives
/// scene loads keeps one copy for the run: a later scene that holds another copy drops its copy, so the panel is
/// registered with the bus only once. A hidden panel stays registered and still hears its events.
/// </summary>
public abstract class PublisherPanel : Behaviour, IClientEventListener
{
    private sealed class LivePanels
    {
        public readonly Dictionary<Type, PublisherPanel> byType = new();
    }

    private bool _registered;
    private Button? _close;

    /// <summary>The event kinds this panel listens to.</summary>
    protected abstract ReadOnlySpan<ClientEventType> Events { get; }

    /// <summary>True for the panels made once with the first scene that holds them and kept for the run.</summary>
    protected virtual bool SurvivesSceneLoads => false;

    /// <summary>
    /// True for the full-screen panels that stop a level in play while they are up (the phone's app pauses under a
    /// real advert or notice). A result screen behind them goes on.
    /// </summary>
    protected virtual bool HoldsLevelTime => false;

    /// <summary>True while the panel is on screen.</summary>
    public bool IsShown => GameObject.ActiveSelf;

    /// <summary>The close button found when the panel woke.</summary>
    protected Button? CloseButton => _close;

    protected override void Awake()
    {
        if (SurvivesSceneLoads)
        {
            var live = GameSession.Of(World).Slot<LivePanels>().byType;
            if (live.TryGetValue(GetType(), out var other) && !other.IsDestroyed && !ReferenceEquals(other, this))
            {
                // Hidden at once: the copy goes only at the end of the frame, and a scene that arrives after this
                // frame's clean-up would otherwise draw it (and let it take presses) for a frame.
                GameObject.SetActive(false);
                World.Destroy(GameObject);
                return;
            }
            live[GetType()] = this;
        }
        foreach (var type in Events) EventManager.Instance.RegisterClientEventListener(type, this);
        _registered = true;
        _close = FindCloseButton();
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.alpha = 1f;
        if (SurvivesSceneLoads) World.DontDestroyOnLoad(GameObject);
        GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (!_registered) return;
        World.Log.Info("show");
        Bind(_close, OnClickClose);
        OnShow();
    }

    protected override void Update()
    {
        if (!HoldsLevelTime) return;
        if (GameManager.Existing is { levelEnded: false, currentLevel: not null }) GameTimeHold.Hold(World, this);
        else GameTimeHold.Release(World, this);
    }

    // A panel that held time lets go when it goes (nothing happens for one that never held it).
    protected override void OnDisable() => GameTimeHold.ReleaseAtEndOfFrame(World, this);

    protected override void OnDestroy()
    {
        if (!_registered) return;
        foreach (var type in Events) EventManager.Instance.UnRegisterClientEventListener(type, this);
        var live = GameSession.Of(World).Slot<LivePanels>().byType;
        if (live.TryGetValue(GetType(), out var kept) && ReferenceEquals(kept, this)) live.Remove(GetType());
    }

    /// <summary>Shows the panel (each kind adds what its event carries).</summary>
    public virtual void OnClientEventHandler(ClientEventType type, object[] param)
    {
        if (!IsDestroyed) GameObject.SetActive(true);
    }

    /// <summary>Hides the panel.</summary>
    public virtual void OnClickClose() => GameObject.SetActive(false);

    /// <summary>Where the panel's close button is; none by default.</summary>
    protected virtual Button? FindCloseButton() => null;

    /// <summary>What a panel does each time it comes up, after its close button is bound.</summary>
    protected virtual void OnShow()
    {
    }

    /// <summary>Binds an operation to a button, never twice.</summary>
    protected static void Bind(Button? button, Action action)
    {
        if (button == null) return;
        button.onClick.RemoveListener(action);
        button.onClick.AddListener(action);
    }

    /// <summary>The button at a child path under the panel ("Panel/AD/Close").</summary>
    protected Button? ButtonAt(string path) => Transform.Find(path)?.GameObject.GetComponent<Button>();

    /// <summary>The button on the object of this name: under the panel first, then anywhere in the scene.</summary>
    protected Button? ButtonNamed(string name) => ObjectNamed(name)?.GetComponent<Button>();

    /// <summary>The object of this name: under the panel first, then anywhere in the scene.</summary>
    protected GameObject? ObjectNamed(string name) => Transform.FindDeep(name)?.GameObject ?? World.Find(name);
}
