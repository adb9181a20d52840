using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Once started by a level event, makes a copy of <see cref="prefabToInstance"/> one unit above itself every <see cref="instanceInterval"/> seconds, for good.</summary>
public class SpawnerByTime : Behaviour
{
    public GameObject? prefabToInstance;

    /// <summary>Seconds between two copies.</summary>
    public float instanceInterval = 1f;

    [RuntimeState] public bool instancing;

    [RuntimeState] public float timeSinceLastInstance;

    public void StartInstancing() => instancing = true;

    protected override void Update()
    {
        if (!instancing) return;
        timeSinceLastInstance += Time.DeltaTime;
        if (timeSinceLastInstance < instanceInterval) return;
        timeSinceLastInstance = 0f;
        if (prefabToInstance != null)
            World.Instantiate(prefabToInstance, Transform.Position + VectorX.Up, prefabToInstance.Transform.Rotation);
    }
}
