/*
 * Checks that what the player sees before lifting the finger matches what the lift then does. The
 * tests place props around a ghost in a PossessionWorld, run a few frames so that outlines, line
 * and release target are updated, and compare those marks with the body the ghost really enters.
 * Further tests follow the countdown of bodies that release by themselves, in a built world and in
 * a loaded level with its on-screen timer. The last one holds the marking to zero allocations,
 * since it runs frame after frame.
 */
using System.Numerics;
using Haunt.Engine;
using Haunt.Game.Tests.Playthroughs;

namespace Haunt.Game.Tests.Player;

/// <summary>
/// The outline and the dotted line show from afar, but a release enters only what is in the ghost's reach: the
/// body a release would enter must look different, and a body on a timer shows the time left.
/// </summary>
public class PossessionReachTests
{
    /// <summary>
    /// Red at 0.5 leaves room for the highlight to brighten it measurably.
    /// </summary>
    private static readonly Color SceneOutline = new(0.5f, 0.9f, 1f, 1f);

    // x of a 0.6-wide prop beside the ghost; the search sphere (radius 1, one unit up) reaches it up to about 1.3.
    [Theory]
    [InlineData(0.8f, true, true)]
    [InlineData(1.8f, false, true)]
    [InlineData(2.4f, false, true)]
    [InlineData(3.5f, false, false)]
    public void WhatLooksReadyIsExactlyWhatAReleaseEnters(float x, bool ready, bool line)
    {
        using var w = new PossessionWorld();
        // The set-up callback runs before the prop joins the scene, so this colour is already in
        // place when the first frame runs.
        var prop = w.AddProp("Lamp", new Vector3(x, 0, 0), p => p.GetComponent<Outline>()!.outlineColor = SceneOutline);
        w.Frames(2);
        var outline = prop.outlineable!;
        // The outline is on in all four cases, even at 3.5 where the line is gone: the outline
        // reaches further than the line, and the line further than the release.
        Assert.True(outline.enabled);
        Assert.Equal(ready, prop.IsReleaseTarget);
        Assert.Equal(line, w.Ghost.possessionDotLine!.enabled);
        if (line) Assert.Equal(!ready, w.Ghost.possessionDotLine.dotted);
        if (ready)
        {
            // The margins ask for red above 0.5 + 0.2 = 0.7 and a width above 0.05 * 1.5 = 0.075,
            // so a barely changed outline does not pass as marked.
            Assert.Equal(1f, outline.outlineColor.a);
            Assert.True(outline.outlineColor.r > SceneOutline.r + 0.2f, "the outline brightens");
            Assert.True(outline.outlineWidth > 0.05f * 1.5f, "and thickens");
        }
        else
        {
            Assert.Equal(SceneOutline.r, outline.outlineColor.r);
            Assert.Equal(0.05f, outline.outlineWidth);
        }
        // The same flag that predicted the look now predicts the result of a real press and lift.
        w.Lift();
        Assert.Equal(ready, w.Ghost.isPossessing);
    }

    /// <summary>
    /// Flat x, z pairs: four numbers place two props, six place three. The third layout has both
    /// props out of reach, which covers the case where nothing is marked.
    /// </summary>
    public static TheoryData<float[]> Layouts => new()
    {
        new[] { 0.7f, 0f, -0.9f, 0.3f },
        new[] { 0.9f, 0.9f, -1.1f, 0f, 0f, 1.1f },
        new[] { 1.6f, 0f, 0f, 1.7f },
        new[] { 0.5f, 0.2f, 0.6f, -0.1f },
        new[] { -1.25f, 0f, 2.2f, 0f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void TheMarkedBodyAmongSeveralIsTheOneTheGhostEnters(float[] xz)
    {
        using var w = new PossessionWorld();
        var props = new List<Possessable>();
        for (var i = 0; i < xz.Length; i += 2) props.Add(w.AddProp("Prop" + i, new Vector3(xz[i], 0, xz[i + 1])));
        w.Frames(2);
        var marked = props.Where(p => p.IsReleaseTarget).ToList();
        Assert.True(marked.Count <= 1);
        w.Ghost.TryToPossess();
        // With nothing marked, SingleOrDefault gives null, and the ghost must then be in no body
        // either.
        Assert.Same(marked.SingleOrDefault(), w.Ghost.currentPossesedEntity);
    }

    [Fact]
    public void TheBodyInReachKeepsTheSolidLineWhateverIsUpdatedAfterIt()
    {
        using var w = new PossessionWorld();
        var near = w.AddProp("Near", new Vector3(0.8f, 0, 0));
        w.AddProp("Later", new Vector3(-2f, 0, 0)); // within the line's 2.5 units and updated after the near one
        w.Frames(3);
        var line = w.Ghost.possessionDotLine!;
        Assert.True(line.enabled);
        Assert.False(line.dotted);
        Assert.Equal(near.Transform.Position, line.GetPosition(1));

        // Out of reach again: the line goes back to dots and the outline to the scene's look.
        w.Ghost.Transform.Position = new Vector3(0, 0, 1.9f);
        // From here the near prop is about 2.06 units away, out of reach but inside the line's
        // 2.5, while the other is about 2.76 away. The line therefore stays on and only its style
        // changes.
        w.Frames(2);
        Assert.True(line.dotted);
        Assert.False(near.IsReleaseTarget);
        Assert.Equal(0.05f, near.outlineable!.outlineWidth);
    }

    [Fact]
    public void AGhostThatCannotEnterNowMarksNothing()
    {
        using var w = new PossessionWorld();
        var prop = w.AddProp("Lamp", new Vector3(0.8f, 0, 0));
        // At 0.8 units the prop would be marked, so this flag alone has to hold the mark back; the
        // line still shows, but dotted.
        w.Ghost.isTargetedForAbsorb = true;
        w.Frames(2);
        Assert.False(prop.IsReleaseTarget);
        Assert.True(w.Ghost.possessionDotLine!.dotted);
    }

    [Fact]
    public void ATimedBodyCountsItsReleaseDownAndAnUntimedOneHasNone()
    {
        using var w = new PossessionWorld();
        var timed = w.AddProp("Spring", new Vector3(0.8f, 0, 0), p =>
        {
            p.instantUnposses = true;
            p.onGetPossesedCallbackDelay = 0.5f;
            p.delayBeforeInstantUnposses = 1f;
        });
        var plain = w.AddProp("Chair", new Vector3(-2f, 0, 0));
        // -1 stands for no countdown: before possession, after release, and for a body without a
        // timer.
        Assert.Equal(-1f, timed.ReleaseTimeLeft);
        w.Ghost.PossessSpecificElement(timed);
        w.Seconds(0.5f);
        // The whole delay is 0.5 + 1 = 1.5 seconds, so about 1 is left after half a second; the
        // 0.03 either way allows for frame steps. Another 1.1 seconds brings the total to 1.6,
        // past the release.
        Assert.InRange(timed.ReleaseTimeLeft, 0.97f, 1.03f);
        Assert.Equal(1.5f, timed.ReleaseDelay, 3);
        w.Seconds(1.1f);
        Assert.False(timed.isPossessed);
        Assert.Equal(-1f, timed.ReleaseTimeLeft);
        w.Ghost.PossessSpecificElement(plain);
        w.Frames(2);
        Assert.Equal(-1f, plain.ReleaseTimeLeft);
    }

    [Fact]
    public void TheCaretakerOfTheFenceLevelShowsTheSecondsLeftOverHimAndStopsWhilePaused()
    {
        using var run = new LevelRun(3, autoplay: false);
        HeadlessRunner.RunFrames(run.World, 2);
        var caretaker = run.World.Find("Caretaker")!.GetComponent<Possessable>()!;
        var timer = run.World.FindObjectOfType<PossessionTimer>()!;
        Assert.False(timer.root!.GameObject.ActiveSelf);

        run.Game.currentMainCharacter!.PossessSpecificElement(caretaker);
        HeadlessRunner.RunSeconds(run.World, 1.05f);
        Assert.True(timer.root.GameObject.ActiveInHierarchy);
        // The label and the ring bounds fit a delay of about four seconds: after 1.05 seconds 2.95
        // are left, and 2.95 / 4 is roughly 0.74.
        Assert.Equal("3", timer.label!.text);
        Assert.InRange(timer.ring!.fillAmount, 0.7f, 0.76f);
        var onScreen = timer.root.ScreenRect.Center;
        Assert.InRange(onScreen.X, 0f, 540f);
        Assert.InRange(onScreen.Y, 0f, 960f);

        var pause = run.World.FindObjectOfType<PauseMenu>()!;
        pause.Pause();
        // Read after the pause begins and compared exactly, so not even one frame of countdown may
        // slip through in the two seconds that follow.
        var frozen = caretaker.ReleaseTimeLeft;
        HeadlessRunner.RunSeconds(run.World, 2f);
        Assert.Equal(frozen, caretaker.ReleaseTimeLeft);
        pause.Resume();

        // Unpaused time now adds up to 1.05 + 3.2 = 4.25 seconds, by which the body must have let
        // go and the timer be hidden.
        HeadlessRunner.RunSeconds(run.World, 3.2f);
        Assert.False(caretaker.isPossessed);
        Assert.False(timer.root.GameObject.ActiveSelf);
    }

    [Fact]
    public void MarkingTheBodyInReachAllocatesNothingFrameAfterFrame()
    {
        using var w = new PossessionWorld();
        w.AddProp("Near", new Vector3(0.8f, 0, 0));
        w.AddProp("Other", new Vector3(-2f, 0, 0));
        // Ten frames run outside the measurement, so one-off allocations at the start do not
        // count. One prop is in reach and the other only in line range, so both outcomes are
        // exercised.
        w.Frames(10);
        Assert.Equal(0, Allocations.Least(5, () => w.Frames(10)));
    }
}
