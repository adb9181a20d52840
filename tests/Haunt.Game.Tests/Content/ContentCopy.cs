using Haunt.Game.Tests.Playthroughs;

namespace Haunt.Game.Tests.Content;

/// <summary>
/// A throw-away copy of the shipped content folder (the font left out: nothing headless draws text), for
/// tests that break a file on purpose, or fix it again, the way a designer edits one.
/// </summary>
internal sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "haunt-content-copy-" + Guid.NewGuid().ToString("N"));
        Copy(LevelRun.ContentRoot, Root);
    }

    public string Root { get; }

    /// <summary>The file behind a resource path ("Levels/Level_001").</summary>
    public string PathOf(string resourcePath) => Path.Combine(Root, resourcePath + ".json");

    public string Read(string resourcePath) => File.ReadAllText(PathOf(resourcePath));

    /// <summary>Replaces one exact piece of a file's text; fails when the piece is not there, so a stale edit never passes silently.</summary>
    public ContentCopy Replace(string resourcePath, string from, string to)
    {
        var text = Read(resourcePath);
        if (!text.Contains(from, StringComparison.Ordinal)) throw new InvalidOperationException($"{resourcePath} has no \"{from}\"");
        File.WriteAllText(PathOf(resourcePath), text.Replace(from, to, StringComparison.Ordinal));
        return this;
    }

    /// <summary>Puts an object in front of an object file's children, so it stands at $.children[0] however the file changes.</summary>
    public ContentCopy AddFirstChild(string resourcePath, string objectJson)
    {
        var text = Read(resourcePath);
        var at = text.IndexOf("\"children\": [", StringComparison.Ordinal);
        if (at < 0) throw new InvalidOperationException($"{resourcePath} has no children");
        at += "\"children\": [".Length;
        return Write(resourcePath, text[..at] + " " + objectJson + "," + text[at..]);
    }

    /// <summary>The index of the first entry of a JSON list file (the text table) whose text has this piece, for expected paths.</summary>
    public int IndexOfEntry(string resourcePath, string listKey, string piece)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(Read(resourcePath));
        var list = listKey.Length == 0 ? doc.RootElement : doc.RootElement.GetProperty(listKey);
        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            if (entry.GetRawText().Contains(piece, StringComparison.Ordinal)) return i;
            i++;
        }
        throw new InvalidOperationException($"{resourcePath} has no entry with \"{piece}\"");
    }

    /// <summary>Takes a file out of the copy, as if it had never been made.</summary>
    public ContentCopy Remove(string resourcePath)
    {
        File.Delete(PathOf(resourcePath));
        return this;
    }

    public ContentCopy Write(string resourcePath, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PathOf(resourcePath))!);
        File.WriteAllText(PathOf(resourcePath), text);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
            if (Path.GetFileName(dir) != "Fonts") Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
