namespace Haunt.Engine;

/// <summary>
/// Steps every enabled animator once a frame, after Update, the timed routines and the tweens, before
/// LateUpdate (so LateUpdate code and the cameras see this frame's states). Allocates nothing per frame.
/// </summary>
public sealed class AnimatorSystem : IWorldSystem
{
    private readonly GameWorld _world;
    private readonly List<Animator?> _animators = new(64);
    private bool _stepping;
    private bool _hasHoles;

    public AnimatorSystem(GameWorld world) => _world = world;

    public int Order => FrameOrder.Animators;

    /// <summary>Animators stepped each frame.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var a in _animators)
                if (a != null) n++;
            return n;
        }
    }

    internal void Register(Animator animator)
    {
        if (animator.systemSlot >= 0) return;
        animator.systemSlot = _animators.Count;
        _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        var slot = animator.systemSlot;
        if (slot < 0) return;
        animator.systemSlot = -1;
        // While stepping, a hole keeps the loop's indices valid; it is closed when the loop ends.
        _animators[slot] = null;
        if (_stepping) _hasHoles = true;
        else Compact();
    }

    public void AfterUpdate()
    {
        var time = _world.Time;
        _stepping = true;
        // Animators enabled during this loop start stepping next frame.
        var count = _animators.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a == null) continue;
            try
            {
                a.Advance(a.useUnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime);
            }
            catch (Exception ex)
            {
                _world.Log.Exception(ex, $"the animator of {a.GameObject.Name}");
            }
        }
        _stepping = false;
        if (_hasHoles) Compact();
    }

    private void Compact()
    {
        _hasHoles = false;
        var w = 0;
        for (var r = 0; r < _animators.Count; r++)
        {
            var a = _animators[r];
            if (a == null) continue;
            a.systemSlot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
    }
}

public sealed partial class GameWorld
{
    /// <summary>The animators of this world, stepped once a frame after the tweens.</summary>
    public AnimatorSystem Animators => System(static w => new AnimatorSystem(w));
}
