using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Turns its object into another one (<see cref="otherObject"/>) over <see cref="morphTime"/>: the object swells to
/// <see cref="finalMorphScale"/> shedding particles, halfway through it fades out while the new body grows in beside it
/// (at <see cref="spawnOffset"/>) with particles of its own and the ghost inside it; at the end the old object is
/// switched off and <see cref="onMorphCompleted"/> runs. A ghost that was driving the old object drives the new body
/// from then on, when the new body can be possessed.
/// </summary>
public class Morpher : Behaviour
{
    /// <summary>Seconds the old object's particles stream, and the new body's.</summary>
    public const float OriginParticleSeconds = 2.5f, TargetParticleSeconds = 1.5f;

    /// <summary>What it turns into (a template).</summary>
    public GameObject? otherObject;

    /// <summary>Seconds the whole morph takes.</summary>
    public float morphTime;

    /// <summary>The scale the old object swells to.</summary>
    public float finalMorphScale = 3f;

    /// <summary>Where the new body appears, from the old object's position.</summary>
    public Vector3 spawnOffset;

    /// <summary>Particles a second off the old object.</summary>
    public float originObjectEmissionRate = 100f;

    /// <summary>Particles a second off the new body.</summary>
    public float targetObjectEmissionRate = 200f;

    public EventList onMorphCompleted = new();

    /// <summary>The old object's mesh, found when the morph starts.</summary>
    [RuntimeState] public MeshRenderer? selfRenderer;

    /// <summary>Not used.</summary>
    public SkinnedMeshRenderer? selfSkinnedRenderer;

    /// <summary>The new body, once it has appeared.</summary>
    [RuntimeState] public GameObject? morphed;

    public void Morph()
    {
        selfRenderer = GetComponentInChildren<MeshRenderer>();
        var self = GameObject;
        World.Tweens.Scale(Transform, finalMorphScale, morphTime).SetEase(Ease.InOutSine).SetLink(self).OnComplete(() =>
        {
            HandOverPossession();
            self.SetActive(false);
            onMorphCompleted.Invoke();
        });
        var fx = GameManager.Existing?.fxManager;
        if (fx != null && selfRenderer != null) fx.MakeMorphParticles(selfRenderer, OriginParticleSeconds, originObjectEmissionRate);
        StartRoutine(SwapHalfway());
    }

    private IEnumerator SwapHalfway()
    {
        var half = morphTime * 0.5f;
        if (half > 0f) yield return new WaitForSeconds(half);
        if (selfRenderer != null) FadeOut(selfRenderer.material, half);
        if (otherObject == null) yield break;
        var copy = World.Instantiate(otherObject, Transform.Position + spawnOffset, otherObject.Transform.Rotation, Transform.Parent);
        copy.SetActive(true);
        var size = copy.Transform.LocalScale;
        copy.Transform.LocalScale = Vector3.Zero;
        World.Tweens.Scale(copy.Transform, size, half).SetLink(copy);
        morphed = copy;
        var skin = copy.GetComponentInChildren<SkinnedMeshRenderer>();
        var fx = GameManager.Existing?.fxManager;
        if (fx != null && skin != null) fx.MakeMorphParticles(skin, TargetParticleSeconds, targetObjectEmissionRate);
        var ghost = GameManager.Existing?.currentMainCharacter;
        if (ghost != null && !ghost.IsDestroyed) ghost.Transform.SetParent(copy.Transform, worldPositionStays: true);
    }

    private void FadeOut(Material material, float seconds)
    {
        // A material without a base colour draws as if it were white: fade from that, not from black.
        var start = material.HasProperty(Material.BaseColorProperty) ? material.GetColor(Material.BaseColorProperty) : Color.White;
        material.SetColor(Material.BaseColorProperty, start);
        World.Tweens.To(() => material.GetColor(Material.BaseColorProperty).a,
            a => material.SetColor(Material.BaseColorProperty, material.GetColor(Material.BaseColorProperty).WithAlpha(a)), 0f, seconds).SetLink(GameObject);
    }

    /// <summary>
    /// The ghost rides inside the new body: the old one lets it go without throwing it out, and the new one takes it, so
    /// the player drives what the object became. A new body that cannot be possessed keeps the ghost as a passenger.
    /// </summary>
    private void HandOverPossession()
    {
        var own = GetComponent<Possessable>();
        var ghost = GameManager.Existing?.currentMainCharacter;
        var next = morphed != null && !morphed.IsDestroyed ? morphed.GetComponent<Possessable>() : null;
        if (own == null || next == null || ghost == null || !own.isPossessed || !ReferenceEquals(ghost.currentPossesedEntity, own)) return;
        own.unpossessionIsBlocked = false;
        own.isPossessed = false;
        GetComponent<BaseCharacter>()?.GetUnPossesed();
        ghost.isPossessing = false;
        ghost.currentPossesedEntity = null;
        ghost.PossessSpecificElement(next);
    }
}
