using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Makes a copy of a prepared object on demand (a tester's spawner), beside the ghost in the level being played.</summary>
public sealed class DebugInstancer : Behaviour
{
    public GameObject? levelDebug;

    /// <summary>How far in front of the ghost the copy appears.</summary>
    public float distanceFromGhost = 1.5f;

    public void DebugInstance()
    {
        if (levelDebug == null) return;
        var gm = GameManager.Existing;
        var ghost = gm?.currentMainCharacter;
        if (ghost == null || gm!.currentLevel == null)
        {
            World.Instantiate(levelDebug);
            return;
        }
        var at = ghost.Transform.Position + ghost.Transform.Forward * distanceFromGhost;
        var copy = World.Instantiate(levelDebug, new Vector3(at.X, levelDebug.Transform.Position.Y, at.Z), levelDebug.Transform.Rotation, gm.currentLevel.Transform);
        World.Log.Info($"developer panel: made {copy.Name}");
    }
}
