using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The computer's stand-in for the phone's toast: a short line at the foot of the screen for three and a half
/// seconds of real time, fading out at the end. One notice for the run, over everything else; a new message
/// replaces the one showing and starts its time again. It takes no presses.
/// </summary>
public sealed class ToastNotice : Behaviour
{
    /// <summary>The phone's long toast.</summary>
    public const float ShowSeconds = 3.5f;

    public const float FadeSeconds = 0.4f;

    /// <summary>The prefab a notice is made from when no scene brought one.</summary>
    public const string PrefabPath = "Prefabs/UI/Publisher/Toast";

    private sealed class Holder
    {
        public ToastNotice? live;
    }

    /// <summary>What shows and hides (the canvas object itself stays, so its time keeps running).</summary>
    public GameObject? box;

    public Text? label;
    public CanvasGroup? group;

    [RuntimeState] private float _left;

    /// <summary>The message showing, or null.</summary>
    public string? Showing => _left > 0f ? label?.text : null;

    protected override void Awake()
    {
        var holder = GameSession.Of(World).Slot<Holder>();
        if (holder.live is { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            GameObject.SetActive(false);
            World.Destroy(GameObject);
            return;
        }
        holder.live = this;
        World.DontDestroyOnLoad(GameObject);
        box?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        var holder = GameSession.Of(World).Slot<Holder>();
        if (ReferenceEquals(holder.live, this)) holder.live = null;
    }

    /// <summary>Shows a message on the run's notice (made from its prefab if no scene brought one).</summary>
    public static void Show(GameWorld world, string message)
    {
        var notice = GameSession.Of(world).Slot<Holder>().live;
        if (notice is not { IsDestroyed: false } && world.HasResources && world.Resources.Exists(PrefabPath))
            notice = world.Instantiate(world.Resources.Load<GameObject>(PrefabPath)).GetComponent<ToastNotice>();
        if (notice is not { IsDestroyed: false })
        {
            world.Log.Info("toast: " + message);
            return;
        }
        notice.Display(message);
    }

    private void Display(string message)
    {
        if (label != null) label.text = message;
        if (group != null) group.alpha = 1f;
        box?.SetActive(true);
        _left = ShowSeconds;
    }

    protected override void Update()
    {
        if (_left <= 0f) return;
        _left -= Time.UnscaledDeltaTime;
        if (group != null) group.alpha = MathX.Clamp01(_left / FadeSeconds);
        if (_left > 0f) return;
        _left = 0f;
        box?.SetActive(false);
    }
}
