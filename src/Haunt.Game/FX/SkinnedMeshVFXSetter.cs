using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The power-up aura: particles streaming off a character's body, starting with a burst of a hundred.</summary>
public class SkinnedMeshVFXSetter : Behaviour
{
    /// <summary>Particles emitted at once when the aura is put on a body.</summary>
    public const int BurstCount = 100;

    public ParticleSystem? particle;

    /// <summary>
    /// Makes the particles come off <paramref name="renderer"/>'s surface and emits the burst. Only a shape can be
    /// emitted from: given anything else (a line), the particles keep the template's own shape.
    /// </summary>
    public void SetSkin(Renderer? renderer)
    {
        if (particle == null) return;
        if (renderer is ShapeRenderer shape) particle.EmitFrom(shape);
        particle.Emit(BurstCount);
    }
}
