using System.Runtime.CompilerServices;
using Haunt.Engine;

namespace Haunt.Game;

/// <summary>
/// The sound setting ("IsVolumeOn", 1 = on): it mutes every voice of the game, music included, from the start of
/// the run and whenever the settings switch it.
/// </summary>
public static class SoundSwitch
{
    public static bool IsOn(GameWorld world) => GamePrefs.Of(world).GetInt(PrefsKeys.IsVolumeOn, 1) == 1;

    public static void Apply(GameWorld world, bool on) => world.Audio.Mute = !on;

    /// <summary>At start-up: a game left muted starts muted (a run without stored settings starts with sound).</summary>
    private static void ApplyStored(GameWorld world)
    {
        var prefs = world.Services.TryGet<IPreferences>();
        Apply(world, prefs == null || prefs.GetInt(PrefsKeys.IsVolumeOn, 1) == 1);
    }

    [ModuleInitializer]
    internal static void Register() => ContentSetup.AddStartupStep(ApplyStored);
}
