/*
 * Formats each frame's input as one compact JSON line and sends it to a text writer, in the shape
 * InputLogReader takes back. The caller keeps the order the reader needs: WriteHeader once,
 * WriteFrame with numbers counting up from 0, then WriteEnd. WriteFrame builds its line in a
 * reused character buffer through the Put methods and Flush passes it on, while the header and
 * closing line bypass that buffer. Flags that are off and lists that are empty are left out.
 */
using System.Globalization;
using System.Numerics;

namespace Haunt.Engine;

/// <summary>
/// Writes an input log (see <see cref="InputLog"/>): the header, then a line per frame, then the closing line.
/// Writing a frame allocates nothing once its line buffer has grown to the size of the longest line.
/// </summary>
public sealed class InputLogWriter : IDisposable
{
    private readonly TextWriter _out;
    private char[] _line = new char[512];
    private int _length;
    /// <summary>
    /// A size no window has, so the first frame writes its "screen".
    /// </summary>
    private Vector2 _lastScreen = new(-1, -1);

    public InputLogWriter(TextWriter output) => _out = output;

    /// <summary>Bytes written so far (roughly: characters), so a recorder can stop before a log grows without end.</summary>
    public long Written { get; private set; }

    public void WriteHeader(InputLogHeader header) => WriteRaw(header.ToJson());

    public void WriteFrame(int frame, float dt, InputSample s, ulong hash)
    {
        _length = 0;
        Put("{\"f\":"); Put(frame);
        Put(",\"dt\":"); Put(dt);
        if (s.screenSize != _lastScreen)
        {
            _lastScreen = s.screenSize;
            Put(",\"screen\":"); Put(s.screenSize);
        }
        Put(",\"p\":"); Put(s.pointerPosition);
        if (s.pointerHeld) Put(",\"down\":true");
        if (!s.keys.IsEmpty)
        {
            Put(",\"keys\":[");
            var keys = s.keys;
            var first = true;
            // First is read again after each removal, and KeyCode.None marks the set as used up;
            // without Remove the loop would not end.
            for (var key = keys.First; key != KeyCode.None; key = keys.First)
            {
                keys.Remove(key);
                if (!first) Put(',');
                first = false;
                PutQuoted(InputLog.KeyNames[(int)key]);
            }
            Put(']');
        }
        if (s.transitionCount > 0)
        {
            Put(",\"t\":[");
            for (var i = 0; i < s.transitionCount; i++)
            {
                if (i > 0) Put(',');
                var t = s.transitions[i];
                Put('"');
                if (t.channel == InputChannel.Pointer)
                {
                    Put(t.down ? "P+ " : "P- ");
                    // The text is already inside quotes, so PutBare is used: Put would add a
                    // second pair around NaN and end the string early.
                    PutBare(t.position.X);
                    Put(' ');
                    PutBare(t.position.Y);
                }
                else
                {
                    Put(InputLog.KeyNames[(int)t.key]);
                    Put(t.down ? '+' : '-');
                }
                Put('"');
            }
            Put(']');
        }
        if (s.secondaryHeld) Put(",\"right\":true");
        if (s.middleHeld) Put(",\"middle\":true");
        if (s.scroll != Vector2.Zero) { Put(",\"scroll\":"); Put(s.scroll); }
        if (s.extraTouchCount > 0)
        {
            Put(",\"touches\":[");
            for (var i = 0; i < s.extraTouchCount; i++)
            {
                if (i > 0) Put(',');
                Put('['); Put(s.extraTouches[i].fingerId); Put(','); Put(s.extraTouches[i].position.X); Put(','); Put(s.extraTouches[i].position.Y); Put(']');
            }
            Put(']');
        }
        if (s.typedCount > 0)
        {
            Put(",\"typed\":\"");
            for (var i = 0; i < s.typedCount; i++) PutEscaped(s.typed[i]);
            Put('"');
        }
        if (s.gamepadConnected)
        {
            Put(",\"pad\":{\"stick\":"); Put(s.gamepadStick);
            Put(",\"buttons\":[");
            var first = true;
            foreach (var (button, name) in InputLog.PadNames)
            {
                if ((s.gamepadButtons & button) == 0) continue;
                if (!first) Put(',');
                first = false;
                PutQuoted(name);
            }
            Put("]}");
        }
        if (!s.windowFocused) Put(",\"unfocused\":true");
        if (s.windowMinimised) Put(",\"minimised\":true");
        Put(",\"hash\":\"");
        PutHex(hash);
        Put("\"}");
        Flush();
    }

    /// <summary>The closing line: the run finished after this many frames, in this state.</summary>
    public void WriteEnd(int frames, ulong hash) =>
        WriteRaw("{\"end\":" + frames.ToString(CultureInfo.InvariantCulture) + ",\"hash\":\"" + StateHash.Format(hash) + "\"}");

    private void WriteRaw(string line)
    {
        _out.WriteLine(line);
        Written += line.Length + 1;
    }

    private void Flush()
    {
        _out.Write(_line, 0, _length);
        _out.Write('\n');
        Written += _length + 1;
    }

    /// <summary>
    /// Flush only hands a line to the writer, which may buffer it; this pushes such lines on, so
    /// less is lost if the process dies.
    /// </summary>
    public void FlushToDisk() => _out.Flush();

    public void Dispose() => _out.Dispose();

    // ----- the line buffer -----

    private Span<char> Room(int needed)
    {
        // Doubles, or grows to the exact need if that is more: at 500 of 512 characters, 20 more
        // gives 1024 and 600 more gives 1100. A resize swaps the array, so callers ask for room on
        // each write, then advance _length themselves.
        if (_length + needed > _line.Length) Array.Resize(ref _line, Math.Max(_line.Length * 2, _length + needed));
        return _line.AsSpan(_length);
    }

    private void Put(char c)
    {
        Room(1)[0] = c;
        _length++;
    }

    /// <summary>
    /// Copies the text without escaping, so it suits fixed JSON pieces and enum names; typed text
    /// goes through PutEscaped.
    /// </summary>
    private void Put(string text)
    {
        text.AsSpan().CopyTo(Room(text.Length));
        _length += text.Length;
    }

    private void PutQuoted(string text)
    {
        Put('"');
        Put(text);
        Put('"');
    }

    private void Put(int value)
    {
        // The longest int, -2147483648, takes 11 characters. TryFormat reports zero characters
        // when the span is too short, so the room asked for must cover the longest value.
        value.TryFormat(Room(12), out var n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    // Shortest text that reads back as exactly the same float; values that are not numbers are kept as text.
    private void Put(float value)
    {
        if (float.IsFinite(value)) PutBare(value);
        else PutQuoted(float.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity");
    }

    /// <summary>The float's shortest exact text ("NaN", "Infinity" and "-Infinity" as they are), inside a string.</summary>
    private void PutBare(float value)
    {
        // The invariant culture keeps the point in 0.5; a decimal comma would read as two list
        // items.
        value.TryFormat(Room(24), out var n, "R", CultureInfo.InvariantCulture);
        _length += n;
    }

    /// <summary>
    /// For X 0.5 and Y NaN this gives [0.5,"NaN"], which FieldReader.ToFloat accepts.
    /// </summary>
    private void Put(Vector2 v)
    {
        Put('[');
        Put(v.X);
        Put(',');
        Put(v.Y);
        Put(']');
    }

    private void PutHex(ulong value)
    {
        // Zero-padded to 16 digits: 255 becomes 00000000000000ff.
        value.TryFormat(Room(16), out var n, "x16", CultureInfo.InvariantCulture);
        _length += n;
    }

    private void PutEscaped(char c)
    {
        switch (c)
        {
            case '"': Put("\\\""); return;
            case '\\': Put("\\\\"); return;
        }
        if (c < ' ' || char.IsSurrogate(c))
        {
            Put("\\u");
            ((int)c).TryFormat(Room(4), out var n, "x4", CultureInfo.InvariantCulture);
            _length += n;
            return;
        }
        Put(c);
    }
}
