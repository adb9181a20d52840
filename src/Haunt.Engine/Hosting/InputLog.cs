using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Haunt.Engine;

/// <summary>
/// An input log: everything a run was given, frame by frame, so the run can be played again to the same state.
/// It is a text file of JSON lines, readable and editable by hand:
/// <list type="bullet">
/// <item>the first line is the header: the log's format, the build that recorded it (its version and the
/// fingerprints of its code and content), the seed, how the game was started (level, channel, window size...), the
/// device's region, the clock's start, and the files of the data folder as they were when the run began;</item>
/// <item>then one line per frame: "f" the frame's number, "dt" its length in seconds, "p" where the pointer was,
/// "down" when it was held, "keys" the keys held, "t" the presses and releases since the frame before, in order
/// ("P+ x y" and "P- x y" for the pointer, "W+" and "W-" for keys), "right" and "middle" for mouse buttons,
/// "scroll", "touches" ([id, x, y] of extra fingers), "typed" text, "pad" (a game controller: its stick and
/// buttons), "unfocused" and "minimised" for the window, "screen" when the window's size changed, and "hash"
/// the world's state hash after the frame;</item>
/// <item>the last line, {"end": frames, "hash": ...}, says the run finished (a log cut short by a crash replays
/// as far as it goes).</item>
/// </list>
/// </summary>
public static class InputLog
{
    /// <summary>The format this build writes and reads; a log of another format is refused.</summary>
    public const int Format = 1;

    /// <summary>The header's first key, by which a file is known for an input log.</summary>
    public const string Marker = "hauntInputLog";

    /// <summary>The file name ending of input logs.</summary>
    public const string Extension = ".input.jsonl";

    internal static readonly string[] KeyNames = BuildKeyNames();
    internal static readonly (GamepadButtons button, string name)[] PadNames = BuildPadNames();

    private static string[] BuildKeyNames()
    {
        var values = Enum.GetValues<KeyCode>();
        var names = new string[values.Max(v => (int)v) + 1];
        foreach (var v in values) names[(int)v] = v.ToString();
        return names;
    }

    private static (GamepadButtons, string)[] BuildPadNames() =>
        Enum.GetValues<GamepadButtons>().Where(b => b != GamepadButtons.None).Select(b => (b, b.ToString())).ToArray();
}

/// <summary>A data-folder file as it was when a recorded run began.</summary>
public sealed record InputLogFile(string Name, byte[] Bytes);

/// <summary>The first line of an input log: what the run was, and what it needs to be played again.</summary>
public sealed record InputLogHeader
{
    public int Format { get; init; } = InputLog.Format;

    /// <summary>The version of the build that recorded it.</summary>
    public string Build { get; init; } = "";

    /// <summary>The fingerprint of the simulating code (see <see cref="BuildFingerprint.Code"/>).</summary>
    public string Code { get; init; } = "";

    /// <summary>The fingerprint of the content folder (see <see cref="BuildFingerprint.Content"/>).</summary>
    public string Content { get; init; } = "";

    public int Seed { get; init; } = 12345;

    /// <summary>What gave the input: "player", "autoplay" or "monkey" (for the reader; a replay plays the input whatever it was).</summary>
    public string Input { get; init; } = "player";

    public int? Level { get; init; }

    /// <summary>A level file started by its path rather than its number.</summary>
    public string? LevelFile { get; init; }

    public bool FromStart { get; init; }
    public string? Channel { get; init; }
    public string? Quality { get; init; }
    public int WindowWidth { get; init; } = LaunchOptions.DefaultWindowWidth;
    public int WindowHeight { get; init; } = LaunchOptions.DefaultWindowHeight;

    /// <summary>The device's region as the game saw it.</summary>
    public string Region { get; init; } = "";

    /// <summary>The run's clock at its first frame (UTC), and the local time zone's offset then.</summary>
    public DateTime ClockUtc { get; init; }

    public TimeSpan LocalOffset { get; init; }

    /// <summary>The window's focus and minimising reached the game as the application pausing and resuming.</summary>
    public bool WindowAttention { get; init; }

    public IReadOnlyList<InputLogFile> Files { get; init; } = [];

    /// <summary>The launch settings that shape the run, as they were: a replay starts from these.</summary>
    public LaunchOptions StartOptions() => new()
    {
        Level = Level,
        LevelFile = LevelFile,
        FromStart = FromStart,
        Channel = Channel,
        Quality = Quality,
        Seed = Seed,
        WindowWidth = WindowWidth,
        WindowHeight = WindowHeight,
    };

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        // Readable by people: "+" and the like stay as they are (the file is never served as a web page).
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber(InputLog.Marker, Format);
            w.WriteString("build", Build);
            w.WriteString("code", Code);
            w.WriteString("content", Content);
            w.WriteNumber("seed", Seed);
            w.WriteString("input", Input);
            if (Level is { } level) w.WriteNumber("level", level);
            if (LevelFile != null) w.WriteString("levelFile", LevelFile);
            if (FromStart) w.WriteBoolean("fromStart", true);
            if (Channel != null) w.WriteString("channel", Channel);
            if (Quality != null) w.WriteString("quality", Quality);
            w.WriteStartArray("window");
            w.WriteNumberValue(WindowWidth);
            w.WriteNumberValue(WindowHeight);
            w.WriteEndArray();
            w.WriteString("region", Region);
            w.WriteString("clock", ClockUtc.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
            w.WriteNumber("localOffsetMinutes", (int)LocalOffset.TotalMinutes);
            if (WindowAttention) w.WriteBoolean("windowAttention", true);
            w.WriteStartArray("files");
            foreach (var f in Files)
            {
                w.WriteStartObject();
                w.WriteString("name", f.Name);
                if (IsText(f.Bytes)) w.WriteString("text", Encoding.UTF8.GetString(f.Bytes));
                else w.WriteBase64String("base64", f.Bytes);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static bool IsText(byte[] bytes)
    {
        try
        {
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            return !text.Contains('\0', StringComparison.Ordinal);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>Reads a header line; a line that is no input log header, or of another format, is refused with why.</summary>
    public static InputLogHeader Parse(string line, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(line);
        }
        catch (JsonException ex)
        {
            throw new InputLogException($"{file} is not an input log: its first line is not JSON ({ex.Message})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty(InputLog.Marker, out var format) || format.ValueKind != JsonValueKind.Number)
                throw new InputLogException($"{file} is not an input log: its first line has no \"{InputLog.Marker}\"");
            if (!format.TryGetInt32(out var f) || f != InputLog.Format)
                throw new InputLogException($"{file} is an input log of format {format.GetRawText()}; this build reads format {InputLog.Format} only");
            var reader = new FieldReader(file, 1, root);
            var window = reader.Array("window", 2);
            var files = new List<InputLogFile>();
            if (root.TryGetProperty("files", out var list) && list.ValueKind == JsonValueKind.Array)
            {
                var i = 0;
                foreach (var entry in list.EnumerateArray())
                {
                    var at = new FieldReader(file, 1, entry, $"files[{i++}].");
                    var name = at.String("name") ?? throw at.Fault("name", "a file needs its name");
                    if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..")
                        throw at.Fault("name", $"\"{name}\" is not a plain file name");
                    var bytes = entry.TryGetProperty("base64", out var b64) ? b64.GetBytesFromBase64() : Encoding.UTF8.GetBytes(at.String("text") ?? "");
                    files.Add(new InputLogFile(name, bytes));
                }
            }
            return new InputLogHeader
            {
                Format = f,
                Build = reader.String("build") ?? "",
                Code = reader.String("code") ?? "",
                Content = reader.String("content") ?? "",
                Seed = reader.Int("seed") ?? 12345,
                Input = reader.String("input") ?? "player",
                Level = reader.Int("level"),
                LevelFile = reader.String("levelFile"),
                FromStart = reader.Bool("fromStart"),
                Channel = reader.String("channel"),
                Quality = reader.String("quality"),
                WindowWidth = window.Length == 2 ? (int)window[0] : LaunchOptions.DefaultWindowWidth,
                WindowHeight = window.Length == 2 ? (int)window[1] : LaunchOptions.DefaultWindowHeight,
                Region = reader.String("region") ?? "",
                ClockUtc = DateTime.TryParse(reader.String("clock"), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var clock)
                    ? DateTime.SpecifyKind(clock, DateTimeKind.Utc) : throw reader.Fault("clock", "expected a date like 2025-01-31T12:00:00Z"),
                LocalOffset = TimeSpan.FromMinutes(reader.Int("localOffsetMinutes") ?? 0),
                WindowAttention = reader.Bool("windowAttention"),
                Files = files,
            };
        }
    }
}

/// <summary>An input log that cannot be read or played; the message names the file and the line.</summary>
public sealed class InputLogException(string message) : Exception(message);

/// <summary>Reads the fields of one line, with errors that say where.</summary>
internal readonly struct FieldReader(string file, int line, JsonElement element, string prefix = "")
{
    public InputLogException Fault(string field, string problem) => new($"{file} line {line}, \"{prefix}{field}\": {problem}");

    public string? String(string name) =>
        !element.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null ? null
        : v.ValueKind == JsonValueKind.String ? v.GetString() : throw Fault(name, "expected text");

    public int? Int(string name) =>
        !element.TryGetProperty(name, out var v) ? null
        : v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) ? i : throw Fault(name, "expected a whole number");

    public bool Bool(string name) =>
        element.TryGetProperty(name, out var v) && (v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : throw Fault(name, "expected true or false"));

    public float Float(string name) =>
        element.TryGetProperty(name, out var v) ? ToFloat(v, name) : throw Fault(name, "missing");

    /// <summary>A number, or "NaN" / "Infinity" / "-Infinity" as text (what a broken device may report, kept exactly).</summary>
    public float ToFloat(JsonElement v, string name)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f)) return f;
        if (v.ValueKind == JsonValueKind.String && v.GetString() is "NaN" or "Infinity" or "-Infinity")
            return float.Parse(v.GetString()!, CultureInfo.InvariantCulture);
        throw Fault(name, $"expected a number, not {v.GetRawText()}");
    }

    public float[] Array(string name, int length)
    {
        if (!element.TryGetProperty(name, out var v)) return [];
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != length) throw Fault(name, $"expected a list of {length} numbers");
        var result = new float[length];
        for (var i = 0; i < length; i++) result[i] = ToFloat(v[i], name);
        return result;
    }
}
