namespace Haunt.Engine;

/// <summary>
/// Keeps the active virtual cameras and drives every <see cref="CameraBrain"/> once per frame, after LateUpdate
/// (world system order 400), so cameras see where everything ended up this frame.
/// </summary>
public sealed class CameraSystem : IWorldSystem
{
    private readonly GameWorld _world;
    private readonly List<VirtualCamera> _cameras = new();
    private readonly List<CameraBrain> _brains = new();
    private int _serial;

    public CameraSystem(GameWorld world)
    {
        _world = world;
    }

    public int Order => FrameOrder.Cameras;

    /// <summary>The active virtual cameras, in no particular order.</summary>
    public IReadOnlyList<VirtualCamera> VirtualCameras => _cameras;

    /// <summary>The active, enabled camera with the highest priority; on a tie the one activated last. Null when none.</summary>
    public VirtualCamera? HighestPriority
    {
        get
        {
            VirtualCamera? best = null;
            for (var i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
                if (best == null || c.priority > best.priority || (c.priority == best.priority && c.activationSerial > best.activationSerial))
                    best = c;
            }
            return best;
        }
    }

    internal void Register(VirtualCamera camera)
    {
        camera.activationSerial = ++_serial;
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Unregister(VirtualCamera camera) => _cameras.Remove(camera);

    internal void Touch(VirtualCamera camera) => camera.activationSerial = ++_serial;

    internal void Register(CameraBrain brain)
    {
        if (!_brains.Contains(brain)) _brains.Add(brain);
    }

    internal void Unregister(CameraBrain brain) => _brains.Remove(brain);

    /// <summary>Whether any brain shows this camera (alone or as a blend's target).</summary>
    public bool IsLive(VirtualCamera camera)
    {
        for (var i = 0; i < _brains.Count; i++)
            if (ReferenceEquals(_brains[i].ActiveVirtualCamera, camera)) return true;
        return false;
    }

    private int _updatedFrame = -1;

    void IWorldSystem.AfterLateUpdate()
    {
        // Once per frame even if the system list changes under the loop.
        var frame = _world.Time.FrameCount;
        if (frame == _updatedFrame) return;
        _updatedFrame = frame;
        for (var i = 0; i < _brains.Count; i++)
        {
            var brain = _brains[i];
            if (brain.IsDestroyed || !brain.IsActiveAndEnabled) continue;
            try { brain.ManualUpdate(); }
            catch (Exception ex) { _world.Log.Exception(ex, $"camera update of {brain}"); }
        }
    }
}

public sealed partial class GameWorld
{
    /// <summary>The virtual cameras and the brains that follow them.</summary>
    public CameraSystem Cameras => System(static w => new CameraSystem(w));
}
