using System.Numerics;
using Haunt.Engine;

namespace Haunt.Game.Tests.Minigames;

/// <summary>The quiz scroll: it flashes and shrinks away, and only a right answer runs the follow-up sequence.</summary>
public class QuizTests
{
    [Theory]
    [InlineData(true, true, 0.5f)]
    [InlineData(true, false, 0.2f)]
    [InlineData(false, true, 0.5f)]
    [InlineData(false, false, 0.2f)]
    public void TheScrollFlashesShrinksAndOnlyARightAnswerStartsTheSequence(bool right, bool feedback, float closedAfter)
    {
        using var w = new MinigameWorld();
        var canvas = w.Child(null, "QuizCanvas");
        canvas.AddComponent<Canvas>();
        var scrollObject = w.Child(canvas, "Scroll");
        scrollObject.AddComponent<RectTransform>().sizeDelta = new Vector2(500, 400);
        var scroll = scrollObject.AddComponent<Image>();
        var sequence = canvas.AddComponent<EventSequenceController>();
        var followUps = 0;
        sequence.eventList.Add(new EventAndDelay());
        sequence.eventList[0].sequenceEvent.AddListener(() => followUps++);
        var quiz = canvas.AddComponent<QuizMinigame>();
        quiz.scrollImage = scroll;
        quiz.eventSequencer = sequence;
        quiz.doColorFeedback = feedback;
        int wins = 0, losses = 0;
        quiz.onGameWinEvent.AddListener(() => wins++);
        quiz.onGameLoseEvent.AddListener(() => losses++);
        w.AddRoot(canvas);
        w.Frames(1);

        quiz.OnMiniGameEnd(right);
        Assert.Equal((right ? 1 : 0, right ? 0 : 1), (wins, losses));
        w.Seconds(closedAfter - 0.05f);
        Assert.Equal(0, followUps);
        Assert.True(scroll.Transform.LocalScale.X > 0f);
        w.Seconds(0.1f);
        Assert.Equal(0f, scroll.Transform.LocalScale.X);
        Assert.Equal(right ? 1 : 0, followUps);
        var expected = !feedback ? Color.White : right ? Color.Green : Color.Red;
        Assert.Equal(expected, scroll.color);
        w.Seconds(1f);
        Assert.Equal(right ? 1 : 0, followUps);
    }

    [Fact]
    public void TheFirstAnswerLocksTheScrollSoAQuickSecondClickAnswersNothing()
    {
        using var w = new MinigameWorld();
        var canvas = w.Child(null, "QuizCanvas");
        canvas.AddComponent<Canvas>().sortingOrder = 2;
        var scrollObject = w.Child(canvas, "Scroll");
        scrollObject.AddComponent<RectTransform>().sizeDelta = new Vector2(500, 400);
        var quiz = canvas.AddComponent<QuizMinigame>();
        quiz.scrollImage = scrollObject.AddComponent<Image>();
        RectTransform Answer(string name, float y, bool right)
        {
            var b = w.Child(scrollObject, name);
            var rt = b.AddComponent<RectTransform>();
            rt.anchoredPosition = new Vector2(0, y);
            rt.sizeDelta = new Vector2(300, 80);
            b.AddComponent<Image>();
            b.AddComponent<Button>().onClick.AddListener(() => quiz.OnMiniGameEnd(right));
            return rt;
        }
        var yes = Answer("Right", 60, true);
        var no = Answer("Wrong", -60, false);
        int wins = 0, losses = 0;
        quiz.onGameWinEvent.AddListener(() => wins++);
        quiz.onGameLoseEvent.AddListener(() => losses++);
        w.AddRoot(canvas);
        w.Frames(1);

        w.TapAt(yes.ScreenRect.Center);
        w.Frames(2);
        w.TapAt(no.ScreenRect.Center);
        w.Frames(2);
        Assert.Equal((1, 0), (wins, losses));
    }

    [Fact]
    public void AtAKeyboardTabFindsAnAnswerAndReturnGivesIt()
    {
        using var w = new MinigameWorld();
        var canvas = w.Child(null, "QuizCanvas");
        canvas.AddComponent<Canvas>().sortingOrder = 2;
        var scrollObject = w.Child(canvas, "Scroll");
        scrollObject.AddComponent<RectTransform>().sizeDelta = new Vector2(500, 400);
        var quiz = canvas.AddComponent<QuizMinigame>();
        quiz.scrollImage = scrollObject.AddComponent<Image>();
        var answer = w.Child(scrollObject, "Answer");
        answer.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 80);
        answer.AddComponent<Image>();
        answer.AddComponent<Button>().onClick.AddListener(() => quiz.OnMiniGameEnd(true));
        var wins = 0;
        quiz.onGameWinEvent.AddListener(() => wins++);
        w.AddRoot(canvas);
        w.Frames(1);

        w.Input.KeyTap(KeyCode.Tab);
        w.Frames(2);
        w.Input.KeyTap(KeyCode.Return);
        w.Frames(2);
        Assert.Equal(1, wins);
    }
}
