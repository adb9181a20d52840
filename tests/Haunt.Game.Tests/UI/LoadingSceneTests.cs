/*
 * Follows the loading scene from its first frame to the menu, reading the LoadingManager's objects
 * at chosen moments. The bar fills over three seconds, then the guard is scared and jumps, the
 * screen fades and the menu takes over. The last test carries on into gameplay to see that the
 * advert panels are not duplicated by scene changes.
 */
using Haunt.Engine;

namespace Haunt.Game.Tests.UI;

/// <summary>The loading scene: the bar's time floor, the ghost's glide and the hand-over to the menu.</summary>
public class LoadingSceneTests
{
    [Fact]
    public void TheBarTakesThreeSecondsHoweverFastTheLoadAndTheGhostArrivesAsItFills()
    {
        using var run = new MenuRun(atMenu: false);
        var loading = run.World.FindObjectOfType<LoadingManager>()!;
        var ghost = loading.spookyTransform!;
        var fill = loading.fillImage!.RectTransform;
        // A progress of 0.9 counts as fully loaded here, so the quotient is 1 when nothing is left
        // to load.
        Assert.Equal(1f, loading.loadMenuOperation!.Progress / 0.9f, 3); // the menu is loaded at once...
        run.Seconds(1.5f);
        // The full bar is 700 wide, so half the time gives about 350, with 20 allowed either way.
        Assert.InRange(fill.sizeDelta.X, 330f, 370f); // ...but the bar only shows half of it
        Assert.InRange(ghost.Position.X, 3.2f, 3.35f);
        Assert.False(loading.loadingCompleted);
        // This stops at 2.95 s, just before the floor; the next 0.1 s reaches 3.05 s.
        run.Seconds(1.45f);
        Assert.False(loading.loadingCompleted);
        run.Seconds(0.1f);
        Assert.True(loading.loadingCompleted);
        Assert.Equal(700f, fill.sizeDelta.X, 3);
        Assert.Equal(loading.finalSpookyX, ghost.Position.X, 3);
        Assert.True(loading.lightObject!.ActiveSelf);
        Assert.True(loading.skull!.ActiveSelf);
    }

    [Fact]
    public void TheGuardIsScaredJumpsOnTheSpotAndTheScreenFadesBeforeTheMenu()
    {
        using var run = new MenuRun(atMenu: false);
        var loading = run.World.FindObjectOfType<LoadingManager>()!;
        var guard = loading.guardianAnimator!.Transform;
        var ground = guard.Position;
        run.Seconds(3.05f);
        var highest = 0f;
        // The height is sampled frame by frame because the guard comes down again; only the
        // highest point tells that he rose about one unit.
        for (var i = 0; i < 30; i++)
        {
            run.Frames(1);
            highest = MathF.Max(highest, guard.Position.Y - ground.Y);
        }
        Assert.InRange(highest, 0.9f, 1.01f);
        Assert.Equal(ground.X, guard.Position.X, 3);
        Assert.True(loading.guardianAnimator.GetCurrentAnimatorStateInfo(0).IsName("Scared"));
        run.Seconds(1.5f);
        Assert.Equal(GameManager.LoadingScene, run.ActiveScene);
        Assert.True(loading.fader!.color.a > 0.5f);
        run.Seconds(0.6f);
        Assert.Equal(GameManager.MenuScene, run.ActiveScene);
    }

    [Fact]
    public void OneCopyOfEachAdvertPanelSurvivesEveryScene()
    {
        using var run = new MenuRun(atMenu: false);
        run.Seconds(6f);
        Assert.Equal(GameManager.MenuScene, run.ActiveScene);
        Assert.Equal(1, EventManager.Instance.ListenerCount(ClientEventType.OpenRewardVideo));
        run.World.Scenes.LoadSceneNow(GameManager.GameplayScene);
        // Checked straight after the load and again two frames later, so a second copy would be
        // noticed whether it subscribed at once or a little later.
        Assert.Equal(1, EventManager.Instance.ListenerCount(ClientEventType.OpenRewardVideo));
        run.Frames(2);
        Assert.Single(run.World.FindObjectsOfType<UiCanvas_Banner>(includeInactive: true));
        Assert.Single(run.World.FindObjectsOfType<UiCanvas_Inters>(includeInactive: true));
        Assert.Single(run.World.FindObjectsOfType<UiCanvas_RewardVideo>(includeInactive: true));
        Assert.Equal(1, EventManager.Instance.ListenerCount(ClientEventType.OpenRewardVideo));
    }
}
