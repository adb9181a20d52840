using System.Globalization;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Over a body that will throw the ghost out on a timer, a ring that runs down and the whole seconds left, so
/// the player sees how long the ride lasts. It follows the body on screen and hides while no such body holds
/// the ghost. Steady state allocates nothing: the second counts' texts are made once.
/// </summary>
public class PossessionTimer : Behaviour
{
    /// <summary>The shown part: moved over the body, hidden when there is no timer.</summary>
    public RectTransform? root;

    /// <summary>A radial fill: full at the possession, empty at the release.</summary>
    public Image? ring;

    public Text? label;

    /// <summary>World units above the body's origin where the ring sits.</summary>
    public float heightAboveBody = 2.9f;

    private const int MaxShownSeconds = 99;
    private static readonly string[] SecondTexts = MakeSecondTexts();
    private int _shownSeconds = -1;

    private static string[] MakeSecondTexts()
    {
        var texts = new string[MaxShownSeconds + 1];
        for (var i = 0; i <= MaxShownSeconds; i++) texts[i] = i.ToString(CultureInfo.InvariantCulture);
        return texts;
    }

    protected override void Awake() => root?.GameObject.SetActive(false);

    protected override void LateUpdate()
    {
        if (root == null) return;
        var body = GameManager.Existing?.currentMainCharacter?.currentPossesedEntity;
        var left = body != null && !body.IsDestroyed && body.isPossessed ? body.ReleaseTimeLeft : -1f;
        if (left < 0f || !Place(body!))
        {
            if (root.GameObject.ActiveSelf) root.GameObject.SetActive(false);
            return;
        }
        if (!root.GameObject.ActiveSelf) root.GameObject.SetActive(true);
        var total = body!.ReleaseDelay;
        if (ring != null) ring.fillAmount = total > 0f ? left / total : 0f;
        var seconds = Math.Min(MaxShownSeconds, (int)MathF.Ceiling(left));
        if (label != null && seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            label.text = SecondTexts[seconds];
        }
    }

    /// <summary>Puts the ring over the body; false when the body is behind the camera.</summary>
    private bool Place(Possessable body)
    {
        var camera = Camera.Main;
        var canvas = root!.Canvas;
        if (camera == null || canvas == null) return false;
        var screen = camera.WorldToScreenPoint(body.Transform.Position + VectorX.Up * heightAboveBody, canvas.ScreenSize);
        if (screen.Z <= 0f) return false;
        var point = canvas.ScreenToCanvas(new System.Numerics.Vector2(screen.X, screen.Y));
        // Anchored at the canvas's bottom-left corner, the anchored position is the canvas point itself.
        root.anchoredPosition = point;
        return true;
    }
}
