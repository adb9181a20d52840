using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Tints a character's body: <see cref="DoColor"/> turns its skin's colour to <see cref="color"/> over <see cref="duration"/>.</summary>
public class SkinnedMeshDoColor : Behaviour
{
    public Color color = Color.White;

    /// <summary>Seconds.</summary>
    public float duration = 0.2f;

    public void DoColor()
    {
        var skin = GetComponentInChildren<SkinnedMeshRenderer>();
        if (skin == null) return;
        var material = skin.material;
        World.Tweens.To(() => material.color, c => material.color = c, color, duration).SetLink(GameObject);
    }
}
