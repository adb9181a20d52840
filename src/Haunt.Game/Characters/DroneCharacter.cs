using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A flying drone. Once it attacks it sounds its alarm and flies straight at its target while it is
/// within ten units, showing a tracking line to it; when it stops attacking it freezes for good.
/// </summary>
public class DroneCharacter : BaseCharacter
{
    /// <summary>The drone gives chase only to a target closer than this.</summary>
    public const float ChaseRange = 10f;

    public float droneChaseSpeed = 20f;
    [RuntimeState] public LineRenderer? selfRenderer;
    [RuntimeState] public bool isStatic;
    [RuntimeState] public bool alarmActivated;

    /// <summary>Flies at the target instead of walking (called every frame of an attack).</summary>
    public override void ChaseTarget()
    {
        if (isStatic || target == null || target.IsDestroyed) return;
        if (!alarmActivated)
        {
            GetComponent<AudioSource>()?.Play();
            alarmActivated = true;
        }

        var position = Transform.Position;
        var targetPosition = target.Transform.Position;
        var d = Vector3.Distance(position, targetPosition);
        var line = TrackingLine();
        if (d < ChaseRange)
        {
            var level = new Vector3(targetPosition.X, position.Y, targetPosition.Z);
            TurnTowards(level, rotationSpeed * 2f);
            // Placed directly, not through physics: a drone flies over whatever is below it.
            var next = VectorX.MoveTowards(position, level, droneChaseSpeed * Time.DeltaTime);
            Transform.Position = next;
            if (line != null)
            {
                line.enabled = true;
                line.positions[0] = next;
                line.positions[1] = targetPosition + VectorX.Up;
            }
        }
        else if (line != null && line.enabled)
        {
            line.enabled = false;
        }
    }

    /// <summary>Ends the attack as every body does, then freezes the drone for good.</summary>
    public override void StopAttacking()
    {
        base.StopAttacking();
        isStatic = true;
    }

    /// <summary>Hides the tracking line (the vacuum calls this when it has swallowed the target).</summary>
    public void TurnLineOff()
    {
        var line = TrackingLine();
        if (line != null) line.enabled = false;
    }

    private bool _lineLookedFor;

    /// <summary>The tracking line, looked for once: a drone without one does not search every frame.</summary>
    private LineRenderer? TrackingLine()
    {
        if (!_lineLookedFor)
        {
            _lineLookedFor = true;
            selfRenderer ??= GetComponentInChildren<LineRenderer>(includeInactive: true);
        }
        return selfRenderer != null && !selfRenderer.IsDestroyed ? selfRenderer : null;
    }
}
