using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The power-up aura: particles streaming off a character's body.</summary>
public class SkinnedMeshVFXSetter : Behaviour
{
    public ParticleSystem? particle;

    public void SetSkin(Renderer? renderer)
    {
        if (particle == null) return;
        if (renderer != null) particle.EmitFrom(renderer);
        particle.Emit(100);
    }
}
