namespace Haunt.Game;

/// <summary>Marks the game's assembly, so content loading can find its component types.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
