/*
 * Checks how a quiz ends: which event fires, how the scroll flashes and closes, and whether the
 * follow-up sequence runs. Build assembles canvas, scroll, sequence and game, hooks counters to
 * the three events, then puts the tree into the world and runs one frame. Tests end the quiz by
 * calling OnMiniGameEnd or by input on buttons made with Answer, then step time and read the
 * counters. Answers have to be supplied through addAnswers, which runs before the tree enters the
 * world.
 */
using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Minigames;

/// <summary>The quiz scroll: it flashes and shrinks away, and only a right answer runs the follow-up sequence.</summary>
public class QuizTests
{
    /// <summary>A quiz whose scroll sits on a canvas of its own, with a follow-up sequence of one step that is counted.</summary>
    private sealed class Quiz
    {
        public required QuizMinigame Game;
        public required GameObject Scroll;
        public int Wins, Losses, FollowUps;

        /// <summary>An answer button on the scroll, right or wrong.</summary>
        public RectTransform Answer(MinigameWorld w, string name, float y, bool right)
        {
            var b = w.Child(Scroll, name);
            var rt = b.AddComponent<RectTransform>();
            rt.anchoredPosition = new Vector2(0, y);
            rt.sizeDelta = new Vector2(300, 80);
            b.AddComponent<Image>();
            var game = Game;
            b.AddComponent<Button>().onClick.AddListener(() => game.OnMiniGameEnd(right));
            return rt;
        }
    }

    private static Quiz Build(MinigameWorld w, bool feedback = true, Action<Quiz>? addAnswers = null)
    {
        var canvas = w.Child(null, "QuizCanvas");
        canvas.AddComponent<Canvas>().sortingOrder = 2;
        var scroll = w.Child(canvas, "Scroll");
        scroll.AddComponent<RectTransform>().sizeDelta = new Vector2(500, 400);
        var sequence = canvas.AddComponent<EventSequenceController>();
        sequence.eventList.Add(new EventAndDelay());
        var game = canvas.AddComponent<QuizMinigame>();
        game.scrollImage = scroll.AddComponent<Image>();
        game.eventSequencer = sequence;
        game.doColorFeedback = feedback;
        var quiz = new Quiz { Game = game, Scroll = scroll };
        sequence.eventList[0].sequenceEvent.AddListener(() => quiz.FollowUps++);
        game.onGameWinEvent.AddListener(() => quiz.Wins++);
        game.onGameLoseEvent.AddListener(() => quiz.Losses++);
        addAnswers?.Invoke(quiz);
        w.AddRoot(canvas);
        w.Frames(1);
        return quiz;
    }

    /// <summary>
    /// The colour flash adds 0.3 s to the closing: 0.5 s with feedback, 0.2 s without. The test
    /// looks 0.05 s before and after that moment, so at 0.45 s and 0.55 s, or at 0.15 s and 0.25 s.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0.5f)]
    [InlineData(true, false, 0.2f)]
    [InlineData(false, true, 0.5f)]
    [InlineData(false, false, 0.2f)]
    public void TheScrollFlashesShrinksAndOnlyARightAnswerStartsTheSequence(bool right, bool feedback, float closedAfter)
    {
        using var w = new MinigameWorld();
        var quiz = Build(w, feedback);
        var scroll = quiz.Game.scrollImage!;

        quiz.Game.OnMiniGameEnd(right);
        // No frame has run yet: the win or lose event fires inside OnMiniGameEnd, while the
        // sequence has to wait for the scroll to close.
        Assert.Equal((right ? 1 : 0, right ? 0 : 1), (quiz.Wins, quiz.Losses));
        w.Seconds(closedAfter - 0.05f);
        Assert.Equal(0, quiz.FollowUps);
        Assert.True(scroll.Transform.LocalScale.X > 0f);
        w.Seconds(0.1f);
        Assert.Equal(0f, scroll.Transform.LocalScale.X);
        Assert.Equal(right ? 1 : 0, quiz.FollowUps);
        var expected = !feedback ? Color.White : right ? Color.Green : Color.Red;
        Assert.Equal(expected, scroll.color);
        // A further second shows that the sequence does not start a second time.
        w.Seconds(1f);
        Assert.Equal(right ? 1 : 0, quiz.FollowUps);
    }

    [Fact]
    public void TheFirstAnswerLocksTheScrollSoAQuickSecondClickAnswersNothing()
    {
        using var w = new MinigameWorld();
        RectTransform yes = null!, no = null!;
        var quiz = Build(w, addAnswers: q =>
        {
            yes = q.Answer(w, "Right", 60, right: true);
            no = q.Answer(w, "Wrong", -60, right: false);
        });

        // The buttons are 80 high and centred at 60 and -60, which leaves 40 units between them,
        // so neither tap can land on both. The second comes two frames later, while the scroll is
        // still flashing.
        w.TapAt(yes.ScreenRect.Center);
        w.Frames(2);
        w.TapAt(no.ScreenRect.Center);
        w.Frames(2);
        Assert.Equal((1, 0), (quiz.Wins, quiz.Losses));
    }

    [Fact]
    public void AtAKeyboardTabFindsAnAnswerAndReturnGivesIt()
    {
        using var w = new MinigameWorld();
        var quiz = Build(w, addAnswers: q => q.Answer(w, "Answer", 0, right: true));

        // Nothing is selected beforehand: Tab has to find the button, and Return then clicks it.
        w.Input.KeyTap(KeyCode.Tab);
        w.Frames(2);
        w.Input.KeyTap(KeyCode.Return);
        w.Frames(2);
        Assert.Equal(1, quiz.Wins);
    }
}
