using System.Numerics;

namespace Haunt.Engine;

/// <summary>The body poses the renderer can fake without skeletons, by moving and tilting a whole model.</summary>
public enum ProceduralPose
{
    None,
    Idle,
    Walk,
    Run,
    Sit,
    FallOver,
    Dance,
    Sleep,
    Talk,
    Terrified,
    KnockedOut,
}

/// <summary>
/// Something that knows which pose a body is in (an animator reading its current state). A
/// <see cref="PosedModel"/> on the same object asks it each frame; the property must not allocate.
/// </summary>
public interface IProceduralPoseSource
{
    ProceduralPose CurrentPose { get; }
}

public static class ProceduralPoses
{
    /// <summary>
    /// A pose for an animation state name, by the words state names use: "Walk", "Run"/"Chase"/"Flee",
    /// "Sit", "Die"/"Dead"/"Fall"/"Knock"/"Sleep"/"Lie", "Dance"/"Celebrate"; anything else is idle.
    /// </summary>
    public static ProceduralPose FromStateName(string? state)
    {
        if (string.IsNullOrEmpty(state)) return ProceduralPose.Idle;
        if (Has(state, "run") || Has(state, "chas") || Has(state, "flee") || Has(state, "scared")) return ProceduralPose.Run;
        if (Has(state, "walk") || Has(state, "patrol") || Has(state, "move")) return ProceduralPose.Walk;
        if (Has(state, "sit")) return ProceduralPose.Sit;
        if (Has(state, "die") || Has(state, "dead") || Has(state, "death") || Has(state, "fall") || Has(state, "knock")
            || Has(state, "sleep") || Has(state, "lie") || Has(state, "stun")) return ProceduralPose.FallOver;
        if (Has(state, "dance") || Has(state, "celebrat") || Has(state, "cheer")) return ProceduralPose.Dance;
        return ProceduralPose.Idle;
    }

    private static bool Has(string s, string word) => s.Contains(word, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The offset and turn of a model, in its own space with the pivot at its feet, <paramref name="t"/>
    /// seconds into the pose. Walking and running bob and sway, sitting sinks, falling over tips the body
    /// onto its face within 0.35 s and stays there, dancing sways and hops. A sleeper lies down on its back
    /// and breathes; a talker sways and nods as it speaks; the terrified crouch and tremble; the knocked out
    /// lie on their face and twitch now and then.
    /// </summary>
    public static (Vector3 offset, Quaternion rotation) Evaluate(ProceduralPose pose, float t)
    {
        switch (pose)
        {
            case ProceduralPose.Idle:
                return (new Vector3(0, 0.025f * MathF.Sin(t * MathF.Tau * 0.7f), 0), Quaternion.Identity);
            case ProceduralPose.Walk:
            {
                var step = MathF.Sin(t * MathF.Tau * 1.8f);
                return (new Vector3(0, 0.06f * MathF.Abs(step), 0), QuaternionX.Euler(0, 0, 4f * step));
            }
            case ProceduralPose.Run:
            {
                var step = MathF.Sin(t * MathF.Tau * 2.6f);
                return (new Vector3(0, 0.11f * MathF.Abs(step), 0), QuaternionX.Euler(12f, 0, 5f * step));
            }
            case ProceduralPose.Sit:
                return (new Vector3(0, -0.35f, -0.1f), QuaternionX.Euler(-8f, 0, 0));
            case ProceduralPose.FallOver:
            {
                var k = MathX.Clamp01(t / 0.35f);
                k = 1f - (1f - k) * (1f - k);
                return (new Vector3(0, 0.12f * k, 0), QuaternionX.Euler(88f * k, 0, 0));
            }
            case ProceduralPose.Dance:
            {
                var beat = t * MathF.Tau * 2f;
                return (new Vector3(0.05f * MathF.Sin(beat * 0.5f), 0.08f * MathF.Abs(MathF.Sin(beat)), 0),
                    QuaternionX.Euler(0, 25f * MathF.Sin(beat * 0.5f), 10f * MathF.Sin(beat * 0.5f)));
            }
            case ProceduralPose.Sleep:
            {
                var k = Settle(t, 0.6f);
                var breath = MathF.Sin(t * MathF.Tau * 0.3f);
                return (new Vector3(0, 0.14f * k + 0.02f * breath * k, 0), QuaternionX.Euler(-86f * k, 0, 3f * breath * k));
            }
            case ProceduralPose.Talk:
            {
                var phrase = t * MathF.Tau;
                return (new Vector3(0, 0.02f * MathF.Abs(MathF.Sin(phrase * 2.2f)), 0),
                    QuaternionX.Euler(5f * MathF.Sin(phrase * 1.1f), 12f * MathF.Sin(phrase * 0.45f), 2f * MathF.Sin(phrase * 0.7f)));
            }
            case ProceduralPose.Terrified:
            {
                var k = Settle(t, 0.2f);
                var shiver = MathF.Sin(t * MathF.Tau * 9f);
                return (new Vector3(0.015f * shiver, -0.2f * k, 0.05f * k), QuaternionX.Euler(-12f * k, 0, 3f * shiver));
            }
            case ProceduralPose.KnockedOut:
            {
                var k = Settle(t, 0.35f);
                // Out cold: a twitch every couple of seconds, still in between.
                var twitch = MathF.Max(0f, MathF.Sin(t * MathF.Tau * 0.45f) - 0.8f) * 5f;
                return (new Vector3(0, 0.12f * k, 0), QuaternionX.Euler(88f * k - 4f * twitch, 0, 6f * twitch));
            }
            default:
                return (Vector3.Zero, Quaternion.Identity);
        }
    }

    /// <summary>Eases from 0 to 1 over <paramref name="seconds"/>, fast at first, and holds at 1.</summary>
    private static float Settle(float t, float seconds)
    {
        var k = MathX.Clamp01(t / seconds);
        return 1f - (1f - k) * (1f - k);
    }
}

/// <summary>
/// Draws the object and everything under it in a procedural pose (the real transforms, and so physics,
/// never move). The pose comes from an <see cref="IProceduralPoseSource"/> (an animator) on the same
/// object or, failing that, among its children, found once; without one it is <see cref="pose"/>.
/// </summary>
[DisallowMultiple]
public sealed class PosedModel : Behaviour, IRegistered
{
    public ProceduralPose pose = ProceduralPose.Idle;

    /// <summary>Speeds the pose's rhythm up or down.</summary>
    public float speed = 1f;

    private IProceduralPoseSource? _source;
    private bool _sourceLooked;
    private ProceduralPose _shown = ProceduralPose.None;
    private double _since;

    int IRegistered.RegistryIndex { get; set; } = -1;

    public ProceduralPose CurrentPose
    {
        get
        {
            if (!_sourceLooked)
            {
                _sourceLooked = true;
                // The animator may sit on the model under the posed root.
                _source = GetComponent<IProceduralPoseSource>() ?? GetComponentInChildren<IProceduralPoseSource>(includeInactive: true);
            }
            return _source?.CurrentPose ?? pose;
        }
    }

    /// <summary>This frame's offset and turn in the object's space; a change of pose starts its clock again.</summary>
    public (Vector3 offset, Quaternion rotation) Evaluate()
    {
        Track();
        return ProceduralPoses.Evaluate(_shown, (float)(Time.FrameTimeExact - _since) * speed);
    }

    // Watching every frame, drawn or not, keeps a pose's clock right: a body that fell over while off
    // screen is lying down when the camera reaches it, not falling.
    protected override void LateUpdate() => Track();

    private void Track()
    {
        var current = CurrentPose;
        if (current == _shown) return;
        _shown = current;
        _since = Time.FrameTimeExact;
    }

    protected override void OnEnable()
    {
        World.Rendering.Poses.Add(this);
        Track();
    }

    protected override void OnDisable() => World.Rendering.Poses.Remove(this);
}
