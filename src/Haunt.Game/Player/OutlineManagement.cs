using Haunt.Engine;

namespace Haunt.Game;

/// <summary>Switches every possession outline of the scene on or off.</summary>
public class OutlineManagement : Singleton<OutlineManagement>
{
    public void EnableOutline(bool enable)
    {
        foreach (var r in World.FindObjectsOfType<OutlineRenderer>(includeInactive: true)) r.enabled = enable;
    }
}
