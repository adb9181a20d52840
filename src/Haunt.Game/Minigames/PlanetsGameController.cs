using System.Collections;
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// An orrery puzzle: the planets under this object orbit its centre, each one a body the ghost can possess. Once the
/// ghost has possessed them as many times as there are planets (the same planet counts again), all of them swing out
/// and fall into the centre together in 2.5 s; as each arrives <see cref="OnPlanetsConverge"/> runs, and a ghost still
/// inside a planet is let out 2.35 s into the fall, just before they meet. Every possession past the count starts the
/// fall again. Planets switched off when the game starts are not part of it.
/// </summary>
public class PlanetsGameController : Behaviour
{
    public const float FallSeconds = 2.5f;

    /// <summary>When, into the fall, a possessed planet lets the ghost out.</summary>
    public const float ReleaseAfter = 2.35f;

    [RuntimeState] public int currentEnchantedPlanets;
    [RuntimeState] public List<Possessable> allPlanets = new();
    public EventList OnPlanetsConverge = new();

    private Action? _enchant;
    private Action? _converged;

    protected override void Start() => RegisterEvents();

    /// <summary>Counts the active planets and listens to each one's possession.</summary>
    public void RegisterEvents()
    {
        allPlanets.Clear();
        allPlanets.AddRange(GetComponentsInChildren<Possessable>());
        _enchant ??= EnchantPlanet;
        foreach (var planet in allPlanets) planet.onGetPossesed.AddListener(_enchant);
    }

    /// <summary>One more possession; at the planets' count they all fall in.</summary>
    public void EnchantPlanet()
    {
        currentEnchantedPlanets += 1;
        if (currentEnchantedPlanets < allPlanets.Count) return;
        _converged ??= OnPlanetsConverge.Invoke;
        foreach (var planet in allPlanets)
        {
            if (planet == null || planet.IsDestroyed) continue;
            World.Tweens.MoveLocal(planet.Transform, Vector3.Zero, FallSeconds).SetEase(Ease.InBack).OnComplete(_converged);
            if (planet.isPossessed) StartRoutine(ReleaseBeforeTheyMeet(planet));
        }
    }

    private static IEnumerator ReleaseBeforeTheyMeet(Possessable planet)
    {
        yield return new WaitForSeconds(ReleaseAfter);
        if (planet.isPossessed) planet.UnPossess(null);
    }

    /// <summary>The planets' meeting, for the level to run at will.</summary>
    public void SuperNova() => OnPlanetsConverge.Invoke();
}
