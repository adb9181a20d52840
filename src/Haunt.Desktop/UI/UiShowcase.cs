/*
 * Builds a sample canvas in a world and animates one part of it. Build sets up the canvas and its
 * scaler, then hangs each element under the canvas root through Box and Label, which create an
 * object, parent it and lay it out with Place. Box attaches an Image and Label a Text, and Build
 * then adds the controls and wires them to those graphics. Once the tree stands, ShowcaseBreathing
 * runs by itself, rewriting its group's alpha on each update. Positions are in canvas units with y
 * pointing up, so offsets from the top edge are negative.
 */
using System.Numerics;
using Haunt.Engine;
using Color = Haunt.Engine.Color;
using Image = Haunt.Engine.Image;

namespace Haunt.Desktop.UI;

/// <summary>
/// The interface half of the showcase: one canvas with every kind of element the painter draws — labels mixing
/// Chinese and Latin text, a button with press feedback, a toggle, a fading group, fill bars and the joystick in
/// its idle look — anchored to the window's edges so a resize shows the layout following.
/// </summary>
public static class UiShowcase
{
    /// <summary>Every string the showcase shows, so the font is baked with their characters.</summary>
    public const string Texts = "界面展示 Interface showcase 你好，小幽灵！Hello, little ghost! 开始 Play 声音 Sound 渐隐 Fading 拖动摇杆 Drag to steer 金币 Coins 12345";

    /// <summary>
    /// The alpha of 0.92 lets a little of the scene show through the panels.
    /// </summary>
    private static readonly Color Panel = new(0.13f, 0.15f, 0.24f, 0.92f);
    private static readonly Color Ink = new(0.96f, 0.96f, 1f, 1f);
    private static readonly Color Accent = new(1f, 0.74f, 0.2f, 1f);
    private static readonly Color Ghost = new(0.72f, 0.86f, 1f, 1f);

    /// <summary>
    /// Returns the canvas object, the root of everything built here. Each call creates a new set of
    /// objects. When a label's wording changes, put its characters in Texts too, since GameWindow
    /// starts the font bake from that constant.
    /// </summary>
    public static GameObject Build(GameWorld world)
    {
        var canvasObject = world.CreateObject("Showcase Canvas");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(720, 1280);
        // A match of 1 scales by height alone: the canvas stays 1280 units tall and its width
        // follows the window's shape. Vertical offsets below can therefore be fixed numbers, while
        // wide elements stretch between side anchors.
        scaler.matchWidthOrHeight = 1f;
        var root = canvasObject.Transform;

        // Title bar across the top.
        var bar = Box(root, "Title Bar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 120), Panel);
        Label(bar.Transform, "Title", "界面展示 · Interface showcase", 44, TextAnchor.MiddleCenter, Ink, Stretch);

        // The mixed-script label beside a button, pinned to the left and right edges.
        var row = Box(root, "Greeting Row", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(-40, 170), Panel);
        // The label starts 24 units in and is 300 narrower than the row, so it ends 276 from the
        // right edge. The button reaches 264 from that edge (240 wide plus a 24 inset), which
        // leaves a gap of 12; change these numbers together.
        var greeting = Label(row.Transform, "Greeting", "你好，小幽灵！\nHello, <color=#ffbc33>little ghost</color>!", 40, TextAnchor.MiddleLeft, Ink,
            rt => Place(rt, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(-300, -20)));
        greeting.fontStyle = FontStyle.Normal;
        var button = Box(row.Transform, "Play Button", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(240, 110), Accent);
        button.GetComponent<Image>()!.sprite = UiPainter.RoundedSprite;
        var b = button.AddComponent<Button>();
        b.transition = SelectionTransition.ColorTintAndScale;
        Label(button.Transform, "Label", "开始 Play", 44, TextAnchor.MiddleCenter, new Color(0.2f, 0.12f, 0.02f, 1f), Stretch).fontStyle = FontStyle.Bold;
        var click = button.AddComponent<AudioSource>();
        click.playOnAwake = false;
        // HasResources is tested first so that Resources is not touched in a world without them;
        // if the file is absent too, a synthesised click takes its place.
        click.clip = world.HasResources && world.Resources.Exists("Sounds/click", ".wav") ? world.Resources.Load<AudioClip>("Sounds/click") : SoundSynth.Clip("click");
        // The clip is read at press time, so one assigned to the source later is the one heard.
        b.onClick.AddListener(() => click.PlayOneShot(click.clip));

        // A toggle with its check mark.
        var toggleRow = Box(root, "Sound Toggle", new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -380), new Vector2(320, 90), Panel);
        toggleRow.GetComponent<Image>()!.sprite = UiPainter.RoundedSprite;
        var boxOuter = Box(toggleRow.Transform, "Box", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(60, 60), Ink);
        var check = Box(boxOuter.Transform, "Check", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40), new Color(0.25f, 0.7f, 0.35f, 1f));
        var toggle = toggleRow.AddComponent<Toggle>();
        // The toggle gets two different graphics: the outer box as its target and the check as its
        // mark. Both must exist before this wiring.
        toggle.targetGraphic = boxOuter.GetComponent<Image>();
        toggle.graphic = check.GetComponent<Image>();
        // The box ends at 16 + 60 = 76, so starting at 96 leaves 20 units between it and the
        // words.
        Label(toggleRow.Transform, "Label", "声音 Sound", 36, TextAnchor.MiddleLeft, Ink,
            rt => Place(rt, Vector2.Zero, Vector2.One, new Vector2(0, 0.5f), new Vector2(96, 0), new Vector2(-100, 0)));

        // A fading group, breathing in and out.
        var fading = Box(root, "Fading Group", new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -380), new Vector2(300, 90), Ghost);
        fading.GetComponent<Image>()!.sprite = UiPainter.RoundedSprite;
        Label(fading.Transform, "Label", "渐隐 Fading", 36, TextAnchor.MiddleCenter, new Color(0.1f, 0.15f, 0.3f, 1f), Stretch);
        fading.AddComponent<CanvasGroup>();
        fading.AddComponent<ShowcaseBreathing>();

        // Fill bars: a coin meter and a radial timer.
        var meter = Box(root, "Coin Meter", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -520), new Vector2(-80, 56), new Color(0, 0, 0, 0.35f));
        // Stretched over the meter but 12 units smaller each way, which leaves a 6-unit border all
        // round.
        var fill = Box(meter.Transform, "Fill", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-12, -12), Accent);
        var fillImage = fill.GetComponent<Image>()!;
        fillImage.type = ImageType.Filled;
        fillImage.fillAmount = 0.65f;
        Label(meter.Transform, "Label", "金币 Coins 12345", 30, TextAnchor.MiddleCenter, Ink, Stretch);
        var timer = Box(root, "Timer", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -620), new Vector2(120, 120), Ghost);
        var timerImage = timer.GetComponent<Image>()!;
        timerImage.type = ImageType.Filled;
        // The painter draws radial fills as a circle sector before it looks up a sprite, so none
        // is set. An amount of 0.7 sweeps 0.7 × 360 = 252 degrees.
        timerImage.fillMethod = FillMethod.Radial360;
        timerImage.fillAmount = 0.7f;

        // The joystick in its idle look near the bottom, with a hint above it.
        var stick = world.CreateObject("Joystick");
        stick.Transform.SetParent(root, false);
        stick.SetActive(false); // the joystick reads its base and knob when it wakes: wire them first
        Place(stick.AddComponent<RectTransform>(), Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Centred 260 above the bottom edge with a radius of 120, the ring spans 140 to 380; the
        // hint starts at 420, clear of it.
        var ring = Box(stick.Transform, "Base", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 260), new Vector2(240, 240), Ink);
        ring.GetComponent<Image>()!.sprite = UiPainter.RingSprite;
        ring.GetComponent<Image>()!.raycastTarget = false;
        // The knob is a child of the ring, so it moves along when the base is moved.
        var knob = Box(ring.Transform, "Knob", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110), Ink);
        knob.GetComponent<Image>()!.sprite = UiPainter.CircleSprite;
        knob.GetComponent<Image>()!.raycastTarget = false;
        var joystick = stick.AddComponent<GestureJoystick>();
        joystick.joystickBase = ring.GetComponent<RectTransform>();
        joystick.knob = knob.GetComponent<RectTransform>();
        stick.SetActive(true);
        var hint = Box(root, "Hint", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 420), new Vector2(340, 60), Panel);
        hint.GetComponent<Image>()!.sprite = UiPainter.RoundedSprite;
        hint.GetComponent<Image>()!.raycastTarget = false;
        Label(hint.Transform, "Label", "拖动摇杆 Drag to steer", 30, TextAnchor.MiddleCenter, new Color(1, 1, 1, 0.85f), Stretch);
        return canvasObject;
    }

    /// <summary>
    /// Fills the parent exactly: the anchors are at its corners and nothing is added to the size.
    /// </summary>
    private static readonly Action<RectTransform> Stretch = rt => Place(rt, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

    /// <summary>
    /// The Image is always attached, which is why callers can use GetComponent&lt;Image&gt;()! on
    /// the result. The world comes from the parent, so the parent must already belong to one.
    /// </summary>
    private static GameObject Box(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Color colour)
    {
        var go = parent.GameObject.World.CreateObject(name);
        go.Transform.SetParent(parent, false);
        Place(go.AddComponent<RectTransform>(), anchorMin, anchorMax, pivot, position, size);
        go.AddComponent<Image>().color = colour;
        return go;
    }

    /// <summary>
    /// The font size is in canvas units; the painter multiplies it by the canvas scale. Returning
    /// the Text lets callers set its style afterwards.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, int size, TextAnchor alignment, Color colour, Action<RectTransform> place)
    {
        var go = parent.GameObject.World.CreateObject(name);
        go.Transform.SetParent(parent, false);
        place(go.AddComponent<RectTransform>());
        var t = go.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = colour;
        return t;
    }

    /// <summary>
    /// The size is added to the span between the anchors: with x anchors 0 and 1 on a 720-wide
    /// parent, -40 gives 680. Where the anchors coincide, it is the size itself.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
    }
}

/// <summary>Fades its group in and out, so the showcase shows a fading group at work.</summary>
public sealed class ShowcaseBreathing : Behaviour
{
    /// <summary>
    /// Length of one full fade out and back, in the units of Time.UnscaledTime. It must not be
    /// zero, because it divides the time.
    /// </summary>
    public float period = 3f;
    public float lowest = 0.25f;

    protected override void Update()
    {
        var group = GetComponent<CanvasGroup>();
        // Without a group on the same object there is nothing to fade, and the update does
        // nothing.
        if (group == null) return;
        // Shifts the cosine from -1..1 to 0..1. With the defaults, time 0 gives t = 1 and alpha 1,
        // time 0.75 gives 0.5 and 0.625, and time 1.5 gives 0 and 0.25.
        var t = (MathF.Cos(Time.UnscaledTime * MathF.Tau / period) + 1f) / 2f;
        group.alpha = MathX.Lerp(lowest, 1f, t);
    }
}
