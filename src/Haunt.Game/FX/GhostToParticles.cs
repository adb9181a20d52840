using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The possession effect: the ghost shrinks into the body in 0.15 s while a glowing trail flies into it,
/// then the body's surface glows.
/// </summary>
public class GhostToParticles : Behaviour
{
    /// <summary>Glow size on a body's meshes when the body names none.</summary>
    public const float MeshGlowSize = 0.2f;

    public ParticleSystem? modelGlowParticles;

    /// <summary>Runs the effect and returns the ghost's first move tween.</summary>
    public Tween DOGhostToParticles(Possessable target, Transform ghost)
    {
        var self = GameObject;
        self.SetActive(false);
        ghost.SetParent(null, worldPositionStays: true);
        var targetPos = target.Transform.Position;
        var move = World.Tweens.Move(ghost, new Vector3(targetPos.X, ghost.Position.Y, targetPos.Z), 0.15f);

        Transform.Position = ghost.Position + VectorX.Up;
        self.SetActive(true);
        ghost.LocalScale = new Vector3(1.2f);
        var sound = GetComponent<AudioSource>();
        if (sound != null)
        {
            sound.pitch *= 1f + World.Random.Range(-0.15f, 0.15f);
            sound.Play();
        }
        var ghostObject = ghost.GameObject;
        World.Tweens.Scale(ghost, Vector3.Zero, 0.15f).OnComplete(() => ghostObject.SetActive(false));
        World.Tweens.Move(Transform, targetPos + VectorX.Up * 0.5f, 0.15f).SetEase(Ease.Linear).OnComplete(() => GlowOn(target, ghost));
        ghost.SetParent(target.Transform, worldPositionStays: true);
        return move;
    }

    private void GlowOn(Possessable target, Transform ghost)
    {
        var glow = modelGlowParticles;
        if (glow != null)
        {
            // Bodies here are built from plain meshes; a body whose meshes sit on its children (a character
            // model) glows from its first one, at the mesh size.
            var own = target.GetComponent<MeshRenderer>() ?? target.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            var size = target.overridePosFXSize != 0f ? target.overridePosFXSize : MeshGlowSize;
            if (own != null) glow.EmitFrom(own);
            glow.startSize = size;
        }
        if (!ghost.IsDestroyed) ghost.Forward = target.Transform.Forward;
        glow?.Play();
    }
}
