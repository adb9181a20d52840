using System.Collections;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The scripted break-out of a caged animal: the panels spark, the alarm blinks, the dome bursts and the animal
/// can be possessed from then on.
/// </summary>
public class ScenarioChanger : Behaviour
{
    /// <summary>Kept for the level's set-up; the break-out itself does not use it.</summary>
    public MeshExploder? exploder;
    public ParticleSystem? panelsParticles;
    public ParticleSystem? domeParticles;
    public BlinkLight? blinker;
    public Possessable? possesableAnimal;
    public CustomExploder? fracturedObj;

    public void MakePhaseOne() => StartRoutine(PhaseOne());

    private IEnumerator PhaseOne()
    {
        yield return new WaitForSeconds(0.2f);
        Play(panelsParticles);
        yield return new WaitForSeconds(0.75f);
        blinker?.DoBlink();
        Play(domeParticles);
        yield return new WaitForSeconds(0.1f);
        fracturedObj?.CustomExplosion(fracturedObj.Transform.Position);
        yield return new WaitForSeconds(0.1f);
        if (possesableAnimal != null) possesableAnimal.inmuneToPossesion = false;
    }

    private static void Play(ParticleSystem? particles)
    {
        if (particles == null) return;
        particles.GameObject.SetActive(true);
        particles.Play();
    }
}
