using Haunt.Engine;

namespace Haunt.Game;

/// <summary>A marker carrying the attempt from which an object would be dropped; nothing reads it.</summary>
public class DisableOnTryAgain : Behaviour
{
    public int disableAtTry = 2;
}
