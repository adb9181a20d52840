using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// Turns the two characters "\n" typed into a label's text in scene data into real line breaks, so a label can be
/// written on several lines in a one-line setting.
/// </summary>
public sealed class PlumeTextLineFeed : Behaviour
{
    protected override void Start()
    {
        var label = GetComponent<Text>();
        if (label != null) label.text = Unescape(label.text);
    }

    public static string Unescape(string text) => text.Replace("\\n", "\n", StringComparison.Ordinal);
}
