/*
 * Starts count endless tweens in the given world, one new object per index, and adds one to
 * started for each.
 */
using Haunt.Engine;

namespace Haunt.Bench;

internal static partial class TweenLoad
{
    /// <summary>A mix like a busy level: moves, local moves, scales, spins and value tweens, all looping for ever.</summary>
    static partial void StartTweens(GameWorld world, int count, ref int started)
    {
        // One local captured by all the value tweens, which therefore read and write the same
        // number.
        var sink = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = world.CreateObject("tw").Transform;
            // Kind and duration both come from i % 5, so each kind has a single length: i = 7
            // leaves 2, a scale lasting 0.5 + 2 * 0.25 = 1 second.
            var duration = 0.5f + i % 5 * 0.25f;
            _ = (i % 5) switch
            {
                0 => world.Tweens.Move(t, Target(i), duration).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo),
                1 => world.Tweens.MoveLocalX(t, 720f, duration).SetEase(Ease.InOutCubic).SetLoops(-1, LoopType.Yoyo),
                2 => world.Tweens.Scale(t, 1.25f, duration).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Restart),
                3 => world.Tweens.RotateLocal(t, new System.Numerics.Vector3(0, 180, 0), duration, RotateMode.FastBeyond360)
                    .SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental),
                _ => world.Tweens.To(() => sink, v => sink = v, 1f, duration).SetLoops(-1, LoopType.Yoyo),
            };
            started++;
        }
    }
}
