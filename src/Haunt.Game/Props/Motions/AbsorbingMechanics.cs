using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Draws <see cref="target"/> in (a drain, a vacuum tube): once started, the target moves <see cref="absorbSpeed"/>
/// units a frame towards the point one unit below the absorber, and when it is within
/// <see cref="completeDistance"/> the absorbing stops and <see cref="OnAbsorb"/> runs.
/// </summary>
public class AbsorbingMechanics : Behaviour
{
    public Transform? target;

    /// <summary>Units per frame (not per second).</summary>
    public float absorbSpeed = 1f;

    public EventList OnStartAbsorb = new();

    public EventList OnAbsorb = new();

    public float completeDistance = 0.5f;

    [RuntimeState] public bool isAbsorbing;

    public void StartAbsorbing()
    {
        isAbsorbing = true;
        OnStartAbsorb.Invoke();
    }

    protected override void Update()
    {
        if (!isAbsorbing || target == null) return;
        var sink = Transform.Position - VectorX.Up;
        var to = sink - target.Position;
        if (to.LengthSquared() > 1e-12f) target.Position += Vector3.Normalize(to) * MathF.Min(absorbSpeed, to.Length());
        if (Vector3.Distance(target.Position, sink) < completeDistance) OnTargetAbsorbed();
    }

    /// <summary>Ends the absorbing at once, as if the target had arrived.</summary>
    public void OnTargetAbsorbed()
    {
        isAbsorbing = false;
        OnAbsorb.Invoke();
    }
}
