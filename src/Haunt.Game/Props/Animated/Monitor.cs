using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A monitor showing one picture of a 4 × 4 sheet: while <see cref="on"/>, its screen glows and shows picture
/// <see cref="screenImage"/> (numbered along each row from the sheet's corner, four to a row); switched off, it
/// dims to the sheet's blank screen.
/// </summary>
public class Monitor : Behaviour
{
    /// <summary>The glow of a screen that is on, and of one that is off.</summary>
    public static readonly Color OnGlow = new(1.517f, 1.517f, 1.517f, 1f), OffGlow = new(0.3f, 0.3f, 0.3f, 0.3f);

    /// <summary>Where a screen that is off looks on the sheet.</summary>
    public static readonly Vector2 OffOffset = new(0f, 0.5f);

    /// <summary>Which picture of the sheet, 0 to 15.</summary>
    public int screenImage;

    public bool on;

    public Transform? screen;

    /// <summary>The screen's renderer, found at start.</summary>
    [RuntimeState] public MeshRenderer? rend;

    protected override void Start() => rend = screen?.GetComponent<MeshRenderer>();

    protected override void Update()
    {
        if (rend == null) return;
        var m = rend.material;
        m.SetColor(Material.EmissionColorProperty, on ? OnGlow : OffGlow);
        m.SetTextureOffset(Material.MainTexProperty, on ? OffsetOf(screenImage) : OffOffset);
    }

    /// <summary>The sheet offset of a picture: a quarter across per column, a quarter up per row.</summary>
    public static Vector2 OffsetOf(int picture) => new(picture % 4 * 0.25f, picture / 4 * 0.25f);
}
