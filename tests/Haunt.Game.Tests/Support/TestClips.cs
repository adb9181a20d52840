using Haunt.Engine;

namespace Haunt.Game.Tests;

/// <summary>Sounds for the tests' bodies.</summary>
internal static class TestClips
{
    /// <summary>A five-second silent clip, so a source's play position shows whether it restarted.</summary>
    public static AudioClip Long() => AudioClip.Create("hum", new float[22050 * 5], 1, 22050);
}
