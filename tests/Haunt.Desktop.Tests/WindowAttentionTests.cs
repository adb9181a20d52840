using Haunt.Desktop.Windowing;

namespace Haunt.Desktop.Tests;

/// <summary>When the window counts as away (the game pauses) and when it is back.</summary>
public class WindowAttentionTests
{
    // Each frame: focused, minimised -> what is reported ("away", "back" or "-" for nothing).
    [Theory]
    [InlineData("focused:- unfocused:away unfocused:- focused:back")]
    [InlineData("unfocused:- unfocused:- focused:- unfocused:away")] // never focused yet: not away
    [InlineData("focused:- minimised:away minimised:- focused:back")]
    [InlineData("unfocused:- minimised:away unfocused:back")] // restored but never focused: back
    [InlineData("focused:- unfocused:away minimised:- focused:back focused:-")]
    public void FocusAndMinimisingReportOnlyTheirChanges(string frames)
    {
        var attention = new WindowAttention();
        foreach (var frame in frames.Split(' '))
        {
            var (state, expected) = (frame.Split(':')[0], frame.Split(':')[1]);
            var reported = attention.Update(focused: state == "focused", minimised: state == "minimised");
            var got = reported switch { true => "away", false => "back", null => "-" };
            Assert.True(expected == got, $"{frames}: at {frame} got {got}");
        }
    }
}
