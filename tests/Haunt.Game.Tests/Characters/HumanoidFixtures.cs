/*
 * Supplies a weapon and a launcher that log calls, plus builders for character bodies. The two
 * recorders override the base actions without calling them, so nothing is fired and tests read the
 * counters and lists instead. The builders assemble objects outside the scene; Add puts its object
 * into the active scene only when it is complete.
 */
using System.Numerics;
using Haunt.Engine;
using Haunt.Game.Tests.AI;

namespace Haunt.Game.Tests.Characters;

/// <summary>A weapon that counts what the body asks of it.</summary>
internal class RecordingWeapon : Weapon
{
    /// <summary>
    /// Counts calls, not bursts: a body that asks for fire in three frames leaves 3 here, while
    /// firing shows only the latest request.
    /// </summary>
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
    /// <summary>
    /// Gains one entry per Shoot, in the same order as the "Shoot" entries in calls.
    /// </summary>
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
        // Only this call ends the charge; Shoot leaves the flag alone.
        charging = false;
    }

    public override void Shoot(Transform target)
    {
        calls.Add("Shoot");
        shotAt.Add(target);
    }
}

/// <summary>Builds character bodies of each kind into a <see cref="BrainWorld"/>.</summary>
internal static class HumanoidBodies
{
    /// <summary>A five-second silent clip, so a source's play position shows whether it restarted.</summary>
    public static AudioClip LongClip() => AudioClip.Create("hum", new float[22050 * 5], 1, 22050);

    public static T Add<T>(BrainWorld w, string name, Vector3 at, Action<GameObject>? setUp = null, string controller = "Person",
        bool solid = true) where T : Component, new()
    {
        var go = w.World.CreateDetached(name);
        go.Transform.Position = at;
        var capsule = go.AddComponent<CapsuleCollider>();
        // A centre at 0.9 with a height of 1.8 spans 0 to 1.8, which puts the feet at the object's
        // position.
        capsule.center = new Vector3(0, 0.9f, 0);
        capsule.height = 1.8f;
        capsule.radius = 0.32f;
        capsule.isTrigger = !solid;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = false;
        // Kinematic and without gravity, the body stays where it was placed until code moves it.
        rb.isKinematic = true;
        go.AddComponent<Animator>().controller = BrainWorld.LoadController(controller);
        var body = go.AddComponent<T>();
        // Runs before the object joins the scene, so weapons or sound sources added here are
        // already present when it does.
        setUp?.Invoke(go);
        w.World.Scenes.ActiveScene.AddRoot(go);
        return body;
    }

    public static T AddChild<T>(BrainWorld w, GameObject parent, string name) where T : Component, new()
    {
        var child = w.World.CreateDetached(name);
        child.Transform.SetParent(parent.Transform);
        return child.AddComponent<T>();
    }
}
