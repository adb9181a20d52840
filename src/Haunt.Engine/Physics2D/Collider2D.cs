namespace Haunt.Engine;

/// <summary>A 2D collision shape (side-view and tap-to-fly screens), in the XY plane of its transform.</summary>
public abstract class Collider2D : Component
{
    private bool _enabled = true;

    /// <summary>A 2D trigger reports overlaps and never pushes anything.</summary>
    public bool isTrigger;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached) RefreshLifecycle();
        }
    }

    public bool enabled { get => Enabled; set => Enabled = value; }
}

/// <summary>What a 2D collision callback is told; reused between callbacks, so keep no reference.</summary>
public sealed class Collision2D
{
    public Collider2D Collider { get; internal set; } = null!;
    public Collider2D OtherCollider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
}
