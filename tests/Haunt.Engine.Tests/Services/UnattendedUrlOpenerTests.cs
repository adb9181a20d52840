namespace Haunt.Engine.Tests.Services;

/// <summary>Runs nobody watches check and log web addresses but never open them.</summary>
public class UnattendedUrlOpenerTests
{
    [Theory]
    [InlineData("https://www.corvale-games.example/games", "not opening https://www.corvale-games.example/games")]
    [InlineData("javascript:alert(1)", "warning: refused to open")]
    public void AnAddressIsLoggedAndNeverOpened(string url, string logged)
    {
        using var world = new GameWorld();
        Assert.False(new UnattendedUrlOpener(world.Log).Open(url));
        Assert.Contains(world.Log.Lines, l => l.StartsWith(logged, StringComparison.Ordinal));
    }
}
