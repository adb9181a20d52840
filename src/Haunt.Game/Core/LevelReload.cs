using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>What one reload did.</summary>
public enum LevelReloadOutcome
{
    /// <summary>The level in play was rebuilt from its files; play goes on in the new copy.</summary>
    Reloaded,

    /// <summary>A level that could not be built before now can: it starts.</summary>
    Started,

    /// <summary>A file is broken: the error is shown over the game, which plays on with the last good level.</summary>
    Broken,

    /// <summary>The level has ended: the files are read again, and the next start of a level plays them.</summary>
    LevelEnded,

    /// <summary>No level file is being played here (the menu, a level placed by hand).</summary>
    NoLevel,
}

/// <summary>
/// Reloads the level being played from its files, for designers: on F5, and on <see cref="Request"/> (the
/// desktop's --watch asks when a content file changes). Every content file is read again (the level and the
/// prefabs, animators and materials it uses). A file with a content error leaves the game playing the last good
/// level and shows the error, with its file and place, on the error panel; a reload of the fixed file clears it.
/// A good reload swaps the level for a fresh copy between two frames, with the ghost where it was (unless the
/// level starts it inside a body) and the camera where it is. Stored progress is not touched; the coins picked up
/// in the level go, as on a restart, so a reload never pays twice.
/// </summary>
public sealed class LevelReload : IWorldSystem
{
    private readonly GameWorld _world;
    private int _requested;

    private LevelReload(GameWorld world) => _world = world;

    public int Order => FrameOrder.ContentReload;

    /// <summary>The world's reloader, made on first use.</summary>
    public static LevelReload Install(GameWorld world) => world.System(w => new LevelReload(w));

    /// <summary>Raised after every reload with what it did.</summary>
    public event Action<LevelReloadOutcome>? Reloaded;

    /// <summary>Asks for a reload at the end of the current frame. Safe to call from any thread (a file watcher).</summary>
    public void Request() => Interlocked.Exchange(ref _requested, 1);

    public void EndFrame()
    {
        var asked = Interlocked.Exchange(ref _requested, 0) == 1;
        if (asked || _world.Input.GetKeyDown(KeyCode.F5)) Reload();
    }

    /// <summary>Reloads now; call between frames (the frame loop does, at the end of a frame).</summary>
    public LevelReloadOutcome Reload()
    {
        var outcome = ReloadLevel();
        Reloaded?.Invoke(outcome);
        return outcome;
    }

    private LevelReloadOutcome ReloadLevel()
    {
        var gm = GameManager.Existing;
        if (gm == null || gm.currentLevelPath.Length == 0)
        {
            _world.Log.Info("reload: no level file is being played here");
            return LevelReloadOutcome.NoLevel;
        }
        var path = gm.currentLevelPath;
        var notice = ContentErrorNotice.Of(_world);

        // Everything is read again: the level, and whatever prefab, animator or material a designer has touched.
        _world.Resources.ClearCache();
        var template = LevelLoad.Template(_world, path, out var error);
        if (template == null)
        {
            _world.Log.Error($"reload: {error!.Message}");
            // Over a level in play the error leaves play going on; over one that never started, there is still nothing to play.
            notice.Show(error, blocksPlay: gm.currentLevel == null);
            return LevelReloadOutcome.Broken;
        }
        notice.Clear();

        if (gm.levelEnded)
        {
            _world.Log.Info($"reload: {path} read again; the level has ended, so its next start plays the new files");
            return LevelReloadOutcome.LevelEnded;
        }

        var started = gm.currentLevel == null;
        var ghost = Place.Of(gm.currentMainCharacter);
        if (gm.currentLevel != null) _world.DestroyImmediate(gm.currentLevel.GameObject);
        var copy = _world.Instantiate(template);
        copy.Name = template.Name;
        var level = copy.GetComponent<LevelView>()!;
        gm.currenciesManager?.ResetLevelCoins();
        gm.PlayLevel(level);
        if (ghost is { } at && gm.currentMainCharacter is { isPossessing: false } fresh)
        {
            fresh.Transform.Position = at.Position;
            fresh.Transform.Rotation = at.Rotation;
        }
        _world.Log.Info($"reload: {path} {(started ? "started" : "reloaded")}");
        return started ? LevelReloadOutcome.Started : LevelReloadOutcome.Reloaded;
    }

    /// <summary>Where the ghost was: its own place, or the place of the body it was driving.</summary>
    private readonly record struct Place(Vector3 Position, Quaternion Rotation)
    {
        public static Place? Of(GhostCharacter? ghost)
        {
            if (ghost == null || ghost.IsDestroyed) return null;
            var t = ghost.isPossessing && ghost.currentPossesedEntity != null ? ghost.currentPossesedEntity.Transform : ghost.Transform;
            return new Place(t.Position, t.Rotation);
        }
    }
}
