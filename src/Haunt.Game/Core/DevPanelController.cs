using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The testers' panel of the gameplay scene: it slides up from the bottom edge (on the desktop the
/// <see cref="OpenKey"/> key, or its arrow, opens and closes it) and jumps to the next or previous level, restarts,
/// switches the post-processing and the possession outlines, and blinds every sight cone. It stays as it was left
/// through level reloads.
/// </summary>
public sealed class DevPanelController : Behaviour
{
    /// <summary>The desktop key that opens and closes the panel.</summary>
    public const KeyCode OpenKey = KeyCode.F2;

    private sealed class PanelState
    {
        public bool opened;
    }

    public float panelSize = 250f;
    public RectTransform? mainPanel;
    public Transform? openArrow;

    /// <summary>Whether the panel is open; it outlives level reloads.</summary>
    public static bool isOpened
    {
        get => GameSession.Current.Slot<PanelState>().opened;
        set => GameSession.Current.Slot<PanelState>().opened = value;
    }

    [RuntimeState] public bool openedThisScene;
    public Toggle? postProToggle;
    public Toggle? outlinerToggle;

    private bool Opened
    {
        get => GameSession.Of(World).Slot<PanelState>().opened;
        set => GameSession.Of(World).Slot<PanelState>().opened = value;
    }

    protected override void Awake()
    {
        if (Opened)
        {
            if (mainPanel != null) mainPanel.anchoredPosition = new Vector2(mainPanel.anchoredPosition.X, panelSize * 0.5f);
            TurnArrow();
        }
        var cameras = GameManager.Existing?.cameraManager;
        postProToggle?.SetIsOnWithoutNotify(cameras?.mainVolume?.ActiveSelf ?? false);
        outlinerToggle?.SetIsOnWithoutNotify(cameras?.GetComponent<OutlineRenderer>()?.Enabled ?? false);
        postProToggle?.onValueChanged.AddListener(TogglePostPro);
        outlinerToggle?.onValueChanged.AddListener(ToggleOutliner);
    }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(OpenKey)) SwitchPanelState();
    }

    /// <summary>True while the panel is open.</summary>
    public bool IsOpen => Opened;

    public void SwitchPanelState()
    {
        Opened = !Opened;
        if (mainPanel != null)
        {
            World.Tweens.Kill(mainPanel);
            World.Tweens.AnchorPosY(mainPanel, (Opened ? 1f : -1f) * panelSize * 0.5f, 0.15f);
        }
        TurnArrow();
    }

    /// <summary>Switches off every sight cone in the scene: nobody sees the ghost any more.</summary>
    public void DisableSight()
    {
        foreach (var cone in World.FindObjectsOfType<LineOfSight>()) cone.GameObject.SetActive(false);
        World.Log.Info("developer panel: every sight cone switched off");
    }

    public void TogglePostPro(bool isOn) => GameManager.Existing?.cameraManager?.mainVolume?.SetActive(isOn);

    public void ToggleOutliner(bool isOn)
    {
        var outline = GameManager.Existing?.cameraManager?.GetComponent<OutlineRenderer>();
        if (outline != null) outline.Enabled = isOn;
    }

    public void DebugNextLevel() => GameManager.Existing?.GoToNextLevel();

    public void DebugPrevLevel() => GameManager.Existing?.GoToPrevLevel();

    public void DebugRestartLevel() => GameManager.Existing?.RestartLevel();

    private void TurnArrow()
    {
        if (openArrow != null) openArrow.LocalRotation *= QuaternionX.Euler(0f, 0f, 180f);
    }
}
