using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A stand-in for a real advert on the desktop channel: a pop-up on its own canvas, opened through the client
/// event bus and closed by its close button at "Panel/AD/Close". One of each kind lives for the whole run: a
/// later scene that holds another copy drops its copy, so the panel is registered with the bus only once.
/// </summary>
public abstract class SimulatedAdPanel : Behaviour, IClientEventListener
{
    /// <summary>Where the close button sits under the panel.</summary>
    public const string ClosePath = "Panel/AD/Close";

    public Button? BtnClose;

    private bool _registered;

    /// <summary>The event kinds this panel listens to.</summary>
    protected abstract ReadOnlySpan<ClientEventType> Events { get; }

    /// <summary>The run's live panel of this kind, if any.</summary>
    protected abstract SimulatedAdPanel? Live { get; set; }

    /// <summary>True while the panel is on screen.</summary>
    public bool IsShown => GameObject.ActiveSelf;


    protected override void Awake()
    {
        if (Live is { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            // Hidden at once: the copy goes only at the end of the frame, and a scene that arrives after this
            // frame's clean-up would otherwise draw it (and let it take presses) for a frame.
            GameObject.SetActive(false);
            World.Destroy(GameObject);
            return;
        }
        Live = this;
        foreach (var type in Events) EventManager.Instance.RegisterClientEventListener(type, this);
        _registered = true;
        BtnClose = Transform.Find(ClosePath)?.GameObject.GetComponent<Button>() ?? BtnClose;
        var group = GetComponent<CanvasGroup>();
        if (group != null) group.alpha = 1f;
        World.DontDestroyOnLoad(GameObject);
        GameObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (!_registered) return;
        World.Log.Info("show");
        if (BtnClose == null) return;
        // Bound afresh each showing; a close removes the binding again, so one press is one close.
        BtnClose.onClick.RemoveAllListeners();
        BtnClose.onClick.AddListener(OnClickClose);
    }

    protected override void OnDestroy()
    {
        if (!_registered) return;
        foreach (var type in Events) EventManager.Instance.UnRegisterClientEventListener(type, this);
        if (ReferenceEquals(Live, this)) Live = null;
    }

    public virtual void OnClientEventHandler(ClientEventType type, object[] param)
    {
        if (!IsDestroyed) GameObject.SetActive(true);
    }

    public virtual void OnClickClose()
    {
        BtnClose?.onClick.RemoveAllListeners();
        GameObject.SetActive(false);
    }

    /// <summary>The run-wide slot of one panel kind.</summary>
    protected sealed class LiveSlot<T> where T : SimulatedAdPanel
    {
        public T? panel;
    }
}
