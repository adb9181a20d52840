/*
 * Plays real levels and scenes to check effects with the settings they ship with, not ones built
 * in a test. The first test reads the gameplay scene's templates. The others play a level or open
 * the win screen, wait for the effect and inspect its particles or the objects it acts on.
 * Failures in played levels carry the run's story, which helps tell a broken effect from a
 * solution that went astray.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.FX;

/// <summary>The effects as the game ships them: the gameplay scene's templates, and the levels that use each effect, played by their solutions.</summary>
public class ShippedEffectsTests
{
    /// <summary>
    /// Returns the first object with that name and throws if there is none, so a renamed object
    /// fails here with its name and not later as a null.
    /// </summary>
    private static GameObject Find(LevelRun run, string name) =>
        run.World.FindObjectsOfType<Transform>().Select(t => t.GameObject).FirstOrDefault(g => g.Name == name)
        ?? throw new InvalidOperationException($"no {name} in the level");

    [Fact]
    public void TheGameplaySceneSetsEveryEffectTemplateTheManagerAndTheWinScreenUse()
    {
        using var run = new LevelRun(1, autoplay: false);
        HeadlessRunner.RunFrames(run.World, 2);
        var fx = run.Game.fxManager!;
        // Reflection walks the public fields, so a template added to FXManager is checked without
        // touching this test.
        foreach (var field in typeof(FXManager).GetFields())
            Assert.True(field.GetValue(fx) != null, $"the gameplay scene leaves FXManager.{field.Name} unset");
        Assert.NotNull(run.Game.resultsController!.winController!.multiplyParticles);
    }

    [Fact]
    public void ThePowerUpInTheTreasureRoomPutsItsAuraOnTheGhost()
    {
        using var run = new LevelRun(6);
        var powerUp = Find(run, "PowerUp");
        // The wait ends when the power-up is taken or after 30 s. The assertion that follows tells
        // these two apart.
        HeadlessRunner.RunUntil(run.World, () => !powerUp.ActiveSelf, 30f);
        Assert.False(powerUp.ActiveSelf, "the solution never reached the power-up\n" + run.Story);
        HeadlessRunner.RunFrames(run.World, 2);
        var ghost = run.Game.currentMainCharacter!;
        var aura = ghost.GetComponentInChildren<SkinnedMeshVFXSetter>();
        Assert.NotNull(aura);
        // Two frames after the pick-up, at least a full burst of sparks must already be alive.
        Assert.True(aura!.particle!.particleCount >= SkinnedMeshVFXSetter.BurstCount, $"the aura shows {aura.particle.particleCount} sparks");
        Assert.True(aura.particle.isPlaying);
        // The sparks come off the ghost's body, not from a point.
        Assert.IsAssignableFrom<ShapeRenderer>(aura.particle.shapeRenderer);
        Assert.True(aura.particle.shapeRenderer!.Transform.IsChildOf(ghost.Transform));
    }

    [Fact]
    public void AWatchedMultiplierVideoSetsOffTheBurstOnTheWinScreen()
    {
        using var run = new UI.ResultScreenRun(6);
        run.Currencies.coinsThisLevel = 10;
        run.Game.EndLevel(true);
        run.Frames(20);
        var burst = run.Win.multiplyParticles!;
        // The burst is off before the button is pressed, so finding it active later is down to the
        // multiplier and not to the win screen opening.
        Assert.False(burst.GameObject.ActiveInHierarchy);
        run.Win.OnMultiplyRewardPress();
        run.VideoResult("1");
        run.Seconds(0.35f);
        Assert.True(burst.GameObject.ActiveInHierarchy);
        Assert.True(burst.particleCount > 20, $"{burst.particleCount} sparks");
        var images = burst.GetComponent<ParticleImages>()!;
        Assert.True(images.Shown > 20, $"{images.Shown} sparks drawn");
        // Drawn by the canvas only: the scene's camera leaves the UI layer out.
        var camera = run.World.MainCamera!;
        // A mask has one bit for each layer: for layer 5 the test bit is 32. A zero result means
        // that the main camera does not draw the burst's layer.
        Assert.Equal(0, camera.cullingMask & (1 << burst.GameObject.Layer));
    }

    [Fact]
    public void TheSurgeInTheColdFurnaceBreaksTheThreeBotsAndTheLastDropsItsCoins()
    {
        using var run = new LevelRun(28);
        var outcome = run.Play();
        Assert.Equal(AutoplayOutcome.Won, outcome);
        var bots = run.World.FindObjectsOfType<SimpleDetectorBotBehaviour>();
        Assert.Equal(3, bots.Length);
        // A bot counts as broken once isPatroling is false. The count of three is checked first,
        // because a check over an empty list would pass.
        Assert.All(bots, b => Assert.False(b.isPatroling, $"{b.GameObject.Name} was not broken\n{run.Story}"));
        Assert.True(Find(run, "BotCoins").ActiveSelf);
    }
}
