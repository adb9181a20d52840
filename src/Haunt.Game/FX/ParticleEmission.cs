using Haunt.Engine;

namespace Haunt.Game;

internal static class ParticleEmission
{
    /// <summary>Makes the particles come off the surface of a renderer (a glow that wraps a body).</summary>
    public static void EmitFrom(this ParticleSystem particles, Renderer renderer)
    {
        particles.shape = ParticleShapeType.Renderer;
        particles.shapeRenderer = renderer;
    }
}
