/*
 * Drives the orrery by having the ghost possess planets and watches for the fall to the centre.
 * Build makes three active planets and one inactive, and the game takes its target count from the
 * active ones. The third possession starts a fall of about 2.5 s, and a planet still possessed is
 * released shortly before its end. The tests time that from the possession and count the converge
 * event.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Minigames;

/// <summary>The orrery: possessions are counted, and at the planets' count they all fall into the centre together.</summary>
public class PlanetsTests
{
    private sealed class Orrery
    {
        public required PlanetsGameController Game;
        public required Possessable[] Planets;
        public required Possessable Asleep;
        /// <summary>
        /// A count and not a flag, because the event is expected three times for a single fall.
        /// </summary>
        public int Converged;
    }

    /// <summary>Three active planets round (0, 0, 5) and a fourth switched off, each on its own ring.</summary>
    private static Orrery Build(MinigameWorld w)
    {
        var centre = w.Child(null, "Orrery", new Vector3(0, 0, 5));
        var game = centre.AddComponent<PlanetsGameController>();
        Possessable Planet(string name, Vector3 at, bool active = true)
        {
            // The ring sits at the orrery's own position, so a planet's local position is its
            // offset from the centre, and local zero means it has arrived.
            var ring = w.Child(centre, name + "Ring");
            var planet = w.Child(ring, name, at);
            planet.AddComponent<SphereCollider>().radius = 0.4f;
            var body = planet.AddComponent<Possessable>();
            planet.SetActive(active);
            return body;
        }
        // The distances differ, 2, 3 and 4 units, yet the planets must arrive together, so the
        // fall takes a set time and not a set speed.
        var planets = new[] { Planet("Mercury", new Vector3(2, 0, 0)), Planet("Venus", new Vector3(0, 0, 3)), Planet("Mars", new Vector3(-4, 0, 0)) };
        var asleep = Planet("Pluto", new Vector3(0, 0, -5), active: false);
        var orrery = new Orrery { Game = game, Planets = planets, Asleep = asleep };
        game.OnPlanetsConverge.AddListener(() => orrery.Converged++);
        w.AddRoot(centre);
        w.Frames(1);
        return orrery;
    }

    private static void Visit(MinigameWorld w, Possessable planet)
    {
        w.Ghost.PossessSpecificElement(planet);
        // Time for the possession to settle, far shorter than the fall, so a planet can still be
        // left before the delayed release.
        w.Seconds(0.3f);
    }

    [Fact]
    public void TheThirdPossessionOfAnyPlanetsStartsTheFallAndTheConvergeListRunsThreeTimesAtTheCentre()
    {
        using var w = new MinigameWorld(ghostAt: new Vector3(0, 0, 1));
        var o = Build(w);
        Assert.Equal(3, o.Game.allPlanets.Count);
        Visit(w, o.Planets[0]);
        o.Planets[0].UnPossess(null);
        w.Seconds(0.5f);
        Visit(w, o.Planets[0]); // the same planet counts again
        o.Planets[0].UnPossess(null);
        w.Seconds(0.5f);
        Assert.Equal(2, o.Game.currentEnchantedPlanets);
        Assert.All(o.Planets, p => Assert.NotEqual(Vector3.Zero, p.Transform.LocalPosition));

        // Visit is not used here because its 0.3 s would pass before the clock is read.
        w.Ghost.PossessSpecificElement(o.Planets[2]);
        var fell = w.World.Time.FrameTimeExact;
        w.Seconds(2.3f);
        Assert.Equal(0, o.Converged);
        Assert.True(o.Planets[2].isPossessed);
        // Now 2.4 s into the fall: the release lies between this look and the one at 2.3 s, ahead
        // of the meeting at about 2.5 s.
        w.Seconds(0.1f);
        Assert.False(o.Planets[2].isPossessed); // out just before they meet
        Assert.True(HeadlessRunner.RunUntil(w.World, () => o.Converged > 0, 0.3f));
        Assert.InRange(w.World.Time.FrameTimeExact - fell, 2.49, 2.53);
        Assert.Equal(3, o.Converged);
        Assert.All(o.Planets, p => Assert.Equal(Vector3.Zero, p.Transform.LocalPosition));
        Assert.Equal(new Vector3(0, 0, -5), o.Asleep.Transform.LocalPosition);
    }

    [Fact]
    public void APlanetTheGhostLeftBeforeTheDelayedReleaseIsNotTouchedAgain()
    {
        using var w = new MinigameWorld(ghostAt: new Vector3(0, 0, 1));
        var o = Build(w);
        var releases = 0;
        o.Planets[1].onGetUnPossesed.AddListener(() => releases++);
        Visit(w, o.Planets[0]);
        o.Planets[0].UnPossess(null);
        Visit(w, o.Planets[2]);
        o.Planets[2].UnPossess(null);
        Visit(w, o.Planets[1]);
        o.Planets[1].UnPossess(null); // the player leaves at once
        // Runs past both the delayed release and the end of the fall, so a second release of this
        // planet would have been counted.
        w.Seconds(3f);
        Assert.Equal(1, releases);
        Assert.Equal(3, o.Converged);
    }
}
