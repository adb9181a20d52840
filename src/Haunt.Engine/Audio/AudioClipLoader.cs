/*
 * Hooks Load into Resources as the module initialises, so no setup call is needed. Load maps a
 * resource path to a file, and FromFile reads it and picks the parser by extension.
 */
using System.Runtime.CompilerServices;

namespace Haunt.Engine;

/// <summary>
/// Loads clips by resource path: "Sounds/pop" is content/Sounds/pop.wav, else content/Sounds/pop.ogg.
/// A path that names its extension loads that file only.
/// </summary>
public static class AudioClipLoader
{
    /// <summary>
    /// Order is priority: when pop.wav and pop.ogg both exist, "Sounds/pop" gives the WAV.
    /// </summary>
    private static readonly string[] Extensions = [".wav", ".ogg"];

    [ModuleInitializer]
    internal static void Register() => Resources.RegisterGlobalLoader(Load);

    public static AudioClip Load(Resources resources, string path)
    {
        var explicitExtension = Path.GetExtension(path).ToLowerInvariant();
        // Any dot in the last segment counts as an extension, so "Sounds/door.v2" yields ".v2" and
        // ends in a ContentException without .wav or .ogg being tried.
        if (explicitExtension.Length > 0)
            return FromFile(path, resources.FullPath(path, explicitExtension), explicitExtension);
        foreach (var ext in Extensions)
        {
            var full = resources.FullPath(path, ext);
            if (File.Exists(full)) return FromFile(path, full, ext);
        }
        throw new ContentException(path, "", $"there is no sound file {path}.wav or {path}.ogg in {resources.ContentRoot}");
    }

    private static AudioClip FromFile(string path, string full, string ext)
    {
        if (!File.Exists(full)) throw new ContentException(path, "", $"there is no file {full}");
        var bytes = File.ReadAllBytes(full);
        var name = Path.GetFileNameWithoutExtension(full);
        // Parser errors cite this label, such as "Sounds/pop.ogg", while the clip itself is named
        // just "pop".
        var label = Path.HasExtension(path) ? path : path + ext;
        return ext switch
        {
            ".wav" => AudioClip.FromWav(name, bytes, label),
            ".ogg" => AudioClip.FromOgg(name, bytes, label),
            _ => throw new ContentException(path, "", $"sound files must be .wav or .ogg, not {ext}"),
        };
    }
}
