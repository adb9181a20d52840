using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A pair of bellows the ghost pumps by swiping down once it possesses it: each physics step of the finger moving
/// down the screen squeezes the bellows and adds power, lighting the bench's glow towards white; moving up lets
/// the bellows fill again and adds nothing. Past a third of the way sparks fly; at full power the fire lights,
/// <see cref="onMaxPowerReached"/> runs and the bellows stops listening. With the defaults 15 steps of swiping fill it.
/// </summary>
public class BlowerController : Behaviour
{
    /// <summary>Above this share of full power the sparks show.</summary>
    public const float SparksAt = 0.35f;

    public bool isBeingControlled;

    /// <summary>Where the finger was at the last reading.</summary>
    [RuntimeState] public Vector2 lastDirection;

    /// <summary>The squeezed bellows' height, as a share of its own.</summary>
    public float minScale = 0.15f;

    public float maxScale = 1f;

    /// <summary>How much one step of swiping squeezes and pumps.</summary>
    public float sensibility = 1f;

    [RuntimeState] public Possessable? pos;

    [RuntimeState] public float currentPower;

    [RuntimeState] public float currentNormalizedPower;

    public float maxPower = 15f;

    /// <summary>The fire lit at full power.</summary>
    public ParticleSystem? fire;

    /// <summary>The sparks shown on the way.</summary>
    public ParticleSystem? midParticles;

    /// <summary>Glows from <see cref="c"/> to white as the power builds.</summary>
    public MeshRenderer? benchRenderer;

    public EventList onMaxPowerReached = new();

    /// <summary>The bench's glow with no power.</summary>
    public Color c = Color.Black;

    private SwipeReading _reading;

    protected override void Start() => pos = GetComponent<Possessable>();

    /// <summary>The ghost took the bellows (bound to its possession in the level).</summary>
    public void Control() => isBeingControlled = true;

    protected override void Update() => _reading.NoteDown(World, ref lastDirection);

    protected override void FixedUpdate()
    {
        _reading.NoteDown(World, ref lastDirection);
        if (!isBeingControlled || !World.Input.PointerHeld) return;
        var d = SwipeReading.Normalised(SwipeReading.Step(World, ref lastDirection));
        var a = d.Y * sensibility;
        UpdateForce(-a);
        var scale = Transform.LocalScale;
        scale.Y = MathX.Clamp(scale.Y - a, minScale, maxScale);
        Transform.LocalScale = scale;
    }

    /// <summary>Adds power for a squeeze (a negative <paramref name="f"/>); nothing for anything else or once full.</summary>
    public void UpdateForce(float f)
    {
        if (f >= 0f || currentNormalizedPower >= 1f) return;
        currentPower += MathF.Abs(f);
        currentNormalizedPower = maxPower > 0f ? MathX.Clamp01(currentPower / maxPower) : 1f;
        benchRenderer?.material.SetColor(Material.EmissionColorProperty, Color.Lerp(c, Color.White, currentNormalizedPower));
        if (currentNormalizedPower > SparksAt && midParticles != null) midParticles.GameObject.SetActive(true);
        if (currentNormalizedPower < 1f) return;
        isBeingControlled = false;
        fire?.GameObject.SetActive(true);
        onMaxPowerReached.Invoke();
    }
}
