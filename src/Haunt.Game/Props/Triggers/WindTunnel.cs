using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// An air duct that blows the ghost floating into its mouth to <see cref="destination"/>, straight and at
/// <see cref="speed"/>. Only one ghost ride by any duct of the level runs at a time: a duct touched while another
/// ride runs does nothing.
/// </summary>
public class WindTunnel : Behaviour
{
    /// <summary>Where the ride ends.</summary>
    public Transform? destination;

    /// <summary>Units a second.</summary>
    public float speed = 6f;

    private sealed class Shared
    {
        public bool isMoving;
    }

    /// <summary>Set while a ghost rides any duct of the level; cleared when the ride ends.</summary>
    public static bool isMoving
    {
        get => GameSession.Current.Slot<Shared>().isMoving;
        set => GameSession.Current.Slot<Shared>().isMoving = value;
    }

    protected override void OnTriggerEnter(Collider other) => Blow(other);

    protected override void OnTriggerStay(Collider other) => Blow(other);

    private void Blow(Collider other)
    {
        if (isMoving || destination == null) return;
        var ghost = other.GetComponent<GhostCharacter>();
        if (ghost == null) return;
        isMoving = true;
        var t = ghost.Transform;
        var to = destination.Position;
        var seconds = speed > 0f ? System.Numerics.Vector3.Distance(t.Position, to) / speed : 0f;
        // A ride cut short (the level left, the ghost gone) must not leave every duct of the next level dead.
        World.Tweens.Move(t, to, seconds).SetEase(Ease.Linear).OnKill(static () => isMoving = false);
    }
}
