using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests;

/// <summary>A weapon that counts what the body asks of it.</summary>
internal class RecordingWeapon : Weapon
{
    public int fired;
    public int stopped;
    public bool firing;

    public override void FireWeapon()
    {
        fired++;
        firing = true;
    }

    public override void StopWeapon()
    {
        stopped++;
        firing = false;
    }
}

/// <summary>A launcher that records the charge-and-shoot calls instead of lobbing anything.</summary>
internal sealed class RecordingLauncher : PlasmaLauncher
{
    public readonly List<string> calls = new();
    public readonly List<Transform?> shotAt = new();
    public bool charging;

    public override void BeginCharging()
    {
        calls.Add("BeginCharging");
        charging = true;
    }

    public override void StopCharging()
    {
        calls.Add("StopCharging");
        charging = false;
    }

    public override void Shoot(Transform target)
    {
        calls.Add("Shoot");
        shotAt.Add(target);
    }
}

/// <summary>A bystander that records the operations other components call on it, in order.</summary>
internal sealed class RecordingHumanoid : HumanoidBehaviours
{
    public readonly List<string> calls = new();

    // The bystander clears its pose as it starts; only what others call afterwards is recorded.
    protected override void Start()
    {
        base.Start();
        calls.Clear();
    }

    public override void ResetAllStates() => calls.Add("ResetAllStates");

    public override void Slip() => calls.Add("Slip");

    public override void FadeOut() => calls.Add("FadeOut");
}

/// <summary>A boss that records where the player's shots struck it.</summary>
internal sealed class RecordingBoss : BossRobotBehaviour
{
    public readonly List<Vector3> hits = new();

    public override void GetHit(Vector3 from) => hits.Add(from);
}
