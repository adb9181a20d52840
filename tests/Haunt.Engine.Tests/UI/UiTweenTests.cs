/*
 * Plays the world's tweens on real UI components in a headless world and checks the values they
 * leave behind. Each test builds a canvas and a rect through UiFixture, starts linear tweens, lets
 * HeadlessRunner advance the simulated time, then reads the component back.
 */
using System.Numerics;

namespace Haunt.Engine.Tests.UI;

public class UiTweenTests
{
    [Fact]
    public void APanelSlidesUpItsAnchoredPositionAndTheFadeImageClears()
    {
        using var world = new GameWorld();
        var canvas = UiFixture.MakeCanvas(world);
        var panel = UiFixture.MakeRect(world, canvas.Transform, "Panel", new Vector2(100, -412.5f), new Vector2(10, 10));
        var fade = panel.GameObject.AddComponent<Image>();
        fade.color = Color.Black;
        var group = panel.GameObject.AddComponent<CanvasGroup>();

        world.Tweens.AnchorPosY(panel, 412.5f, 0.25f).SetEase(Ease.Linear);
        world.Tweens.Fade(fade, 0f, 0.25f).SetEase(Ease.Linear);
        world.Tweens.Fade(group, 0.5f, 0.25f).SetEase(Ease.Linear);
        // 0.3 s outlasts the 0.25 s tweens, so the asserts can compare exact end values.
        HeadlessRunner.RunSeconds(world, 0.3f);

        Assert.Equal(new Vector2(100, 412.5f), panel.anchoredPosition);
        Assert.Equal(0f, fade.color.a);
        Assert.Equal(0f, fade.color.r); // only the alpha moved
        Assert.Equal(0.5f, group.alpha);
    }

    [Fact]
    public void KillingByTheComponentStopsItsTweens()
    {
        using var world = new GameWorld();
        var canvas = UiFixture.MakeCanvas(world);
        var bar = UiFixture.MakeRect(world, canvas.Transform, "Bar", Vector2.Zero, Vector2.One).GameObject.AddComponent<Image>();
        bar.fillAmount = 0f;
        world.Tweens.FillAmount(bar, 1f, 1f).SetEase(Ease.Linear);
        HeadlessRunner.RunSeconds(world, 0.5f);
        world.Tweens.Kill(bar, false);
        // Read after the kill, so a value that holds for another half second shows the tween is
        // gone; left running it would reach 1.
        var at = bar.fillAmount;
        HeadlessRunner.RunSeconds(world, 0.5f);
        Assert.InRange(at, 0.4f, 0.6f);
        Assert.Equal(at, bar.fillAmount);
    }
}
