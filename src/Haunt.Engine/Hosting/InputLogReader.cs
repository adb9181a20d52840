/*
 * Turns the text of a recorded run back into input samples, one frame per call. The constructor
 * consumes the first line as the header, and TryRead then takes the lines in file order, parsing
 * each with FieldReader and filling a sample the caller supplies. The line number, the next frame
 * number and the last screen size carry over from line to line. Once TryRead returns false, End
 * tells a finished run from a log that was cut short.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Haunt.Engine;

/// <summary>One frame of an input log as read back.</summary>
public readonly record struct InputLogFrame(int Number, float DeltaTime, ulong Hash, int Line);

/// <summary>
/// Reads an input log a line at a time (a long run is never held in memory whole). Every fault names the file, the
/// line and the field: a log edited by hand says where it went wrong.
/// </summary>
public sealed class InputLogReader : IDisposable
{
    private readonly TextReader _in;
    private readonly string _file;
    /// <summary>
    /// Counts blank lines too, so the number in a message matches what a text editor shows.
    /// </summary>
    private int _line;
    /// <summary>
    /// Starts at 0 and rises by one per frame line, so a line that was deleted, repeated or moved
    /// is caught at once.
    /// </summary>
    private int _expectedFrame;
    private Vector2 _screen;

    public InputLogReader(TextReader input, string file)
    {
        _in = input;
        _file = file;
        var first = ReadLine() ?? throw new InputLogException($"{file} is empty: not an input log");
        Header = InputLogHeader.Parse(first, file);
        _screen = new Vector2(Header.WindowWidth, Header.WindowHeight);
    }

    public static InputLogReader Open(string path) => new(new StreamReader(path), path);

    public InputLogHeader Header { get; }

    /// <summary>Set once the closing line has been read: the recorded run finished with this many frames, in this state.</summary>
    public (int frames, ulong hash)? End { get; private set; }

    /// <summary>
    /// Fills <paramref name="sample"/> with the next frame's input; false at the closing line or the end of the file.
    /// </summary>
    public bool TryRead(InputSample sample, out InputLogFrame frame)
    {
        frame = default;
        if (End != null) return false;
        string? text;
        // Blank lines are passed over but still counted; only a null from ReadLine means the text
        // has run out.
        do text = ReadLine();
        while (text != null && string.IsNullOrWhiteSpace(text));
        // End stays null here, which is how a caller can tell a log without its closing line.
        if (text == null) return false;

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new InputLogException($"{_file} line {_line}: not a JSON line ({ex.Message})");
        }
        using (doc)
        {
            var e = doc.RootElement;
            if (e.ValueKind != JsonValueKind.Object) throw new InputLogException($"{_file} line {_line}: a frame is a JSON object");
            var r = new FieldReader(_file, _line, e);
            // Must come before the frame check: a closing line has no "f" and would be refused as
            // a broken frame.
            if (e.TryGetProperty("end", out _))
            {
                End = (r.Int("end") ?? 0, Hash(r, "hash"));
                return false;
            }
            var number = r.Int("f") ?? throw r.Fault("f", "missing: every frame line has its number");
            if (number != _expectedFrame) throw r.Fault("f", $"frame {_expectedFrame} was expected here, not {number}");
            _expectedFrame++;
            // The sample is filled before "dt" and "hash" are checked, so after an exception it
            // may hold the input of a refused frame.
            Fill(sample, e, r);
            frame = new InputLogFrame(number, r.Float("dt"), Hash(r, "hash"), _line);
            return true;
        }
    }

    private void Fill(InputSample s, JsonElement e, FieldReader r)
    {
        // Keys, transitions, touches and typed text are added below rather than assigned, so the
        // reset has to come first when a caller reuses one sample.
        s.ClearForPoll();
        var screen = r.Array("screen", 2);
        // The size is logged only when it changes. With a header of 1280 by 720 and
        // "screen":[800,600] on frame 5 alone, frames 0 to 4 get the first size and later ones the
        // second.
        if (screen.Length == 2) _screen = new Vector2(screen[0], screen[1]);
        s.screenSize = _screen;
        var p = r.Array("p", 2);
        if (p.Length == 2) s.pointerPosition = new Vector2(p[0], p[1]);
        s.pointerHeld = r.Bool("down");
        s.secondaryHeld = r.Bool("right");
        s.middleHeld = r.Bool("middle");
        var scroll = r.Array("scroll", 2);
        if (scroll.Length == 2) s.scroll = new Vector2(scroll[0], scroll[1]);
        if (e.TryGetProperty("keys", out var keys))
            foreach (var k in Items(keys, "keys", r)) s.keys.Add(Key(k.GetString(), "keys", r));
        if (e.TryGetProperty("t", out var transitions))
            foreach (var t in Items(transitions, "t", r)) s.AddTransition(Transition(t.GetString() ?? "", r));
        if (e.TryGetProperty("touches", out var touches))
        {
            foreach (var t in touches.EnumerateArray())
            {
                if (t.ValueKind != JsonValueKind.Array || t.GetArrayLength() != 3 || !t[0].TryGetInt32(out var id))
                    throw r.Fault("touches", "each touch is [id, x, y]");
                s.AddTouch(id, new Vector2(r.ToFloat(t[1], "touches"), r.ToFloat(t[2], "touches")));
            }
        }
        foreach (var c in r.String("typed") ?? "") s.AddTyped(c);
        if (e.TryGetProperty("pad", out var pad))
        {
            var pr = new FieldReader(_file, _line, pad, "pad.");
            s.gamepadConnected = true;
            var stick = pr.Array("stick", 2);
            if (stick.Length == 2) s.gamepadStick = new Vector2(stick[0], stick[1]);
            if (pad.TryGetProperty("buttons", out var buttons))
                foreach (var b in Items(buttons, "pad.buttons", r)) s.gamepadButtons |= Pad(b.GetString(), r);
        }
        s.windowFocused = !r.Bool("unfocused");
        s.windowMinimised = r.Bool("minimised");
    }

    /// <summary>
    /// Checks the whole list before handing it out, so a wrong item is reported before the caller
    /// has applied the first one. The check uses up its own enumerator, so a fresh one is returned.
    /// </summary>
    private static JsonElement.ArrayEnumerator Items(JsonElement list, string field, FieldReader r)
    {
        if (list.ValueKind != JsonValueKind.Array) throw r.Fault(field, "expected a list");
        foreach (var item in list.EnumerateArray())
            if (item.ValueKind != JsonValueKind.String) throw r.Fault(field, $"expected names in quotes, not {item.GetRawText()}");
        return list.EnumerateArray();
    }

    /// <summary>
    /// Enum.TryParse also accepts numbers, so the int test refuses text such as "87", and IsDefined
    /// refuses values without a name. Case must match: "w" is not taken for "W".
    /// </summary>
    private static KeyCode Key(string? name, string field, FieldReader r) =>
        Enum.TryParse<KeyCode>(name, ignoreCase: false, out var key) && key != KeyCode.None && Enum.IsDefined(key) && !int.TryParse(name, out _)
            ? key : throw r.Fault(field, $"\"{name}\" is not a key the game reads ({string.Join(", ", InputLog.KeyNames.Skip(1))})");

    /// <summary>
    /// A name not in the table makes FirstOrDefault return a default pair, whose button is zero,
    /// and that is refused as unknown.
    /// </summary>
    private static GamepadButtons Pad(string? name, FieldReader r) =>
        InputLog.PadNames.FirstOrDefault(p => p.name == name).button is var b && b != GamepadButtons.None
            ? b : throw r.Fault("pad.buttons", $"\"{name}\" is not a controller button ({string.Join(", ", InputLog.PadNames.Select(p => p.name))})");

    /// <summary>"P+ x y", "P- x y", or a key's name followed by + or -.</summary>
    private static InputTransition Transition(string text, FieldReader r)
    {
        // The space matters: "P+ 10 20" is a pointer press at (10, 20), while "P+" alone goes on
        // to the key branch and is looked up as a key named P.
        if (text.StartsWith("P+ ", StringComparison.Ordinal) || text.StartsWith("P- ", StringComparison.Ordinal))
        {
            var parts = text.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 3
                && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                return new InputTransition(InputChannel.Pointer, KeyCode.None, text[1] == '+', new Vector2(x, y));
            throw r.Fault("t", $"\"{text}\": a pointer change is \"P+ x y\" or \"P- x y\"");
        }
        if (text.Length < 2 || text[^1] is not ('+' or '-'))
            throw r.Fault("t", $"\"{text}\": a change is \"P+ x y\", \"P- x y\" or a key followed by + or -, like \"W+\"");
        return new InputTransition(InputChannel.Key, Key(text[..^1], "t", r), text[^1] == '+', default);
    }

    private static ulong Hash(FieldReader r, string field) =>
        StateHash.TryParse(r.String(field), out var hash) ? hash : throw r.Fault(field, "expected the state hash in 16 hex digits");

    private string? ReadLine()
    {
        var text = _in.ReadLine();
        if (text != null) _line++;
        return text;
    }

    /// <summary>
    /// The reader owns the TextReader it was given and closes it.
    /// </summary>
    public void Dispose() => _in.Dispose();
}
