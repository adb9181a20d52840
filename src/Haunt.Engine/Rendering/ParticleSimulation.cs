namespace Haunt.Engine;

/// <summary>Steps every live particle system once per frame, after the timed routines and tweens.</summary>
internal sealed class ParticleSimulation : IWorldSystem
{
    private readonly GameWorld _world;
    private ParticleSystem[] _snapshot = new ParticleSystem[16];

    public ParticleSimulation(GameWorld world) => _world = world;

    public int Order => FrameOrder.Particles;

    public void AfterUpdate()
    {
        var set = _world.Rendering.ParticleSystems;
        var n = set.Count;
        if (n == 0) return;
        // Callbacks may switch effects on and off while we walk them: walk a copy.
        if (_snapshot.Length < n) _snapshot = new ParticleSystem[Math.Max(n, _snapshot.Length * 2)];
        for (var i = 0; i < n; i++) _snapshot[i] = set[i];
        for (var i = 0; i < n; i++)
        {
            var ps = _snapshot[i];
            _snapshot[i] = null!;
            if (ps.IsActiveAndEnabled) ps.Step();
        }
    }
}
