namespace Haunt.Engine;

/// <summary>
/// Makes the game's sounds from a few oscillators, plucked strings, bells, noise, filters and envelopes, so every
/// sound can be regenerated, tuned and reviewed as code (tools/SoundGen writes them to content/Sounds as WAV
/// files): the short effects, and each world's music and ambient loop. The output is deterministic: the same name
/// always gives the same samples. A loop's last sample runs on into its first, so it repeats without a seam.
/// </summary>
public static partial class SoundSynth
{
    /// <summary>Sample rate of the generated effects: plenty for short effects, and half the size of CD rate.</summary>
    public const int SampleRate = 22050;

    /// <summary>Sample rate of the music loops: a music box still rings at it, and a loop stays a few hundred kilobytes.</summary>
    public const int MusicSampleRate = 16000;

    /// <summary>Sample rate of the ambient loops: wind, water and hum need little of the top end.</summary>
    public const int AmbienceSampleRate = 11025;

    /// <summary>The effects this synthesiser knows, by file name.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "pop", "whoosh", "coin", "footstep", "click", "explosion", "alarm", "suction", "zap", "win_jingle", "lose_sting",
        "door_slide", "portal", "wind", "bellows", "fire_ignite", "domino", "gumball", "glass_door", "lamp_buzz", "beep", "clank", "spray",
        "drum_kick", "drum_snare", "drum_tom", "drum_cymbal", "flap", "bump", "chime_right", "buzz_wrong", "bell", "clunk",
        "stone_slide", "supernova",
    ];

    /// <summary>The worlds' music and ambient loops, by file name ("music_" or "ambience_" and the world).</summary>
    public static readonly IReadOnlyList<string> LoopNames =
    [
        "music_mansion", "music_wilds", "music_icemine", "music_lab", "music_museum",
        "ambience_mansion", "ambience_wilds", "ambience_icemine", "ambience_lab", "ambience_museum",
    ];

    /// <summary>Every sound this synthesiser makes: the effects, then the loops.</summary>
    public static IEnumerable<string> AllNames => Names.Concat(LoopNames);

    /// <summary>Whether the named sound is made to repeat seamlessly.</summary>
    public static bool IsLoop(string name) => LoopNames.Contains(name);

    /// <summary>The sample rate a named sound is made at.</summary>
    public static int SampleRateOf(string name) =>
        name.StartsWith("music_", StringComparison.Ordinal) ? MusicSampleRate
        : name.StartsWith("ambience_", StringComparison.Ordinal) ? AmbienceSampleRate
        : SampleRate;

    /// <summary>The mono samples (-1..1) of a named sound; an unknown name throws, listing the known ones.</summary>
    public static float[] Render(string name) => name switch
    {
        "pop" => Pop(),
        "whoosh" => Whoosh(),
        "coin" => Coin(),
        "footstep" => Footstep(),
        "click" => Click(),
        "explosion" => Explosion(),
        "alarm" => Alarm(),
        "suction" => Suction(),
        "zap" => Zap(),
        "win_jingle" => WinJingle(),
        "lose_sting" => LoseSting(),
        "door_slide" => DoorSlide(),
        "portal" => Portal(),
        "wind" => Wind(),
        "bellows" => Bellows(),
        "fire_ignite" => FireIgnite(),
        "domino" => Domino(),
        "gumball" => Gumball(),
        "glass_door" => GlassDoor(),
        "lamp_buzz" => LampBuzz(),
        "beep" => Beep(),
        "clank" => Clank(),
        "spray" => Spray(),
        "drum_kick" => DrumKick(),
        "drum_snare" => DrumSnare(),
        "drum_tom" => DrumTom(),
        "drum_cymbal" => DrumCymbal(),
        "flap" => Flap(),
        "bump" => Bump(),
        "chime_right" => ChimeRight(),
        "buzz_wrong" => BuzzWrong(),
        "bell" => Bell(),
        "clunk" => Clunk(),
        "stone_slide" => StoneSlide(),
        "supernova" => Supernova(),
        "music_mansion" => MansionMusic(),
        "music_wilds" => WildsMusic(),
        "music_icemine" => IceMineMusic(),
        "music_lab" => LabMusic(),
        "music_museum" => MuseumMusic(),
        "ambience_mansion" => MansionAmbience(),
        "ambience_wilds" => WildsAmbience(),
        "ambience_icemine" => IceMineAmbience(),
        "ambience_lab" => LabAmbience(),
        "ambience_museum" => MuseumAmbience(),
        _ => throw new ArgumentException($"no sound is called \"{name}\"; known: {string.Join(", ", AllNames)}", nameof(name)),
    };

    /// <summary>A named sound as a clip, ready to play.</summary>
    public static AudioClip Clip(string name) => AudioClip.Create(name, Render(name), 1, SampleRateOf(name));
}
