using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// A mouth: every character that comes inside, the ghost as well, is taken into it and shrinks away in 0.3 seconds,
/// leaving one coin for the level. A swallowed ghost is killed, which loses the level.
/// </summary>
public class EaterTrigger : Behaviour
{
    /// <summary>How long a swallowed character takes to shrink away.</summary>
    public const float SwallowSeconds = 0.3f;

    protected override void OnTriggerEnter(Collider other)
    {
        var character = other.GetComponent<BaseCharacter>();
        if (character == null) return;
        var t = character.Transform;
        t.SetParent(Transform, worldPositionStays: true);
        World.Tweens.Scale(t, 0f, SwallowSeconds).OnComplete(() =>
        {
            GameManager.Existing?.fxManager?.MakeCoinFromObject(Transform.Position);
            // A ghost swallowed whole is gone: left to float on unseen, it could still walk into the goal.
            if (character is GhostCharacter ghost && !ghost.IsDestroyed) ghost.GetKilled();
        });
    }
}
