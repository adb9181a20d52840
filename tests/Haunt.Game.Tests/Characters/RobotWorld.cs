using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Characters;

/// <summary>The hub for robots and weapons: the ghost out of the way, and robots and vacuums to add.</summary>
internal sealed class RobotWorld : HubWorld
{
    public RobotWorld(Vector3? ghostAt = null)
        : base(new HubOptions { GhostAt = ghostAt ?? new Vector3(0, 0, -20) })
    {
    }

    /// <summary>A robot that stands still unless told otherwise.</summary>
    public RobotCharacter AddRobot(string name, Vector3 at, Action<RobotCharacter>? setUp = null) =>
        AddBody<RobotCharacter>(name, at, go =>
        {
            var r = go.GetComponent<RobotCharacter>()!;
            r.randomPatrolBehaviour = false;
            setUp?.Invoke(r);
        });

    /// <summary>A vacuum with a spherical volume, held by a body (as a child) or standing alone.</summary>
    public Weapon_Vacuum AddVacuum(BaseCharacter? holder, Vector3 at, float radius = 1.5f)
    {
        var go = World.CreateDetached(holder == null ? "Vacuum" : holder.Name + "Vacuum");
        go.Transform.Position = at;
        var volume = go.AddComponent<SphereCollider>();
        volume.isTrigger = true;
        volume.radius = radius;
        go.AddComponent<AudioSource>().playOnAwake = false;
        var vacuum = go.AddComponent<Weapon_Vacuum>();
        if (holder != null) go.Transform.SetParent(holder.Transform, worldPositionStays: true);
        else World.Scenes.ActiveScene.AddRoot(go);
        return vacuum;
    }
}
