using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The level's pause: game time stops (physics, movement, timed routines and tweens all run on it) and a panel
/// offers resume, restart and the menu. Escape opens it while a level is in play, and so does the window losing
/// the player's attention (focus lost or minimised). A level that has ended (or could not be built) is not paused:
/// its result screen (or its error panel) is the way on. Leaving the scene always gives time back.
/// </summary>
public class PauseMenu : Behaviour
{
    public GameObject? panel;
    public Button? resumeButton;
    public Button? restartButton;
    public Button? menuButton;

    /// <summary>The on-screen pause button, hidden once the level has ended.</summary>
    public GameObject? pauseButton;

    private bool _paused;
    private Action<bool>? _onAppPause;

    public bool IsPaused => _paused;

    protected override void Awake()
    {
        resumeButton?.onClick.AddListener(Resume);
        restartButton?.onClick.AddListener(Restart);
        menuButton?.onClick.AddListener(GoToMenu);
        panel?.SetActive(false);
    }

    protected override void OnEnable()
    {
        _onAppPause ??= OnApplicationPause;
        ApplicationPause.Changed(World).AddListener(_onAppPause);
    }

    protected override void OnDisable()
    {
        if (_onAppPause != null) ApplicationPause.Changed(World).RemoveListener(_onAppPause);
    }

    protected override void Update()
    {
        var gm = GameManager.Existing;
        if (pauseButton != null && gm != null && gm.levelEnded && pauseButton.ActiveSelf) pauseButton.SetActive(false);
    }

    protected override void OnDestroy()
    {
        // A scene change while paused must not leave the next scene frozen.
        GameTimeHold.Release(World, this);
    }

    private void OnApplicationPause(bool paused)
    {
        if (paused) Pause();
    }

    /// <summary>Stops game time and shows the panel; nothing while paused already or once the level has ended.</summary>
    public void Pause()
    {
        if (_paused) return;
        var gm = GameManager.Existing;
        if (gm == null || gm.levelEnded || gm.currentLevel == null) return; // nothing in play to pause
        _paused = true;
        GameTimeHold.Hold(World, this);
        panel?.SetActive(true);
        World.Log.Info("paused");
    }

    /// <summary>Gives time back and hides the panel.</summary>
    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        GameTimeHold.ReleaseAtEndOfFrame(World, this);
        panel?.SetActive(false);
        World.Log.Info("resumed");
    }

    /// <summary>The same level again, from its start.</summary>
    public void Restart()
    {
        Resume();
        GameManager.Existing?.RestartLevel();
    }

    /// <summary>Back to the main menu; the level's coins are not kept.</summary>
    public void GoToMenu()
    {
        Resume();
        GameManager.Existing?.GoToMenu();
    }
}
