using System.Globalization;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The floating price button over an upgradeable set: it turns to the camera and pops up while the ghost is within
/// <see cref="ShowDistance"/> units across the floor (whatever the height), and a tap buys the set's next stage. The
/// panel is a point in the house; its button is drawn on the screen canvas under it (<see cref="buttonHolder"/>), at
/// the point where the panel is seen.
/// </summary>
public sealed class SetUIPanel : Behaviour
{
    public const float ShowDistance = 3f;
    public const float ScaleSeconds = 0.15f;

    [RuntimeState] public Transform? cam;
    [RuntimeState] public UpgradeableSet? uSet;
    public Button? upgradeButtonPrefab;
    [RuntimeState] public Button? upgradeButton;
    public bool shouldShow;
    [RuntimeState] public Transform? playerTransform;
    [RuntimeState] public Vector3 pos;
    [RuntimeState] public Tween scalingTween;

    /// <summary>The screen canvas the button copy is made under; the panel's first child canvas when not set.</summary>
    public Transform? buttonHolder;

    protected override void Awake()
    {
        var manager = GameManager.Existing?.cameraManager;
        cam = manager?.mainCam?.Transform ?? manager?.Transform;
    }

    // The set may hand over its offer before this panel has woken, so the holder is looked up when needed.
    private Transform ButtonParent()
    {
        buttonHolder ??= GetComponentInChildren<Canvas>(includeInactive: true)?.Transform;
        return buttonHolder ?? Transform;
    }

    /// <summary>Takes the set's offer; without one (a set at its last stage) the panel goes and stays away.</summary>
    public void SetUpgradeableSet(UpgradeableSet set, int price, bool shouldShowUI)
    {
        shouldShow = shouldShowUI;
        if (!shouldShowUI)
        {
            GameObject.SetActive(false);
            return;
        }
        uSet = set;
        if (upgradeButtonPrefab == null || upgradeButton != null) return;
        upgradeButton = World.Instantiate(upgradeButtonPrefab, ButtonParent());
        upgradeButton.Name = "UpgradeButton";
        var label = upgradeButton.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null) label.text = price.ToString(CultureInfo.InvariantCulture);
        upgradeButton.onClick.AddListener(UpgradeSet);
        upgradeButton.Transform.LocalScale = Vector3.Zero;
        upgradeButton.GameObject.SetActive(false);
    }

    public void UpgradeSet() => uSet?.UpgradeCurrentSet();

    /// <summary>True while the ghost is close enough for the button to be offered.</summary>
    public bool GhostIsNear { get; private set; }

    protected override void LateUpdate()
    {
        if (!shouldShow) return;
        if (!GameObject.IsAlive(playerTransform?.GameObject)) playerTransform = GameManager.Existing?.currentMainCharacter?.Transform;
        var camera = cam ?? Camera.Main?.Transform;
        if (camera != null)
        {
            var away = Transform.Position - camera.Position;
            if (away.LengthSquared() > 1e-6f) Transform.Rotation = QuaternionX.LookRotation(away, camera.Up);
        }
        pos = Transform.Position;
        if (playerTransform != null) pos.Y = playerTransform.Position.Y;
        GhostIsNear = playerTransform != null && Vector3.Distance(playerTransform.Position, pos) <= ShowDistance;
        if (upgradeButton == null) return;
        var onScreen = PlaceButton();
        var wanted = GhostIsNear && onScreen ? 1f : 0f;
        if (scalingTween.IsActive && !scalingTween.IsComplete) return;
        var t = upgradeButton.Transform;
        var button = upgradeButton.GameObject;
        if (MathF.Abs(t.LocalScale.X - wanted) < 1e-4f)
        {
            // A shrunk button goes altogether, so nothing of it (its label) shows or takes a press.
            if (wanted == 0f && button.ActiveSelf) button.SetActive(false);
            return;
        }
        if (!button.ActiveSelf) button.SetActive(true);
        scalingTween = World.Tweens.Scale(t, wanted, ScaleSeconds).SetEase(wanted > 0f ? Ease.OutBack : Ease.InSine);
    }

    /// <summary>Puts the button where the panel is seen; false when the panel is behind the camera.</summary>
    private bool PlaceButton()
    {
        var rt = upgradeButton!.GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        var camera = Camera.Main;
        if (rt == null || canvas == null || camera == null) return false;
        var screen = camera.WorldToScreenPoint(Transform.Position, canvas.ScreenSize);
        if (screen.Z <= 0f) return false;
        var point = canvas.ScreenToCanvas(new Vector2(screen.X, screen.Y));
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = point;
        return true;
    }
}
