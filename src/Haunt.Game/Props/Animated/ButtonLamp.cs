using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The colours a control-panel lamp can glow.</summary>
public enum eColor
{
    Red = 0,
    Yellow = 1,
    Green = 2,
    Blue = 3,
}

/// <summary>
/// A lamp on a control panel: every frame it glows its colour while <see cref="on"/>, and is dark otherwise.
/// <see cref="SetOn"/> flashes it red for a frame without changing <see cref="on"/>.
/// </summary>
public class ButtonLamp : Behaviour
{
    public static readonly Color RedGlow = new(1f, 0f, 0.02f, 1f);
    public static readonly Color YellowGlow = new(1f, 0.65f, 0f, 1f);
    public static readonly Color GreenGlow = new(0.15f, 1f, 0f, 1f);
    public static readonly Color BlueGlow = new(0f, 0.33f, 1f, 1f);

    public bool on;

    /// <summary>The lamp's mesh.</summary>
    public Transform? lamp;

    public eColor lightColor;

    /// <summary>The lamp's renderer, found at start.</summary>
    [RuntimeState] public MeshRenderer? rend;

    protected override void Start() => rend = lamp?.GetComponent<MeshRenderer>();

    protected override void Update() => rend?.material.SetColor(Material.EmissionColorProperty, on ? Glow(lightColor) : Color.Clear);

    public static Color Glow(eColor color) => color switch
    {
        eColor.Yellow => YellowGlow,
        eColor.Green => GreenGlow,
        eColor.Blue => BlueGlow,
        _ => RedGlow,
    };

    public void SetOn() => rend?.material.SetColor(Material.EmissionColorProperty, RedGlow);
}
