using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Brings the ghost back at <see cref="spawnPosition"/> at its full size, whatever size it was left at (a possession
/// shrinks it to nothing).
/// </summary>
public class CharacterRespawner : Behaviour
{
    public const float GrowSeconds = 0.25f;

    public Transform? spawnPosition;

    public void Respawn()
    {
        var game = GameManager.Existing;
        var ghost = game?.currentMainCharacter;
        if (ghost == null) return;
        ghost.GameObject.SetActive(true);
        var t = ghost.Transform;
        if (spawnPosition != null) t.SetPositionAndRotation(spawnPosition.Position, spawnPosition.Rotation);
        t.SetParent(null, worldPositionStays: true);
        var size = game!.mainCharacterPrefab != null ? game.mainCharacterPrefab.Transform.LocalScale : System.Numerics.Vector3.One;
        World.Tweens.Scale(t, size, GrowSeconds);
    }
}
