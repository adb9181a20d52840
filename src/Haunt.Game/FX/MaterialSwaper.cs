using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A body whose look pulses between two materials: every frame its skin is the blend of <see cref="firstMat"/> and
/// <see cref="secondMap"/>, from the first to the second and back once every two seconds. <see cref="Morph"/> marks it
/// as morphing; the pulse runs either way.
/// </summary>
public class MaterialSwaper : Behaviour
{
    public Material? firstMat;
    public Material? secondMap;

    /// <summary>The skin it blends, found on its object at start.</summary>
    [RuntimeState] public SkinnedMeshRenderer? rend;

    public bool morphing;

    protected override void Start() => rend = GetComponent<SkinnedMeshRenderer>();

    protected override void Update()
    {
        if (rend == null || firstMat == null || secondMap == null) return;
        rend.material.Lerp(firstMat, secondMap, PingPong(Time.FrameTime));
    }

    public void Morph() => morphing = true;

    /// <summary>0 → 1 → 0 over every two seconds.</summary>
    public static float PingPong(float t)
    {
        var m = t - 2f * MathF.Floor(t / 2f);
        return m <= 1f ? m : 2f - m;
    }
}
