using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Props;

/// <summary>
/// The hub for level props: the ghost out of the way unless a test puts it somewhere, volumes carrying a prop,
/// loose balls that can be slid into them, and a floor to stand things on.
/// </summary>
internal sealed class PropsWorld : HubWorld
{
    public PropsWorld(Vector3? ghostAt = null, bool withContent = false)
        : base(new HubOptions { GhostAt = ghostAt ?? new Vector3(0, 0, -30), WithContent = withContent })
    {
        Haptics = new RecordingHaptics();
        World.Services.Register<IHaptics>(Haptics);
    }

    /// <summary>Every pulse played, in order.</summary>
    public RecordingHaptics Haptics { get; }

    /// <summary>An object with a trigger box and the prop <typeparamref name="T"/>; <paramref name="setUp"/> runs before it wakes.</summary>
    public T AddVolume<T>(string name, Vector3 at, Vector3? size = null, Action<T>? setUp = null) where T : Component, new()
    {
        var go = World.CreateDetached(name);
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size ?? Vector3.One;
        var prop = go.AddComponent<T>();
        setUp?.Invoke(prop);
        World.Scenes.ActiveScene.AddRoot(go);
        return prop;
    }

    /// <summary>A small kinematic ball that goes where it is slid (a stand-in for anything that enters a volume).</summary>
    public Rigidbody AddBall(string name, Vector3 at, float radius = 0.3f)
    {
        var go = World.CreateDetached(name);
        go.Transform.Position = at;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.isKinematic = true;
        rb.useGravity = false;
        World.Scenes.ActiveScene.AddRoot(go);
        return rb;
    }

    /// <summary>A wide static floor with its top at y = 0.</summary>
    public GameObject AddFloor() => AddBox("Floor", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));

    /// <summary>Moves a body there over the given time, one step a frame, the way a walker gets somewhere.</summary>
    public void Slide(Rigidbody body, Vector3 to, float seconds = 0.5f)
    {
        var from = body.Position;
        var frames = Math.Max(1, (int)(seconds * 60));
        for (var i = 1; i <= frames; i++)
        {
            body.MovePosition(Vector3.Lerp(from, to, i / (float)frames));
            this.Frames(1);
        }
    }

    /// <summary>Puts the ghost there at once and lets the physics see it.</summary>
    public void PutGhost(Vector3 at)
    {
        Ghost.Transform.Position = at;
        this.Frames(2);
    }
}
