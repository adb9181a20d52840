using Haunt.Engine;

namespace Haunt.Game;

/// <summary>The possession outlines on or off from a level binding.</summary>
public class OutlineEnabler : Behaviour
{
    public void EnableOutline(bool setON) => OutlineManagement.get.EnableOutline(setON);
}
