using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Where gameplay asks for an effect at a point: explosions, coin bursts, pickup sparkles, reaction sounds,
/// the exclamation mark and the two possession effects. Each request copies a template set up in the
/// gameplay scene (the possession effects reuse one instance each). Copies end by themselves.
/// </summary>
public class FXManager : Behaviour
{
    public GhostToParticles? ghostToParticles;
    public ParticleSystem? unpossessionParticles;
    public ParticleSystem? unpossessionTestFX;
    public ParticleSystem? powerupPickup;
    public ParticleSystem? coinPickup;
    public SkinnedMeshVFXSetter? overpowerEffect;
    public GameObject? fireExplosion;
    public ParticleSystem? brokenExplosion;
    public ParticleSystem? littleExplosion;
    public ParticleSystem? littleExplosionWithoutFire;
    public ParticleSystem? glitterBlueExplosion;
    public GameObject? pickableCoinsExplosion;
    public ParticleSystem? electricProjectile;
    public ParticleSystem? coinFromObjectEffect;
    public ParticleSystem? frozenEffect;
    public AudioSource? characterScared;
    public AudioSource? characterNotice;
    public AudioSource? robotSounds;
    public AudioSource? slipSound;
    public ParticleSystem? morphingParticles;
    public GameObject? exclamationEffect;

    /// <summary>A copy of a template at a position with the template's own rotation, with no parent.</summary>
    private GameObject? CopyAt(Component? template, Vector3 position) =>
        template == null ? null : World.Instantiate(template.GameObject, position, template.Transform.Rotation);

    private GameObject? CopyAt(GameObject? template, Vector3 position) =>
        template == null ? null : World.Instantiate(template, position, template.Transform.Rotation);

    public void MakeCoinFromObject(Vector3 position)
    {
        GameManager.Existing?.currenciesManager?.AddLevelCurrency(1);
        CopyAt(coinFromObjectEffect, position);
    }

    public void MakeExplosion(Vector3 position) => CopyAt(fireExplosion, position);

    public Tween? DoPossessionEffect(Possessable target, Transform ghost) => ghostToParticles?.DOGhostToParticles(target, ghost);

    public void MakeCharacterScaredSound()
    {
        if (characterScared == null) return;
        characterScared.pitch = 1f + World.Random.Range(-0.2f, 0.2f);
        CopyAt(characterScared, characterScared.Transform.Position);
        World.Log.Info("MakeCharacterScaredSound");
    }

    public void MakeRandomRobotSound(Vector3 position)
    {
        if (robotSounds != null) World.Instantiate(robotSounds.GameObject, position, Quaternion.Identity);
        World.Log.Info("MakeRandomRobotSound");
    }

    public void MakeSlipSound(Vector3 position)
    {
        World.Log.Info("MakeSlipSound");
        if (slipSound != null) World.Instantiate(slipSound.GameObject, position, Quaternion.Identity);
    }

    public void MakeCharacterNoticeSound()
    {
        if (characterNotice != null) CopyAt(characterNotice, characterNotice.Transform.Position);
        World.Log.Info("MakeCharacterNoticeSound");
    }

    /// <summary>The burst when the ghost leaves a character: above the body, facing away from its front.</summary>
    public void DoUnpossesionEffect(Transform target)
    {
        if (unpossessionParticles == null) return;
        var t = unpossessionParticles.Transform;
        t.Position = target.Position + VectorX.Up;
        t.Rotation = QuaternionX.LookRotation(-target.Forward);
        unpossessionParticles.Play();
    }

    public void MakeFrozenEffect(Vector3 position) => CopyAt(frozenEffect, position);
    public void MakeGlitterBlueExplosion(Vector3 position) => CopyAt(glitterBlueExplosion, position);
    public void MakeBrokenExplosion(Vector3 position) => CopyAt(brokenExplosion, position);
    public void MakeLittleExplosion(Vector3 position) => CopyAt(littleExplosion, position);
    public void MakeCoinsPickableExplosion(Vector3 position) => CopyAt(pickableCoinsExplosion, position);
    public void MakeLittleExplosionNoFire(Vector3 position) => CopyAt(littleExplosionWithoutFire, position);
    public void MakePowerupPickupEffect(Vector3 position) => CopyAt(powerupPickup, position);
    public void MakeCoinPickupEffect(Vector3 position) => CopyAt(coinPickup, position);

    /// <summary>An exclamation mark that pops up above the holder and shrinks away again.</summary>
    public void MakeExclamationEffect(Transform holder)
    {
        if (exclamationEffect == null) return;
        var copy = World.Instantiate(exclamationEffect, holder.Position, exclamationEffect.Transform.Rotation, holder);
        copy.Transform.Position = holder.Position + VectorX.Up * 3.5f;
        var scale = copy.Transform.LocalScale;
        copy.Transform.LocalScale = Vector3.Zero;
        World.Tweens.Scale(copy.Transform, scale, 0.5f);
        World.Tweens.Scale(copy.Transform, Vector3.Zero, 0.5f).SetDelay(0.85f);
    }

    /// <summary>
    /// The power-up aura on <paramref name="target"/>, streaming off its body: <paramref name="renderer"/> when that is a
    /// shape, else the target's own body (a character's skin, else its first mesh), never its aiming line.
    /// </summary>
    public void MakeOverpowerEffect(Transform target, Renderer? renderer)
    {
        if (overpowerEffect == null) return;
        var copy = World.Instantiate(overpowerEffect, target.Position, overpowerEffect.Transform.Rotation, target);
        var body = renderer as ShapeRenderer
            ?? (ShapeRenderer?)target.GameObject.GetComponentInChildren<SkinnedMeshRenderer>()
            ?? target.GameObject.GetComponentInChildren<MeshRenderer>();
        copy.SetSkin(body);
    }

    /// <summary>An electric shot the caller moves itself.</summary>
    public Transform? MakeElectricProjectile(Vector3 position) => CopyAt(electricProjectile, position)?.Transform;

    /// <summary>Particles streaming off a prop's mesh for <paramref name="duration"/> seconds (the morph effect).</summary>
    public void MakeMorphParticles(MeshRenderer renderer, float duration, float emissionRate) => MorphParticles(renderer, duration, emissionRate);

    /// <summary>Particles streaming off a character's body for <paramref name="duration"/> seconds (the morph effect).</summary>
    public void MakeMorphParticles(SkinnedMeshRenderer renderer, float duration, float emissionRate) => MorphParticles(renderer, duration, emissionRate);

    private void MorphParticles(ShapeRenderer renderer, float duration, float emissionRate)
    {
        if (morphingParticles == null || renderer == null) return;
        // Under the renderer's parent, where the template sits locally, so the stream rides along with the model.
        var parent = renderer.Transform.Parent ?? renderer.Transform;
        var copy = World.Instantiate(morphingParticles, parent);
        copy.duration = duration;
        copy.rateOverTime = emissionRate;
        copy.EmitFrom(renderer);
        copy.Play();
    }
}
