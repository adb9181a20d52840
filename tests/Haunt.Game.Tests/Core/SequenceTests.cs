/*
 * Builds small scenes by hand in a HubWorld, wires their components together and steps time
 * forward to see when things happen. Components get a frame to start before the tests call them,
 * so fields that matter at start are set before that frame. Waiting loops have a frame limit, so a
 * change that never comes ends in a failed assertion and not in a hang. The hint tests reuse one
 * world over several attempts, because the count of attempts has to outlive each holder.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Core;

/// <summary>Scripted sequences, tutorial steps, the scenario switch and the hint after repeated failure.</summary>
public class SequenceTests
{
    /// <summary>
    /// Makes one entry per delay and starts nothing. Tests add their listeners to the entries
    /// afterwards; with no delays the list stays empty.
    /// </summary>
    private static EventSequenceController Sequence(HubWorld w, params float[] delays)
    {
        var go = w.World.CreateObject("Sequence");
        var seq = go.AddComponent<EventSequenceController>();
        foreach (var d in delays) seq.eventList.Add(new EventAndDelay { delay = d });
        return seq;
    }

    [Fact]
    public void EachDelayCountsFromTheEntryBeforeIt()
    {
        using var w = new HubWorld();
        // Delays add up along the list: 1, then 1 + 0 = 1, then 1 + 0 + 2 = 3 seconds after the
        // start.
        var seq = Sequence(w, 1f, 0f, 2f);
        var fired = new List<(int entry, float at)>();
        for (var i = 0; i < 3; i++)
        {
            // A for loop has a single variable that its lambdas share, so without this copy every
            // listener would report 3, its value after the loop.
            var entry = i;
            seq.eventList[i].sequenceEvent.AddListener(() => fired.Add((entry, w.World.Time.FrameTime)));
        }
        w.Frames(1);
        var start = w.World.Time.FrameTime;
        seq.ActivateEventSequence();
        w.Seconds(4f);
        Assert.Equal([0, 1, 2], fired.Select(f => f.entry));
        float[] expected = [1f, 1f, 3f];
        // The tolerance of 0.02 seconds is slightly more than one frame at 60 a second.
        for (var i = 0; i < 3; i++) Assert.InRange(fired[i].at - start, expected[i] - 0.02f, expected[i] + 0.02f);
        // When the sequence is done, the index stands one past the last entry.
        Assert.Equal(3, seq.currentEventIndex);
    }

    [Fact]
    public void ASequenceSetToStartWithTheLevelRunsByItselfAndAnEmptyOneDoesNothing()
    {
        using var w = new HubWorld();
        var seq = Sequence(w, 0.5f);
        seq.initAtStart = true;
        var runs = 0;
        seq.eventList[0].sequenceEvent.AddListener(() => runs++);
        var empty = Sequence(w);
        empty.initAtStart = true;
        w.Seconds(1f);
        Assert.Equal(1, runs);
        // The empty sequence is tried both ways, by its start flag above and by a direct call
        // here, and its index must stay at 0.
        empty.ActivateEventSequence();
        w.Frames(2);
        Assert.Equal(0, empty.currentEventIndex);
    }

    [Fact]
    public void TutorialStepsShowOnTheNextFrameWhateverTheDelayAndHideOnlyWhenTold()
    {
        using var w = new HubWorld();
        var tutorial = w.World.CreateObject("Tutorial").AddComponent<TutorialSequence>();
        for (var i = 0; i < 2; i++)
        {
            var step = w.World.CreateObject("Step" + i);
            step.SetActive(false);
            tutorial.tutorialStep.Add(step);
        }
        w.Frames(1);
        // The 5 second delay must have no effect. The index moves within the call, while the
        // object appears only later.
        tutorial.ShowNextStep(5f);
        Assert.Equal(0, tutorial.stepIndex);
        Assert.False(tutorial.tutorialStep[0].ActiveSelf);
        // Counts the frames actually run; a step that never appears leaves 11 here and fails the
        // range check.
        var frames = 0;
        while (!tutorial.tutorialStep[0].ActiveSelf && frames++ < 10) w.Frames(1);
        Assert.InRange(frames, 1, 2); // a frame later (a call made between two frames counts from the frame after)
        tutorial.ShowNextStep(0f);
        w.Frames(2);
        Assert.True(tutorial.tutorialStep[0].ActiveSelf, "the old step stays until it is hidden");
        // The second ShowNextStep moved the index to 1, so this hides step 1 and does not touch
        // step 0.
        tutorial.HideCurrentStep();
        Assert.False(tutorial.tutorialStep[1].ActiveSelf);
        tutorial.ShowNextStep(0f); // past the end: a mistake in the level, logged, not a crash
        w.Frames(1);
        Assert.Contains(w.World.Log.Lines, l => l.Contains("has no step 2", StringComparison.Ordinal));
    }

    [Fact]
    public void TheScenarioSwitchesWhileTheScreenIsBlackAndThenStartsItsSequence()
    {
        using var w = new HubWorld();
        var fader = w.World.CreateObject("Fader").AddComponent<FaderController>();
        var canvas = w.World.CreateObject("FadeImage");
        fader.fadeImage = canvas.AddComponent<Image>();
        fader.fadeImage.color = Color.Black.WithAlpha(0f);
        var first = w.World.CreateObject("First");
        var second = w.World.CreateObject("Second");
        second.SetActive(false);
        var seq = Sequence(w, 0f);
        var started = 0;
        seq.eventList[0].sequenceEvent.AddListener(() => started++);
        var sw = w.World.CreateObject("Switch").AddComponent<SwitchScenario>();
        sw.firstScenario = first;
        sw.secondScenario = second;
        sw.sequencer = seq;
        w.Frames(1);
        sw.DoSwitch();
        var frames = 0;
        while (first.ActiveSelf && frames++ < 60) w.Frames(1);
        // The wait is the fade time in frames, with one frame of slack below and two above: a fade
        // of 0.25 seconds would allow 14 to 17.
        Assert.InRange(frames, (int)(fader.fadeOutTime * 60) - 1, (int)(fader.fadeOutTime * 60) + 2);
        Assert.True(second.ActiveSelf);
        Assert.True(fader.fadeImage.color.a > 0.85f, $"the swap happens behind the black: {fader.fadeImage.color.a}");
        w.Seconds(0.5f);
        // The sequence's only entry has no delay, so half a second is ample, and exactly one run
        // shows that the switch started it once.
        Assert.Equal(1, started);
        Assert.True(fader.fadeImage.color.a < 0.05f, "and the screen clears");
    }

    /// <summary>One attempt at a level: a fresh hint holder starts, as every load of the level makes one.</summary>
    private static bool Attempt(HubWorld w, int levelIndex, int holders = 1)
    {
        // Set before the holder exists, so the right level is in place when the holder starts on
        // the frame below.
        w.Game.currentLevelIndex = levelIndex;
        var shown = false;
        for (var i = 0; i < holders; i++)
        {
            var holder = w.World.CreateObject("HintHolder");
            holder.AddComponent<ActivateAfterFail>();
            var hint = w.World.CreateObject("Hint");
            hint.SetActive(false);
            hint.Transform.SetParent(holder.Transform);
            w.Frames(1);
            // Overwritten by each holder, so the result tells about the last one.
            shown = hint.ActiveSelf;
        }
        return shown;
    }

    /// <summary>
    /// Changing level starts the count again. For 4, 4, 5, 4, 4 it runs 1, 2, 1, 1, 2 and never
    /// reaches three; for 4, 5, 5, 5 it runs 1, 1, 2, 3, so the hint comes with the last.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 4, 4, 4 }, new[] { false, false, true, true })]
    [InlineData(new[] { 4, 4, 5, 4, 4 }, new[] { false, false, false, false, false })]
    [InlineData(new[] { 4, 5, 5, 5 }, new[] { false, false, false, true })]
    public void TheHintShowsFromTheThirdAttemptInARowAtTheSameLevel(int[] levels, bool[] shown)
    {
        using var w = new HubWorld();
        for (var i = 0; i < levels.Length; i++) Assert.True(shown[i] == Attempt(w, levels[i]), $"attempt {i + 1} at level {levels[i]}");
    }

    [Fact]
    public void TwoHintHoldersInOneLevelEachCountAsAnAttempt()
    {
        using var w = new HubWorld();
        Assert.False(Attempt(w, 7));
        // The first attempt counted one and these two holders count two and three, so the second
        // of them shows its hint.
        Assert.True(Attempt(w, 7, holders: 2));
    }

    [Fact]
    public void AMenuObjectAppearsOnlyFromItsLevelOn()
    {
        // The component keeps its default level, which these cases pin at index 3: hidden at 2,
        // visible at 3 and 9.
        foreach (var (index, visible) in new[] { (2, false), (3, true), (9, true) })
        {
            // A new world for each index, so no case starts from objects the one before it left
            // behind.
            using var w = new HubWorld();
            w.Game.currentLevelIndex = index;
            var go = w.World.CreateObject("Badge");
            go.AddComponent<EnableAtLevel>();
            w.Frames(1);
            Assert.True(visible == go.ActiveSelf, $"at level index {index}");
        }
    }
}
