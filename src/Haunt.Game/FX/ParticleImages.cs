using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Shows a particle effect on a canvas (a burst on a result screen): each live particle of <see cref="particles"/>
/// is drawn as one image of a pool made at start, at the particle's place in canvas units around this object's pivot,
/// its size and its colour. Particles beyond the pool are not shown. Put the effect on the canvas's "UI" layer, which
/// the scene's camera does not draw. Allocates nothing per frame.
/// </summary>
public class ParticleImages : Behaviour
{
    /// <summary>The effect shown; its own when unset. Simulate it in its local space.</summary>
    public ParticleSystem? particles;

    /// <summary>How many particles can show at once.</summary>
    public int poolSize = 48;

    /// <summary>The sprite each particle is drawn with.</summary>
    public string sprite = "Builtin/Circle";

    private Image[] _pool = [];
    private int _shown;

    protected override void Start()
    {
        particles ??= GetComponent<ParticleSystem>();
        _pool = new Image[Math.Max(0, poolSize)];
        for (var i = 0; i < _pool.Length; i++)
        {
            var go = World.CreateObject("particle " + i);
            go.Layer = GameObject.Layer;
            go.Transform.SetParent(Transform, worldPositionStays: false);
            go.AddComponent<RectTransform>();
            var image = go.AddComponent<Image>();
            image.sprite = sprite;
            image.raycastTarget = false;
            go.SetActive(false);
            _pool[i] = image;
        }
    }

    protected override void LateUpdate()
    {
        if (particles == null) return;
        var live = particles.Particles;
        var n = Math.Min(live.Length, _pool.Length);
        for (var i = 0; i < n; i++)
        {
            var p = live[i];
            var image = _pool[i];
            var rect = image.RectTransform;
            rect.anchoredPosition = new Vector2(p.position.X, p.position.Y);
            rect.sizeDelta = new Vector2(p.size, p.size);
            image.color = p.color;
            if (i >= _shown) image.GameObject.SetActive(true);
        }
        for (var i = n; i < _shown; i++) _pool[i].GameObject.SetActive(false);
        _shown = n;
    }

    /// <summary>Particles drawn in the last frame.</summary>
    public int Shown => _shown;
}
